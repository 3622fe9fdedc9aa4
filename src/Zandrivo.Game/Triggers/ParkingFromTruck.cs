using System.Collections;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// The script of a level where two cars are driven down a truck's ramp and parked, one after the other, each in
/// its marked spot. The first car starts on the truck with its twin standing behind it; once it is parked the
/// second car takes its place and becomes the player's.
/// </summary>
public sealed class ParkingLevelFromTruck : Component
{
    /// <summary>The level's surroundings, copied into the scene when the level wakes.</summary>
    public SceneObject? Env;

    /// <summary>A second set of surroundings, copied too when set.</summary>
    public SceneObject? jungleEnv;

    public SceneObject? car1, car2;

    /// <summary>The two parking spots, each carrying a <see cref="ParkingFromTruck"/>.</summary>
    public SceneObject? CP1, CP2;

    public SceneObject? arrows1, arrows2;
    public SceneObject? parkingParticles1, parkingParticles2;

    /// <summary>The second car as it stands on the truck while the first one is driven.</summary>
    public SceneObject? car1Dummy;

    public int vehiclesParked;

    protected override void OnAwake()
    {
        TransportEnv.Place(Engine, Env);
        TransportEnv.Place(Engine, jungleEnv);
    }

    protected override void OnStart()
    {
        car1Dummy?.SetActive(true);
        car1?.SetActive(true);
        car2?.SetActive(false);
        CP1?.SetActive(true);
        arrows1?.SetActive(true);
        parkingParticles1?.SetActive(true);
        CP2?.SetActive(false);
        arrows2?.SetActive(false);
        parkingParticles2?.SetActive(false);
    }
}

/// <summary>A parking spot of an unloading level: the player's car that reaches it is parked there for good.</summary>
public sealed class ParkingFromTruck : Component
{
    /// <summary>The effect played when the car is parked.</summary>
    public SceneObject? particleSystem;

    public ParkingLevelFromTruck? levelScr;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        if (Object.GetComponent<Collider>() is { } own) own.Enabled = false;
        TransportEnv.Silence(contact);
        // the spot's own object is switched off during the sequence, so the sequence runs on the level script
        levelScr?.StartRoutine(ParkingMethod());
    }

    public IEnumerator ParkingMethod()
    {
        particleSystem?.SetActive(true);
        yield return Wait.Seconds(0.1f);
        if (levelScr is not { } level) yield break;
        if (level.vehiclesParked == 0)
        {
            level.CP1?.SetActive(false);
            level.arrows1?.SetActive(false);
            TransportEnv.ScaleToZero(level.parkingParticles1);
            level.car1Dummy?.SetActive(false);
            TransportEnv.Hold(level.car1);
            yield return Wait.Seconds(2.75f);
            level.car2?.SetActive(true);
            if (TVL_GameController.Live is { } gc && gc.reset is { } reset && level.car2 is { } next)
                reset.SetPose(next.Transform.Position, next.Transform.Rotation);
            level.CP2?.SetActive(true);
            level.arrows2?.SetActive(true);
            level.parkingParticles2?.SetActive(true);
            yield return Wait.Seconds(0.2f);
            TransportEnv.ReapplyGear();
            level.vehiclesParked += 1;
        }
        else
        {
            level.CP2?.SetActive(false);
            level.arrows2?.SetActive(false);
            TransportEnv.ScaleToZero(level.parkingParticles2);
            TransportEnv.Hold(level.car2);
            yield return Wait.Seconds(1f);
            level.StartRoutine(CompletePanel());
        }
    }

    /// <summary>Two seconds later the level is completed.</summary>
    public IEnumerator CompletePanel()
    {
        yield return Wait.Seconds(2f);
        TVL_GameController.Live?.LevelComplete();
    }
}

/// <summary>What the transport levels' scripts share.</summary>
internal static class TransportEnv
{
    /// <summary>Copies a surroundings template into the scene at the template's own pose.</summary>
    public static SceneObject? Place(Platform.Hosting.Engine engine, SceneObject? template)
    {
        if (template is null || template.IsDestroyed) return null;
        return engine.Instantiate(template, null, template.Transform.Position, template.Transform.Rotation);
    }

    /// <summary>Mutes the engine of the vehicle whose collider came in.</summary>
    public static void Silence(TriggerContact contact)
    {
        var body = contact.OtherRigidBody ?? contact.Other.GetComponentInParent<RigidBody>();
        if (body?.Object.GetComponent<VehicleController>() is not { } v) return;
        v.IdleEngineVolume = 0;
        v.MinEngineVolume = 0;
        v.MaxEngineVolume = 0;
    }

    /// <summary>A spot's highlight goes by shrinking to nothing; its object stays active.</summary>
    public static void ScaleToZero(SceneObject? o)
    {
        if (o is not null) o.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Holds a parked car where it stands: its body stops moving and nobody drives it any more.</summary>
    public static void Hold(SceneObject? car)
    {
        if (car is null) return;
        if (car.GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
        if (car.GetComponent<VehicleController>() is { } v) v.Enabled = false;
    }

    /// <summary>
    /// Pressing the gear toggle twice leaves it (and its button) as it was and hands that gear to the vehicle the
    /// player drives now.
    /// </summary>
    public static void ReapplyGear()
    {
        if (TVL_GameController.Live is not { } gc) return;
        gc.Forward();
        gc.Forward();
    }
}
