using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level;

/// <summary>
/// The controller of a gameplay scene: it keeps the chosen level and removes the others, arms the clock and the
/// instruction, ends the level in completion or failure with its rewards and panels, and carries the in-level
/// buttons (pause, gear, map, control scheme, reset, leaving). The level's trigger components report to the loaded
/// scene's controller through <see cref="instance"/>.
/// </summary>
public sealed partial class TVL_GameController : Component
{
    // ---- scene settings ----
    public AudioSource? DialgouAudioSource;
    public GamePlay_Sounds soundProps = new();
    public Gameplay_UI gameplay_UI = new();

    /// <summary>Control-scheme button images: 0 steering wheel, 1 on-screen buttons.</summary>
    public string[] controlsSprite = [];

    /// <summary>Gear button images: 1 forward, 2 reverse.</summary>
    public string[] btnSprite = [];

    public SceneObject?[] taxiCars = [];
    public SceneObject?[] taxiBuses = [];
    public SceneObject?[] taxiTrucks = [];
    public Gameplay_Level_Props[] car_Level_Props = [];
    public Gameplay_Level_Props[] bus_Level_Props = [];
    public Gameplay_Level_Props[] truck_Level_Props = [];
    public Gameplay_Level_Props[] transport_Level_Props = [];
    public SceneObject? demoCamera;
    public SceneObject? mapCamera;
    public Camera? carCamera;

    /// <summary>Per-mode scenery; only the one at <see cref="GameManager.modeIndex"/> stays active.</summary>
    public SceneObject?[] ModeSideProps = [];

    public Core.Scenes PreviousScene = Core.Scenes.LevelSelection;
    public Core.Scenes NextScene = Core.Scenes.GamePlay;

    /// <summary>Real seconds between a failure and its panel.</summary>
    public float GameLooseDelay = 1.5f;

    // ---- the controller's own state ----
    public int totalMinutes, totalSeconds;
    public string levelTime = "", _Minutes = "", _Seconds = "";
    public readonly string _Zero = "0", _Colon = " : ";
    public bool timerPaused;
    public bool isMapCam, isPressed, isForward;
    public int pressCount;
    public bool isLevelFailed, isLevelcompleted, flag;
    public int currentLevel;
    public List<DialogueClass> finalDialogues = [];
    public Transform? reset;
    public AudioSource? hitSound;

    /// <summary>The controller of the loaded gameplay scene.</summary>
    public static TVL_GameController? instance;

    /// <summary>The loaded scene's controller, or null when there is none (or it was destroyed with its scene).</summary>
    public static TVL_GameController? Live =>
        instance is { IsDestroyed: false } c && !c.Object.IsDestroyed && GameBoot.IsRunning(c.Object.Engine) ? c : null;

    private static SaveData Save => SaveData.Instance;
    private static GameManager Run => GameManager.Instance;

    // ---- scene start ----

    protected override void OnStart()
    {
        UseMobileController();
        DontDestroySFX.DestroyLive();
        instance = this;
        Clock.TimeScale = 1f;
        SetListenerPaused(false);
        Run.objectivesAchieved = 0;
        Run.showStats = false;
        Hide(gameplay_UI.mirrorImg);
        Hide(gameplay_UI.leftTutorialPanel);
        Hide(gameplay_UI.rightTutorialPanel);
        GameManager.EnsureProgressLoaded();

        currentLevel = Run.currentLevel;
        Log.Debug("Level Started: " + currentLevel);
        SetText(gameplay_UI.gameLevel, (currentLevel + 1).ToString());

        foreach (var side in ModeSideProps) side?.SetActive(false);
        if ((uint)Run.modeIndex < (uint)ModeSideProps.Length) ModeSideProps[Run.modeIndex]?.SetActive(true);

        if (car_Level_Props.Length == 0 || currentLevel >= car_Level_Props.Length || currentLevel < 0)
        {
            Log.Debug("Either levels array is empty or level index out of bound");
        }
        else
        {
            StartLevel(car_Level_Props[currentLevel], car_Level_Props[currentLevel], "carmode_gameplay_");
        }
        if (Run.BusMode)
        {
            if (bus_Level_Props.Length == 0 || currentLevel >= bus_Level_Props.Length || currentLevel < 0 || (uint)Run.selectedBusLevel >= (uint)bus_Level_Props.Length)
                Log.Debug("Either levels array is empty or level index out of bound");
            else
                StartLevel(bus_Level_Props[Run.selectedBusLevel], bus_Level_Props[currentLevel], "bus_mode_gameplay_");
        }
        if (Run.TruckMode)
        {
            if (truck_Level_Props.Length == 0 || currentLevel >= truck_Level_Props.Length || currentLevel < 0 || (uint)Run.selectedTruckLevel >= (uint)truck_Level_Props.Length)
                Log.Debug("Either levels array is empty or level index out of bound");
            else
                StartLevel(truck_Level_Props[Run.selectedTruckLevel], truck_Level_Props[currentLevel], "truck_mode_gameplay_");
        }

        Invoke(Forward, 0.5f);
        Invoke(CacheCarStartingPos, 0.5f);
        Invoke(StartWaitingClocks, 0.5f);
    }

    private int _clocksWaiting;

    /// <summary>The level's opening sweep, when it has one: the level's time stands still until it is over.</summary>
    public LevelIntro? intro;

    /// <summary>The player has the car: the level's clock starts counting now.</summary>
    private void StartWaitingClocks()
    {
        for (; _clocksWaiting > 0; _clocksWaiting--) StartRoutine(TimeManager());
    }

    /// <summary>The steps of one mode's level start: <paramref name="settings"/> gives the hit allowance, the clock and the flags.</summary>
    private void StartLevel(Gameplay_Level_Props settings, Gameplay_Level_Props level, string eventPrefix)
    {
        SetText(gameplay_UI.hitChances, settings.levelSurviveChances.ToString());
        totalMinutes = settings.timeInSeconds / 60;
        totalSeconds = settings.timeInSeconds % 60;
        SetTime();
        if (settings.showInstruction && Save.GamePlayTutorialPhase == 3)
        {
            ShowClock(false);
            SetInitialProps();
            StartRoutine(ShowStartInstruction());
        }
        else
        {
            // the clock waits until the player can drive, so no second is lost to the first frames of the level
            if (settings.isTimeBased) _clocksWaiting += 1;
            else ShowClock(false);
            SetInitialProps();
        }
        var n = (currentLevel + 1).ToString();
        Analytics(eventPrefix + n + "_started", n);
    }

    /// <summary>Keeps the chosen level's objects (and places the chosen bus or truck); removes the other levels.</summary>
    public void SetInitialProps()
    {
        for (int i = 0; i < car_Level_Props.Length; i++)
        {
            if (i == currentLevel)
            {
                car_Level_Props[i].gameLevel?.SetActive(true);
                ParkDemoCamera(At(taxiCars, Run.selectedCar));
            }
            else
            {
                Engine.Destroy(car_Level_Props[i].gameLevel);
            }
        }
        if (Run.BusMode) KeepLevel(bus_Level_Props, taxiBuses, Run.selectedBus);
        if (Run.TruckMode) KeepLevel(truck_Level_Props, taxiTrucks, Run.selectedTruck);
    }

    private void KeepLevel(Gameplay_Level_Props[] table, SceneObject?[] vehicles, int selected)
    {
        for (int i = 0; i < table.Length; i++)
        {
            if (i != currentLevel)
            {
                Engine.Destroy(table[i].gameLevel);
                continue;
            }
            table[i].gameLevel?.SetActive(true);
            for (int j = 0; j < vehicles.Length; j++)
            {
                if (vehicles[j] is not { } v) continue;
                if (j == selected)
                {
                    if (table[i].spawnPoint is { } spawn) v.Transform.SetPose(spawn.Position, spawn.Rotation);
                    v.SetActive(true);
                }
                else
                {
                    Engine.Destroy(v);
                }
            }
            ParkDemoCamera(At(vehicles, selected));
        }
    }

    private void ParkDemoCamera(SceneObject? vehicle)
    {
        if (demoCamera is null || demoCamera.IsDestroyed || vehicle is null) return;
        demoCamera.Transform.Position = vehicle.Transform.Position;
        demoCamera.SetParent(vehicle, keepWorldPose: true);
        demoCamera.SetActive(false);
    }

    /// <summary>Creates the reset point where the player's vehicle stands now.</summary>
    public void CacheCarStartingPos()
    {
        var point = Engine.Create("Reset Point");
        reset = point.Transform;
        if (ActivePlayerVehicle() is { } vehicle)
            reset.SetPose(vehicle.Transform.Position, vehicle.Transform.Rotation);
    }

    /// <summary>Freezes the game and types the level's instruction, one character per hundredth of a real second.</summary>
    public IEnumerator ShowStartInstruction()
    {
        Clock.TimeScale = 0f;
        Show(gameplay_UI.instructionPanel);
        SetText(gameplay_UI.startInstruction, "");
        var typed = new System.Text.StringBuilder();
        var tables = new List<Gameplay_Level_Props[]> { car_Level_Props };
        if (Run.BusMode) tables.Add(bus_Level_Props);
        if (Run.TruckMode) tables.Add(truck_Level_Props);
        foreach (var table in tables)
        {
            if ((uint)currentLevel >= (uint)table.Length) continue;
            foreach (var ch in table[currentLevel].levelInstruction)
            {
                typed.Append(ch);
                SetText(gameplay_UI.startInstruction, typed.ToString());
                yield return Wait.RealSeconds(0.01f);
            }
        }
    }

    /// <summary>Closes the instruction panel and starts the level's clock.</summary>
    public void StartPlaying()
    {
        Clock.TimeScale = 1f;
        Hide(gameplay_UI.instructionPanel);
        // a timed level's clock was hidden while the instruction was up
        if (CurrentLevel is { isTimeBased: true }) ShowClock(true);
        // the level's intro comes after its instruction: the clock (which runs on real time) waits for it
        if (intro is { IsDestroyed: false, Holds: true })
        {
            _clocksWaiting += 1;
            intro.Ended += StartWaitingClocks;
        }
        else
        {
            StartRoutine(TimeManager());
        }
    }

    /// <summary>The clock: one second of real time per step, standing still while paused, failing the level at zero when it asks for it.</summary>
    public IEnumerator TimeManager()
    {
        while (totalMinutes > 0 || totalSeconds > 0)
        {
            if (Run.showStats) break;
            yield return Wait.RealSeconds(1f);
            if (!timerPaused && !Run.showStats)
            {
                Play(soundProps.countDownSFX);
                totalSeconds -= 1;
                SetTime();
            }
        }
        if (totalMinutes <= 0 && totalSeconds <= 0)
        {
            TimeUp(car_Level_Props);
            if (Run.BusMode) TimeUp(bus_Level_Props);
            if (Run.TruckMode) TimeUp(truck_Level_Props);
        }
    }

    private void TimeUp(Gameplay_Level_Props[] table)
    {
        if ((uint)currentLevel >= (uint)table.Length) return;
        if (table[currentLevel].failOnTimeUp && !Run.showStats)
        {
            Run.showStats = true;
            LevelFailed(FailReasons.TimeUp);
        }
    }

    /// <summary>Writes the clock text; when the seconds reach 0 with minutes left, a minute is borrowed and shown as 60 seconds.</summary>
    public void SetTime()
    {
        if (totalSeconds == 0 && totalMinutes >= 1)
        {
            totalMinutes -= 1;
            totalSeconds = 60;
        }
        _Minutes = totalMinutes <= 9 ? Padded(totalMinutes) : totalMinutes.ToString();
        _Seconds = totalSeconds < 10 ? Padded(totalSeconds) : totalSeconds.ToString();
        levelTime = ClockText(totalMinutes, totalSeconds, _Minutes, _Seconds);
        SetText(gameplay_UI.levelTime, levelTime);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- small helpers ----

    /// <summary>The car level being played, or null when the index lies outside the table.</summary>
    public Gameplay_Level_Props? CurrentLevel => (uint)currentLevel < (uint)car_Level_Props.Length ? car_Level_Props[currentLevel] : null;

    // the clock's texts are kept once made, so a running clock allocates nothing after its first pass
    private static readonly Dictionary<(int, int), string> ClockTexts = new();
    private static readonly string[] PaddedDigits = ["00", "01", "02", "03", "04", "05", "06", "07", "08", "09"];

    /// <summary>"0" followed by a one-digit number (negative numbers as the plain concatenation gives them).</summary>
    private string Padded(int n) => (uint)n < 10u ? PaddedDigits[n] : _Zero + n;

    private string ClockText(int minutes, int seconds, string m, string s)
    {
        if (ClockTexts.TryGetValue((minutes, seconds), out var text)) return text;
        text = string.Concat(m, _Colon, s);
        if (ClockTexts.Count < 4096) ClockTexts[(minutes, seconds)] = text;
        return text;
    }

    private void ShowClock(bool show) => gameplay_UI.levelTime?.Object.Parent?.SetActive(show);

    private static SceneObject? At(SceneObject?[] array, int index) =>
        (uint)index < (uint)array.Length && array[index] is { IsDestroyed: false } o ? o : null;

    internal static void Show(SceneObject? o) => o?.SetActive(true);
    internal static void Hide(SceneObject? o) => o?.SetActive(false);

    internal static void SetText(UiText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    private static void Play(AudioSource? source)
    {
        if (source is { IsActiveAndEnabled: true }) source.Play();
    }

    private void SetListenerPaused(bool paused)
    {
        if (Engine.Services.Find<AudioSystem>() is { } audio) audio.Paused = paused;
    }
}
