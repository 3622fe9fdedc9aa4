using System.Collections;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Game.Triggers;

/// <summary>
/// A lift or moving platform, on its trigger volume. The player's vehicle that drives on is attached to the
/// trigger's object (so it rides along), the platform turns green and rises 2 s later; when the vehicle drives off
/// it is let go, the platform turns white and goes back down 5 s later.
/// </summary>
public sealed class TriggerManager : Component
{
    /// <summary>The moving platform; its mesh's colour shows whether it is taken.</summary>
    public Transform? _target;

    /// <summary>The raised position as set up; while moving, where the platform is going.</summary>
    public Vector3 targetPos;

    /// <summary>Platform speed in metres per second.</summary>
    public float moveSpeed = 2f;

    /// <summary>Positions are the platform's local position (true) or its world position (false).</summary>
    public bool isLocal = true;

    public bool canMove;
    public Vector3 upPos;
    public Vector3 downPos;
    public bool moveUp;
    public Rgba greenColor;

    private Routine? _return;

    /// <summary>Seconds between the vehicle driving on and the platform starting to rise.</summary>
    public const float RiseDelay = 2f;

    /// <summary>Seconds between the vehicle driving off and the platform starting back.</summary>
    public const float ReturnDelay = 5f;

    protected override void OnStart()
    {
        greenColor = new Rgba(0.145f, 0.984f, 0.35f, 0f);
        upPos = targetPos;
        // the lowered position is kept in the same space the platform moves in
        if (_target is not null) downPos = isLocal ? _target.LocalPosition : _target.Position;
    }

    /// <summary>Sets the next destination: the raised position when <see cref="moveUp"/> is set, else the lowered one.</summary>
    public void SetPos()
    {
        targetPos = moveUp ? upPos : downPos;
        moveUp = !moveUp;
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        Log.Debug("before if");
        if (!IsPlayer(contact.Other)) return;
        Log.Debug("inside");
        if (PlayerVehicle(contact.Other) is { } vehicle) vehicle.SetParent(Object, keepWorldPose: true);
        Paint(greenColor);
        // back on before the platform set off down: it stays where the car wants it
        StopRoutine(_return);
        _return = null;
        StartRoutine(InitialDelay());
    }

    protected override void OnTriggerExit(TriggerContact contact)
    {
        if (!IsPlayer(contact.Other)) return;
        if (PlayerVehicle(contact.Other) is { } vehicle && vehicle.Parent == Object) vehicle.SetParent(null, keepWorldPose: true);
        Paint(Rgba.White);
        StopRoutine(_return);
        _return = StartRoutine(AfterTriggerDelay());
    }

    private IEnumerator InitialDelay()
    {
        yield return Wait.Seconds(RiseDelay);
        moveUp = true;
        SetPos();
        canMove = true;
    }

    private IEnumerator AfterTriggerDelay()
    {
        yield return Wait.Seconds(ReturnDelay);
        // the destination is the lowered position whatever happened in between (a second leave, a quick return)
        moveUp = false;
        SetPos();
        canMove = true;
    }

    // moved with the physics steps, so the car on it rides the same path however long the frames run
    protected override void OnFixedUpdate()
    {
        if (!canMove || _target is null) return;
        var now = isLocal ? _target.LocalPosition : _target.Position;
        float step = moveSpeed * Clock.FixedStep;
        var to = targetPos - now;
        float left = to.Length();
        var next = left <= step ? targetPos : now + to / left * step;
        if (isLocal) _target.LocalPosition = next;
        else _target.Position = next;
        if (next == targetPos) canMove = false;
    }

    /// <summary>A collider of the player's vehicle: its own object, its hierarchy's root or the vehicle it belongs to is tagged "Player".</summary>
    private static bool IsPlayer(SceneObject collider) =>
        collider.CompareTag(Tags.playerTag) || collider.Root.CompareTag(Tags.playerTag)
        || collider.GetComponentInParent<CarManager>()?.Object.CompareTag(Tags.playerTag) == true;

    /// <summary>The player's vehicle: the object with the <see cref="CarManager"/> the collider belongs to, or the scene's one.</summary>
    private SceneObject? PlayerVehicle(SceneObject collider) =>
        collider.GetComponentInParent<CarManager>()?.Object ?? Engine.FindComponent<CarManager>()?.Object;

    private void Paint(Rgba colour)
    {
        // the platform's paint is opaque: only the colour's red, green and blue show
        if (_target?.Object.GetComponent<MeshRenderer>() is { } r) r.Colour = new Rgba(colour.R, colour.G, colour.B, r.Colour.A);
    }
}
