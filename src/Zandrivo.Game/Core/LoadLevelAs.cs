using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Core;

/// <summary>One row of <see cref="LoadLevelAs"/>: which scene holds a level, and the level that follows it.</summary>
public sealed class LevelAndScene
{
    public int Levelnum;
    public Scenes LevelInScene;
    public int NextLevelNumber;
}

/// <summary>A level-to-scene table that a button can follow to the next level's scene.</summary>
public sealed class LoadLevelAs : Component
{
    public List<LevelAndScene> LevelAndScenerelation = new();

    /// <summary>
    /// Moves <see cref="GameManager.selectedCarLevel"/> on by one, then follows every row (in order) whose level is
    /// the current one: the level becomes the row's next level and its scene starts loading in the background.
    /// </summary>
    public void LoadSceneAccordingToLevel()
    {
        var gm = GameManager.Instance;
        gm.selectedCarLevel++;
        foreach (var row in LevelAndScenerelation)
        {
            if (row.Levelnum != gm.selectedCarLevel) continue;
            gm.selectedCarLevel = row.NextLevelNumber;
            Engine.Scenes.LoadInBackground(row.LevelInScene);
        }
    }

    protected override void OnCopied(Component original)
    {
        LevelAndScenerelation = ((LoadLevelAs)original).LevelAndScenerelation
            .Select(r => new LevelAndScene { Levelnum = r.Levelnum, LevelInScene = r.LevelInScene, NextLevelNumber = r.NextLevelNumber })
            .ToList();
    }
}
