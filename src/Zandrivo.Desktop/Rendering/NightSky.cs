using System.Numerics;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// What a clear night sky holds beyond its gradient: stars (one additive batch of tiny soft sprites, fewer and
/// fainter towards the hazy horizon, each twinkling a little) and the moon (a pale disc with darker seas and a
/// soft halo). All of it lies on a sphere just inside the far plane and is drawn after the opaque meshes, so
/// the world covers it and a software rasteriser pays only for the few pixels it lights.
/// </summary>
internal static class NightSky
{
    private const int StarCount = 420;

    /// <summary>From this much night on the stars come out (dusk and a rainy evening keep an empty sky).</summary>
    public const float StarsFrom = 0.6f;

    private readonly record struct Star(Vector3 Direction, float Size, byte R, byte G, byte B, float Level, float Phase, float Rate);

    private static readonly Star[] Stars = MakeStars();

    private static Star[] MakeStars()
    {
        // the same sky every night
        var rng = new Random(5113);
        var stars = new Star[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            // over the sky above a few degrees of elevation, more of them low down, where a driver's view reaches
            float y = 0.035f + MathF.Pow((float)rng.NextDouble(), 1.6f) * 0.965f;
            float around = (float)rng.NextDouble() * MathF.Tau;
            float flat = MathF.Sqrt(1 - y * y);
            var dir = new Vector3(flat * MathF.Cos(around), y, flat * MathF.Sin(around));
            // most stars faint and small, a few bright ones
            float bright = MathF.Pow((float)rng.NextDouble(), 3f);
            float tint = (float)rng.NextDouble();
            var (r, g, b) = tint < 0.2f ? ((byte)255, (byte)222, (byte)190) : tint < 0.45f ? ((byte)200, (byte)216, (byte)255) : ((byte)240, (byte)244, (byte)255);
            stars[i] = new Star(dir, 0.0016f + bright * 0.0026f, r, g, b, 0.35f + bright * 0.65f, (float)rng.NextDouble() * MathF.Tau, 1.3f + (float)rng.NextDouble() * 2.2f);
        }
        return stars;
    }

    /// <summary>
    /// The stars seen from <paramref name="eye"/> looking along <paramref name="fwd"/>, <paramref name="distance"/> metres
    /// away, at <paramref name="strength"/> (0..1); returns the draw calls made.
    /// </summary>
    public static int DrawStars(Vector3 eye, Vector3 fwd, Vector3 right, Vector3 up, float distance, float strength, double time, Texture2D soft)
    {
        if (strength <= 0.02f) return 0;
        // a star outside the widest view's cone is not looked at further
        const float inView = 0.25f;
        bool any = false;
        float t = (float)(time % 3600.0);
        foreach (var s in Stars)
        {
            if (Vector3.Dot(s.Direction, fwd) < inView) continue;
            // thinned out and dimmed by the haze near the horizon
            float haze = Math.Clamp((s.Direction.Y - 0.035f) / 0.14f, 0f, 1f);
            float level = s.Level * strength * haze * (0.82f + 0.18f * MathF.Sin(t * s.Rate + s.Phase));
            if (level < 0.04f) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Additive);
                SoftQuads.Begin(soft);
                any = true;
            }
            float size = s.Size * distance;
            SoftQuads.Quad(eye + s.Direction * distance, right * size, up * size, s.R, s.G, s.B, (byte)Math.Clamp(level * 255f, 0f, 255f));
        }
        if (!any) return 0;
        SoftQuads.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        return 1;
    }

    /// <summary>
    /// The moon towards <paramref name="toMoon"/>: a wide faint halo (left out when not <paramref name="wide"/>: it
    /// blends over a good share of the window, which a software rasteriser pays for), a brighter glow close
    /// round it, then the disc and its seas; returns the draw calls made.
    /// </summary>
    public static int DrawMoon(Vector3 eye, Vector3 toMoon, Vector3 right, Vector3 up, float distance, bool wide, Texture2D soft)
    {
        var centre = eye + toMoon * distance;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Additive);
        SoftQuads.Begin(soft);
        if (wide) SoftQuads.Quad(centre, right * (distance * 0.2f), up * (distance * 0.2f), 150, 165, 205, 46);
        SoftQuads.Quad(centre, right * (distance * 0.09f), up * (distance * 0.09f), 190, 200, 230, wide ? (byte)92 : (byte)120);
        SoftQuads.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        // the disc (brighter at its middle) and its seas, painted in order over one another
        float radius = distance * 0.026f;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Disc(centre, right, up, radius, new Color(214, 222, 236, 255), new Color(246, 248, 252, 255));
        Disc(centre + (right * -0.32f + up * 0.22f) * radius, right, up, radius * 0.34f, new Color(200, 208, 222, 255), new Color(190, 198, 214, 255));
        Disc(centre + (right * 0.18f + up * 0.3f) * radius, right, up, radius * 0.22f, new Color(204, 212, 226, 255), new Color(194, 202, 218, 255));
        Disc(centre + (right * 0.1f - up * 0.3f) * radius, right, up, radius * 0.28f, new Color(206, 214, 228, 255), new Color(196, 204, 220, 255));
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        return 2;
    }

    private static void Disc(Vector3 centre, Vector3 right, Vector3 up, float radius, Color rim, Color middle)
    {
        const int sides = 28;
        Rlgl.CheckRenderBatchLimit(sides * 3);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Rlgl.Color4ub(middle.R, middle.G, middle.B, 255);
            Vertex(centre);
            Rlgl.Color4ub(rim.R, rim.G, rim.B, 255);
            Vertex(centre + (right * MathF.Cos(a0) + up * MathF.Sin(a0)) * radius);
            Vertex(centre + (right * MathF.Cos(a1) + up * MathF.Sin(a1)) * radius);
        }
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
