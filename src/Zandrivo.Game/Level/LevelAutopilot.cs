using System.Collections;
using Zandrivo.Platform.Driving;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

/// <summary>
/// Lets the computer driver drive the player's car along the level's guide line, waiting where the line asks and
/// stopping in the finish. It sits on the player's car; the level plays exactly as it would for the player.
/// </summary>
public sealed class LevelAutopilot : Component
{
    private AiDriver? _driver;
    private GuidePoint[] _points = [];

    public AiDriver? Driver => _driver;

    protected override void OnStart()
    {
        // a vehicle with a line of its own follows it; the player's car follows the level's
        if ((Object.GetComponent<GuidePath>() ?? Engine.FindComponent<GuidePath>()) is not { Points.Length: > 1 } guide)
        {
            Platform.Diagnostics.Log.Warning("autopilot: the level has no guide line; the car stays put");
            return;
        }
        _points = guide.Points;
        _driver = Object.GetComponent<AiDriver>() ?? Object.AddComponent<AiDriver>();
        _driver.Driving = false;
        var path = new List<DriveWaypoint>(_points.Length);
        for (int i = 0; i < _points.Length; i++)
        {
            var p = _points[i];
            bool last = i == _points.Length - 1;
            // the next point turning from forward to reverse (or back) needs a stop to change gear
            bool turnsRound = !last && _points[i + 1].Reverse != p.Reverse;
            path.Add(new DriveWaypoint(p.Position, p.Speed * 3.6f, p.Reverse, Stop: last || p.Wait > 0 || turnsRound));
        }
        _driver.SetPath(path);
        _driver.ReachedStop += OnStop;
        // the level hands the car its first gear half a second in; the driver starts once it has
        StartRoutine(StartDriving());
    }

    // looked up once (the level's screen is built with the scene), not searched every frame
    private TutorialWatcher? _tutorial;
    private bool _lookedForTutorial;

    protected override void OnUpdate()
    {
        if (TVL_GameController.Live is not { } gc) return;
        // a car parked for good (or not yet handed to the player) is not the autopilot's to drive
        if (Engine.Vehicles.ActivePlayerVehicle?.Object != Object)
        {
            if (_driver is not null) _driver.Enabled = false;
            return;
        }
        if (_driver is { Enabled: false }) _driver.Enabled = true;
        // a level that opens with its instruction waits for the play button: read it, then press it
        if (gc.gameplay_UI.instructionPanel is { ActiveSelf: true })
        {
            _readFor += Clock.UnscaledDeltaTime;
            if (_readFor >= ReadingSeconds) gc.StartPlaying();
            return;
        }
        // a tutorial message that asks for a tap: read it, then press its button
        if (!_lookedForTutorial)
        {
            _tutorial = Engine.FindComponent<TutorialWatcher>(includeInactive: true);
            _lookedForTutorial = true;
        }
        if (_tutorial is { IsActiveAndEnabled: true, Asks: TutorialDismiss.Tap, OkButton: { } ok })
        {
            _tipFor += Clock.UnscaledDeltaTime;
            if (_tipFor >= ReadingSeconds)
            {
                _tipFor = 0;
                ok.Click();
            }
        }
        // the driver picks forward or reverse itself; press the gear button when it does, as a player would,
        // so the button, the mirror and the gear agree
        if (_driver is { IsDriving: true } && Object.GetComponent<VehicleController>() is { ChangingGear: false } car
            && car.InReverse == gc.isForward && !gc.isLevelcompleted && !gc.isLevelFailed && gc.reset is not null)
            gc.Forward();
    }

    /// <summary>Real seconds the autopilot spends on a level's instruction before it presses play.</summary>
    public float ReadingSeconds = 1.5f;

    private float _readFor;
    private float _tipFor;

    private IEnumerator StartDriving()
    {
        yield return Wait.Seconds(0.6f);
        if (_driver is null) yield break;
        // setting off is the level's first press, as the player's pedal would be
        TVL_GameController.Live?.FirstPress();
        _driver.Driving = true;
    }

    private void OnStop(AiDriver driver, int index)
    {
        if ((uint)index >= (uint)_points.Length || _points[index].Wait <= 0) return;
        driver.Driving = false;
        StartRoutine(Resume(driver, _points[index].Wait));
    }

    private static IEnumerator Resume(AiDriver driver, float seconds)
    {
        yield return Wait.Seconds(seconds);
        driver.Driving = true;
    }
}
