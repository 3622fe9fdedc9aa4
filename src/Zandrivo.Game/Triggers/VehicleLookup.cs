using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>Finding the vehicle behind a collider that entered a volume.</summary>
internal static class VehicleLookup
{
    /// <summary>The vehicle whose collider this is: the object with the vehicle controller on it or above it.</summary>
    public static SceneObject? VehicleOf(SceneObject collider) => collider.GetComponentInParent<VehicleController>()?.Object;

    /// <summary>The package's active player vehicle.</summary>
    public static SceneObject? ActivePlayer(Engine engine) => engine.Vehicles.ActivePlayerVehicle?.Object;

    /// <summary>Turns the player's driving input on or off.</summary>
    public static void SetCanControl(SceneObject vehicle, bool canControl)
    {
        if (vehicle.GetComponent<VehicleController>() is { } v) v.CanControl = canControl;
    }
}
