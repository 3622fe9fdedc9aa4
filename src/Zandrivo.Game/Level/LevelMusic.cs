using Zandrivo.Game.Content;
using Zandrivo.Platform.Audio;

namespace Zandrivo.Game.Level;

/// <summary>Which music loop a level plays: the finale's on the last level, a calmer one at night, in the evening and at dusk, the day one otherwise.</summary>
public static class LevelMusic
{
    public static string ClipFor(LevelPlace place, int levelNumber, int lastLevelNumber) =>
        levelNumber >= lastLevelNumber ? ClipIds.MusicFinale
        : place is LevelPlace.Night or LevelPlace.Evening or LevelPlace.Dusk ? ClipIds.MusicNight
        : ClipIds.MusicDay;
}
