using System.Collections;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// A trigger that takes the car from the player and plays a 9 s cut scene with its own camera: the car is placed
/// and held, the sequence object is switched on, and afterwards the main camera and the controls come back.
/// It plays once.
/// </summary>
public sealed class CutScenePlay : Component
{
    /// <summary>Where the vehicle is put for the cut scene.</summary>
    public Transform? CutScene01CarPosition;

    /// <summary>The sequence: it plays when it is switched on.</summary>
    public SceneObject? cutSceneTimeline;

    /// <summary>A figure of the cut scene, hidden once it is over.</summary>
    public SceneObject? men01;

    /// <summary>The cut scene has finished.</summary>
    public bool flag;

    /// <summary>Game seconds the cut scene lasts.</summary>
    public const float Length = 9f;

    /// <summary>The cut scene is playing.</summary>
    public bool IsPlaying { get; private set; }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        if (Object.GetComponent<BoxCollider>() is { Enabled: true } box) box.Enabled = false;
        else if (IsPlaying || flag) return;
        if (contact.Other.GetComponentInParent<VehicleController>() is not { } vehicle) return;
        var body = vehicle.Object.GetComponent<RigidBody>();
        if (body is not null) body.Velocity = Vector3.Zero;
        vehicle.CanControl = false;
        if (CutScene01CarPosition is not null)
        {
            if (body is not null) body.Position = CutScene01CarPosition.Position;
            else vehicle.Transform.Position = CutScene01CarPosition.Position;
        }
        StartRoutine(CutScene(vehicle, body, Length));
    }

    private IEnumerator CutScene(VehicleController vehicle, RigidBody? body, float seconds)
    {
        IsPlaying = true;
        var holder = Engine.Vehicles.ActivePlayerVehicle?.Object.GetComponent<ParticleHolder>();
        holder?.mainCamera?.SetActive(false);
        holder?.cutSceneCamera?.SetActive(true);
        cutSceneTimeline?.SetActive(true);
        yield return Wait.Seconds(seconds);
        men01?.SetActive(false);
        holder?.mainCamera?.SetActive(true);
        holder?.cutSceneCamera?.SetActive(false);
        flag = true;
        IsPlaying = false;
        // a small push wakes the body
        if (body is not null) body.Velocity = Vector3.One;
        vehicle.CanControl = true;
    }
}
