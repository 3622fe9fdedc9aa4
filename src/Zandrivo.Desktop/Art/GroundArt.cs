using System.Numerics;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// A level's ground (<see cref="MeshIds.Ground"/>): a grid of cells about ten metres across whose corners carry
/// the ground's tone, so a field is not one tiled texture from end to end: grass has drier, yellower stretches and
/// darker, lusher hollows; paved ground has weathered and stained patches. The tone is a smooth noise of the world
/// position (the same at the same spot for every piece) and lives in the vertex colours, so the cheapest graphics
/// level, which lights per vertex, gets it at no cost per pixel.
/// </summary>
internal static class GroundArt
{
    /// <summary>About how wide a cell of the top is, and the most cells a side may have.</summary>
    private const float Cell = 10f;
    private const int MaxCells = 32;

    // the two ends of grass's tone, as shares of the draw's colour: a lush, cool green and a dry, warm one
    private static readonly Vector3 Lush = new(0.72f, 0.76f, 0.86f);
    private static readonly Vector3 Dry = new(0.98f, 0.94f, 0.82f);

    public static MeshData? Build(string id)
    {
        if (!MeshIds.TryGround(id, out var kind, out var top, out float depth)) return null;
        float x0 = top.X, z0 = top.Y, x1 = top.Z, z1 = top.W;
        int nx = Cells(x1 - x0), nz = Cells(z1 - z0);
        bool grass = kind == MeshIds.GroundGrass;
        var m = new MeshData();
        var corner = new int[nx + 1, nz + 1];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = x0 + (x1 - x0) * i / nx, z = z0 + (z1 - z0) * j / nz;
                corner[i, j] = m.Vertex(new Vector3(x, 0, z), Vector3.UnitY, -new Vector2(x, z) / MeshIds.GroundTile, Tone(grass, x, z), Surface.Paint);
            }
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
                m.Quad(corner[i + 1, j], corner[i, j], corner[i, j + 1], corner[i + 1, j + 1]);
        if (depth <= 0) return m;
        // the sides, a shade darker, where the ground ends at water, a drop or the level's edge
        var side = new Vector3(0.78f);
        Side(m, new(x0, z0), new(x1, z0), -Vector3.UnitZ, depth, side);
        Side(m, new(x1, z0), new(x1, z1), Vector3.UnitX, depth, side);
        Side(m, new(x1, z1), new(x0, z1), Vector3.UnitZ, depth, side);
        Side(m, new(x0, z1), new(x0, z0), -Vector3.UnitX, depth, side);
        return m;
    }

    /// <summary>
    /// How many cells a side of <paramref name="length"/> metres is divided into: about one every <see cref="Cell"/>,
    /// but a narrow strip (the land beside a level's edge) only two across, since its tone only has to meet the
    /// ground's along its long side.
    /// </summary>
    private static int Cells(float length) =>
        length <= NarrowStrip ? 2 : Math.Clamp((int)MathF.Ceiling(length / Cell), 1, MaxCells);

    private const float NarrowStrip = 41f;

    /// <summary>One side from <paramref name="a"/> to <paramref name="b"/> (x, z) down to -<paramref name="depth"/>, facing <paramref name="outward"/>.</summary>
    private static void Side(MeshData m, Vector2 a, Vector2 b, Vector3 outward, float depth, Vector3 rgb)
    {
        var pa = new Vector3(a.X, 0, a.Y);
        var pb = new Vector3(b.X, 0, b.Y);
        if (Vector3.Dot(Vector3.Cross(pb - pa, -Vector3.UnitY), outward) < 0) (pa, pb) = (pb, pa);
        float length = Vector3.Distance(pa, pb) / MeshIds.GroundTile;
        m.FlatQuad(pa, pb, pb - Vector3.UnitY * depth, pa - Vector3.UnitY * depth, rgb, Surface.Paint,
            Vector2.Zero, new Vector2(length, depth / MeshIds.GroundTile));
    }

    /// <summary>The ground's tone at (x, z), as shares of the draw's colour, about <see cref="MeshIds.GroundToneMean"/> on average.</summary>
    internal static Vector3 Tone(bool grass, float x, float z)
    {
        // broad stretches, patches within them, and a little unevenness from cell to cell
        float broad = Noise(x / 85f, z / 85f, 3), patch = Noise(x / 34f, z / 34f, 11), fine = Noise(x / 13f, z / 13f, 29);
        float t = 0.35f * broad + 0.45f * patch + 0.2f * fine;
        if (grass)
        {
            var c = Vector3.Lerp(Lush, Dry, SmoothStep(0.28f, 0.72f, t));
            return c * (1f + 0.1f * (fine - 0.5f));
        }
        // concrete and the like: weathered lighter and darker slabs of ground, here and there a darker stain,
        // a warmer cast in some stretches and a cooler one in others
        float grey = 0.75f + 0.22f * SmoothStep(0.2f, 0.8f, t);
        if (patch > 0.66f) grey *= 1f - 0.3f * SmoothStep(0.66f, 0.82f, patch) * fine;
        var cast = Vector3.Lerp(new Vector3(0.97f, 0.99f, 1f), new Vector3(1f, 0.975f, 0.93f), broad);
        return cast * grey;
    }

    private static float SmoothStep(float a, float b, float v)
    {
        float t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Smooth value noise in 0..1 over a unit lattice, one pattern per <paramref name="seed"/>.</summary>
    internal static float Noise(float x, float y, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        float u = fx * fx * (3 - 2 * fx), v = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * u + (c - a) * v + (a - b - c + d) * u * v;
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
