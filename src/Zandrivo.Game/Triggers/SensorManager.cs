using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// The parking sensors of the player's vehicle: shows the front and back indicators the vehicle was fitted with in
/// the garage, and while a hurdle is inside the sensor volume shows the warning, beeps and lights the dashboard.
/// </summary>
public sealed class SensorManager : Component
{
    /// <summary>The warning shown while a hurdle is detected.</summary>
    public SceneObject? carIndicators;

    /// <summary>The dashboard button on the sensor's object; clicked when a report begins and when it ends.</summary>
    public DashboardButton? UIDashboardButton;

    public bool isDetected;
    public SceneObject? frontIndicators;
    public SceneObject? backIndicators;
    public TVL_GameController? gameController;

    private int _hurdlesInside;

    private static GameManager Run => GameManager.Instance;

    protected override void OnStart()
    {
        if (Engine.FindWithTag(Tags.frontIndicatorsTag) is { } front) frontIndicators = front;
        if (Engine.FindWithTag(Tags.backIndicatorsTag) is { } back) backIndicators = back;
        if (Engine.FindComponent<TVL_GameController>() is { } gc) gameController = gc;
        if (frontIndicators is not null && backIndicators is not null)
        {
            frontIndicators.SetActive(false);
            backIndicators.SetActive(false);
            var save = SaveData.Instance;
            if (Run.carMode) ShowFitted(ModeOf(save.CarPlayers, Run.selectedCar));
            if (Run.BusMode) ShowFitted(ModeOf(save.BusPlayers, Run.selectedBus));
            if (Run.TruckMode) ShowFitted(ModeOf(save.TruckPlayers, Run.selectedTruck));
        }
        UIDashboardButton = Object.GetComponent<DashboardButton>();
        carIndicators?.SetActive(false);
    }

    /// <summary>The sensor mode saved for the chosen vehicle; "None" when the record is missing.</summary>
    private static string ModeOf<T>(List<T> records, int index) where T : VehicleProps =>
        (uint)index < (uint)records.Count && records[index] is { } r ? r.sensorMode : Strings.noSensor;

    private void ShowFitted(string mode)
    {
        switch (mode)
        {
            case Strings.frontSensor: frontIndicators!.SetActive(true); break;
            case Strings.backSensor: backIndicators!.SetActive(true); break;
            case Strings.bothSensors:
                frontIndicators!.SetActive(true);
                backIndicators!.SetActive(true);
                break;
        }
    }

    protected override void OnUpdate()
    {
        // once the level has ended the warning leaves the screen with the beep (a car failed against a cone would
        // keep it showing behind the end panel)
        if (carIndicators is { ActiveSelf: true } && gameController is { } gc && (gc.isLevelFailed || gc.isLevelcompleted))
            carIndicators.SetActive(false);
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.hurdleTag)) return;
        _hurdlesInside++;
        if (isDetected) return;
        carIndicators?.SetActive(true);
        isDetected = true;
        UIDashboardButton?.Click();
        if (Beep is { IsActiveAndEnabled: true } beep) beep.Play();
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.hurdleTag)) return;
        _hurdlesInside = Math.Max(0, _hurdlesInside - 1);
        // the report lasts while any hurdle is still inside
        if (_hurdlesInside > 0 || !isDetected) return;
        isDetected = false;
        UIDashboardButton?.Click();
        StartRoutine(DisableIndicators());
        Beep?.Stop();
    }

    /// <summary>Hides the warning half a real second after the last hurdle left, unless a new one came in meanwhile.</summary>
    public IEnumerator DisableIndicators()
    {
        yield return Wait.RealSeconds(0.5f);
        if (isDetected) yield break;
        carIndicators?.SetActive(false);
        Beep?.Stop();
    }

    private Platform.Audio.AudioSource? Beep => gameController?.soundProps.indicatorSFX;
}
