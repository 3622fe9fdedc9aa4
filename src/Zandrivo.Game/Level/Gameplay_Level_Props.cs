using System.Text.Json.Serialization;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

/// <summary>
/// How one level is played and paid: its rewards, the hurdle hits it allows, its objectives, its clock and the
/// instruction typed at its start. One per level of a gameplay scene's tables; the level files hold the values,
/// the scene content fills in the level's root object and spawn point.
/// </summary>
public sealed class Gameplay_Level_Props
{
    /// <summary>The root of this level's own objects; only the chosen level's root stays in the scene.</summary>
    [JsonIgnore] public SceneObject? gameLevel;

    /// <summary>Where a bus or truck is put at level start; cars start where the scene placed them.</summary>
    [JsonIgnore] public Transform? spawnPoint;

    public int winReward;
    public int loseReward;
    public int levelSurviveChances;
    public bool isKillingIncluded;
    public int targetsToKill;
    public int perKillReward;
    public bool isObjecttiveIncluded;
    public int totalObjectives;
    public int perObjectiveReward;
    public bool isTimeBased;
    public int timeInSeconds;
    public int timeReward;
    public bool failOnTimeUp;
    public bool showInstruction;
    public string levelInstruction = "";

    /// <summary>A copy of the values (the scene's own record, so a level's edits never reach the shared data).</summary>
    public Gameplay_Level_Props Clone() => (Gameplay_Level_Props)MemberwiseClone();
}
