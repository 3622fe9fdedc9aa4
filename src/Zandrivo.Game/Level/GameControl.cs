using Zandrivo.Game.Core;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>Shows the object that belongs to the selected car level and hides the others.</summary>
public sealed class GameControl : Component
{
    /// <summary>One object per car level, by level index; it may be shorter than the number of levels.</summary>
    public List<SceneObject?> newLevelsList = [];

    protected override void OnStart() => SpawnLevel();

    public void SpawnLevel()
    {
        int chosen = GameManager.Instance.selectedCarLevel;
        for (int i = 0; i < newLevelsList.Count; i++) newLevelsList[i]?.SetActive(i == chosen);
    }
}
