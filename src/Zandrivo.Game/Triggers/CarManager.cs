using System.Collections;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// On the player's vehicle: counts hurdle hits against the level's allowance and fails the level when it is used up,
/// reacts to the level's marker volumes by their tag, and at a finish zone holds the vehicle and reports the finish.
/// </summary>
public sealed class CarManager : Component
{
    /// <summary>The scene's level controller; when empty, the loaded scene's controller is used.</summary>
    public TVL_GameController? tVL_GameController;

    public RigidBody? rb;

    /// <summary>Hit cooldown: further hurdle hits are ignored for 3 game seconds after a counted one.</summary>
    public bool isCollided;

    /// <summary>Hit chances left.</summary>
    public int totalCollisions;

    /// <summary>Hurdle hits counted in this level.</summary>
    public int collisionsCount;

    public bool isCollisonsInitialized;

    private readonly List<SceneObject> _finishesUnderWay = new(2);
    private readonly HashSet<SceneObject> _finishesTaken = new();

    /// <summary>True while the vehicle stands held in a finish zone (the two seconds before the finish counts).</summary>
    public bool HeldAtFinish => _finishesUnderWay.Count > 0;

    private static GameManager Run => GameManager.Instance;

    /// <summary>The level controller this vehicle reports to.</summary>
    public TVL_GameController? Controller =>
        tVL_GameController is { IsDestroyed: false } c && !c.Object.IsDestroyed ? c : TVL_GameController.Live;

    protected override void OnStart() => rb = Object.GetComponent<RigidBody>();

    /// <summary>The level record of the active mode: in car mode the level being played, otherwise the mode's chosen level.</summary>
    private Gameplay_Level_Props? RecordFor(TVL_GameController gc, int mode) => mode switch
    {
        0 => (uint)gc.currentLevel < (uint)gc.car_Level_Props.Length ? gc.car_Level_Props[gc.currentLevel] : null,
        1 => (uint)Run.selectedBusLevel < (uint)gc.bus_Level_Props.Length ? gc.bus_Level_Props[Run.selectedBusLevel] : null,
        _ => (uint)Run.selectedTruckLevel < (uint)gc.truck_Level_Props.Length ? gc.truck_Level_Props[Run.selectedTruckLevel] : null,
    };

    // ---- hurdles ----

    protected override void OnCollisionEnter(CollisionContact contact)
    {
        if (!contact.Other.CompareTag(Tags.hurdleTag) || isCollided) return;
        if (Run.carMode) CountHit(0);
        if (Run.BusMode) CountHit(1);
        if (Run.TruckMode) CountHit(2);
    }

    private void CountHit(int mode)
    {
        if (Controller is not { } gc || RecordFor(gc, mode) is not { } level) return;
        isCollided = !isCollided;
        if (!isCollisonsInitialized)
        {
            isCollisonsInitialized = true;
            totalCollisions = level.levelSurviveChances;
        }
        collisionsCount += 1;
        if (gc.hitSound is { IsActiveAndEnabled: true } hit) hit.Play();
        bool failed = true;
        if (totalCollisions > 0)
        {
            totalCollisions -= 1;
            TVL_GameController.SetText(gc.gameplay_UI.hitChances, totalCollisions.ToString());
            failed = totalCollisions <= 0;
        }
        if (failed)
        {
            level.levelSurviveChances = collisionsCount;
            gc.LevelFailed(FailReasons.Hits);
        }
        StartRoutine(CanEnterTrigger());
    }

    private IEnumerator CanEnterTrigger()
    {
        yield return Wait.Seconds(3f);
        isCollided = !isCollided;
    }

    // ---- marker volumes ----

    // a volume is dealt with at once; only a finish waits (two seconds of its marker) on a routine of its own
    protected override void OnTriggerEnter(TriggerContact contact)
    {
        var volume = contact.Other;
        var gc = Controller;
        if (volume.CompareTag(Tags.spawnPointTag))
        {
            // the reset point exists from half a second into the level
            if (gc?.reset is { } point && !point.Object.IsDestroyed)
                point.SetPose(volume.Transform.Position, volume.Transform.Rotation);
        }
        else if (volume.CompareTag(Tags.arrowTag))
        {
            volume.SetActive(false);
        }
        else if (volume.CompareTag(Tags.brakeTag))
        {
            volume.SetActive(false);
            gc?.ShowBrakeArrow();
        }
        else if (volume.CompareTag(Tags.turnTag))
        {
            volume.SetActive(false);
            gc?.ShowTurnArrow();
        }
        else if (volume.CompareTag(Tags.resetTag))
        {
            volume.SetActive(false);
        }
        else if (volume.CompareTag(Tags.finishTag) && !Run.showStats && !_finishesUnderWay.Contains(volume) && !_finishesTaken.Contains(volume))
        {
            StartRoutine(FinishEntered(volume, gc));
        }
    }

    private IEnumerator FinishEntered(SceneObject volume, TVL_GameController? gc)
    {
        _finishesUnderWay.Add(volume);
        if (rb is not null)
        {
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
            rb.IsKinematic = true;
        }
        if (gc is not null)
        {
            if (Run.carMode) ReleaseForNextObjective(gc, 0, volume);
            if (Run.BusMode) ReleaseForNextObjective(gc, 1, volume);
            if (Run.TruckMode) ReleaseForNextObjective(gc, 2, volume);
        }
        var marker = volume.Children.Count > 0 ? volume.Children[0] : null;
        marker?.SetActive(true);
        yield return Wait.Seconds(2f);
        marker?.SetActive(false);
        _finishesUnderWay.Remove(volume);
        StartRoutine(CallCompleteFunction());
    }

    private void ReleaseForNextObjective(TVL_GameController gc, int mode, SceneObject finish)
    {
        if (RecordFor(gc, mode) is { isObjecttiveIncluded: true, totalObjectives: > 0 })
        {
            // each finish counts once, whatever its volume's shape
            _finishesTaken.Add(finish);
            StartRoutine(DisableCollider(finish));
        }
    }

    private IEnumerator DisableCollider(SceneObject collidedObject)
    {
        yield return Wait.Seconds(0.5f);
        if (rb is not null) rb.IsKinematic = false;
        if (collidedObject.GetComponent<Collider>() is { } volume) volume.Enabled = false;
    }

    private IEnumerator CallCompleteFunction()
    {
        yield return Wait.Seconds(0f);
        Controller?.CheckLevelStatus(collisionsCount);
    }
}
