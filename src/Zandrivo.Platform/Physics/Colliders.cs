using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// A solid or trigger shape on a scene object. It belongs to the nearest <see cref="RigidBody"/> on its object or
/// above it; without one it is static level geometry that follows its object when code moves it.
/// Settings changed while the collider is enabled take effect after <see cref="Rebuild"/>.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports what enters and leaves it and never pushes anything.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>Surface settings; null means the default surface.</summary>
    public PhysicsMaterial? Material;

    internal PhysicsBody? Body;
    internal List<RigidBodyShape> Shapes = new(1);
    internal bool AttachedAsTrigger;
    internal int AttachedLayer;

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public RigidBody? AttachedRigidBody => Body?.Component;

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsAttached => Body is not null;

    /// <summary>World-space box around the collider's shapes as of the last physics step (a zero box when detached).</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (Body is null || Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var box = s.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
            }
            return (min, max);
        }
    }

    /// <summary>Re-creates the shape after its settings changed.</summary>
    public void Rebuild()
    {
        if (Body is null) return;
        var world = Body.World;
        world.Detach(this);
        world.Attach(this);
    }

    protected internal override void OnEnable() => Engine.Physics.Attach(this);

    protected internal override void OnDisable()
    {
        if (Body is not null) Body.World.Detach(this);
    }

    protected internal override void OnCopied(Component original)
    {
        Body = null;
        AttachedAsTrigger = false;
        Shapes = new List<RigidBodyShape>(1); // never share the original's shapes
    }

    /// <summary>Adds this collider's shapes, in the body's frame, given the collider's pose relative to the body and its world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-12f) return shape;
        if (!turned) return new TransformedShape(shape, offset.ToJ());
        var m = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var t = offset.ToJ();
        return new TransformedShape(shape, in t, in m);
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var size = Vector3.Max(Abs(Size * scale), new Vector3(0.001f));
        into.Add(Place(new BoxShape(size.ToJ()), offset + Vector3.Transform(Center * scale, rotation), rotation));
    }
}

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Abs(scale);
        float r = MathF.Max(0.001f, Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        into.Add(Place(new SphereShape(r), offset + Vector3.Transform(Center * scale, rotation), Quaternion.Identity));
    }
}

/// <summary>A capsule of total <see cref="Height"/> (caps included) along local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var s = Abs(scale);
        float along = Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Max(0.001f, Radius * across);
        float length = MathF.Max(0f, Height * along - 2 * r);
        // the library's capsule lies along Y
        var axisTurn = Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        into.Add(Place(new CapsuleShape(r, length), offset + Vector3.Transform(Center * scale, rotation), rotation * axisTurn));
    }
}

/// <summary>
/// Fixed triangle geometry: roads, ramps, truck beds. A triangle (a, b, c) is solid on the side its normal
/// (b - a) × (c - a) points to, so wind triangles counter-clockwise as seen from above the surface.
/// Meshes are meant for static objects; on a moving body they collide but add no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices = [];
    public int[] Indices = [];

    /// <summary>Texture coordinates per vertex, or empty. Physics ignores them; <see cref="RayCastMesh"/> reports them.</summary>
    public Vector2[] Uvs = [];

    /// <summary>
    /// The nearest front-facing triangle of this mesh that a world-space ray meets within <paramref name="maxDistance"/>,
    /// tested against the triangles themselves (not the physics shapes, so it needs no physics step and works on a
    /// disabled body). <paramref name="uv"/> is the texture coordinate there, interpolated across the triangle
    /// (zero when the mesh has none).
    /// </summary>
    public bool RayCastMesh(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 point, out Vector2 uv, out float distance)
    {
        point = default;
        uv = default;
        distance = float.PositiveInfinity;
        if (Indices.Length < 3 || direction.LengthSquared() < 1e-12f) return false;
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return false;
        var o = Vector3.Transform(origin, toLocal) - Center;
        var end = Vector3.Transform(origin + Vector3.Normalize(direction) * maxDistance, toLocal) - Center;
        var d = end - o;
        float best = 1f;
        int bestTri = -1;
        float bu = 0, bv = 0;
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int ia = Indices[t], ib = Indices[t + 1], ic = Indices[t + 2];
            if ((uint)ia >= (uint)Vertices.Length || (uint)ib >= (uint)Vertices.Length || (uint)ic >= (uint)Vertices.Length) continue;
            var a = Vertices[ia];
            var e1 = Vertices[ib] - a;
            var e2 = Vertices[ic] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // front faces only: the ray must come against the triangle's normal
            if (det < 1e-12f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0 || u > 1) continue;
            var q = Vector3.Cross(s, e1);
            float v = Vector3.Dot(d, q) * inv;
            if (v < 0 || u + v > 1) continue;
            float k = Vector3.Dot(e2, q) * inv;
            if (k < 0 || k >= best) continue;
            best = k;
            bestTri = t;
            bu = u;
            bv = v;
        }
        if (bestTri < 0) return false;
        var local = o + d * best + Center;
        point = Vector3.Transform(local, Transform.LocalToWorld);
        distance = Vector3.Distance(origin, point);
        if (Uvs.Length == Vertices.Length)
            uv = Uvs[Indices[bestTri]] * (1 - bu - bv) + Uvs[Indices[bestTri + 1]] * bu + Uvs[Indices[bestTri + 2]] * bv;
        return true;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        int count = Indices.Length / 3;
        if (count == 0 || Vertices.Length == 0) return;
        var verts = new JVector[Vertices.Length];
        for (int i = 0; i < Vertices.Length; i++)
            verts[i] = (offset + Vector3.Transform((Vertices[i] + Center) * scale, rotation)).ToJ();
        var tris = new List<JTriangle>(count);
        for (int t = 0; t < count; t++)
        {
            int a = Indices[3 * t], b = Indices[3 * t + 1], c = Indices[3 * t + 2];
            if ((uint)a >= verts.Length || (uint)b >= verts.Length || (uint)c >= verts.Length) continue;
            var tri = new JTriangle(verts[a], verts[b], verts[c]);
            // skip slivers: the library cannot give them a normal
            if (((verts[b] - verts[a]) % (verts[c] - verts[a])).LengthSquared() < 1e-12f) continue;
            tris.Add(tri);
        }
        if (tris.Count == 0) return;
        var mesh = new TriangleMesh(tris.ToArray());
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) into.Add(shape);
    }

    /// <summary>Fills the mesh with a flat rectangle of <paramref name="width"/> (X) by <paramref name="length"/> (Z), facing up.</summary>
    public MeshCollider SetQuad(float width, float length)
    {
        float w = width / 2, l = length / 2;
        Vertices = [new(-w, 0, -l), new(w, 0, -l), new(w, 0, l), new(-w, 0, l)];
        Indices = [0, 2, 1, 0, 3, 2];
        return this;
    }
}
