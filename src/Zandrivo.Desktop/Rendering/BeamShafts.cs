using System.Numerics;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// The headlight beams seen in the damp night air: a faint additive cone from each lit head lamp, made of two
/// crossed soft sheets along the beam (one flat, one upright), brightest at the lamp and fading along its length.
/// </summary>
internal static class BeamShafts
{
    private const float Length = 16f, NearHalfWidth = 0.12f, FarHalfWidth = 3.2f;

    /// <summary>Adds the shafts of <paramref name="count"/> beams to the lamps' additive batch; returns the draw calls started.</summary>
    public static int Draw(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> along, int count, Vector3 eye, float strength, ref bool open, Texture2D soft)
    {
        if (count == 0 || strength <= 0.01f) return 0;
        int calls = LampGlow.Open(ref open, soft);
        byte alpha = (byte)Math.Clamp(strength * 255f, 0f, 255f);
        for (int i = 0; i < count; i++)
        {
            var start = from[i];
            var dir = Vector3.Normalize(along[i]);
            var end = start + dir * Length;
            var side = Vector3.Cross(dir, Vector3.UnitY);
            side = side.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(side);
            var lift = Vector3.Cross(side, dir);
            // seen along the beam a sheet is edge-on: fade each sheet by how squarely the eye sees it
            var toEye = Vector3.Normalize(eye - (start + end) / 2);
            float flat = MathF.Abs(Vector3.Dot(toEye, lift)), upright = MathF.Abs(Vector3.Dot(toEye, side));
            Sheet(start, end, side, (byte)(alpha * flat));
            Sheet(start, end, lift * 0.6f, (byte)(alpha * upright));
        }
        return calls;
    }

    /// <summary>
    /// Where each beam meets the road, as a long soft patch of light ahead of the lamp: the low level's form of the
    /// beams' pool, which its vertex-lit ground (a few big triangles) cannot show. Returns the draw calls started.
    /// </summary>
    public static int Pools(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> along, int count, float strength, ref bool open, Texture2D soft)
    {
        if (count == 0 || strength <= 0.01f) return 0;
        int calls = LampGlow.Open(ref open, soft);
        byte alpha = (byte)Math.Clamp(strength * 255f, 0f, 255f);
        for (int i = 0; i < count; i++)
        {
            var flat = along[i] with { Y = 0 };
            if (flat.LengthSquared() < 1e-4f) continue;
            flat = Vector3.Normalize(flat);
            // the lamps sit about 0.75 m above the road; the pool starts a little ahead of the bumper
            var centre = new Vector3(from[i].X, from[i].Y - 0.7f, from[i].Z) + flat * 8.5f;
            var side = new Vector3(flat.Z, 0, -flat.X);
            SoftQuads.Quad(centre, side * 2.6f, flat * 8f, 255, 240, 210, alpha);
        }
        return calls;
    }

    /// <summary>A trapezoid from the lamp to the beam's end, textured with the upper half of the soft dot: bright along its middle line at the lamp, nothing at its edges and far end.</summary>
    private static void Sheet(Vector3 start, Vector3 end, Vector3 across, byte alpha)
    {
        if (alpha < 2) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(255, 240, 210, alpha);
        Rlgl.TexCoord2f(0, 0.5f); Vertex(start - across * NearHalfWidth);
        Rlgl.TexCoord2f(0, 0); Vertex(end - across * FarHalfWidth);
        Rlgl.TexCoord2f(1, 0); Vertex(end + across * FarHalfWidth);
        Rlgl.TexCoord2f(1, 0.5f); Vertex(start + across * NearHalfWidth);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
