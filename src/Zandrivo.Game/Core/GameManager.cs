namespace Zandrivo.Game.Core;

/// <summary>
/// What the player chose in one scene and another scene needs (mode, vehicle, level), plus per-level flags.
/// One instance per process, created on first access; never saved, and scene loads leave it alone.
/// </summary>
public sealed class GameManager
{
    private static GameManager? _instance;

    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>The car mode is chosen (the main menu's car card).</summary>
    public bool carMode;
    public bool TruckMode;
    public bool BusMode;
    /// <summary>The save file has been loaded in this process.</summary>
    public bool Initialized;
    /// <summary>Objectives finished in the current level.</summary>
    public int objectivesAchieved;
    public int SessionStatus;
    /// <summary>Index of the chosen car in the garage's car table and in <see cref="SaveData.CarPlayers"/>.</summary>
    public int selectedCar;
    public int selectedCarLevel;
    public int selectedTruck;
    public int selectedTruckLevel;
    public int selectedBus;
    public int selectedBusLevel;
    public int modeIndex;
    public int totalKills;
    /// <summary>The current level has ended (completed, failed or out of time).</summary>
    public bool showStats;
    /// <summary>The on-screen brake is held.</summary>
    public bool isBrake;
    /// <summary>While true the main menu and the garage skip their interstitials.</summary>
    public bool startHidingAds;
    /// <summary>0-based index of the level to play.</summary>
    public int currentLevel;

    /// <summary>The next gameplay scene restarts the level just played (quick restart, RETRY): it skips the level's intro.</summary>
    public bool restartingLevel;

    /// <summary>A panel the main menu opens when it starts next ("wheel", "daily"): a house ad's button led there.</summary>
    public string? menuPanelToOpen;

    /// <summary>
    /// Loads the save file unless this process already did; every scene controller that needs the record calls
    /// this when its scene starts, so any scene can be the first one opened.
    /// </summary>
    public static void EnsureProgressLoaded()
    {
        if (Instance.Initialized) return;
        TVL_SaveLoad.LoadProgress();
        Instance.Initialized = true;
    }

    /// <summary>Starts the process over (tests only).</summary>
    internal static void ResetForTests() => _instance = null;
}
