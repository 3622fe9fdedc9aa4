using System.Numerics;
using Zandrivo.Game.Engagement;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level;

// What the controller asks of the vehicle package: the active player vehicle, its gears, engine sound and controls.
public sealed partial class TVL_GameController
{
    /// <summary>The vehicle the player drives (the package's active player vehicle).</summary>
    public SceneObject? ActivePlayerVehicle() => Engine.Vehicles.ActivePlayerVehicle?.Object;

    /// <summary>The package's on-screen control scheme as its number: <see cref="TouchButtons"/> or <see cref="SteeringWheel"/>.</summary>
    public int ControlScheme
    {
        get => VehicleSettings.Of(Engine).MobileControlNumber;
        set => VehicleSettings.Of(Engine).SetMobileControls((MobileControlScheme)value);
    }

    private void UseMobileController() => VehicleSettings.Of(Engine).ControllerType = ControllerType.Mobile;

    /// <summary>Semi-automatic gears, then the gear-change routine towards <paramref name="gear"/> (0 first forward, -1 reverse).</summary>
    private void ChangeGear(int gear)
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } v) return;
        v.Gearbox = GearboxMode.SemiAutomatic;
        v.StartGearChange(gear);
        v.NeutralGear = false;
    }

    private void ReleasePedals()
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } v) return;
        v.ThrottleInput = 0;
        v.BrakeInput = 0;
    }

    private static void SetEngineVolumes(SceneObject? vehicle, float volume)
    {
        if (vehicle?.GetComponent<VehicleController>() is not { } v) return;
        v.IdleEngineVolume = volume;
        v.MinEngineVolume = volume;
        v.MaxEngineVolume = volume;
    }

    private void PlaceVehicle(Vector3 position, Quaternion rotation)
    {
        if (Engine.Vehicles.ActivePlayerVehicle is not { } v) return;
        var body = v.RigidBody;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        v.Transform.SetPose(position, rotation);
    }

    /// <summary>An analytics report whose parameter carries the event's own name, as every level event does.</summary>
    private static void Analytics(string name, string value) => LogEvents.Instance.Event(name, name, value);

    private static void ShowInterstitial() => TVL_AdsManager.ShowInterstitial();
}
