using System.Globalization;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The names of the analytics events the game sends; each name is also its parameter's name. Level events carry
/// the level number the player sees (the 0-based index + 1).
/// </summary>
public static class AnalyticsEventNames
{
    public const string Started = "started";
    public const string Completed = "completed";

    public const string MainMenuStarted = "main_menu_started";
    public const string MainMenuCompleted = "main_menu_completed";
    public const string PlayerSelectionStarted = "player_selection_started";
    public const string PlayerSelectionToLevelSelection = "player_selection_to_level_selection";
    public const string LevelSelectionStarted = "level_selection_started";
    public const string LevelSelectionCompleted = "level_selection_completed";
    public const string LevelSelectionToPlayerSelection = "level_selection_to_player_selection";
    public const string CarModeAllCompleted = "carmode_gameplay_completed";
    public const string BusModeAllCompleted = "busmode_gameplay_completed";
    public const string TruckModeAllCompleted = "truckmode_gameplay_completed";
    public const string GameplayToReplayLevel = "gameplay_to_replay_level";
    public const string GameplayToMainMenu = "gameplay_to_main_menu";
    public const string GameplayToLevelSelection = "gameplay_to_level_selection";
    public const string CrossPromotionClick = "cp_icon_click";

    /// <summary>The value of a cross-promotion click: "game_name" followed by the promoted game's name.</summary>
    public static string CrossPromotionValue(string gameName) => "game_name" + gameName;

    /// <summary>A level number as the events write it.</summary>
    public static string Number(int levelNumber) => levelNumber.ToString(CultureInfo.InvariantCulture);

    public static string CarLevelStarted(int levelNumber) => "carmode_gameplay_" + Number(levelNumber) + "_started";
    public static string BusLevelStarted(int levelNumber) => "bus_mode_gameplay_" + Number(levelNumber) + "_started";
    public static string TruckLevelStarted(int levelNumber) => "truck_mode_gameplay_" + Number(levelNumber) + "_started";
    public static string CarLevelCompleted(int levelNumber) => "carmode_gameplay_" + Number(levelNumber) + "_completed";
    public static string BusLevelCompleted(int levelNumber) => "busmode_gameplay_" + Number(levelNumber) + "_completed";
    public static string TruckLevelCompleted(int levelNumber) => "truckmode_gameplay_" + Number(levelNumber) + "_completed";

    /// <summary>A failed level, in every mode.</summary>
    public static string LevelFailed(int levelNumber) => "carmode_gameplay_" + Number(levelNumber) + "_failed";
}
