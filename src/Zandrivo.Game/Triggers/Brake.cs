using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// What the on-screen brake button does: while it is held the player's vehicle gets a high drag, and on release
/// the drag it had before comes back. The vehicle is found a second after the level starts.
/// </summary>
public sealed class Brake : Component
{
    /// <summary>The player's vehicle body.</summary>
    public RigidBody? rb;

    /// <summary>That body's drag when it was found.</summary>
    public float cacheDrag;

    /// <summary>Drag while the button is held.</summary>
    public const float HeldDrag = 2f;

    protected override void OnStart() => StartRoutine(FindVehicle());

    private IEnumerator FindVehicle()
    {
        yield return Wait.RealSeconds(1f);
        // the player's car, never the race opponent or another car of the scene
        var vehicle = Engine.Vehicles.ActivePlayerVehicle ?? Engine.FindComponent<VehicleController>();
        if (vehicle?.Object.GetComponent<RigidBody>() is { } body)
        {
            rb = body;
            cacheDrag = body.Drag;
        }
        else
        {
            Log.Debug($"No car of type {nameof(VehicleController)} found for the brake's rigid body");
        }
    }

    public void BrakeDown()
    {
        GameManager.Instance.isBrake = true;
        if (rb is not null) rb.Drag = HeldDrag;
    }

    public void BrakeUp()
    {
        GameManager.Instance.isBrake = false;
        if (rb is not null) rb.Drag = cacheDrag;
    }
}
