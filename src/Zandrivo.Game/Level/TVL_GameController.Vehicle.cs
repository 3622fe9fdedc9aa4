using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Level;

// What the controller asks of the vehicle package: the active player vehicle, its gears, engine sound and controls.
public sealed partial class TVL_GameController
{
    private int _controlScheme = TouchButtons;

    /// <summary>The vehicle the player drives (the package's active player vehicle).</summary>
    public SceneObject? ActivePlayerVehicle() => Engine.FindWithTag(Tags.playerTag)?.Root;

    /// <summary>The package's mobile control scheme: <see cref="TouchButtons"/> or <see cref="SteeringWheel"/>.</summary>
    public int ControlScheme
    {
        get => _controlScheme;
        set => _controlScheme = value;
    }

    private void UseMobileController() { }

    private void ChangeGear(int gear) { }

    private void ReleasePedals() { }

    private static void SetEngineVolumes(SceneObject? vehicle, float volume) { }

    private void PlaceVehicle(Vector3 position, Quaternion rotation)
    {
        if (ActivePlayerVehicle() is { } v) v.Transform.SetPose(position, rotation);
    }

    /// <summary>An analytics report whose parameter carries the event's own name, as every level event does.</summary>
    private static void Analytics(string name, string value) => LogEvents.Instance.Event(name, name, value);

    private static void ShowInterstitial() => TVL_AdsManager.ShowInterstitial();
}
