using System.Numerics;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// The hall round the turntable of the main menu and the garage: a round floor that is brightest under the lights,
/// with a lit line round its edge (<see cref="MeshIds.ShowroomFloor"/>, lit, so the car's shadow falls on it), and a
/// curved studio wall of panels with ribs, light strips and a lit band under a ceiling with light panels
/// (<see cref="MeshIds.ShowroomHall"/>). The wall's light and shade are painted into its vertex colours, so it is
/// drawn unlit: two draws of about a thousand triangles in all, on every graphics level.
/// </summary>
internal static class ShowroomArt
{
    /// <summary>Radius of the wall; the floor reaches it.</summary>
    public const float Radius = 15f;
    private const float WallHeight = 10f;
    /// <summary>The wall wraps round the back and sides (radians either side of straight behind, -Z); the front stays open for the cameras.</summary>
    private const float Wrap = 2.05f;
    private const int WallSegments = 30;

    private static readonly Vector3 FloorCentre = new(0.42f, 0.46f, 0.58f);
    private static readonly Vector3 FloorEdge = new(0.1f, 0.12f, 0.18f);
    // the wall is drawn unlit: these are its colours as the stage's lamps leave them
    private static readonly Vector3 WallLow = new(0.2f, 0.23f, 0.31f);
    private static readonly Vector3 WallHigh = new(0.4f, 0.44f, 0.55f);
    private static readonly Vector3 Skirting = new(0.08f, 0.09f, 0.12f);
    private static readonly Vector3 Rib = new(0.13f, 0.15f, 0.21f);
    private static readonly Vector3 Ceiling = new(0.1f, 0.11f, 0.15f);
    private static readonly Vector3 Light = new(0.92f, 0.95f, 1f);
    private static readonly Vector3 Accent = new(0.18f, 0.55f, 1f);

    /// <summary>The wall and the ceiling.</summary>
    public static MeshData Build()
    {
        var m = new MeshData();
        Wall(m);
        CeilingPanels(m);
        return m;
    }

    /// <summary>The floor and the lit line along the foot of the wall.</summary>
    public static MeshData BuildFloor()
    {
        var m = new MeshData();
        Floor(m);
        for (int s = 0; s < WallSegments; s++) FloorLine(m, AngleAt(s), AngleAt(s + 1));
        return m;
    }

    /// <summary>Rings of quads from the middle out, lighter where the lamps above pool.</summary>
    private static void Floor(MeshData m)
    {
        float[] rings = [0f, 1.2f, 2.6f, 4f, 5.5f, 7.2f, 9f, 11f, 13f, Radius + 0.6f];
        const int around = 40;
        int start = m.VertexCount;
        foreach (float r in rings)
        {
            for (int i = 0; i <= around; i++)
            {
                float a = i / (float)around * MathF.Tau;
                var p = new Vector3(MathF.Sin(a) * r, 0, -MathF.Cos(a) * r);
                m.Vertex(p, Vector3.UnitY, new Vector2(p.X, p.Z) / 4f, FloorShade(p), Surface.Fixed);
            }
        }
        for (int k = 0; k + 1 < rings.Length; k++)
            for (int i = 0; i < around; i++)
            {
                int a0 = start + k * (around + 1) + i, b0 = a0 + around + 1;
                m.Quad(a0, a0 + 1, b0 + 1, b0);
            }
    }

    /// <summary>A soft pool under the turntable, a second one behind it towards the wall, dark at the edge.</summary>
    private static Vector3 FloorShade(Vector3 p)
    {
        float d = new Vector2(p.X, p.Z).Length();
        float pool = Pool(d, 7.5f);
        float back = Pool(Vector2.Distance(new(p.X, p.Z), new(-1.5f, -9f)), 5f) * 0.45f;
        return Vector3.Lerp(FloorEdge, FloorCentre, Math.Clamp(pool + back, 0f, 1f));
    }

    private static float Pool(float distance, float reach)
    {
        float t = Math.Clamp(1f - distance / reach, 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static Vector3 WallPoint(float angle, float radius, float y) => new(MathF.Sin(angle) * radius, y, -MathF.Cos(angle) * radius);

    private static float AngleAt(int segment) => -Wrap + segment / (float)WallSegments * 2 * Wrap;

    /// <summary>
    /// The studio wall: per segment a dark skirting, a panel shaded lighter towards the top (and towards the middle of
    /// the back, where the lamps face it), a lit band over it, an upper wall fading into the dark; ribs on the joints
    /// and a light strip on every third panel.
    /// </summary>
    private static void Wall(MeshData m)
    {
        for (int s = 0; s < WallSegments; s++)
        {
            float a0 = AngleAt(s), a1 = AngleAt(s + 1);
            float middle = 1f - MathF.Abs((a0 + a1) / 2) / Wrap; // 1 straight behind, 0 at the open ends
            Band(m, a0, a1, 0f, 0.3f, Skirting, Skirting, Surface.Fixed);
            var low = WallLow * (0.75f + 0.35f * middle);
            var high = WallHigh * (0.7f + 0.4f * middle);
            Band(m, a0, a1, 0.3f, 2.4f, low, Vector3.Lerp(low, high, 0.6f), Surface.Fixed);
            Band(m, a0, a1, 2.4f, 4.4f, Vector3.Lerp(low, high, 0.6f), high, Surface.Fixed);
            Band(m, a0, a1, 4.4f, 4.56f, Light * 0.6f, Light * 0.6f, Surface.Glow);
            Band(m, a0, a1, 4.62f, 7.6f, high * 0.62f, low * 0.7f, Surface.Fixed);
            Band(m, a0, a1, 7.6f, WallHeight, Ceiling, Ceiling, Surface.Fixed);

            // a rib over the joint to the next panel (the last joint is the wall's open end: a rib there too)
            WallBox(m, a0, 0.3f, 4.4f, 0.22f, 0.14f, Rib, Surface.Fixed);
            if (s == WallSegments - 1) WallBox(m, a1, 0.3f, 4.4f, 0.22f, 0.14f, Rib, Surface.Fixed);
            if (s % 3 == 1) WallBox(m, (a0 + a1) / 2, 0.9f, 3.9f, 0.1f, 0.05f, Light, Surface.Glow);
        }
    }

    /// <summary>One flat band of the wall between two angles and two heights, its colour from bottom to top.</summary>
    private static void Band(MeshData m, float a0, float a1, float y0, float y1, Vector3 bottom, Vector3 top, Surface s)
    {
        var n = -WallPoint((a0 + a1) / 2, 1f, 0f);
        float u0 = a0 * Radius / 4f, u1 = a1 * Radius / 4f;
        int i0 = m.Vertex(WallPoint(a0, Radius, y0), n, new(u0, y0 / 4f), bottom, s);
        int i1 = m.Vertex(WallPoint(a1, Radius, y0), n, new(u1, y0 / 4f), bottom, s);
        int i2 = m.Vertex(WallPoint(a1, Radius, y1), n, new(u1, y1 / 4f), top, s);
        int i3 = m.Vertex(WallPoint(a0, Radius, y1), n, new(u0, y1 / 4f), top, s);
        // seen from inside the hall: counter-clockwise from the centre
        m.Quad(i0, i1, i2, i3);
    }

    /// <summary>A thin lit strip on the floor along the foot of the wall, between two angles.</summary>
    private static void FloorLine(MeshData m, float a0, float a1)
    {
        const float inner = Radius - 0.34f, outer = Radius - 0.22f, y = 0.01f;
        int i0 = m.Vertex(WallPoint(a0, inner, y), Vector3.UnitY, Vector2.Zero, Accent, Surface.Glow);
        int i1 = m.Vertex(WallPoint(a1, inner, y), Vector3.UnitY, Vector2.Zero, Accent, Surface.Glow);
        int i2 = m.Vertex(WallPoint(a1, outer, y), Vector3.UnitY, Vector2.Zero, Accent, Surface.Glow);
        int i3 = m.Vertex(WallPoint(a0, outer, y), Vector3.UnitY, Vector2.Zero, Accent, Surface.Glow);
        m.Quad(i0, i1, i2, i3);
    }

    /// <summary>An upright box standing out of the wall at <paramref name="angle"/>, turned to face the middle.</summary>
    private static void WallBox(MeshData m, float angle, float y0, float y1, float width, float depth, Vector3 rgb, Surface s)
    {
        var centre = WallPoint(angle, Radius - depth / 2, (y0 + y1) / 2);
        var turn = Matrix4x4.CreateRotationY(-angle) * Matrix4x4.CreateTranslation(centre);
        m.Box(Vector3.Zero, new Vector3(width, y1 - y0, depth), rgb, s, turn, bottom: false);
    }

    /// <summary>The ceiling: a dark disc over the hall with two rings of light panels.</summary>
    private static void CeilingPanels(MeshData m)
    {
        const int around = 24;
        int centre = m.Vertex(new Vector3(0, WallHeight, 0), -Vector3.UnitY, Vector2.Zero, Ceiling, Surface.Fixed);
        int first = m.VertexCount;
        for (int i = 0; i <= around; i++)
        {
            float a = i / (float)around * MathF.Tau;
            m.Vertex(WallPoint(a, Radius + 0.6f, WallHeight), -Vector3.UnitY, Vector2.Zero, Ceiling, Surface.Fixed);
        }
        for (int i = 0; i < around; i++) m.Triangle(centre, first + i, first + i + 1);

        foreach (var (r, count) in new[] { (4.5f, 6), (10f, 12) })
            for (int i = 0; i < count; i++)
            {
                float a = (i + 0.5f) / count * MathF.Tau;
                var c = WallPoint(a, r, WallHeight - 0.08f);
                var turn = Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(c);
                m.Box(Vector3.Zero, new Vector3(2.4f, 0.12f, 0.7f), Light, Surface.Glow, turn, bottom: true);
            }
    }
}
