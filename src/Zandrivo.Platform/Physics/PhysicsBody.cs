using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zandrivo.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// One body of the physics world and the scene object it moves: the body of a <see cref="RigidBody"/>, or the
/// static body of a collider that has none.
/// </summary>
internal sealed class PhysicsBody
{
    public readonly PhysicsWorld World;
    public readonly JBody Body;
    public readonly SceneObject Owner;

    /// <summary>The owner's transform, kept at hand for the steps' look at still bodies.</summary>
    internal readonly Transform OwnerTransform;
    public readonly RigidBody? Component;
    public readonly List<Collider> Colliders = new(2);
    public readonly int Id;

    // pose of the last two steps, for drawing in between
    public Vector3 PreviousPosition, CurrentPosition;
    public Quaternion PreviousRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;

    // the owner's world pose as it was after the physics last wrote or read it; a difference means code moved it
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>Linear velocity before the last step (collision speeds are taken from it).</summary>
    public Vector3 VelocityBeforeStep;

    /// <summary>A static collider's body that code moved: it became kinematic so it carries what stands on it.</summary>
    public bool MovedByCode;

    /// <summary>The owner's change stamp when the steps last looked at this static body.</summary>
    internal int SeenStamp = -1;

    /// <summary>Has been through a physics step (a fresh body takes its object's pose without gliding there).</summary>
    public bool Stepped;

    /// <summary>Taken out of the world.</summary>
    public bool Removed;

    private bool _massDirty = true;

    public PhysicsBody(PhysicsWorld world, JBody body, SceneObject owner, RigidBody? component, int id)
    {
        World = world;
        Body = body;
        Owner = owner;
        OwnerTransform = owner.Transform;
        Component = component;
        Id = id;
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.Friction = 0.6f;
        ApplyMotionType();
        if (component is not null)
        {
            body.AffectedByGravity = component.UseGravity;
            body.EnableCcd = component.ContinuousCollision;
            ApplyConstraints();
        }
    }

    public bool IsStatic => Component is null && !MovedByCode;

    public bool IsKinematic => Component is { IsKinematic: true } || (Component is null && MovedByCode);

    public bool IsDynamic => Component is { IsKinematic: false };

    public void MarkMassDirty() => _massDirty = true;

    public void Wake()
    {
        if (!IsStatic) Body.SetActivationState(true);
    }

    public void ApplyMotionType()
    {
        if (Component is null)
        {
            Body.MotionType = MovedByCode ? MotionType.Kinematic : MotionType.Static;
            return;
        }
        if (Component.IsKinematic)
        {
            Body.MotionType = MotionType.Kinematic;
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            Body.MotionType = MotionType.Dynamic;
            _massDirty = true;
            Body.SetActivationState(true);
        }
    }

    public void ApplyConstraints()
    {
        var c = Component?.Constraints ?? RigidBodyConstraints.None;
        var axes = MotionAxes.None;
        if ((c & RigidBodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        Body.AllowedMotion = axes;
    }

    /// <summary>Sets mass and inertia from the solid shapes (triggers add none) scaled to the component's mass.</summary>
    public void RefreshMassIfNeeded()
    {
        if (!_massDirty || !IsDynamic) return;
        _massDirty = false;
        float mass = Component!.Mass;
        var inertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float total = 0;
        foreach (var c in Colliders)
        {
            if (c.AttachedAsTrigger) continue;
            foreach (var s in c.Shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var shapeInertia, out _, out var m);
                inertia += shapeInertia;
                total += m;
            }
        }
        if (total <= 1e-9f)
        {
            // no solid shape: behave like a small ball
            float i = 0.4f * mass * 0.25f;
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
        }
        else
        {
            inertia = inertia * (mass / total);
        }
        Body.SetMassInertia(in inertia, mass);
    }

    public void ReadPose()
    {
        CurrentPosition = Body.Position.ToV();
        CurrentRotation = Body.Orientation.ToQ();
    }

    /// <summary>Moves the body to where its object is now, dropping the in-between pose.</summary>
    public void TeleportToTransform()
    {
        var t = Owner.Transform;
        var p = t.Position;
        var q = t.Rotation;
        Body.Position = p.ToJ();
        Body.Orientation = q.ToJ();
        SyncedPosition = p;
        SyncedRotation = q;
        CurrentPosition = PreviousPosition = p;
        CurrentRotation = PreviousRotation = q;
        Wake();
    }

    public Vector3 InterpolatedPosition(float alpha) => Vector3.Lerp(PreviousPosition, CurrentPosition, Math.Clamp(alpha, 0f, 1f));

    public Quaternion InterpolatedRotation(float alpha) => Quaternion.Slerp(PreviousRotation, CurrentRotation, Math.Clamp(alpha, 0f, 1f));

    public override string ToString() => $"body of {Owner.Name}";
}
