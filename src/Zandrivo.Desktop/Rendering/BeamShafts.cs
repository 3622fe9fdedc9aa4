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

    /// <summary>Draws the shafts of <paramref name="count"/> beams; returns the draw calls made (one batch, or none).</summary>
    public static int Draw(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> along, int count, Vector3 eye, float strength, Texture2D soft)
    {
        if (count == 0 || strength <= 0.01f) return 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        SoftQuads.Begin(soft);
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
        SoftQuads.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return 1;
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
