using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Physics;

/// <summary>What a trigger callback learns: the other object (and its tag) and the collider on it that touched.</summary>
public readonly record struct TriggerContact(SceneObject Other, object? OtherCollider = null)
{
    public string OtherTag => Other.Tag;
    public bool OtherHasTag(string tag) => Other.CompareTag(tag);

    /// <summary>The other side's collider, typed.</summary>
    public Collider? Collider => OtherCollider as Collider;

    /// <summary>The rigid body the other collider moves with, if any.</summary>
    public RigidBody? OtherRigidBody => Collider?.AttachedRigidBody;
}

/// <summary>What a collision callback learns: the other object, the contact point and normal (pointing away from the other object), and the closing speed.</summary>
public readonly record struct CollisionContact(SceneObject Other, Vector3 Point, Vector3 Normal, float RelativeSpeed, object? OtherCollider = null)
{
    public string OtherTag => Other.Tag;

    /// <summary>The other side's collider, typed.</summary>
    public Collider? Collider => OtherCollider as Collider;
}
