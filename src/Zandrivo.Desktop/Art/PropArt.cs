using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Art;

/// <summary>Primitives, road pieces, street furniture, trees, people and wheels, sized as <see cref="MeshIds"/> describes.</summary>
internal static class PropArt
{
    private static readonly Vector3 White = Vector3.One;
    private static readonly Vector3 Rubber = new(0.08f, 0.08f, 0.09f);
    private static readonly Vector3 DarkMetal = new(0.22f, 0.23f, 0.25f);

    /// <summary>The mesh for <paramref name="id"/>, or null for an id that is no prop; its occlusion is baked apart (<see cref="Occlusion.BakeFor"/>).</summary>
    public static MeshData? Build(string id) => id switch
    {
        MeshIds.Cube => Cube(),
        MeshIds.Sphere => Sphere(),
        MeshIds.Cylinder => Cylinder(28),
        MeshIds.Disc => Cylinder(56),
        MeshIds.Plane => Flat(0f),
        MeshIds.Ramp => Ramp(),
        MeshIds.Ring => Ring(),
        MeshIds.Road => Road(),
        MeshIds.ParkingLine => Flat(0.035f),
        MeshIds.Kerb => Kerb(),
        MeshIds.Arrow => Arrow(),
        MeshIds.Cone => Cone(),
        MeshIds.Barrier => Barrier(),
        MeshIds.Building => Building(),
        MeshIds.Coping => Coping(),
        MeshIds.Tree => Tree(),
        MeshIds.LampPost => LampPost(),
        MeshIds.Person => Person(),
        MeshIds.Coin => Coin(),
        MeshIds.Bench => Bench(),
        MeshIds.Bin => Bin(),
        MeshIds.Bollard => Bollard(),
        MeshIds.Fence => Fence(),
        MeshIds.Bush => Bush(),
        MeshIds.Rock => Rock(),
        MeshIds.Container => Container(),
        MeshIds.Pallet => Pallet(),
        MeshIds.SignGiveWay => Sign(SignFace.GiveWay),
        MeshIds.SignParking => Sign(SignFace.Parking),
        MeshIds.SignWarning => Sign(SignFace.Warning),
        MeshIds.RoofPlant => RoofPlant(),
        MeshIds.YardBay => YardBay(),
        _ when id.StartsWith(MeshIds.Wheel, StringComparison.Ordinal) => Wheel(id, low: false, far: false),
        _ when MeshIds.TryBoardName(id, out var name) => NameBoard(name),
        _ => null,
    };

    /// <summary>
    /// A cheaper stand-in for a mesh whose full form is costly to draw (a software rasteriser's low graphics level),
    /// or null when the mesh has none: wheels keep their look at a tenth of the triangles, trees and spheres at
    /// half of them, hoops at a third.
    /// </summary>
    public static MeshData? BuildLowDetail(string id) => id switch
    {
        MeshIds.Tree => Tree(TreeDetail.Low),
        MeshIds.Sphere => Sphere(8, 12),
        MeshIds.Ring => Ring(8, 24),
        _ when id.StartsWith(MeshIds.Wheel, StringComparison.Ordinal) => Wheel(id, low: true, far: false),
        _ => null,
    };

    /// <summary>
    /// The form for far away on the low graphics level (and its shadow pass): wheels as a tyre and a rim-coloured
    /// disc, a tree as its trunk and two crowns, a sphere or a hoop of a few dozen faces; null for meshes without one. Each
    /// lies within its full form, so as a shadow caster it never shades the mesh drawn over it.
    /// </summary>
    public static MeshData? BuildFarDetail(string id) => id switch
    {
        MeshIds.Tree => Tree(TreeDetail.Far),
        MeshIds.Sphere => Sphere(5, 8),
        MeshIds.Ring => Ring(6, 16),
        _ when id.StartsWith(MeshIds.Wheel, StringComparison.Ordinal) => Wheel(id, low: true, far: true),
        _ => null,
    };

    private static MeshData Cube()
    {
        var m = new MeshData();
        m.Box(Vector3.Zero, Vector3.One, White, Surface.Paint);
        return m;
    }

    private static MeshData Sphere(int rings = 16, int segments = 24)
    {
        var m = new MeshData();
        m.Sphere(Vector3.Zero, 0.5f, rings, segments, White, Surface.Paint);
        return m;
    }

    private static MeshData Cylinder(int sides)
    {
        var m = new MeshData();
        m.Cylinder(0.5f, -0.5f, 0.5f, sides, White, Surface.Paint);
        return m;
    }

    /// <summary>
    /// A road strip: the flat strip divided into four lanes of cells across and 24 along, whose corners carry the
    /// asphalt's wear as a tone (darker patched and oil-stained stretches, the tracks a little darker than the crown),
    /// so a long road is not one even grey; per vertex, so the cheapest graphics level has it too.
    /// </summary>
    private static MeshData Road()
    {
        const int across = 4, along = 24;
        const float y = 0.02f;
        var m = new MeshData();
        var corner = new int[across + 1, along + 1];
        for (int j = 0; j <= along; j++)
            for (int i = 0; i <= across; i++)
            {
                float x = -0.5f + (float)i / across, z = -0.5f + (float)j / along;
                corner[i, j] = m.Vertex(new Vector3(x, y, z), Vector3.UnitY, new Vector2(0.5f - x, 0.5f - z), White * RoadWear(x, z), Surface.Paint);
            }
        for (int j = 0; j < along; j++)
            for (int i = 0; i < across; i++)
                m.Quad(corner[i + 1, j], corner[i, j], corner[i, j + 1], corner[i + 1, j + 1]);
        return m;
    }

    /// <summary>How worn the asphalt is at (x, z) of the unit strip, as a share of its colour (0.85 to 1).</summary>
    private static float RoadWear(float x, float z)
    {
        float stretch = GroundArt.Noise(z * 5f, x * 1.5f, 41), patch = GroundArt.Noise(z * 13f, x * 3f, 53);
        float tone = 0.985f - 0.07f * stretch;
        // here and there a darker patch of newer or oil-stained asphalt
        if (patch > 0.7f) tone -= 0.08f * (patch - 0.7f) / 0.3f;
        // the wheel tracks, a quarter in from each edge, a touch darker than the crown and the edges
        return tone - (MathF.Abs(MathF.Abs(x) - 0.25f) < 0.01f ? 0.015f : 0f);
    }

    private static MeshData Flat(float y)
    {
        var m = new MeshData();
        // u runs across (x), v along (z), so road markings follow the length
        m.FlatQuad(new(0.5f, y, -0.5f), new(-0.5f, y, -0.5f), new(-0.5f, y, 0.5f), new(0.5f, y, 0.5f), White, Surface.Paint);
        return m;
    }

    private static MeshData Ramp()
    {
        var m = new MeshData();
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(0.5f, 0, -0.5f), c = new(0.5f, 0, 0.5f), d = new(-0.5f, 0, 0.5f);
        Vector3 c2 = new(0.5f, 1, 0.5f), d2 = new(-0.5f, 1, 0.5f);
        m.FlatQuad(b, a, d2, c2, White, Surface.Paint);          // the slope (faces up and back)
        m.FlatQuad(d, c, c2, d2, White, Surface.Paint);          // the high end
        m.FlatQuad(a, b, c, d, White, Surface.Paint);            // floor
        var nx = Vector3.UnitX;
        int i0 = m.Vertex(b, nx, new(0, 1), White, Surface.Paint), i1 = m.Vertex(c, nx, new(1, 1), White, Surface.Paint), i2 = m.Vertex(c2, nx, new(1, 0), White, Surface.Paint);
        m.Triangle(i0, i2, i1);
        int j0 = m.Vertex(a, -nx, new(0, 1), White, Surface.Paint), j1 = m.Vertex(d, -nx, new(1, 1), White, Surface.Paint), j2 = m.Vertex(d2, -nx, new(1, 0), White, Surface.Paint);
        m.Triangle(j0, j1, j2);
        return m;
    }

    /// <summary>A hoop: a tube of <paramref name="bands"/> sides bent round in <paramref name="segments"/> steps.</summary>
    private static MeshData Ring(int bands = 16, int segments = 40)
    {
        var m = new MeshData();
        var profile = new List<Vector2>();
        for (int i = 0; i <= bands; i++)
        {
            float a = i / (float)bands * MathF.Tau;
            profile.Add(new Vector2(0.44f + 0.06f * MathF.Cos(a), 0.06f * MathF.Sin(a)));
        }
        m.Lathe(profile, segments, White, Surface.Paint, Matrix4x4.CreateRotationX(MathF.PI / 2));
        return m;
    }

    /// <summary>
    /// A kerb stone along Z, one unit each way (drawn 0.3 m wide and 0.15 m high): upright faces below, both top
    /// edges taken off in two facets, so the stone catches a line of light along its edge instead of ending square.
    /// </summary>
    private static MeshData Kerb()
    {
        var m = new MeshData();
        Vector2[] profile = [new(-0.5f, 0), new(-0.5f, 0.62f), new(-0.46f, 0.86f), new(-0.36f, 1f), new(0.36f, 1f), new(0.46f, 0.86f), new(0.5f, 0.62f), new(0.5f, 0)];
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            m.FlatQuad(new(a.X, a.Y, 0.5f), new(b.X, b.Y, 0.5f), new(b.X, b.Y, -0.5f), new(a.X, a.Y, -0.5f), White, Surface.PaintWorldUv);
        }
        foreach (float z in new[] { 0.5f, -0.5f })
        {
            var n = new Vector3(0, 0, z * 2);
            int first = m.VertexCount;
            foreach (var p in profile) m.Vertex(new Vector3(p.X, p.Y, z), n, Vector2.Zero, White, Surface.PaintWorldUv);
            for (int i = 1; i + 1 < profile.Length; i++)
                if (z > 0) m.Triangle(first, first + i + 1, first + i);
                else m.Triangle(first, first + i, first + i + 1);
        }
        return m;
    }

    private static MeshData Arrow()
    {
        // outline in XZ, counter-clockwise seen from above
        Vector2[] o = [new(0.2f, -0.5f), new(0.2f, 0.05f), new(0.5f, 0.05f), new(0, 0.5f), new(-0.5f, 0.05f), new(-0.2f, 0.05f), new(-0.2f, -0.5f)];
        var m = new MeshData();
        const float h = 0.15f;
        var up = Vector3.UnitY;
        int V(Vector2 p, float y, Vector3 n) => m.Vertex(new Vector3(p.X, y, p.Y), n, new(p.X + 0.5f, 0.5f - p.Y), White, Surface.Paint);
        // top: shaft and head (seen from +Y, x to the left when z points up the screen, so wind accordingly)
        int[] top = o.Select(p => V(p, h, up)).ToArray();
        m.Quad(top[0], top[6], top[5], top[1]);
        m.Triangle(top[2], top[4], top[3]);
        int[] bot = o.Select(p => V(p, 0, -up)).ToArray();
        m.Quad(bot[0], bot[1], bot[5], bot[6]);
        m.Triangle(bot[2], bot[3], bot[4]);
        for (int i = 0; i < o.Length; i++)
        {
            var p0 = o[i];
            var p1 = o[(i + 1) % o.Length];
            var a = new Vector3(p0.X, 0, p0.Y);
            var b = new Vector3(p1.X, 0, p1.Y);
            m.FlatQuad(b, a, a + up * h, b + up * h, White, Surface.Paint);
        }
        return m;
    }

    private static MeshData Cone()
    {
        var m = new MeshData();
        var orange = new Vector3(1f, 0.42f, 0.08f);
        m.Box(new Vector3(0, 0.02f, 0), new Vector3(0.62f, 0.04f, 0.62f), Rubber, Surface.Fixed);
        Vector2[] profile = [new(0.26f, 0.04f), new(0.2f, 0.38f), new(0.2f, 0.38f), new(0.155f, 0.6f), new(0.155f, 0.6f), new(0.06f, 0.97f), new(0.06f, 0.97f), new(0, 1f)];
        m.Lathe(profile, 20, orange, Surface.Paint, null, band => band is 2 or 3 ? (new Vector3(0.95f, 0.95f, 0.95f), Surface.Fixed) : null);
        return m;
    }

    private static MeshData Barrier()
    {
        var m = new MeshData();
        var red = new Vector3(0.85f, 0.1f, 0.08f);
        // two planks of alternating blocks on two legs with feet
        foreach (float y in new[] { 0.78f, 0.45f })
            for (int i = 0; i < 6; i++)
            {
                float x = -0.5f + (i + 0.5f) / 6f;
                m.Box(new Vector3(x, y, 0), new Vector3(1 / 6f + 0.001f, 0.22f, 0.18f), i % 2 == 0 ? red : White, Surface.Fixed);
            }
        foreach (float x in new[] { -0.42f, 0.42f })
        {
            m.Box(new Vector3(x, 0.46f, 0), new Vector3(0.06f, 0.92f, 0.08f), DarkMetal, Surface.Fixed);
            m.Box(new Vector3(x, 0.03f, 0), new Vector3(0.14f, 0.06f, 1f), DarkMetal, Surface.Fixed);
        }
        return m;
    }

    private static MeshData Building()
    {
        var m = new MeshData();
        m.Box(new Vector3(0, 0.5f, 0), Vector3.One, White, Surface.PaintWorldUv, bottom: false);
        // roof: a darker slab just under the top with a parapet look
        m.Box(new Vector3(0, 0.999f, 0), new Vector3(0.97f, 0.004f, 0.97f), new Vector3(0.32f, 0.32f, 0.34f), Surface.Fixed, bottom: false);
        return m;
    }

    private static MeshData Coping()
    {
        var m = new MeshData();
        m.Box(Vector3.Zero, Vector3.One, White, Surface.Paint, bottom: false);
        // the box's fifth face is its top: roofing felt instead of the rim's paint
        for (int i = 16; i < 20; i++) m.Colours[i] = MeshData.Encode(new Vector3(0.34f, 0.33f, 0.35f), Surface.Fixed);
        return m;
    }

    private enum TreeDetail { Full, Low, Far }

    private static MeshData Tree(TreeDetail detail = TreeDetail.Full)
    {
        // a flared trunk forking into two limbs under a canopy of faceted leaf clumps in three layers: a broad
        // ring low down, a smaller one above it and a crown on top, each clump a shade of its own so the light
        // picks out the layers (about the triangles of the old four-ball crown)
        var bark = new Vector3(0.36f, 0.25f, 0.16f);
        var leaf = new Vector3(0.25f, 0.52f, 0.2f);
        // (centre, radius, shade): shade < 1 sits in the canopy's shadow, > 1 catches the sun
        (Vector3 At, float R, float Shade)[] clumps =
        [
            (new(0.17f, 0.55f, 0.02f), 0.19f, 0.82f),
            (new(-0.08f, 0.54f, 0.16f), 0.18f, 0.78f),
            (new(-0.13f, 0.56f, -0.12f), 0.2f, 0.86f),
            (new(0.04f, 0.52f, -0.17f), 0.17f, 0.8f),
            (new(0.09f, 0.72f, 0.08f), 0.18f, 1f),
            (new(-0.1f, 0.74f, -0.02f), 0.17f, 0.96f),
            (new(0.03f, 0.7f, -0.12f), 0.15f, 1.04f),
            (new(0.01f, 0.88f, 0.0f), 0.14f, 1.16f),
        ];
        var squash = new Vector3(1f, 0.86f, 1f);
        var m = new MeshData();
        if (detail == TreeDetail.Far)
        {
            // far away: a plain trunk under four coarse clumps in the places of the low ring, the middle and the crown
            m.Lathe([new(0.045f, 0), new(0.025f, 0.5f)], 4, bark, Surface.Fixed);
            (Vector3 At, float R, float Shade)[] far =
            [
                (new(0.06f, 0.56f, 0.05f), 0.24f, 0.82f),
                (new(-0.07f, 0.56f, -0.1f), 0.24f, 0.84f),
                (new(0f, 0.73f, 0f), 0.2f, 1f),
                (new(0.01f, 0.88f, 0f), 0.13f, 1.16f),
            ];
            foreach (var (at, r, shade) in far) m.Sphere(at, r, 3, 5, leaf * shade, Surface.Paint, squash);
            return WithoutSlivers(m);
        }
        if (detail == TreeDetail.Low)
        {
            // the low level draws per vertex: the same clumps, coarser and smooth (shared corners), on a plainer trunk
            m.Lathe([new(0.06f, 0), new(0.032f, 0.36f), new(0.012f, 0.66f)], 6, bark, Surface.Fixed);
            foreach (var (at, r, shade) in clumps) m.Sphere(at, r * 0.96f, 4, 6, leaf * shade, Surface.Paint, squash);
            return WithoutSlivers(m);
        }

        var leaves = new MeshData();
        foreach (var (at, r, shade) in clumps)
        {
            int first = leaves.VertexCount;
            leaves.Sphere(at, r, 5, 7, leaf * shade, Surface.Paint, squash);
            Lumpy(leaves, first, at, r * 0.16f);
        }
        m = Faceted(leaves);
        var wood = new MeshData();
        wood.Lathe([new(0.06f, 0), new(0.042f, 0.05f), new(0.032f, 0.36f), new(0.026f, 0.5f), new(0.012f, 0.66f)], 8, bark, Surface.Fixed);
        foreach (var (yaw, lean) in new[] { (0.6f, 0.7f), (3.5f, 0.6f) })
        {
            var limb = Matrix4x4.CreateRotationZ(lean) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0, 0.4f, 0);
            wood.Lathe([new(0.016f, 0), new(0.009f, 0.2f), new(0, 0.21f)], 5, bark * 0.9f, Surface.Fixed, limb);
        }
        m.Append(wood, Matrix4x4.Identity);
        return m;
    }

    /// <summary>Leaves out the triangles of no area (a sphere's poles), which cost a software rasteriser all the same.</summary>
    private static MeshData WithoutSlivers(MeshData m)
    {
        var kept = new List<int>(m.Indices.Count);
        for (int t = 0; t + 2 < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            if (Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]).LengthSquared() < 1e-12f) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        m.Indices.Clear();
        m.Indices.AddRange(kept);
        return m;
    }

    /// <summary>
    /// Pushes the vertices from <paramref name="first"/> on in or out along their direction from <paramref name="centre"/>
    /// by up to <paramref name="amount"/>, the same for vertices that share a place (seams and poles stay closed).
    /// </summary>
    private static void Lumpy(MeshData m, int first, Vector3 centre, float amount)
    {
        for (int i = first; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            // a fixed integer hash (not HashCode, which changes from run to run)
            uint h = (uint)(int)MathF.Round(p.X * 1000) * 73856093u ^ (uint)(int)MathF.Round(p.Y * 1000) * 19349663u ^ (uint)(int)MathF.Round(p.Z * 1000) * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            float k = h % 1000u / 999f * 2f - 1f;
            var d = p - centre;
            if (d.LengthSquared() > 1e-10f) m.Positions[i] = p + Vector3.Normalize(d) * k * amount;
        }
    }

    private static MeshData LampPost()
    {
        var m = new MeshData();
        var pole = new Vector3(0.25f, 0.27f, 0.3f);
        m.Lathe([new(0, 0), new(0.035f, 0), new(0.035f, 0), new(0.03f, 0.06f), new(0.018f, 0.08f), new(0.014f, 0.985f), new(0, 0.985f)], 12, pole, Surface.Fixed);
        m.Box(new Vector3(0, 0.975f, 0.16f), new Vector3(0.018f, 0.016f, 0.32f), pole, Surface.Fixed);
        m.Box(new Vector3(0, 0.975f, 0.33f), new Vector3(0.07f, 0.025f, 0.12f), pole, Surface.Fixed);
        m.Box(new Vector3(0, 0.96f, 0.33f), new Vector3(0.06f, 0.008f, 0.1f), new Vector3(1f, 0.92f, 0.7f), Surface.Glow);
        return m;
    }

    private static MeshData Person()
    {
        var m = new MeshData();
        var skin = new Vector3(0.86f, 0.67f, 0.52f);
        var trousers = new Vector3(0.18f, 0.2f, 0.32f);
        var shirt = new Vector3(0.3f, 0.52f, 0.86f);
        foreach (float x in new[] { -0.055f, 0.055f })
        {
            m.Box(new Vector3(x, 0.24f, 0), new Vector3(0.09f, 0.46f, 0.1f), trousers, Surface.Fixed);
            m.Box(new Vector3(x, 0.015f, 0.02f), new Vector3(0.09f, 0.03f, 0.14f), Rubber, Surface.Fixed);
            m.Box(new Vector3(x * 3.3f, 0.62f, 0), new Vector3(0.06f, 0.3f, 0.07f), shirt, Surface.Paint);
            m.Box(new Vector3(x * 3.3f, 0.45f, 0), new Vector3(0.05f, 0.07f, 0.06f), skin, Surface.Fixed);
        }
        m.Box(new Vector3(0, 0.63f, 0), new Vector3(0.26f, 0.36f, 0.14f), shirt, Surface.Paint);
        m.Box(new Vector3(0, 0.83f, 0), new Vector3(0.05f, 0.05f, 0.05f), skin, Surface.Fixed);
        m.Sphere(new Vector3(0, 0.91f, 0), 0.075f, 8, 12, skin, Surface.Fixed, new Vector3(0.9f, 1.1f, 1f));
        m.Sphere(new Vector3(0, 0.95f, -0.01f), 0.072f, 8, 12, new Vector3(0.2f, 0.13f, 0.08f), Surface.Fixed, new Vector3(0.95f, 0.7f, 0.95f));
        return m;
    }

    private static MeshData Coin()
    {
        var m = new MeshData();
        var gold = new Vector3(1f, 0.78f, 0.2f);
        m.Lathe([new(0, -0.05f), new(0.5f, -0.05f), new(0.5f, -0.05f), new(0.5f, 0.05f), new(0.5f, 0.05f), new(0, 0.05f)], 28, gold, Surface.Chrome, Matrix4x4.CreateRotationX(MathF.PI / 2));
        m.Lathe([new(0, 0.052f), new(0.36f, 0.052f)], 28, gold * 0.8f, Surface.Chrome, Matrix4x4.CreateRotationX(MathF.PI / 2));
        m.Lathe([new(0, 0.052f), new(0.36f, 0.052f)], 28, gold * 0.8f, Surface.Chrome, Matrix4x4.CreateRotationX(-MathF.PI / 2));
        return m;
    }

    // ---- dressing ----

    private static MeshData Bench()
    {
        var m = new MeshData();
        // seat slats and back slats (painted), on two cast frames
        for (int i = 0; i < 3; i++)
            m.Box(new Vector3(0, 0.44f, -0.16f + i * 0.14f), new Vector3(1.8f, 0.04f, 0.11f), White, Surface.Paint);
        for (int i = 0; i < 2; i++)
            m.Box(new Vector3(0, 0.62f + i * 0.16f, -0.26f - i * 0.03f), new Vector3(1.8f, 0.11f, 0.035f), White, Surface.Paint);
        foreach (float x in new[] { -0.72f, 0.72f })
        {
            m.Box(new Vector3(x, 0.21f, 0.13f), new Vector3(0.06f, 0.42f, 0.06f), DarkMetal, Surface.Fixed);
            m.Box(new Vector3(x, 0.4f, -0.26f), new Vector3(0.06f, 0.8f, 0.06f), DarkMetal, Surface.Fixed);
            m.Box(new Vector3(x, 0.4f, -0.06f), new Vector3(0.06f, 0.05f, 0.44f), DarkMetal, Surface.Fixed);
            m.Box(new Vector3(x, 0.6f, 0.02f), new Vector3(0.05f, 0.04f, 0.3f), DarkMetal, Surface.Fixed); // armrest
        }
        return m;
    }

    private static MeshData Bin()
    {
        var m = new MeshData();
        m.Lathe([new(0, 0.02f), new(0.25f, 0.02f), new(0.25f, 0.02f), new(0.28f, 0.8f)], 16, White, Surface.Paint);
        m.Lathe([new(0.28f, 0.8f), new(0.3f, 0.82f), new(0.3f, 0.9f), new(0.3f, 0.9f), new(0.2f, 0.9f), new(0.2f, 0.9f), new(0.2f, 0.84f), new(0, 0.84f)], 16, DarkMetal, Surface.Fixed);
        m.Cylinder(0.2f, 0f, 0.02f, 12, DarkMetal, Surface.Fixed);
        return m;
    }

    private static MeshData Bollard()
    {
        var m = new MeshData();
        m.Lathe([new(0, 0), new(0.1f, 0), new(0.1f, 0), new(0.1f, 0.72f)], 12, White, Surface.Paint);
        m.Lathe([new(0.102f, 0.72f), new(0.102f, 0.82f)], 12, new Vector3(0.92f, 0.92f, 0.9f), Surface.Chrome);
        m.Lathe([new(0.1f, 0.82f), new(0.1f, 0.88f), new(0.07f, 0.93f), new(0, 0.95f)], 12, White, Surface.Paint);
        return m;
    }

    private static MeshData Fence()
    {
        var m = new MeshData();
        foreach (float x in new[] { -1.2f, 1.2f })
            m.Box(new Vector3(x, 0.62f, 0), new Vector3(0.09f, 1.24f, 0.09f), White, Surface.Paint);
        foreach (float y in new[] { 0.18f, 1.08f })
            m.Box(new Vector3(0, y, 0), new Vector3(2.4f, 0.06f, 0.05f), White, Surface.Paint);
        for (int i = 0; i < 15; i++)
            m.Box(new Vector3(-1.05f + i * 0.15f, 0.63f, 0), new Vector3(0.025f, 1.02f, 0.025f), White, Surface.Paint, bottom: false);
        return m;
    }

    private static MeshData Bush()
    {
        var m = new MeshData();
        m.Sphere(new Vector3(0, 0.45f, 0), 0.55f, 6, 9, White, Surface.Paint, new Vector3(1.1f, 0.85f, 1f));
        m.Sphere(new Vector3(0.35f, 0.35f, 0.15f), 0.4f, 5, 8, White * 0.88f, Surface.Paint);
        m.Sphere(new Vector3(-0.3f, 0.32f, -0.2f), 0.38f, 5, 8, White * 0.94f, Surface.Paint);
        return Faceted(m);
    }

    private static MeshData Rock()
    {
        var m = new MeshData();
        m.Sphere(new Vector3(0, 0.35f, 0), 1f, 5, 8, White, Surface.Paint, new Vector3(1f, 0.8f, 0.85f));
        // knock the corners about so no two faces lie alike; the seam column moves with its twin so no crack opens
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            var key = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
            float h = MathF.Abs(MathF.Sin(key.X * 12.9898f + key.Y * 78.233f + key.Z * 37.719f) * 43758.5453f) % 1f;
            var centre = new Vector3(0, 0.35f, 0);
            m.Positions[i] = centre + (p - centre) * (0.8f + 0.35f * h);
        }
        return Faceted(m);
    }

    private static MeshData Container()
    {
        var m = new MeshData();
        var frame = new Vector3(0.55f, 0.55f, 0.55f);
        m.Box(new Vector3(0, 0.5f, 0), new Vector3(0.96f, 0.98f, 0.98f), White, Surface.Paint);
        // corrugated side walls: ribs standing proud every 0.33 m of the 6.1 m length
        for (int i = 0; i < 18; i++)
        {
            float z = -0.46f + i * 0.0541f;
            foreach (float x in new[] { -0.49f, 0.49f })
                m.Box(new Vector3(x, 0.5f, z), new Vector3(0.02f, 0.9f, 0.022f), White * 0.86f, Surface.Paint, bottom: false);
        }
        // corner posts, top and bottom rails
        foreach (float x in new[] { -0.49f, 0.49f })
            foreach (float z in new[] { -0.49f, 0.49f })
                m.Box(new Vector3(x, 0.5f, z), new Vector3(0.04f, 1f, 0.02f), frame, Surface.Fixed);
        foreach (float y in new[] { 0.02f, 0.985f })
            foreach (float x in new[] { -0.49f, 0.49f })
                m.Box(new Vector3(x, y, 0), new Vector3(0.04f, 0.03f, 1f), frame, Surface.Fixed);
        // the doors at -Z: a seam, locking bars and handles
        m.Box(new Vector3(0, 0.5f, -0.495f), new Vector3(0.01f, 0.94f, 0.01f), frame * 0.6f, Surface.Fixed);
        foreach (float x in new[] { -0.36f, -0.14f, 0.14f, 0.36f })
            m.Box(new Vector3(x, 0.5f, -0.5f), new Vector3(0.012f, 0.94f, 0.012f), frame, Surface.Chrome);
        return m;
    }

    private static MeshData Pallet()
    {
        var m = new MeshData();
        foreach (float x in new[] { -0.55f, 0f, 0.55f })
            m.Box(new Vector3(x, 0.05f, 0), new Vector3(0.1f, 0.1f, 1f), White * 0.8f, Surface.Paint);
        for (int i = 0; i < 7; i++)
            m.Box(new Vector3(0, 0.125f, -0.45f + i * 0.15f), new Vector3(1.2f, 0.025f, 0.1f), White, Surface.Paint);
        return m;
    }

    private enum SignFace { GiveWay, Parking, Warning }

    private static readonly Vector3 SignRed = new(0.8f, 0.1f, 0.1f);
    private static readonly Vector3 SignWhite = new(0.95f, 0.95f, 0.93f);
    private static readonly Vector3 SignBlue = new(0.1f, 0.3f, 0.7f);
    private static readonly Vector3 SignBlack = new(0.06f, 0.06f, 0.07f);

    /// <summary>A road sign: a grey post, a plate with a rim and its device standing a hair proud of it, facing -Z.</summary>
    private static MeshData Sign(SignFace face)
    {
        var m = new MeshData();
        var post = new Vector3(0.55f, 0.57f, 0.6f);
        m.Lathe([new(0.035f, 0), new(0.035f, 2.3f), new(0.035f, 2.3f), new(0, 2.32f)], 8, post, Surface.Chrome);
        const float y = 1.95f, front = -0.05f;
        // the back of the plate is plain metal
        if (face == SignFace.Parking)
        {
            m.Box(new Vector3(0, y, -0.03f), new Vector3(0.62f, 0.62f, 0.03f), post * 0.8f, Surface.Fixed);
            m.Box(new Vector3(0, y, front), new Vector3(0.6f, 0.6f, 0.01f), SignBlue, Surface.Fixed);
            // the letter P: a stem and a bowl of three strokes
            m.Box(new Vector3(0.09f, y, front - 0.008f), new Vector3(0.07f, 0.4f, 0.006f), SignWhite, Surface.Fixed);
            m.Box(new Vector3(0.0f, y + 0.165f, front - 0.008f), new Vector3(0.2f, 0.07f, 0.006f), SignWhite, Surface.Fixed);
            m.Box(new Vector3(0.0f, y + 0.02f, front - 0.008f), new Vector3(0.2f, 0.07f, 0.006f), SignWhite, Surface.Fixed);
            m.Box(new Vector3(-0.09f, y + 0.092f, front - 0.008f), new Vector3(0.06f, 0.2f, 0.006f), SignWhite, Surface.Fixed);
            return m;
        }
        bool down = face == SignFace.GiveWay;
        Triangle(m, new Vector3(0, y, -0.03f), 0.78f, down, post * 0.8f, 0.02f);
        Triangle(m, new Vector3(0, y, front), 0.74f, down, SignRed, 0);
        Triangle(m, new Vector3(0, y, front - 0.006f), 0.5f, down, SignWhite, 0);
        if (face == SignFace.Warning)
        {
            m.Box(new Vector3(0, y + 0.02f, front - 0.012f), new Vector3(0.05f, 0.16f, 0.004f), SignBlack, Surface.Fixed);
            m.Box(new Vector3(0, y - 0.1f, front - 0.012f), new Vector3(0.05f, 0.05f, 0.004f), SignBlack, Surface.Fixed);
        }
        return m;
    }

    /// <summary>An upright triangle of side <paramref name="side"/> centred on <paramref name="at"/> (point down when <paramref name="down"/>), facing -Z, with an optional back face.</summary>
    private static void Triangle(MeshData m, Vector3 at, float side, bool down, Vector3 rgb, float depth)
    {
        float h = side * 0.866f, s = down ? -1 : 1;
        var apex = at + new Vector3(0, s * h * 2 / 3, 0);
        var left = at + new Vector3(-side / 2, -s * h / 3, 0);
        var right = at + new Vector3(side / 2, -s * h / 3, 0);
        var n = -Vector3.UnitZ;
        int a = m.Vertex(apex, n, Vector2.Zero, rgb, Surface.Fixed), b = m.Vertex(left, n, Vector2.Zero, rgb, Surface.Fixed), c = m.Vertex(right, n, Vector2.Zero, rgb, Surface.Fixed);
        // counter-clockwise seen from -Z
        if (down) m.Triangle(a, b, c);
        else m.Triangle(a, c, b);
        if (depth <= 0) return;
        var back = new Vector3(0, 0, depth);
        int d = m.Vertex(apex + back, -n, Vector2.Zero, rgb, Surface.Fixed), e = m.Vertex(left + back, -n, Vector2.Zero, rgb, Surface.Fixed), f = m.Vertex(right + back, -n, Vector2.Zero, rgb, Surface.Fixed);
        if (down) m.Triangle(d, f, e);
        else m.Triangle(d, e, f);
    }

    /// <summary>
    /// A name board with a frame and the name in bold flat strokes that glow at night. The board is stretched to the
    /// building's width (about 2x along its length, 0.7x in height), so the strokes are laid out in metres as they
    /// will stand and squeezed back into the board's own units here.
    /// </summary>
    private static MeshData NameBoard(string name)
    {
        var m = new MeshData();
        m.Box(new Vector3(0, 0, 0), new Vector3(4f, 0.9f, 0.12f), White, Surface.Paint);
        m.Box(new Vector3(0, 0.47f, -0.02f), new Vector3(4.06f, 0.05f, 0.14f), DarkMetal, Surface.Fixed);
        m.Box(new Vector3(0, -0.47f, -0.02f), new Vector3(4.06f, 0.05f, 0.14f), DarkMetal, Surface.Fixed);
        SignLettering(m, name, new Vector2(2f, 0.7f), -0.075f, new Vector3(1f, 0.96f, 0.86f));
        return m;
    }

    /// <summary>
    /// Writes <paramref name="text"/> centred on a board's front face (facing -z, at depth <paramref name="z"/>), one
    /// flat quad per stroke. <paramref name="stretch"/> is the scale the board is drawn at: the lettering is sized in
    /// the metres it will show at.
    /// </summary>
    internal static void SignLettering(MeshData m, string text, Vector2 stretch, float z, Vector3 rgb)
    {
        const float high = 0.36f, wide = 0.28f, stroke = 0.085f, gap = 0.13f, space = 0.3f;
        float length = 0;
        foreach (char c in text) length += c == ' ' ? space : SignGlyphs.Width(c) * wide + gap;
        length -= gap;
        // seen from the front, the reader's right is the board's -x
        float u = -length / 2;
        foreach (char c in text)
        {
            if (c == ' ') { u += space; continue; }
            float w = SignGlyphs.Width(c) * wide;
            foreach (var (a, b) in SignGlyphs.Strokes(c))
            {
                var from = new Vector2(u + a.X * w, (a.Y - 0.5f) * high);
                var to = new Vector2(u + b.X * w, (b.Y - 0.5f) * high);
                var along = Vector2.Normalize(to - from) * (stroke / 2);
                var across = new Vector2(-along.Y, along.X);
                from -= along;
                to += along;
                Vector3 At(Vector2 p) => new(-p.X / stretch.X, p.Y / stretch.Y, z);
                // corners counter-clockwise as the reader sees them (the board's -x is their right)
                m.FlatQuad(At(from + across), At(from - across), At(to - across), At(to + across), rgb, Surface.Glow);
            }
            u += w + gap;
        }
    }

    /// <summary>Four flat strips round a unit square, standing 2 cm on y = 0, sized for a bay of about 4 x 7 m.</summary>
    private static MeshData YardBay()
    {
        var m = new MeshData();
        const float x = 0.14f / 4f, z = 0.14f / 7f, high = 0.02f;
        var paint = new Vector3(1f, 1f, 1f);
        m.Box(new Vector3(-0.5f, high / 2, 0), new Vector3(x, high, 1f), paint, Surface.Paint, bottom: false);
        m.Box(new Vector3(0.5f, high / 2, 0), new Vector3(x, high, 1f), paint, Surface.Paint, bottom: false);
        m.Box(new Vector3(0, high / 2, -0.5f), new Vector3(1f + x, high, z), paint, Surface.Paint, bottom: false);
        m.Box(new Vector3(0, high / 2, 0.5f), new Vector3(1f + x, high, z), paint, Surface.Paint, bottom: false);
        return m;
    }

    /// <summary>A stair housing with a door, two air-conditioning boxes with fan grilles and a pair of vent pipes, standing on y = 0.</summary>
    private static MeshData RoofPlant()
    {
        var m = new MeshData();
        var render = new Vector3(0.72f, 0.71f, 0.68f);
        m.Box(new Vector3(-2.2f, 1.3f, 0.6f), new Vector3(2.6f, 2.6f, 2.8f), render, Surface.Fixed, bottom: false);
        m.Box(new Vector3(-2.2f, 2.65f, 0.6f), new Vector3(2.8f, 0.12f, 3f), render * 0.8f, Surface.Fixed, bottom: false);
        m.Box(new Vector3(-2.2f, 1f, -0.81f), new Vector3(0.9f, 2f, 0.04f), new Vector3(0.3f, 0.32f, 0.36f), Surface.Fixed);
        var unit = new Vector3(0.82f, 0.83f, 0.84f);
        foreach (float x in new[] { 0.8f, 2.4f })
        {
            m.Box(new Vector3(x, 0.45f, -0.6f), new Vector3(1.3f, 0.9f, 1f), unit, Surface.Fixed, bottom: false);
            m.Lathe([new(0.4f, 0.905f), new(0, 0.905f)], 12, DarkMetal, Surface.Fixed, Matrix4x4.CreateTranslation(x, 0, -0.6f));
        }
        foreach (float x in new[] { 1.4f, 2.0f })
            m.Lathe([new(0.12f, 0), new(0.12f, 1.6f), new(0.12f, 1.6f), new(0.18f, 1.7f), new(0.18f, 1.7f), new(0, 1.75f)], 10, DarkMetal, Surface.Fixed, Matrix4x4.CreateTranslation(x, 0, 1.4f));
        return m;
    }

    /// <summary>The same triangles with a normal per face: the hard-edged, low-poly look of rocks and shrubs.</summary>
    internal static MeshData Faceted(MeshData smooth)
    {
        var m = new MeshData();
        for (int t = 0; t + 2 < smooth.Indices.Count; t += 3)
        {
            int a = smooth.Indices[t], b = smooth.Indices[t + 1], c = smooth.Indices[t + 2];
            var pa = smooth.Positions[a];
            var pb = smooth.Positions[b];
            var pc = smooth.Positions[c];
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (n.LengthSquared() < 1e-12f) continue;
            int start = m.VertexCount;
            foreach (int i in new[] { a, b, c })
            {
                m.Positions.Add(smooth.Positions[i]);
                m.Normals.Add(Vector3.Normalize(n));
                m.Uvs.Add(smooth.Uvs[i]);
                m.Colours.Add(smooth.Colours[i]);
            }
            m.Triangle(start, start + 1, start + 2);
        }
        return m;
    }

    /// <summary>The rim colour of a wheel finish, or null for a name that is no finish.</summary>
    private static Vector3? Finish(string name) => name switch
    {
        "gold" => new Vector3(0.85f, 0.66f, 0.22f),
        "red" => new Vector3(0.72f, 0.08f, 0.08f),
        "white" => new Vector3(0.93f, 0.93f, 0.94f),
        "black" => new Vector3(0.06f, 0.06f, 0.07f),
        "bronze" => new Vector3(0.52f, 0.35f, 0.18f),
        _ => null,
    };

    /// <summary>
    /// A tyre's cross-section from one face to the other as (radius, axial) points: a bead against the rim, a
    /// sidewall with a raised ring (white on classic wheels), rounded shoulders and a tread with two grooves.
    /// The bands of the ring and of the grooves' floors are handed back so they can take their own shade.
    /// </summary>
    private static List<Vector2> TyreProfile(float rimR, out HashSet<int> sidewallRing, out HashSet<int> grooves)
    {
        var half = new List<Vector2>
        {
            new(rimR, -0.46f), new(rimR + 0.02f, -0.5f), new(rimR + 0.05f, -0.505f),
            new(0.4f, -0.51f), new(0.43f, -0.505f), new(0.46f, -0.485f), new(0.485f, -0.44f),
            new(0.5f, -0.37f), new(0.5f, -0.21f), new(0.485f, -0.2f), new(0.485f, -0.12f), new(0.5f, -0.11f),
        };
        var profile = new List<Vector2>(half);
        profile.Add(new(0.5f, 0));
        for (int i = half.Count - 1; i >= 0; i--) profile.Add(new(half[i].X, -half[i].Y));
        int last = profile.Count - 2; // bands run from point k to k + 1
        // band 3 is the raised ring, band 9 the floor of the outer groove; band k of one face is band last - k of the other
        sidewallRing = [3, last - 3];
        grooves = [9, last - 9];
        return profile;
    }

    /// <summary>
    /// A wheel along X: tyre with shoulders, the rim and its spokes on both faces so it serves either side.
    /// <paramref name="low"/> keeps the tyre's outline, rim colour and spokes with far fewer segments and no small parts;
    /// <paramref name="far"/> goes further: fewer segments still and the rim as a plain disc.
    /// </summary>
    private static MeshData Wheel(string id, bool low, bool far)
    {
        int segments = far ? 8 : 12;
        // a finish after the style ("wheel.sport.red") recolours the rim
        var finish = Finish(id[(id.LastIndexOf('.') + 1)..]);
        if (finish is not null) id = id[..id.LastIndexOf('.')];
        var m = new MeshData();
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2); // lathe axis Y becomes X
        bool offroad = id == "wheel.offroad", classic = id == "wheel.classic";
        float rimR = offroad ? 0.29f : 0.34f;
        if (low)
        {
            // bead, sidewall (the classic's white ring), shoulder and tread: the outline a glance sees
            List<Vector2> tyre = [new(rimR, -0.46f), new(0.43f, -0.505f), new(0.5f, -0.4f), new(0.5f, 0.4f), new(0.43f, 0.505f), new(rimR, 0.46f)];
            m.Lathe(tyre, segments, Rubber, Surface.Rubber, toX, band =>
                classic && band is 0 or 4 ? (new Vector3(0.92f, 0.92f, 0.9f), Surface.Fixed) : null);
        }
        else
        {
            m.Lathe(TyreProfile(rimR, out var sidewallRing, out var grooves), 22, Rubber, Surface.Rubber, toX, band =>
                sidewallRing.Contains(band) ? (classic ? new Vector3(0.92f, 0.92f, 0.9f) : Rubber * 2.2f, classic ? Surface.Fixed : Surface.Rubber)
                : grooves.Contains(band) ? (Rubber * 0.45f, Surface.Rubber)
                : null);
        }
        if (offroad && !low)
            for (int i = 0; i < 16; i++)
            {
                float a = i / 16f * MathF.Tau;
                var rot = Matrix4x4.CreateRotationX(a);
                m.Box(new Vector3(i % 2 == 0 ? 0.22f : -0.22f, 0, 0.5f), new Vector3(0.42f, 0.12f, 0.05f), Rubber, Surface.Rubber, rot);
            }

        Vector3 rimCol = id switch
        {
            "wheel.steel" => new(0.2f, 0.2f, 0.22f),
            "wheel.sport" => new(0.16f, 0.16f, 0.18f),
            "wheel.offroad" => new(0.12f, 0.12f, 0.12f),
            _ => new(0.78f, 0.8f, 0.83f),
        };
        var rimSurf = id is "wheel.steel" or "wheel.offroad" ? Surface.Fixed : Surface.Chrome;
        if (finish is { } f)
        {
            rimCol = f;
            rimSurf = Surface.Chrome;
        }
        foreach (float face in new[] { 1f, -1f })
        {
            var side = face > 0 ? toX : Matrix4x4.CreateRotationZ(MathF.PI / 2);
            if (far)
            {
                m.Lathe([new(rimR, 0.46f), new(0, 0.4f)], segments, rimCol, rimSurf, side);
                continue;
            }
            if (low)
            {
                m.Lathe([new(rimR, 0.48f), new(rimR - 0.05f, 0.3f)], segments, rimCol, rimSurf, side);
                m.Lathe([new(rimR - 0.05f, 0.3f), new(0, 0.3f)], segments, new Vector3(0.06f, 0.06f, 0.07f), Surface.Fixed, side);
            }
            else
            {
                // rim lip, a recessed dark dish and the hub
                m.Lathe([new(rimR, 0.48f), new(rimR - 0.035f, 0.44f), new(rimR - 0.035f, 0.44f), new(rimR - 0.05f, 0.3f)], 18, rimCol, rimSurf, side);
                m.Lathe([new(rimR - 0.05f, 0.3f), new(0, 0.3f)], 18, new Vector3(0.06f, 0.06f, 0.07f), Surface.Fixed, side);
                m.Lathe([new(0.07f, 0.3f), new(0.065f, 0.42f), new(0.065f, 0.42f), new(0, 0.43f)], 10, rimCol, rimSurf, side);
            }
            int spokes = id switch { "wheel.sport" => 10, "wheel.steel" => 0, "wheel.classic" => 0, "wheel.offroad" => 6, _ => 5 };
            for (int i = 0; i < spokes; i++)
            {
                float a = i / (float)spokes * MathF.Tau;
                var place = Matrix4x4.CreateTranslation(0, 0, (rimR + 0.06f) / 2) * Matrix4x4.CreateRotationX(a);
                float w = id == "wheel.sport" ? 0.035f : 0.07f;
                m.Box(new Vector3(face * 0.38f, 0, 0), new Vector3(0.08f, w, rimR - 0.08f), rimCol, rimSurf, place);
            }
            if (spokes == 0)
            {
                // a pressed disc with lug nuts (steel) or a chrome hubcap (classic)
                m.Lathe([new(rimR - 0.05f, 0.32f), new(0.1f, 0.4f)], low ? segments : 18, rimCol, rimSurf, side);
                for (int i = 0; i < (low ? 0 : 5); i++)
                {
                    float a = i / 5f * MathF.Tau;
                    m.Box(new Vector3(face * 0.41f, MathF.Sin(a) * 0.1f, MathF.Cos(a) * 0.1f), new Vector3(0.03f, 0.025f, 0.025f), new Vector3(0.6f, 0.6f, 0.62f), Surface.Chrome);
                }
            }
        }
        return m;
    }
}
