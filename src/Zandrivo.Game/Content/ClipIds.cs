namespace Zandrivo.Game.Content;

/// <summary>
/// The game's sound clips. The desktop synthesises them at the lengths below; the game gives the silent backend the
/// same table (<see cref="Core.GameBoot"/>) so clip lengths, and with them the game's timing, match with and without sound.
/// </summary>
public static class ClipIds
{
    public const string Engine = "engine";
    public const string Skid = "skid";
    public const string Click = "click";
    public const string Coin = "coin";
    public const string Star = "star";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Tick = "tick";
    public const string Beep = "beep";
    public const string Crash = "crash";
    public const string Horn = "horn";
    /// <summary>The menus' music loop.</summary>
    public const string Music = "music";
    /// <summary>The music of a level by day.</summary>
    public const string MusicDay = "music_day";
    /// <summary>The music of a level at night or at dusk.</summary>
    public const string MusicNight = "music_night";
    /// <summary>The music of the last level.</summary>
    public const string MusicFinale = "music_finale";

    /// <summary>
    /// Seconds per clip at pitch 1. Looping clips (engine, skid, horn, the sensor beep, music) loop seamlessly at this
    /// length; the beep holds one short tone and a gap, so looped it beeps.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> DefaultLengths = new Dictionary<string, float>(StringComparer.Ordinal)
    {
        [Engine] = 1.0f,
        [Skid] = 1.0f,
        [Click] = 0.08f,
        [Coin] = 0.4f,
        [Star] = 0.6f,
        [Win] = 2.5f,
        [Lose] = 2.0f,
        [Tick] = 0.12f,
        [Beep] = 0.4f,
        [Crash] = 0.7f,
        [Horn] = 0.8f,
        [Music] = 32.0f,
        [MusicDay] = 32.0f,
        [MusicNight] = 38.4f,
        [MusicFinale] = 28.8f,
    };
}
