using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Garage;

/// <summary>
/// Where each part of a vehicle body lands on its square paint texture, so a decal stamped at a texture
/// coordinate shows on the car where the player pointed. Every painted surface is projected flat onto one of five
/// bands, chosen by which way the surface faces:
/// <code>
///  v = 0.00 ┌──────────────────────────────┐
///           │ left side (+X), seen from +X  │  u: front (0) → rear (1)
///  v = 0.34 ├──────────────────────────────┤
///           │ right side (-X), seen from -X │  u: rear (0) → front (1)
///  v = 0.68 ├──────────────────────────────┤
///           │ top: boot, roof, bonnet       │  u: rear (0) → front (1); v: left edge → right edge
///  v = 0.92 ├───────────────┬──────────────┤
///           │ front face    │ back face     │
///  v = 1.00 └───────────────┴──────────────┘
/// </code>
/// The sides run from the roof (top of the band) to the ground (bottom); each band is seen from outside the car,
/// so a picture stamped into it is never mirrored. The desktop's body meshes take their texture coordinates from
/// <see cref="UvOf"/> (per triangle, so a band never bleeds into the next), and the garage's paint hull takes the
/// same ones, so a pointer on the hull and the drawn body agree. Anything painted (mirror caps, a truck's box)
/// follows the same rule.
/// </summary>
public static class BodyPaintLayout
{
    /// <summary>The paint texture's size in pixels, a side (the painter's canvas and the saved PNG).</summary>
    public const int TextureSize = 512;

    public const float LeftTop = 0f, LeftBottom = 0.34f;
    public const float RightTop = 0.34f, RightBottom = 0.68f;
    public const float RoofTop = 0.68f, RoofBottom = 0.92f;
    public const float EndsTop = 0.92f, EndsBottom = 1f;

    public enum Band { Left, Right, Top, Front, Back }

    /// <summary>The band a surface facing <paramref name="normal"/> (body space) is painted in.</summary>
    public static Band BandOf(Vector3 normal)
    {
        float ax = MathF.Abs(normal.X), az = MathF.Abs(normal.Z);
        if (normal.Y > ax && normal.Y > az) return Band.Top;
        if (az > ax && az > -normal.Y * 0.5f) return normal.Z >= 0 ? Band.Front : Band.Back;
        // sides, and the few undersides that are painted
        return normal.X >= 0 ? Band.Left : Band.Right;
    }

    /// <summary>The texture coordinate of a body-space point in a band (u right, v down, both 0 to 1).</summary>
    public static Vector2 UvOf(Vector3 p, Band band, VehicleShape s)
    {
        float along = Clamp01((p.Z + s.Length / 2) / s.Length);      // rear 0 → front 1
        float down = 1f - Clamp01(p.Y / s.Height);                     // roof 0 → ground 1
        float across = Clamp01((s.Width / 2 - p.X) / s.Width);         // left edge (+X) 0 → right edge 1
        return band switch
        {
            Band.Left => new(1f - along, Lerp(LeftTop, LeftBottom, down)),
            Band.Right => new(along, Lerp(RightTop, RightBottom, down)),
            Band.Top => new(along, Lerp(RoofTop, RoofBottom, across)),
            Band.Front => new(0.5f * (1f - across), Lerp(EndsTop, EndsBottom, down)),
            _ => new(0.5f + 0.5f * across, Lerp(EndsTop, EndsBottom, down)),
        };
    }

    /// <summary>The texture coordinate of a point on a surface facing <paramref name="normal"/>.</summary>
    public static Vector2 UvOf(Vector3 p, Vector3 normal, VehicleShape s) => UvOf(p, BandOf(normal), s);

    /// <summary>
    /// Gives every triangle that <paramref name="painted"/> selects texture coordinates from the layout, by its own
    /// face normal. A corner shared by triangles of two bands is split, so each band keeps a clean edge. Vertices
    /// of other triangles keep theirs. Works on plain lists so the desktop's mesh builder and the garage's hull
    /// share it.
    /// </summary>
    public static void Apply(List<Vector3> positions, List<Vector2> uvs, List<int> indices, VehicleShape shape,
        Func<int, bool> painted, Action<int>? duplicated = null)
    {
        var split = new Dictionary<(int Vertex, Band Band), int>();
        var taken = new Dictionary<int, Band>();
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (!painted(a) || !painted(b) || !painted(c)) continue;
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (n.LengthSquared() < 1e-14f) continue;
            var band = BandOf(Vector3.Normalize(n));
            for (int k = 0; k < 3; k++)
            {
                int v = indices[t + k];
                if (split.TryGetValue((v, band), out int existing))
                {
                    indices[t + k] = existing;
                    continue;
                }
                int target = v;
                if (taken.ContainsKey(v))
                {
                    // this corner already serves another band: give this band its own copy
                    target = positions.Count;
                    positions.Add(positions[v]);
                    uvs.Add(default);
                    duplicated?.Invoke(v);
                }
                else
                {
                    taken[v] = band;
                }
                uvs[target] = UvOf(positions[v], band, shape);
                split[(v, band)] = target;
                indices[t + k] = target;
            }
        }
    }

    /// <summary>The band a texture coordinate lies in.</summary>
    public static Band BandAt(Vector2 uv) =>
        uv.Y < LeftBottom ? Band.Left : uv.Y < RightBottom ? Band.Right : uv.Y < RoofBottom ? Band.Top : uv.X < 0.5f ? Band.Front : Band.Back;

    /// <summary>
    /// How much taller than wide (in texture units) a picture must be at <paramref name="uv"/> to look as wide as tall
    /// on the body: the bands squeeze the body's metres differently along u and v.
    /// </summary>
    public static float Stretch(Vector2 uv, VehicleShape s) => BandAt(uv) switch
    {
        Band.Left => (LeftBottom - LeftTop) * s.Length / s.Height,
        Band.Right => (RightBottom - RightTop) * s.Length / s.Height,
        Band.Top => (RoofBottom - RoofTop) * s.Length / s.Width,
        _ => (EndsBottom - EndsTop) * s.Width / (0.5f * s.Height),
    };

    private static float Clamp01(float f) => Math.Clamp(f, 0f, 1f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
