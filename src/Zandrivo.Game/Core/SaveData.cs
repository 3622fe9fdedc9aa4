using System.Text.Json.Serialization;

namespace Zandrivo.Game.Core;

/// <summary>
/// All of the player's progress: coins, unlocked levels, tutorial step, profile, one record per garage vehicle and
/// the daily-reward state. One instance per process (<see cref="Instance"/>); <see cref="TVL_SaveLoad"/> keeps it in
/// "SavedGame.json". The fields are written to the file in this order under these names.
/// </summary>
public sealed class SaveData
{
    public const int LastTutorialPhase = 7;
    public const string DefaultPlayerName = "PLAYER NAME";

    private static SaveData? _instance;

    /// <summary>The process-wide record, created with new-game values on first access. Loading fills it in place.</summary>
    public static SaveData Instance => _instance ??= new SaveData();

    [JsonPropertyName("Coins"), JsonPropertyOrder(0)] public int Coins;
    [JsonPropertyName("levels"), JsonPropertyOrder(1)] public int levels = 1;
    [JsonPropertyName("ShowModePanel"), JsonPropertyOrder(2)] public bool ShowModePanel;
    [JsonPropertyName("LevelsUnlocked"), JsonPropertyOrder(3)] public int LevelsUnlocked = 1;
    [JsonPropertyName("CarLevelsUnlocked"), JsonPropertyOrder(4)] public int CarLevelsUnlocked = 1;
    [JsonPropertyName("TruckLevelsUnlocked"), JsonPropertyOrder(5)] public int TruckLevelsUnlocked = 1;
    [JsonPropertyName("BusLevelsUnlocked"), JsonPropertyOrder(6)] public int BusLevelsUnlocked = 1;
    [JsonPropertyName("AdvanceLevel"), JsonPropertyOrder(7)] public int AdvanceLevel;
    [JsonPropertyName("ChallengeLevel"), JsonPropertyOrder(8)] public int ChallengeLevel;
    [JsonPropertyName("TimeLevel"), JsonPropertyOrder(9)] public int TimeLevel;
    [JsonPropertyName("EventsUnlocked"), JsonPropertyOrder(10)] public int EventsUnlocked;
    [JsonPropertyName("MenuTutorialPhase"), JsonPropertyOrder(11)] public int MenuTutorialPhase = 1;
    [JsonPropertyName("GamePlayTutorialPhase"), JsonPropertyOrder(12)] public int GamePlayTutorialPhase = 1;
    [JsonPropertyName("PlayerName"), JsonPropertyOrder(13)] public string PlayerName = DefaultPlayerName;
    [JsonPropertyName("SelectedAvatar"), JsonPropertyOrder(14)] public int SelectedAvatar;
    [JsonPropertyName("ProfileCreated"), JsonPropertyOrder(15)] public bool ProfileCreated;
    [JsonPropertyName("Players"), JsonPropertyOrder(16)] public List<PlayerProps> Players = new();
    [JsonPropertyName("CarPlayers"), JsonPropertyOrder(17)] public List<CarPlayerProps> CarPlayers = new();
    [JsonPropertyName("TruckPlayers"), JsonPropertyOrder(18)] public List<TruckPlayerProps> TruckPlayers = new();
    [JsonPropertyName("BusPlayers"), JsonPropertyOrder(19)] public List<BusPlayerProps> BusPlayers = new();
    [JsonPropertyName("hashOfSaveData"), JsonPropertyOrder(20)] public string hashOfSaveData = "";
    [JsonPropertyName("dailyRewardsData"), JsonPropertyOrder(21)] public TVL_DailyRewardsSaveableData dailyRewardsData = new();

    /// <summary>A record with new-game values.</summary>
    public SaveData() { }

    /// <summary>A record with new-game values except the three fields the save digest covers.</summary>
    public SaveData(int Coins, int levels, TVL_DailyRewardsSaveableData dailyRewardsData)
    {
        this.Coins = Coins;
        this.levels = levels;
        this.dailyRewardsData = dailyRewardsData;
    }

    /// <summary>
    /// Adds <paramref name="amount"/> coins (a negative amount takes them off), held between 0 and
    /// <see cref="int.MaxValue"/> instead of wrapping round; returns the new balance.
    /// </summary>
    public int AddCoins(long amount)
    {
        Coins = (int)Math.Clamp(Coins + amount, 0, int.MaxValue);
        return Coins;
    }

    /// <summary>Takes over every field of <paramref name="other"/> (loading fills the one instance in place).</summary>
    internal void CopyFrom(SaveData other)
    {
        Coins = other.Coins;
        levels = other.levels;
        ShowModePanel = other.ShowModePanel;
        LevelsUnlocked = other.LevelsUnlocked;
        CarLevelsUnlocked = other.CarLevelsUnlocked;
        TruckLevelsUnlocked = other.TruckLevelsUnlocked;
        BusLevelsUnlocked = other.BusLevelsUnlocked;
        AdvanceLevel = other.AdvanceLevel;
        ChallengeLevel = other.ChallengeLevel;
        TimeLevel = other.TimeLevel;
        EventsUnlocked = other.EventsUnlocked;
        MenuTutorialPhase = other.MenuTutorialPhase;
        GamePlayTutorialPhase = other.GamePlayTutorialPhase;
        PlayerName = other.PlayerName;
        SelectedAvatar = other.SelectedAvatar;
        ProfileCreated = other.ProfileCreated;
        Players = other.Players;
        CarPlayers = other.CarPlayers;
        TruckPlayers = other.TruckPlayers;
        BusPlayers = other.BusPlayers;
        hashOfSaveData = other.hashOfSaveData;
        dailyRewardsData = other.dailyRewardsData;
    }

    /// <summary>
    /// Makes a loaded record safe for every screen without dropping anything readable: missing lists and records
    /// become empty or new ones, vehicle flag arrays are padded, and the level count and tutorial step are held to
    /// the ranges the menus and levels index with.
    /// </summary>
    internal void Normalise()
    {
        Coins = Math.Max(0, Coins);
        levels = Math.Clamp(levels, 1, GameInfo.CarLevels);
        GamePlayTutorialPhase = Math.Clamp(GamePlayTutorialPhase, 1, LastTutorialPhase);
        PlayerName ??= "";
        hashOfSaveData ??= "";
        Players = NormaliseList(Players);
        CarPlayers = NormaliseList(CarPlayers);
        TruckPlayers = NormaliseList(TruckPlayers);
        BusPlayers = NormaliseList(BusPlayers);
        dailyRewardsData ??= new TVL_DailyRewardsSaveableData();
        dailyRewardsData.Normalise();
    }

    private static List<T> NormaliseList<T>(List<T>? list) where T : VehicleProps, new()
    {
        list ??= new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            list[i] ??= new T();
            list[i].Normalise();
        }
        return list;
    }

    /// <summary>Starts the process over with a new-game record (tests only).</summary>
    internal static void ResetForTests() => _instance = null;
}
