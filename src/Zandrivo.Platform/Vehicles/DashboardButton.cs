using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>Vehicle functions a dashboard button can perform. Each click toggles its function.</summary>
public enum DashboardAction
{
    None,
    LeftIndicator,
    RightIndicator,
    HazardLights,
    Headlights,
    Horn,
    GearToggle,
    Handbrake,
}

/// <summary>
/// A dashboard button: its click performs the chosen vehicle function on the vehicle it sits on (or under), or on
/// <see cref="Vehicle"/> when set, or else on the active player vehicle.
/// </summary>
public sealed class DashboardButton : Component
{
    public DashboardAction Action = DashboardAction.HazardLights;

    public VehicleController? Vehicle;

    /// <summary>The vehicle the click acts on.</summary>
    public VehicleController? Target =>
        Vehicle is { IsDestroyed: false } v ? v
        : Object.GetComponentInParent<VehicleController>() ?? Object.Engine?.Vehicles.ActivePlayerVehicle;

    public void Click()
    {
        if (Target is not { } v) return;
        switch (Action)
        {
            case DashboardAction.LeftIndicator:
                v.Indicators = v.Indicators == IndicatorLamps.Left ? IndicatorLamps.Off : IndicatorLamps.Left;
                break;
            case DashboardAction.RightIndicator:
                v.Indicators = v.Indicators == IndicatorLamps.Right ? IndicatorLamps.Off : IndicatorLamps.Right;
                break;
            case DashboardAction.HazardLights:
                v.Indicators = v.Indicators == IndicatorLamps.All ? IndicatorLamps.Off : IndicatorLamps.All;
                break;
            case DashboardAction.Headlights:
                v.Headlights = !v.Headlights;
                break;
            case DashboardAction.Horn:
                v.Horn = !v.Horn;
                break;
            case DashboardAction.GearToggle:
                v.StartGearChange(v.CurrentGear < 0 ? 0 : -1);
                v.NeutralGear = false;
                break;
            case DashboardAction.Handbrake:
                v.HandbrakeLocked = !v.HandbrakeLocked;
                break;
        }
    }
}
