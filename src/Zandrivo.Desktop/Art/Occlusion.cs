using System.Numerics;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// Ambient occlusion baked into a procedural mesh when it is built: each vertex casts a few short rays into the
/// half of the sky it faces and counts how soon the mesh itself (and the ground it stands on) blocks them, so
/// inner corners, the undersides of roofs and benches, wheel arches and the feet of posts come out darker.
/// The result goes into the low four bits of the vertex colour's alpha (see <see cref="MeshData.Encode"/>);
/// the lit shader takes that much off the sky light a vertex gets. A car takes a few milliseconds of rays, so
/// the renderer bakes off the frame (see MeshLibrary) and the mesh draws unbaked until its bake is in.
/// </summary>
internal static class Occlusion
{
    /// <summary>How a mesh is baked.</summary>
    /// <param name="Reach">How far (in the mesh's units) a ray looks for something in the way.</param>
    /// <param name="Ground">The height of the ground the mesh stands on, or null for a mesh that never touches it (a wheel turns).</param>
    /// <param name="Strength">How dark a vertex whose every ray is blocked at once gets (0..1).</param>
    public readonly record struct Settings(float Reach, float? Ground = 0f, float Strength = 0.85f);

    private static readonly Vector3[] Rays = HemisphereRays(10);

    /// <summary>
    /// Bakes the mesh built for <paramref name="id"/> with a ray reach that suits its size. Meshes drawn stretched to
    /// any size (primitives, roads, walls) get no rays: walls and kerbs only darken towards their foot.
    /// </summary>
    public static void BakeFor(string id, MeshData m)
    {
        // a car's sills, arches, the shoulder under the glass house and the lamps' surrounds sit in their own shade
        if (MeshIds.IsVehicle(id))
        {
            Bake(m, new(0.55f, Strength: 0.9f));
            return;
        }
        float reach = id switch
        {
            MeshIds.Tree => 0.22f,
            MeshIds.LampPost => 0.06f,
            MeshIds.Person => 0.12f,
            MeshIds.Cone => 0.2f,
            MeshIds.Barrier => 0.22f,
            MeshIds.Bench => 0.6f,
            MeshIds.Bin => 0.3f,
            MeshIds.Bollard => 0.2f,
            MeshIds.Fence => 0.3f,
            MeshIds.Bush => 0.5f,
            MeshIds.Rock => 0.6f,
            MeshIds.Container => 0.12f,
            MeshIds.Pallet => 0.12f,
            MeshIds.RoofPlant => 1.2f,
            _ => 0f,
        };
        if (reach > 0) Bake(m, new(reach));
        else if (id.StartsWith(MeshIds.Wheel, StringComparison.Ordinal)) Bake(m, new(0.16f, Ground: null));
        else if (id is MeshIds.Building or MeshIds.Kerb) Contact(m, 0f, 1f, 0.3f);
    }

    /// <summary>Bakes <paramref name="m"/>'s occlusion, keeping the larger of what its vertices already hold and what the rays find.</summary>
    public static void Bake(MeshData m, Settings s)
    {
        if (m.VertexCount == 0 || s.Reach <= 0) return;
        var tree = new TriangleTree(m);
        // corners repeated for a change of colour or texture share one bake
        var slot = new Dictionary<(Vector3, Vector3), int>();
        var unique = new List<int>();
        var slotOf = new int[m.VertexCount];
        for (int v = 0; v < m.VertexCount; v++)
        {
            var key = (m.Positions[v], m.Normals[v]);
            if (!slot.TryGetValue(key, out int k))
            {
                slot[key] = k = unique.Count;
                unique.Add(v);
            }
            slotOf[v] = k;
        }
        var sky = new float[unique.Count];
        // a car's body is some 30 000 rays: spread them over the cores, it is built while a level loads
        Parallel.For(0, unique.Count, k =>
        {
            int v = unique[k];
            var n = m.Normals[v];
            sky[k] = Sky(tree, m.Positions[v] + n * (s.Reach * 0.02f), n, s);
        });
        for (int v = 0; v < m.VertexCount; v++)
            m.SetOcclusion(v, MathF.Max(sky[slotOf[v]], m.OcclusionAt(v)));
    }

    private static float Sky(TriangleTree tree, Vector3 p, Vector3 n, Settings s)
    {
        var (t, b) = Basis(n);
        float blocked = 0;
        foreach (var r in Rays)
        {
            var dir = t * r.X + n * r.Y + b * r.Z;
            float hit = s.Reach;
            if (s.Ground is { } g && dir.Y < -1e-4f)
                hit = MathF.Min(hit, MathF.Max(0, p.Y - g) / -dir.Y);
            hit = tree.Cast(p, dir, hit);
            // anything within the reach blocks the ray, fading out towards the reach's edge so no hard line shows
            float d = Math.Clamp(hit / s.Reach, 0, 1);
            blocked += 1 - d * d;
        }
        return s.Strength * blocked / Rays.Length;
    }

    /// <summary>Darkens the vertices near <paramref name="ground"/> (the foot of a wall), for meshes drawn stretched, where rays in their own units would mean nothing.</summary>
    public static void Contact(MeshData m, float ground, float reach, float strength)
    {
        for (int v = 0; v < m.VertexCount; v++)
        {
            float h = Math.Clamp((m.Positions[v].Y - ground) / reach, 0, 1);
            float facing = 1 - 0.6f * MathF.Max(0, m.Normals[v].Y);
            m.SetOcclusion(v, MathF.Max(m.OcclusionAt(v), strength * (1 - h) * (1 - h) * facing));
        }
    }

    /// <summary>Directions spread over the half-sphere about +Y, more of them towards the top (as the sky's light falls).</summary>
    private static Vector3[] HemisphereRays(int count)
    {
        var rays = new Vector3[count];
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < count; i++)
        {
            float u = (i + 0.5f) / count;
            float r = MathF.Sqrt(u), a = i * golden;
            rays[i] = new Vector3(r * MathF.Cos(a), MathF.Sqrt(1 - u), r * MathF.Sin(a));
        }
        return rays;
    }

    private static (Vector3 T, Vector3 B) Basis(Vector3 n)
    {
        var helper = MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, n));
        return (t, Vector3.Cross(n, t));
    }

    /// <summary>A bounding-box tree over the mesh's triangles, so a short ray tests only the few it can reach.</summary>
    private sealed class TriangleTree
    {
        private const int LeafSize = 4;
        private readonly MeshData _m;
        private readonly int[] _order;
        private readonly List<Node> _building = new();
        private readonly Node[] _nodes;
        private readonly Vector3[] _centres;

        private readonly record struct Node(Vector3 Min, Vector3 Max, int Left, int Right, int First, int Count);

        public TriangleTree(MeshData m)
        {
            _m = m;
            int triangles = m.Indices.Count / 3;
            _order = new int[triangles];
            _centres = new Vector3[triangles];
            for (int t = 0; t < triangles; t++)
            {
                _order[t] = t;
                _centres[t] = (Corner(t, 0) + Corner(t, 1) + Corner(t, 2)) / 3;
            }
            if (triangles > 0) Split(0, triangles);
            _nodes = _building.ToArray();
        }

        private Vector3 Corner(int t, int k) => _m.Positions[_m.Indices[t * 3 + k]];

        private int Split(int first, int count)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue), cMin = new(float.MaxValue), cMax = new(float.MinValue);
            for (int i = first; i < first + count; i++)
            {
                int t = _order[i];
                for (int k = 0; k < 3; k++)
                {
                    min = Vector3.Min(min, Corner(t, k));
                    max = Vector3.Max(max, Corner(t, k));
                }
                cMin = Vector3.Min(cMin, _centres[t]);
                cMax = Vector3.Max(cMax, _centres[t]);
            }
            int index = _building.Count;
            _building.Add(new Node(min, max, -1, -1, first, count));
            if (count <= LeafSize) return index;
            var size = cMax - cMin;
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            Array.Sort(_order, first, count, Comparer<int>.Create((a, b) => Axis(_centres[a], axis).CompareTo(Axis(_centres[b], axis))));
            int half = count / 2;
            int left = Split(first, half);
            int right = Split(first + half, count - half);
            _building[index] = new Node(min, max, left, right, first, count);
            return index;
        }

        private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

        /// <summary>The distance along the ray to the nearest triangle, or <paramref name="limit"/> when none lies within it.</summary>
        public float Cast(Vector3 origin, Vector3 dir, float limit)
        {
            if (_nodes.Length == 0) return limit;
            var inv = new Vector3(1 / dir.X, 1 / dir.Y, 1 / dir.Z);
            Span<int> stack = stackalloc int[64];
            int top = 0;
            stack[top++] = 0;
            while (top > 0)
            {
                ref readonly var node = ref _nodes[stack[--top]];
                if (!Overlaps(node, origin, inv, limit)) continue;
                if (node.Left < 0)
                {
                    for (int i = node.First; i < node.First + node.Count; i++)
                        limit = Hit(_order[i], origin, dir, limit);
                    continue;
                }
                if (top + 2 > stack.Length) continue;
                stack[top++] = node.Left;
                stack[top++] = node.Right;
            }
            return limit;
        }

        private static bool Overlaps(in Node n, Vector3 o, Vector3 inv, float limit)
        {
            var t0 = (n.Min - o) * inv;
            var t1 = (n.Max - o) * inv;
            var lo = Vector3.Min(t0, t1);
            var hi = Vector3.Max(t0, t1);
            float enter = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0));
            float exit = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, limit));
            return enter <= exit;
        }

        private float Hit(int t, Vector3 origin, Vector3 dir, float limit)
        {
            var a = Corner(t, 0);
            var e1 = Corner(t, 1) - a;
            var e2 = Corner(t, 2) - a;
            var pv = Vector3.Cross(dir, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-9f) return limit;
            float inv = 1 / det;
            var tv = origin - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0 || u > 1) return limit;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(dir, qv) * inv;
            if (v < 0 || u + v > 1) return limit;
            float d = Vector3.Dot(e2, qv) * inv;
            return d > 0 && d < limit ? d : limit;
        }
    }
}
