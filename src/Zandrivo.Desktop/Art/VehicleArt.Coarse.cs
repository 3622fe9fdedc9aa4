using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Desktop.Art;

internal static partial class VehicleArt
{
    // angles round a body section, from its side at mid height over the roof and back under the sill
    private static readonly float[] CoarseRing = [0f, 40f, 90f, 140f, 180f, 220f, 270f, 320f];
    // the glass house's upper half only: its lower half lies inside the body
    private static readonly float[] CoarseCabinRing = [0f, 50f, 90f, 130f, 180f];

    /// <summary>
    /// A vehicle as a glance from tens of metres away sees it, in about two hundred triangles: the body's own
    /// sections at a few stations (paint over a dark sill), the glass house on it with its screens, lamps as flat
    /// patches of their colour and the four wheels as plain six-sided drums, so a car drawn this far off needs no
    /// wheels of its own. Every point lies on the full body's skin or inside it, so as a shadow caster it never
    /// shades the finer body drawn over it.
    /// </summary>
    public static MeshData BuildCoarse(string id)
    {
        var (shape, st, body, cabOnly) = BodyFor(id);
        var m = new MeshData();
        float L = shape.Length, H = shape.Height;

        var stations = Stations(body.Z0 + Loft.Bevel, body.Z1 - Loft.Bevel, Math.Clamp((int)((body.Z1 - body.Z0) / 0.7f), 4, 9));
        CoarseSweep(m, stations, z => body.At(z), st.Exponent, 0f, CoarseRing, (strip, _) => strip is 5 or 6 ? (Trim, Surface.Fixed) : (White, Surface.Paint), caps: true);

        float c0 = -L / 2 + shape.CabinStart * L, c1 = -L / 2 + shape.CabinEnd * L;
        var cabin = new Cabin(body, st, c0, c1, H);
        var cabinStations = Stations(c0, c1, Math.Clamp((int)((c1 - c0) / 0.5f), 4, 12));
        CoarseSweep(m, cabinStations, z => cabin.Section(z, body.At(z)), MathF.Max(st.Exponent, 4f), st.Taper, CoarseCabinRing, (strip, z) =>
        {
            float fc = (z - c0) / (c1 - c0);
            bool screen = fc > 1 - st.FrontSlope * Cabin.ScreenReach || fc < st.RearSlope * Cabin.ScreenReach;
            bool roof = strip is 1 or 2;
            return screen || !roof ? (Vector3.One, Surface.Glass) : (White, Surface.Paint);
        }, caps: false);

        // lamps: flat patches on the nose and the tail
        var front = body.At(body.Z1 - Loft.Bevel);
        var rear = body.At(body.Z0 + Loft.Bevel);
        foreach (float side in new[] { 1f, -1f })
        {
            float fh = front.Top - front.Bottom;
            Patch(m, new Vector3(side * front.HalfWidth * 0.62f, front.Bottom + fh * 0.7f, body.Z1 + 0.005f), new Vector2(front.HalfWidth * 0.22f, fh * 0.11f), 1, HeadLens, Surface.HeadLamp);
            if (!cabOnly)
            {
                float rh = rear.Top - rear.Bottom;
                Patch(m, new Vector3(side * rear.HalfWidth * 0.7f, rear.Bottom + rh * 0.72f, body.Z0 - 0.005f), new Vector2(rear.HalfWidth * 0.24f, rh * 0.13f), -1, TailLens, Surface.TailLamp);
            }
        }

        if (cabOnly)
        {
            // the back: the frame, its lamp bar, and the cargo box or the carrier's two decks
            float back = -L / 2, cabRear = body.Z0, frameTop = shape.WheelRadius * 2 + 0.1f;
            m.Box(new Vector3(0, frameTop - 0.15f, (back + cabRear) / 2), new Vector3(shape.Track * 0.7f, 0.25f, cabRear - back), Trim, Surface.Fixed);
            foreach (float side in new[] { 1f, -1f })
                Patch(m, new Vector3(side * shape.Width * 0.38f, frameTop - 0.2f, back - 0.005f), new Vector2(0.15f, 0.06f), -1, TailLens, Surface.TailLamp);
            if (id == MeshIds.Truck)
            {
                float len = cabRear - back - 0.15f;
                m.Box(new Vector3(0, frameTop + (H - frameTop) / 2 + 0.02f, back + len / 2), new Vector3(shape.Width, H - frameTop, len), new Vector3(0.96f, 0.96f, 0.97f), Surface.Paint);
                // the seam between its rear doors
                Patch(m, new Vector3(0, frameTop + (H - frameTop) / 2 + 0.02f, back - 0.005f), new Vector2(0.02f, (H - frameTop) * 0.48f), -1, Trim, Surface.Fixed);
            }
            else
            {
                float len = cabRear - back - 0.2f, zc = back + len / 2;
                m.Box(new Vector3(0, frameTop + 0.05f, zc), new Vector3(shape.Width, 0.1f, len), DarkGrey, Surface.Fixed);
                m.Box(new Vector3(0, H - 0.35f, zc), new Vector3(shape.Width, 0.1f, len), DarkGrey, Surface.Fixed);
            }
        }

        // a hair inside the wheel's own tyre, so a wheel drawn with it (a parked car's, merged) shows without flicker
        foreach (var at in shape.WheelPositions) Drum(m, at, shape.WheelRadius * 0.97f, shape.WheelWidth * 0.97f);
        return m;
    }

    /// <summary>Stations from <paramref name="z0"/> to <paramref name="z1"/>, both ends included.</summary>
    private static float[] Stations(float z0, float z1, int count)
    {
        var z = new float[count + 1];
        for (int i = 0; i <= count; i++) z[i] = z0 + (z1 - z0) * i / count;
        return z;
    }

    /// <summary>
    /// Joins rings of a few points on each station's section outline with flat strips; strip k runs from ring point
    /// k to k + 1 (the last one back to the first when the ring is closed, that is when it goes round the whole section).
    /// </summary>
    private static void CoarseSweep(MeshData m, float[] zs, Func<float, Section> sectionAt, float exponent, float taper, float[] ring,
        Func<int, float, (Vector3, Surface)> look, bool caps)
    {
        bool closed = ring[^1] - ring[0] > 180f;
        int points = ring.Length, strips = closed ? points : points - 1;
        var grid = new Vector3[zs.Length, points];
        for (int i = 0; i < zs.Length; i++)
        {
            var sec = sectionAt(zs[i]);
            for (int j = 0; j < points; j++)
            {
                var p = Loft.Outline(sec, ring[j] * MathF.PI / 180f, exponent);
                float h = sec.Top - sec.Bottom;
                float up = h > 1e-4f ? Math.Clamp((p.Y - sec.Bottom) / h * 2 - 1, 0, 1) : 0;
                grid[i, j] = new Vector3(p.X * (1 - taper * up), p.Y, zs[i]);
            }
        }
        for (int i = 0; i + 1 < zs.Length; i++)
            for (int j = 0; j < strips; j++)
            {
                int k = (j + 1) % points;
                var (rgb, surface) = look(j, (zs[i] + zs[i + 1]) / 2);
                // the ring runs anticlockwise seen from the front (+Z): round the ring, then back, faces outwards
                m.FlatQuad(grid[i, j], grid[i, k], grid[i + 1, k], grid[i + 1, j], rgb, surface);
            }
        if (!caps) return;
        foreach (int i in new[] { 0, zs.Length - 1 })
        {
            var (rgb, surface) = look(1, zs[i]);
            var centre = Vector3.Zero;
            for (int j = 0; j < points; j++) centre += grid[i, j];
            centre /= points;
            var n = new Vector3(0, 0, i == 0 ? -1 : 1);
            int c = m.Vertex(centre, n, Vector2.Zero, rgb, surface);
            int first = m.VertexCount;
            for (int j = 0; j < points; j++) m.Vertex(grid[i, j], n, Vector2.Zero, rgb, surface);
            for (int j = 0; j < points; j++)
            {
                int a = first + j, b = first + (j + 1) % points;
                if (i == 0) m.Triangle(c, b, a);
                else m.Triangle(c, a, b);
            }
        }
    }

    /// <summary>A flat patch facing +Z (<paramref name="facing"/> 1) or -Z (-1).</summary>
    private static void Patch(MeshData m, Vector3 centre, Vector2 half, int facing, Vector3 rgb, Surface s)
    {
        float x0 = centre.X - half.X, x1 = centre.X + half.X, y0 = centre.Y - half.Y, y1 = centre.Y + half.Y, z = centre.Z;
        if (facing > 0) m.FlatQuad(new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), rgb, s);
        else m.FlatQuad(new(x1, y0, z), new(x0, y0, z), new(x0, y1, z), new(x1, y1, z), rgb, s);
    }

    /// <summary>A wheel as a six-sided drum of tyre with a grey disc on each face.</summary>
    private static void Drum(MeshData m, Vector3 at, float radius, float width)
    {
        var tyre = new Vector3(0.08f, 0.08f, 0.09f);
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2) * Matrix4x4.CreateTranslation(at);
        float h = width / 2;
        m.Lathe([new(radius, -h), new(radius, h)], 6, tyre, Surface.Rubber, toX);
        m.Lathe([new(radius * 0.98f, h), new(0, h)], 6, Metal * 0.8f, Surface.Fixed, toX);
        m.Lathe([new(0, -h), new(radius * 0.98f, -h)], 6, Metal * 0.8f, Surface.Fixed, toX);
    }
}
