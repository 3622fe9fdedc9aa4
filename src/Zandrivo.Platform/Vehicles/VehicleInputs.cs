using Zandrivo.Platform.Input;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Vehicles;

/// <summary>What a driver asks of a vehicle in one physics step.</summary>
public record struct VehicleInputs(float Throttle, float Brake, float Steer, float Handbrake)
{
    /// <summary>Nothing pressed.</summary>
    public static readonly VehicleInputs None = default;

    public VehicleInputs Clamped() => new(
        Math.Clamp(float.IsFinite(Throttle) ? Throttle : 0, 0, 1),
        Math.Clamp(float.IsFinite(Brake) ? Brake : 0, 0, 1),
        Math.Clamp(float.IsFinite(Steer) ? Steer : 0, -1, 1),
        Math.Clamp(float.IsFinite(Handbrake) ? Handbrake : 0, 0, 1));
}

/// <summary>
/// Something that drives a vehicle: the player's controls or the computer driver. A component implementing this on
/// the vehicle's object is found by the <see cref="VehicleController"/>; when several want to drive, the highest
/// <see cref="Priority"/> wins (the autopilot over the player).
/// </summary>
public interface IVehicleInputSource
{
    int Priority { get; }

    /// <summary>True while this source wants to drive.</summary>
    bool IsDriving { get; }

    VehicleInputs Read(VehicleController vehicle);
}

/// <summary>
/// The player's controls: keyboard (arrows and WASD, space for the handbrake), gamepad (triggers, left stick, a
/// face button) and the on-screen gas, brake and steering controls, which feed the same engine input actions.
/// The horn sounds while its action is held and the lights action switches the head lamps.
/// </summary>
public sealed class VehicleInput : Component, IVehicleInputSource
{
    private bool _hornHeld;

    public int Priority => 0;

    protected internal override void OnUpdate()
    {
        if (Engine.Services.Find<InputService>() is not { } input || Object.GetComponent<VehicleController>() is not { } vehicle) return;
        if (!vehicle.CanControl || !ReferenceEquals(vehicle.ActiveDriver, this)) return;
        bool horn = input.IsHeld(InputAction.Horn);
        if (horn != _hornHeld) vehicle.Horn = horn; // only on a change, so a dashboard horn button keeps its say
        _hornHeld = horn;
        if (input.WasPressed(InputAction.Lights)) vehicle.Headlights = !vehicle.Headlights;
    }

    public bool IsDriving => IsActiveAndEnabled && Object.Engine?.Services.Find<InputService>() is not null;

    public VehicleInputs Read(VehicleController vehicle)
    {
        var input = Engine.Services.Find<InputService>();
        if (input is null) return VehicleInputs.None;
        float throttle = Crawl.Shape(input.Value(InputAction.Throttle), input.AnalogValue(InputAction.Throttle), vehicle.SpeedKmh, Clock.FixedStep);
        return new VehicleInputs(
            throttle,
            input.Value(InputAction.Brake),
            input.Steering,
            input.Value(InputAction.Handbrake));
    }

    /// <summary>Makes a pressed key creep before it pulls.</summary>
    public CrawlThrottle Crawl { get; private set; } = new();

    protected internal override void OnCopied(Component original) => Crawl = new CrawlThrottle();
}
