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

    /// <summary>
    /// Adds the shafts of <paramref name="count"/> beams to the lamps' additive batch, and for each car (the beams
    /// come in pairs) the glow of its lit air as the eye sees it along the beams, at <paramref name="haze"/> times
    /// their strength (less where a glow pass blooms it and the lit road beneath is brighter); returns the draw calls started.
    /// </summary>
    public static int Draw(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> along, int count, Vector3 eye, float strength, float haze, ref bool open, Texture2D soft)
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
        for (int i = 0; i + 1 < count; i += 2) Haze(from[i], from[i + 1], Vector3.Normalize(along[i] + along[i + 1]), eye, strength * haze);
        return calls;
    }

    /// <summary>
    /// Seen from behind or ahead of a car its sheets are near edge-on and fade out, though looking along a beam the
    /// eye looks through the most lit air: one more soft wedge of it down the middle of the car's two beams, lying
    /// level at the lamps' height (so it never cuts into the road the dipped beams reach), strongest when the eye
    /// looks along the beams and gone from the side, where the upright sheets show.
    /// </summary>
    private static void Haze(Vector3 lampA, Vector3 lampB, Vector3 dir, Vector3 eye, float strength)
    {
        var level = dir with { Y = 0 };
        if (level.LengthSquared() < 1e-4f) return;
        level = Vector3.Normalize(level);
        var mid = (lampA + lampB) / 2;
        var toEye = eye - (mid + level * 6f);
        float distance = toEye.Length();
        if (distance < 0.5f) return;
        float along = MathF.Abs(Vector3.Dot(toEye / distance, level));
        float alpha = strength * 2.2f * Math.Clamp((along - 0.3f) / 0.5f, 0f, 1f);
        if (alpha <= 0.01f) return;
        var across = new Vector3(level.Z, 0, -level.X) * 1.1f;
        Sheet(mid, mid + level * Length * 0.85f, across, (byte)Math.Clamp(alpha * 255f, 0f, 255f), near: 0.7f);
    }

    /// <summary>Rows of the road pool: metres ahead of the lamps, half its width there, and its brightness.</summary>
    private static readonly (float Ahead, float HalfWidth, float Level)[] PoolRows =
    [
        (1.0f, 1.3f, 0.35f), (3f, 2.0f, 1f), (6f, 2.9f, 0.95f), (10f, 4.0f, 0.72f), (15f, 5.3f, 0.42f), (21f, 6.6f, 0.18f), (28f, 8f, 0f),
    ];

    /// <summary>
    /// Where a car's two beams meet the road, as one fan of soft light widening ahead of the lamps, brightest a few
    /// metres out and fading towards 28 m: the low level's form of the beams' pool, which its vertex-lit ground (a
    /// few big triangles) cannot show. The lamps come in pairs, one car after another. Returns the draw calls started.
    /// </summary>
    public static int Pools(ReadOnlySpan<Vector3> from, ReadOnlySpan<Vector3> along, int count, float strength, ref bool open, Texture2D soft)
    {
        if (count == 0 || strength <= 0.01f) return 0;
        int calls = LampGlow.Open(ref open, soft);
        for (int i = 0; i + 1 < count; i += 2)
        {
            var flat = (along[i] + along[i + 1]) with { Y = 0 };
            if (flat.LengthSquared() < 1e-4f) continue;
            flat = Vector3.Normalize(flat);
            var mid = (from[i] + from[i + 1]) / 2;
            // the lamps sit 0.75 m above the car's footing; the fan lies a hand's width over it, so the depth test
            // does not lose it in the road it lies on (seen from above the gap does not show, and the light is soft)
            var foot = mid with { Y = mid.Y - 0.63f };
            var side = new Vector3(flat.Z, 0, -flat.X);
            // across each row the middle line of the soft dot: bright in the middle, nothing at the edges
            for (int k = 0; k + 1 < PoolRows.Length; k++)
            {
                var (a0, w0, l0) = PoolRows[k];
                var (a1, w1, l1) = PoolRows[k + 1];
                byte near = (byte)Math.Clamp(l0 * strength * 255f, 0f, 255f), far = (byte)Math.Clamp(l1 * strength * 255f, 0f, 255f);
                if (near < 2 && far < 2) continue;
                if (Rlgl.CheckRenderBatchLimit(4)) calls++;
                Rlgl.Color4ub(255, 238, 205, near);
                Rlgl.TexCoord2f(0, 0.5f); Vertex(foot + flat * a0 - side * w0);
                Rlgl.Color4ub(255, 238, 205, far);
                Rlgl.TexCoord2f(0, 0.5f); Vertex(foot + flat * a1 - side * w1);
                Rlgl.TexCoord2f(1, 0.5f); Vertex(foot + flat * a1 + side * w1);
                Rlgl.Color4ub(255, 238, 205, near);
                Rlgl.TexCoord2f(1, 0.5f); Vertex(foot + flat * a0 + side * w0);
            }
        }
        return calls;
    }

    /// <summary>A trapezoid from the lamp to the beam's end, textured with the upper half of the soft dot: bright along its middle line at the lamp, nothing at its edges and far end.</summary>
    private static void Sheet(Vector3 start, Vector3 end, Vector3 across, byte alpha, float near = NearHalfWidth)
    {
        if (alpha < 2) return;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Color4ub(255, 240, 210, alpha);
        Rlgl.TexCoord2f(0, 0.5f); Vertex(start - across * near);
        Rlgl.TexCoord2f(0, 0); Vertex(end - across * FarHalfWidth);
        Rlgl.TexCoord2f(1, 0); Vertex(end + across * FarHalfWidth);
        Rlgl.TexCoord2f(1, 0.5f); Vertex(start + across * near);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
