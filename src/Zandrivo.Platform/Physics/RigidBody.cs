using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// Makes its object a simulated body: gravity, collisions, velocity. Colliders on the object and on its children
/// (down to the next rigid body) move with it. A kinematic body is moved only by code through its transform and
/// pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _kinematic;
    private bool _gravity = true;
    private RigidBodyConstraints _constraints;
    private bool _continuous;
    private Vector3 _pendingVelocity, _pendingAngular;
    internal PhysicsBody? Body;

    /// <summary>Linear drag: the body loses this fraction of its speed per second (about), like air resistance.</summary>
    public float Drag;

    /// <summary>Angular drag, the same for turning.</summary>
    public float AngularDrag = 0.05f;

    /// <summary>May the body fall asleep when it comes to rest (saves work; wakes on contact or when pushed).</summary>
    public bool CanSleep = true;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            Body?.MarkMassDirty();
        }
    }

    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            Body?.ApplyMotionType();
        }
    }

    public bool UseGravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (Body is { } b) b.Body.AffectedByGravity = value;
        }
    }

    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Body?.ApplyConstraints();
        }
    }

    /// <summary>Continuous collision for fast, small bodies.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is { } b) b.Body.EnableCcd = value;
        }
    }

    /// <summary>World velocity in m/s. Setting it on a kinematic body has no effect: those follow their transform.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (Body is { } b) { if (!_kinematic) { b.Body.Velocity = value.ToJ(); b.Wake(); } }
            else _pendingVelocity = value;
        }
    }

    /// <summary>World angular velocity in rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Body.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            if (Body is { } b) { if (!_kinematic) { b.Body.AngularVelocity = value.ToJ(); b.Wake(); } }
            else _pendingAngular = value;
        }
    }

    /// <summary>World position of the body; setting it teleports the body and its object.</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.Body.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.TeleportToTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Body is { } b ? b.Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.TeleportToTransform();
        }
    }

    /// <summary>Velocity of the body's material at a world point (includes turning).</summary>
    public Vector3 PointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    public bool IsSleeping => Body is { } b && !b.Body.IsActive && !b.IsStatic;

    public void WakeUp() => Body?.Wake();

    public void Sleep()
    {
        if (Body is { } b && !b.IsStatic) b.Body.SetActivationState(false);
    }

    /// <summary>Adds a push. Forces and accelerations act over the current physics step; impulses and velocity changes at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _kinematic) return;
        var impulse = ToImpulse(force, mode);
        var j = impulse.ToJ();
        b.Body.ApplyImpulse(in j);
    }

    /// <summary>Adds a push at a world point, so it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _kinematic) return;
        var j = ToImpulse(force, mode).ToJ();
        var p = worldPoint.ToJ();
        b.Body.ApplyImpulse(in j, in p);
    }

    /// <summary>Adds a turning push about a world axis (N·m for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } b || _kinematic) return;
        float dt = Clock.FixedStep;
        var angularImpulse = mode switch
        {
            ForceMode.Force => torque * dt,
            ForceMode.Impulse => torque,
            _ => Vector3.Zero,
        };
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            b.Body.AngularVelocity += (mode == ForceMode.Acceleration ? torque * dt : torque).ToJ();
            b.Wake();
            return;
        }
        var inv = b.Body.InverseInertia; // world frame
        var dw = new Vector3(
            inv.M11 * angularImpulse.X + inv.M12 * angularImpulse.Y + inv.M13 * angularImpulse.Z,
            inv.M12 * angularImpulse.X + inv.M22 * angularImpulse.Y + inv.M23 * angularImpulse.Z,
            inv.M13 * angularImpulse.X + inv.M23 * angularImpulse.Y + inv.M33 * angularImpulse.Z);
        b.Body.AngularVelocity += dw.ToJ();
        b.Wake();
    }

    private Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * Clock.FixedStep,
        ForceMode.Acceleration => v * Clock.FixedStep * _mass,
        ForceMode.Impulse => v,
        _ => v * _mass,
    };

    /// <summary>Pose between the last two physics steps, for drawing: <paramref name="alpha"/> 0 is the step before, 1 the last one.</summary>
    public Vector3 InterpolatedPosition(float alpha) => Body is { } b ? b.InterpolatedPosition(alpha) : Transform.Position;

    public Quaternion InterpolatedRotation(float alpha) => Body is { } b ? b.InterpolatedRotation(alpha) : Transform.Rotation;

    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    protected internal override void OnDisable()
    {
        if (Body is { } b) b.World.RemoveBody(this);
    }

    protected internal override void OnCopied(Component original)
    {
        Body = null;
        if (original is RigidBody rb && rb.Body is not null)
        {
            _pendingVelocity = rb.Velocity;
            _pendingAngular = rb.AngularVelocity;
        }
    }

    internal (Vector3 Linear, Vector3 Angular) TakePendingVelocity()
    {
        var v = (_pendingVelocity, _pendingAngular);
        _pendingVelocity = _pendingAngular = Vector3.Zero;
        return v;
    }
}
