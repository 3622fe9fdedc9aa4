using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Time;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

// How a level ends: completion with its coins and bonuses, unlocking and star chimes, or failure; the next level.
public sealed partial class TVL_GameController
{
    private bool _coinsDoubled;
    private int _coinsWon;
    private int _levelsBeforeUnlock;

    /// <summary>True once the level's end is on the screen (the completion, game-completion or failure panel): its outcome is final.</summary>
    public bool EndShown { get; private set; }
    private readonly Random _random = new(WallClock.FreshSeed());

    /// <summary>The hit counter of the vehicle the player drives (the driven one, else the chosen car).</summary>
    private Triggers.CarManager? PlayerCarManager() =>
        Engine.Vehicles.ActivePlayerVehicle?.Object.GetComponent<Triggers.CarManager>()
        ?? At(taxiCars, Run.selectedCar)?.GetComponent<Triggers.CarManager>();

    /// <summary>Counts one objective; completes the level once its objectives are done.</summary>
    public void CheckLevelStatus(int totalCollisions)
    {
        Run.objectivesAchieved += 1;
        var level = CurrentLevel;
        if (level is null || !level.isObjecttiveIncluded || level.totalObjectives < 1 || Run.objectivesAchieved >= level.totalObjectives)
        {
            Run.showStats = true;
            LevelComplete();
        }
        var text = totalCollisions.ToString();
        SetText(gameplay_UI.levelCompleteCol, text);
        SetText(gameplay_UI.gameCompleteCol, text);
    }

    /// <summary>Ends the level as completed; only the first end of a level counts.</summary>
    public void LevelComplete()
    {
        if (isLevelcompleted || isLevelFailed) return;
        isLevelcompleted = true;
        var level = CurrentLevel;

        var tutorial = Save.GamePlayTutorialPhase;
        if (tutorial == 1 && currentLevel == 0)
        {
            Run.startHidingAds = true;
            Save.GamePlayTutorialPhase = 2;
        }
        else if ((tutorial == 2 && currentLevel == 1) || (tutorial == 3 && currentLevel == 2))
        {
            Save.GamePlayTutorialPhase = tutorial + 1;
        }
        else if (tutorial > 6)
        {
            Run.startHidingAds = false;
        }

        Run.showStats = true;
        // every way to win (finish, race, checkpoint chain) shows the hits the car took
        if (PlayerCarManager() is { } car)
        {
            SetText(gameplay_UI.levelCompleteCol, car.collisionsCount.ToString());
            SetText(gameplay_UI.gameCompleteCol, car.collisionsCount.ToString());
        }
        SilenceChosenVehicles();
        soundProps.bgMusic?.Stop();
        Play(soundProps.winSFX);
        if (soundProps.indicatorSFX is { } beep) beep.Enabled = false;
        Hide(gameplay_UI.mapBtn);
        Hide(gameplay_UI.pauseBtn);
        Hide(gameplay_UI.carControls);
        Hide(gameplay_UI.leftTutorialPanel);
        Hide(gameplay_UI.rightTutorialPanel);
        // the bubble's lines look ahead to the next level, so the last level ends on the finale panel alone
        if (!EndsTheGame(car_Level_Props, Save.levels, GameInfo.CarLevels - 1)) Show(gameplay_UI.girlPopup);
        ReleasePedals();

        // the next level opens in the same write as the win reward and the level's bonuses, so closing the game
        // before the completion panel loses neither; the coins of a replay (which unlocks nothing) are saved too
        _levelsBeforeUnlock = Save.levels;
        if (!EndsTheGame(car_Level_Props, _levelsBeforeUnlock, GameInfo.CarLevels - 1)) UnlockNextLevel();
        CalculateRewardAmount();

        if (FinalLines() is { Count: > 0 } lines)
        {
            var line = lines[_random.Next(lines.Count)];
            SetText(gameplay_UI.finalDialogueText, line.Dialogue);
            if (DialgouAudioSource is { IsActiveAndEnabled: true } voice && !string.IsNullOrEmpty(line.MyClip))
            {
                voice.Clip = line.MyClip;
                voice.Play();
            }
        }
        StartRoutine(LevelCompleteAction());
    }

    /// <summary>Two real seconds after a completion: the star chimes, the unlocking and the completion panel, then an advert.</summary>
    public IEnumerator LevelCompleteAction()
    {
        if (flag) yield break;
        StopEngineSound();
        flag = true;
        yield return Wait.RealSeconds(1f);
        yield return Wait.RealSeconds(1f);
        StartRoutine(PlayStarSound());

        CompletePanel(car_Level_Props, _levelsBeforeUnlock, GameInfo.CarLevels - 1, "carmode_gameplay_");
        if (Run.BusMode) CompletePanel(bus_Level_Props, Save.BusLevelsUnlocked, 20, "busmode_gameplay_");
        if (Run.TruckMode) CompletePanel(truck_Level_Props, Save.TruckLevelsUnlocked, 20, "truckmode_gameplay_");
        EndShown = true;

        var coins = Save.Coins.ToString();
        SetText(gameplay_UI.totalCoins1, coins);
        SetText(gameplay_UI.totalCoins3, coins);
        // the advert waits for the jingle and the three chimes (a few real seconds at most) instead of cutting them off
        double heard = Clock.RealTime;
        yield return Wait.Until(() => !JinglePlaying() || Clock.RealTime - heard > 3.0);
        ShowAds();
    }

    private bool _chiming;

    private bool JinglePlaying() =>
        _chiming || soundProps.startSFX is { IsPlaying: true } || soundProps.winSFX is { IsPlaying: true };

    /// <summary>The closing lines that fit how the level went: the praise for spot-on parking only after a gold one.</summary>
    public List<DialogueClass> FinalLines()
    {
        bool gold = LevelParking.Grade(Engine) is { Medal: ParkingMedal.Gold };
        var fitting = finalDialogues.FindAll(d => gold || !d.ForGoldParking);
        return fitting.Count > 0 ? fitting : finalDialogues;
    }

    /// <summary>The win or lose jingle or the star chimes are still sounding.</summary>
    public bool EndJinglesSounding => JinglePlaying() || soundProps.loseSFX is { IsPlaying: true };

    private void CompletePanel(Gameplay_Level_Props[] table, int unlocked, int lastUnlocked, string prefix)
    {
        var n = (currentLevel + 1).ToString();
        if (EndsTheGame(table, unlocked, lastUnlocked))
        {
            Show(gameplay_UI.gameCompletePanel);
            Analytics(prefix + "completed", n);
            // the level map shows every level done from now on
            Engine.Preferences.SetInt(PreferenceKeys.GameCompleted, 1);
            Engine.Preferences.Save();
        }
        else
        {
            UpdateLevel();
            Show(gameplay_UI.levelCompletePanel);
            Analytics(prefix + n + "_completed", n);
        }
    }

    /// <summary>Three rising chimes for the three stars.</summary>
    public IEnumerator PlayStarSound()
    {
        var star = soundProps.startSFX;
        _chiming = true;
        Play(star);
        yield return Wait.RealSeconds(0.4f);
        if (star is not null) star.Pitch = 1.4f;
        Play(star);
        yield return Wait.RealSeconds(0.4f);
        if (star is not null) star.Pitch = 1.8f;
        Play(star);
        _chiming = false;
    }

    /// <summary>Unlocks the next level when the one just played was the highest unlocked one.</summary>
    public void UpdateLevel()
    {
        if (UnlockNextLevel()) TVL_SaveLoad.SaveProgress();
    }

    // the last level of the table ends the game once every earlier level is open (29 or more of 30)
    private bool EndsTheGame(Gameplay_Level_Props[] table, int unlocked, int lastUnlocked) =>
        table.Length > 0 && currentLevel == table.Length - 1 && unlocked >= lastUnlocked;

    /// <summary>Opens the level after this one in the record (not yet saved); false when it was open already.</summary>
    private bool UnlockNextLevel()
    {
        if (Save.levels >= GameInfo.CarLevels) return false;
        if (Run.currentLevel + 1 < Save.levels) return false;
        Log.Debug("Level Updated");
        Save.levels += 1;
        return true;
    }

    /// <summary>Why the level failed (one of <see cref="FailReasons"/>); shown on the failure panel.</summary>
    public string failReason = "";

    /// <summary>Ends the level as failed and says why; only the first end of a level counts.</summary>
    public void LevelFailed(string reason)
    {
        if (isLevelFailed || isLevelcompleted) return;
        failReason = reason;
        LevelFailed();
    }

    /// <summary>Ends the level as failed; only the first end of a level counts.</summary>
    public void LevelFailed()
    {
        if (isLevelFailed || isLevelcompleted) return;
        isLevelFailed = true;
        SetText(gameplay_UI.levelFailReason, failReason.Length > 0 ? failReason : FailReasons.Other);
        Run.showStats = true;
        if (soundProps.indicatorSFX is { } beep) beep.Enabled = false;
        var level = CurrentLevel;
        SetText(gameplay_UI.levelFailCol, (level?.levelSurviveChances ?? 0).ToString());
        SilenceVehicle(At(taxiCars, Run.selectedCar));
        Hide(gameplay_UI.mapBtn);
        Hide(gameplay_UI.pauseBtn);
        // a failure earns nothing: the bonuses reward a level done well and are paid with its completion
        var n = (currentLevel + 1).ToString();
        Analytics("carmode_gameplay_" + n + "_failed", n);
        StartRoutine(LevelFailedAction());
    }

    /// <summary>The failure panel after <see cref="GameLooseDelay"/> real seconds, the game frozen behind it, then an advert.</summary>
    public IEnumerator LevelFailedAction()
    {
        yield return Wait.RealSeconds(GameLooseDelay);
        soundProps.bgMusic?.Stop();
        Play(soundProps.loseSFX);
        Show(gameplay_UI.levelFailPanel);
        EndShown = true;
        Clock.TimeScale = 0f;
        SetListenerPaused(true);
        SetText(gameplay_UI.totalCoins2, Save.Coins.ToString());
        yield return Wait.RealSeconds(2f);
        ShowAds();
    }

    /// <summary>
    /// The completion's coins: the win reward with the time, kill and objective bonuses, paid and saved at once
    /// and shown on the completion panels.
    /// </summary>
    public void CalculateRewardAmount()
    {
        var level = CurrentLevel;
        if (level is null)
        {
            SetCoinsWon(0);
            TVL_SaveLoad.SaveProgress();
            return;
        }
        float t = TimeBonus(level, totalMinutes, totalSeconds);
        long k = level.isKillingIncluded ? (long)Run.totalKills * level.perKillReward : 0;
        int o = level.isObjecttiveIncluded ? Run.objectivesAchieved * level.perObjectiveReward : 0;
        int paid = (int)Math.Clamp(level.winReward + k + (long)Math.Clamp(t + o, int.MinValue, int.MaxValue), int.MinValue, int.MaxValue);
        Save.AddCoins(paid);
        float shown = ((level.winReward + t) + o) + k;
        var text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _coinsWon = paid;
        SetText(gameplay_UI.levelCompleteCoins, text);
        SetText(gameplay_UI.gameCompleteCoins, text);
        TVL_SaveLoad.SaveProgress();
    }

    /// <summary>Coins this level paid at its completion (the doubling adds its share on top).</summary>
    public int CoinsWon => _coinsWon;

    private void SetCoinsWon(int coins)
    {
        _coinsWon = coins;
        SetText(gameplay_UI.levelCompleteCoins, coins.ToString());
        SetText(gameplay_UI.gameCompleteCoins, coins.ToString());
    }

    /// <summary>
    /// The share of <c>timeReward</c> earned by the time left, in float32 as the reward has always been worked out:
    /// floor(((minutes x 60 + seconds - 1) / timeInSeconds) x 100 x timeReward / 100). Never below 0: a clock that ran
    /// out earns nothing rather than costing coins.
    /// </summary>
    public static float TimeBonus(Gameplay_Level_Props level, int minutes, int seconds)
    {
        if (!level.isTimeBased || level.timeInSeconds < 1) return 0f;
        float left = minutes * 60 + seconds - 1;
        float share = left / level.timeInSeconds;
        float t = MathF.Floor(share * 100f * level.timeReward / 100f);
        return MathF.Max(0f, t);
    }

    /// <summary>Goes on to the next level through the loading screen.</summary>
    public void NextLevel()
    {
        HideEndPanels();
        LoadNextLevel();
        if (Run.BusMode || Run.TruckMode)
        {
            HideEndPanels();
            LoadNextLevel();
        }
    }

    private void HideEndPanels()
    {
        Hide(gameplay_UI.pausePanel);
        Hide(gameplay_UI.levelCompletePanel);
        Hide(gameplay_UI.levelFailPanel);
        Hide(gameplay_UI.gameCompletePanel);
    }

    public void LoadNextLevel()
    {
        if (Run.currentLevel < car_Level_Props.Length - 1) Run.currentLevel += 1;
        StartRoutine(LoadScene(NextScene.ToString()));
        if (Run.BusMode)
        {
            if (Run.selectedBusLevel < bus_Level_Props.Length - 1) Run.selectedBusLevel += 1;
            StartRoutine(LoadScene(Save.GamePlayTutorialPhase == 6 ? Core.Scenes.MainMenu.ToString() : NextScene.ToString()));
        }
        if (Run.TruckMode)
        {
            if (Run.selectedTruckLevel < truck_Level_Props.Length - 1) Run.selectedTruckLevel += 1;
            StartRoutine(LoadScene(Save.GamePlayTutorialPhase == 6 ? Core.Scenes.MainMenu.ToString() : NextScene.ToString()));
        }
        Hide(gameplay_UI.pausePanel);
        Show(gameplay_UI.loadingPanel);
    }

    /// <summary>Pays the completion reward a second time (a rewarded video was watched); once per completed level.</summary>
    public void DoubleYourCoins()
    {
        if (!isLevelcompleted || _coinsDoubled) return;
        _coinsDoubled = true;
        int win = CurrentLevel?.winReward ?? 0;
        Save.AddCoins(win);
        // the panel shows everything this level paid: the bonuses stay counted beside the second win reward
        SetCoinsWon(_coinsWon + win);
        if (Run.BusMode && (uint)currentLevel < (uint)bus_Level_Props.Length)
        {
            int bus = bus_Level_Props[currentLevel].winReward;
            Save.AddCoins(bus);
            SetText(gameplay_UI.levelCompleteCoins, (2 * bus).ToString());
            SetText(gameplay_UI.gameCompleteCoins, (2 * bus).ToString());
        }
        if (Run.TruckMode && (uint)currentLevel < (uint)truck_Level_Props.Length)
        {
            int truck = truck_Level_Props[currentLevel].winReward;
            Save.AddCoins(truck);
            SetText(gameplay_UI.levelCompleteCoins, (2 * truck).ToString());
            SetText(gameplay_UI.gameCompleteCoins, (2 * truck).ToString());
        }
        TVL_SaveLoad.SaveProgress();
        UpdateCoinsInfo();
    }

    /// <summary>Asks the main menu to open its mode panel next time.</summary>
    public void ShowModePanel() => Save.ShowModePanel = true;

    public void UpdateCoinsInfo()
    {
        var coins = Save.Coins.ToString();
        SetText(gameplay_UI.totalCoins1, coins);
        SetText(gameplay_UI.totalCoins2, coins);
        SetText(gameplay_UI.totalCoins3, coins);
    }

    /// <summary>Silences the active player vehicle's engine.</summary>
    public void StopEngineSound() => SilenceVehicle(ActivePlayerVehicle());

    public void ShowAds() => ShowInterstitial();

    private void SilenceChosenVehicles()
    {
        SilenceVehicle(At(taxiCars, Run.selectedCar));
        if (Run.BusMode) SilenceVehicle(At(taxiBuses, Run.selectedBus));
        if (Run.TruckMode) SilenceVehicle(At(taxiTrucks, Run.selectedTruck));
    }

    private void SilenceVehicle(SceneObject? vehicle) => SetEngineVolumes(vehicle, 0f);
}
