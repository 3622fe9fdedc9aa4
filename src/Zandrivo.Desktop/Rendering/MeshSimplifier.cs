using System.Numerics;
using Zandrivo.Desktop.Art;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Makes a far-away form of a mesh with far fewer triangles by vertex clustering: space is cut into cubes of one
/// size, every vertex in a cube moves to the cube's mean point, and triangles that collapse vanish. Vertices keep
/// their own colour and surface and stay apart where their normals point different ways, so paint, glass and lamps
/// keep their borders and hard edges stay hard; all vertices of a cube share one point, so no cracks open.
/// </summary>
internal static class MeshSimplifier
{
    public static MeshData Cluster(MeshData source, float cell)
    {
        int count = source.VertexCount;
        var cellOf = new (int X, int Y, int Z)[count];
        var sums = new Dictionary<(int, int, int), (Vector3 Sum, int Count)>();
        for (int i = 0; i < count; i++)
        {
            var p = source.Positions[i];
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));
            cellOf[i] = key;
            sums[key] = sums.TryGetValue(key, out var s) ? (s.Sum + p, s.Count + 1) : (p, 1);
        }

        var result = new MeshData();
        var made = new Dictionary<((int, int, int) Cell, (byte, byte, byte, byte) Colour, (int, int, int) Facing), int>();
        var normalSums = new List<Vector3>();
        var remap = new int[count];
        for (int i = 0; i < count; i++)
        {
            var n = source.Normals[i];
            var facing = ((int)MathF.Round(n.X * 1.4f), (int)MathF.Round(n.Y * 1.4f), (int)MathF.Round(n.Z * 1.4f));
            var key = (cellOf[i], source.Colours[i], facing);
            if (!made.TryGetValue(key, out int at))
            {
                var (sum, c) = sums[cellOf[i]];
                at = result.VertexCount;
                result.Positions.Add(sum / c);
                result.Normals.Add(Vector3.Zero);
                result.Uvs.Add(source.Uvs[i]);
                result.Colours.Add(source.Colours[i]);
                normalSums.Add(Vector3.Zero);
                made[key] = at;
            }
            normalSums[at] += n;
            remap[i] = at;
        }
        for (int i = 0; i < normalSums.Count; i++)
            result.Normals[i] = normalSums[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normalSums[i]) : Vector3.UnitY;

        var kept = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < source.Indices.Count; t += 3)
        {
            int a = remap[source.Indices[t]], b = remap[source.Indices[t + 1]], c = remap[source.Indices[t + 2]];
            if (a == b || b == c || a == c) continue;
            if (result.Positions[a] == result.Positions[b] || result.Positions[b] == result.Positions[c] || result.Positions[a] == result.Positions[c]) continue;
            // the same triangle from several small ones: keep it once (turned to a fixed order, winding kept)
            var ordered = a < b && a < c ? (a, b, c) : b < a && b < c ? (b, c, a) : (c, a, b);
            if (!kept.Add(ordered)) continue;
            result.Triangle(a, b, c);
        }
        return result;
    }
}
