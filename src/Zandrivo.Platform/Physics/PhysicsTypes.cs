using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Physics;

/// <summary>Whether a ray or overlap query sees trigger volumes.</summary>
public enum TriggerInteraction
{
    Ignore,
    Collide,
}

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one physics step.</summary>
    Force,
    /// <summary>m/s², over one step, whatever the mass.</summary>
    Acceleration,
    /// <summary>N·s, at once.</summary>
    Impulse,
    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes a rigid body may not move or turn along (world axes).</summary>
[Flags]
public enum RigidBodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 0,
    FreezePositionY = 1 << 1,
    FreezePositionZ = 1 << 2,
    FreezeRotationX = 1 << 3,
    FreezeRotationY = 1 << 4,
    FreezeRotationZ = 1 << 5,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Surface settings of a collider: friction, bounce, and a name ground materials match on. Where two bodies touch,
/// the larger friction and the larger bounce of the two apply; a body takes the material of its solid colliders.
/// </summary>
public sealed class PhysicsMaterial
{
    public string Name = "Default";
    public float Friction = 0.6f;
    public float Bounciness;

    public override string ToString() => Name;
}

/// <summary>One hit of a ray: where, the surface normal there, how far along the ray, and what was hit.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject Object => Collider.Object;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}

/// <summary>Bit masks over the 32 object layers.</summary>
public static class LayerMask
{
    public const int Everything = -1;
    public const int Nothing = 0;

    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= 1 << Math.Clamp(l, 0, 31);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// <summary>Layers the game gives names to. Objects start on <see cref="Default"/>.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Vehicle = 8;
    public const int Ground = 9;
    public const int Obstacle = 10;
    public const int Sensor = 11;

    /// <summary>Shapes only cameras keep clear of (awnings, overhangs): nothing collides with them or sets off a
    /// trigger, and only ray casts that ask for this layer meet them.</summary>
    public const int CameraBlocker = 12;
}
