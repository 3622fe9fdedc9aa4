using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// The colliders that a few short rays close together may meet (a vehicle's wheels, each step), gathered from the
/// world once by <see cref="PhysicsWorld.Gather"/> so that each ray then looks at those few instead of walking the
/// world's whole tree of boxes. A ray cast among them finds exactly what the world's own ray cast would, as long as the
/// ray lies inside the gathered box and nothing in the world has stepped since; a ray that does not is cast in the
/// whole world instead.
/// </summary>
public sealed class RayNeighbourhood
{
    internal readonly List<RigidBodyShape> Shapes = new(16);
    internal readonly List<Collider> Colliders = new(16);
    internal Vector3 Min, Max;
    internal int LayerMask;
    internal TriggerInteraction Triggers;
    internal RigidBody? Ignore;

    /// <summary>The physics step the colliders were gathered at (-1: never).</summary>
    internal long Step = -1;

    /// <summary>Shapes gathered (the ray casts' candidates; a mesh collider gives one per triangle).</summary>
    public int Count => Shapes.Count;

    /// <summary>
    /// Whether a ray from <paramref name="from"/> to <paramref name="to"/> lies inside the gathered box, give or take
    /// <paramref name="slack"/> (less than the margin the colliders were gathered with: a ray's end worked out another
    /// way may differ from the box's corner in the last digits).
    /// </summary>
    internal bool Holds(Vector3 from, Vector3 to, float slack)
    {
        var lo = Vector3.Min(from, to) + new Vector3(slack);
        var hi = Vector3.Max(from, to) - new Vector3(slack);
        return lo.X >= Min.X && lo.Y >= Min.Y && lo.Z >= Min.Z && hi.X <= Max.X && hi.Y <= Max.Y && hi.Z <= Max.Z;
    }
}
