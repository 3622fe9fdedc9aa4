using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// The script of a level where two cars are driven up a ramp into a truck, one after the other. A car that
/// reaches its place inside is swapped for its loaded model standing there, and the next car comes out.
/// </summary>
public sealed class ParkingLevelInTruck : Component
{
    /// <summary>The level's surroundings, copied into the scene when the level wakes.</summary>
    public SceneObject? Env;

    public SceneObject? car1, car2;

    /// <summary>The two places inside the truck, each carrying a <see cref="ParkingInTruck"/>.</summary>
    public SceneObject? CP1, CP2;

    public SceneObject? arrows1, arrows2;
    public SceneObject? parkingParticles1, parkingParticles2;

    /// <summary>The cars as they stand loaded in the truck.</summary>
    public SceneObject? parkedCar1, parkedCar2;

    public int vehiclesParked;

    protected override void OnAwake() => TransportEnv.Place(Engine, Env);

    protected override void OnStart()
    {
        car1?.SetActive(true);
        CP1?.SetActive(true);
        arrows1?.SetActive(true);
        parkingParticles1?.SetActive(true);
        car2?.SetActive(false);
        CP2?.SetActive(false);
        arrows2?.SetActive(false);
        parkingParticles2?.SetActive(false);
        parkedCar1?.SetActive(false);
        parkedCar2?.SetActive(false);
    }
}

/// <summary>A place inside the truck of a loading level.</summary>
public sealed class ParkingInTruck : Component
{
    public ParkingLevelInTruck? levelScr;

    /// <summary>The effect played when the car is loaded; may be left empty.</summary>
    public SceneObject? particleSystem;

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.Other.CompareTag(Tags.playerTag)) return;
        if (Object.GetComponent<Collider>() is { } own) own.Enabled = false;
        // the place's own object is switched off during the sequence, so the sequence runs on the level script
        levelScr?.StartRoutine(ParkingMethod());
    }

    public IEnumerator ParkingMethod()
    {
        particleSystem?.SetActive(true);
        yield return Wait.Seconds(0.5f);
        if (levelScr is not { } level) yield break;
        if (level.vehiclesParked == 0)
        {
            level.car1?.SetActive(false);
            level.CP1?.SetActive(false);
            level.arrows1?.SetActive(false);
            TransportEnv.ScaleToZero(level.parkingParticles1);
            level.parkedCar1?.SetActive(true);
            yield return Wait.Seconds(1.25f);
            level.car2?.SetActive(true);
            level.CP2?.SetActive(true);
            level.arrows2?.SetActive(true);
            level.parkingParticles2?.SetActive(true);
            yield return Wait.Seconds(0.2f);
            TransportEnv.ReapplyGear();
            level.vehiclesParked += 1;
        }
        else
        {
            level.car2?.SetActive(false);
            level.CP2?.SetActive(false);
            level.arrows2?.SetActive(false);
            TransportEnv.ScaleToZero(level.parkingParticles2);
            level.parkedCar2?.SetActive(true);
            yield return Wait.Seconds(2f);
            TVL_GameController.Live?.LevelComplete();
        }
    }
}
