/*
 * Builds the mesh of distant scenery for an id such as "backdrop.city.2". Build parses the id,
 * seeds one Random from it, and passes an empty mesh and that generator to the method for the
 * kind, which places boxes, lathed shapes and squashed spheres. They share one frame: ground at y
 * = 0, the row running along X about 0, and -Z towards the level. The sequence of random draws
 * decides the shape, so adding, removing or reordering a draw changes what is built after it.
 * Hills and deserts are gathered in a mesh of their own and go through PropArt.Faceted before
 * joining the result.
 */
using System.Numerics;
using Zandrivo.Game.Content;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// The far silhouettes around a level (<see cref="MeshIds.Backdrop"/>): a skyline of blocks, a works with its
/// chimneys and silos, a dock with cranes and stacked containers, rolling hills, snowy mountains or desert mesas.
/// They are seen through the haze from far off, so they are built from few, large faces in plain colours.
/// </summary>
internal static class BackdropArt
{
    /// <summary>
    /// Nominal width of the row along X, from -45 to 45. It spaces the pieces rather than clipping
    /// them, so outer ones may reach beyond it.
    /// </summary>
    private const float Span = 90f;

    /// <summary>
    /// Returns null for a malformed id, a variant that is no integer or a kind not listed in
    /// MeshIds.BackdropKinds.
    /// </summary>
    public static MeshData? Build(string id)
    {
        var parts = id.Split('.');
        if (parts.Length != 3 || parts[0] != "backdrop" || !int.TryParse(parts[2], out int variant)) return null;
        int kind = Array.IndexOf(MeshIds.BackdropKinds, parts[1]);
        if (kind < 0) return null;
        // The seed comes from the id alone, so the same id gives the same shape again: kind index
        // 2, variant 3 seeds 1000 + 62 + 21 = 1083. The index is the kind's place in
        // BackdropKinds, so reordering that array reshapes existing backdrops.
        var rng = new Random(1000 + kind * 31 + variant * 7);
        var m = new MeshData();
        switch (parts[1])
        {
            case "city": City(m, rng); break;
            case "industry": Industry(m, rng); break;
            case "harbour": Harbour(m, rng); break;
            case "hills": Hills(m, rng, mountains: false); break;
            case "mountains": Hills(m, rng, mountains: true); break;
            // A kind that is listed in BackdropKinds but has no case above also ends up here.
            default: Desert(m, rng); break;
        }
        return m;
    }

    /// <summary>
    /// One draw, spread evenly from a up to b.
    /// </summary>
    private static float Range(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>
    /// Takes two draws, first the palette entry and then a brightness of 0.9 to 1.05, so pieces of
    /// the same colour still differ a little.
    /// </summary>
    private static Vector3 Pick(Random rng, Vector3[] palette) => palette[rng.Next(palette.Length)] * Range(rng, 0.9f, 1.05f);

    // ---- town ----

    private static readonly Vector3[] Facades =
    [
        new(0.86f, 0.8f, 0.7f), new(0.72f, 0.5f, 0.4f), new(0.62f, 0.66f, 0.72f), new(0.8f, 0.78f, 0.74f),
        new(0.55f, 0.6f, 0.68f), new(0.9f, 0.85f, 0.75f), new(0.66f, 0.44f, 0.34f),
    ];

    /// <summary>A row of blocks of many heights, windowed (the renderer lays the facade texture on them), each with a flat roof and a plant room.</summary>
    private static void City(MeshData m, Random rng)
    {
        // x is the left edge of the next block. The loop tests only that edge, so the last block
        // can stick out past Span / 2 by up to its own width.
        float x = -Span / 2;
        while (x < Span / 2)
        {
            float w = Range(rng, 10, 22), d = Range(rng, 10, 18), h = Range(rng, 14, 58);
            float z = Range(rng, -8, 10);
            var c = new Vector3(x + w / 2, h / 2, z);
            // Centred at h / 2 so the block stands on y = 0; its bottom face would lie on the
            // ground and is left out.
            m.Box(c, new Vector3(w, h, d), Pick(rng, Facades), Surface.PaintWorldUv, bottom: false);
            // The roof slab spans h to h + 0.6 and overhangs the walls by 0.3 on each side.
            m.Box(new Vector3(c.X, h + 0.3f, z), new Vector3(w + 0.6f, 0.6f, d + 0.6f), new Vector3(0.42f, 0.42f, 0.44f), Surface.Fixed, bottom: false);
            // The plant room shifts by at most 0.2 of the block's width and is 0.3 wide, so it
            // reaches 0.35 from the centre and stays within the roof's 0.5. Its base at h + 0.3 is
            // sunk into the slab, which leaves no gap.
            if (rng.NextDouble() < 0.7)
                m.Box(new Vector3(c.X + Range(rng, -w, w) * 0.2f, h + 2f, z + Range(rng, -d, d) * 0.2f), new Vector3(w * 0.3f, 3.4f, d * 0.3f), new Vector3(0.55f, 0.55f, 0.57f), Surface.Fixed, bottom: false);
            x += w + Range(rng, 1, 6);
        }
    }

    // ---- works ----

    private static readonly Vector3[] Sheds = [new(0.62f, 0.64f, 0.66f), new(0.5f, 0.56f, 0.62f), new(0.68f, 0.6f, 0.5f), new(0.58f, 0.6f, 0.56f)];

    /// <summary>Long sheds with saw-tooth roofs, banded chimneys and a group of silos.</summary>
    private static void Industry(MeshData m, Random rng)
    {
        for (int i = 0; i < 2; i++)
        {
            float w = Range(rng, 26, 34), d = Range(rng, 14, 20), h = Range(rng, 7, 11);
            // Centres lie near x = -25 and x = 21, each moved by up to 4. Even at the full width
            // of 34 the first shed ends by -4 and the second starts no earlier than 0, so they
            // can't overlap.
            var at = new Vector3(-Span / 2 + 20 + i * 46 + Range(rng, -4, 4), 0, Range(rng, -6, 8));
            Shed(m, at, w, d, h, Pick(rng, Sheds));
        }
        // Next(2) gives 0 or 1, hence one or two chimneys.
        int chimneys = 1 + rng.Next(2);
        for (int i = 0; i < chimneys; i++)
        {
            var at = new Vector3(Range(rng, -30, 30), 0, Range(rng, 10, 16));
            float h = Range(rng, 32, 48), r = Range(rng, 1.2f, 1.8f);
            Chimney(m, at, r, h);
        }
        var silos = new Vector3(Range(rng, -20, 20), 0, Range(rng, -14, -10));
        // A step of 8.5 against a diameter of 8 leaves half a metre between the silos' walls. Each
        // draws its own height.
        for (int i = 0; i < 3; i++) Silo(m, silos + new Vector3(i * 8.5f, 0, 0), 4f, Range(rng, 14, 19), new Vector3(0.78f, 0.78f, 0.76f));
    }

    private static void Shed(MeshData m, Vector3 at, float w, float d, float h, Vector3 colour)
    {
        m.Box(at + new Vector3(0, h / 2, 0), new Vector3(w, h, d), colour, Surface.Fixed, bottom: false);
        // saw-tooth roof: the steep, glazed faces look north (+Z), the long slopes south
        int teeth = Math.Max(2, (int)(d / 5f));
        // Whole teeth share the depth exactly: d = 17 gives (int)3.4 = 3 teeth of about 5.67, and
        // a shallow shed still gets 2.
        float tooth = d / teeth;
        var roof = colour * 0.78f;
        var glass = new Vector3(0.3f, 0.36f, 0.42f);
        for (int k = 0; k < teeth; k++)
        {
            float z0 = at.Z - d / 2 + k * tooth, z1 = z0 + tooth, top = h + tooth * 0.55f;
            // a and b are the tooth's low edge at z0, c and e its high edge at z1. The corner
            // order in the calls below sets which way each face looks, since FlatQuad derives its
            // normal from it.
            Vector3 a = new(at.X - w / 2, h, z0), b = new(at.X + w / 2, h, z0), c = new(at.X + w / 2, top, z1), e = new(at.X - w / 2, top, z1);
            m.FlatQuad(b, a, e, c, roof, Surface.Fixed);
            Vector3 f = new(at.X - w / 2, h, z1), g = new(at.X + w / 2, h, z1);
            m.FlatQuad(f, g, c, e, glass, Surface.Fixed);
            // The triangle closing the tooth's -X end. Vertex and Triangle don't derive a normal,
            // so it is given here and the winding a, f, e has to agree with it.
            int t0 = m.Vertex(a, -Vector3.UnitX, Vector2.Zero, colour, Surface.Fixed), t1 = m.Vertex(f, -Vector3.UnitX, Vector2.Zero, colour, Surface.Fixed), t2 = m.Vertex(e, -Vector3.UnitX, Vector2.Zero, colour, Surface.Fixed);
            m.Triangle(t0, t1, t2);
            // The +X end is the mirror image, so its winding runs the other way round: b, c, g.
            int u0 = m.Vertex(b, Vector3.UnitX, Vector2.Zero, colour, Surface.Fixed), u1 = m.Vertex(c, Vector3.UnitX, Vector2.Zero, colour, Surface.Fixed), u2 = m.Vertex(g, Vector3.UnitX, Vector2.Zero, colour, Surface.Fixed);
            m.Triangle(u0, u1, u2);
        }
    }

    private static void Chimney(MeshData m, Vector3 at, float r, float h)
    {
        var brick = new Vector3(0.6f, 0.42f, 0.36f);
        var move = Matrix4x4.CreateTranslation(at);
        // Each colour band is its own lathe and starts at the radius and height where the last one
        // ended, so the shaft has no steps. For h = 40 the brick stops at 32.8, the red at 36 and
        // the white at 38.4.
        m.Lathe([new(r * 1.3f, 0), new(r, h * 0.82f)], 12, brick, Surface.Fixed, move);
        m.Lathe([new(r, h * 0.82f), new(r * 0.98f, h * 0.9f)], 12, new Vector3(0.85f, 0.2f, 0.16f), Surface.Fixed, move);
        m.Lathe([new(r * 0.98f, h * 0.9f), new(r * 0.96f, h * 0.96f)], 12, new Vector3(0.92f, 0.92f, 0.9f), Surface.Fixed, move);
        // The last step runs inwards to 0.7 r and stops, which leaves the flue open. The repeated
        // point has no length and Lathe skips it.
        m.Lathe([new(r * 0.96f, h * 0.96f), new(r * 0.96f, h), new(r * 0.96f, h), new(r * 0.7f, h)], 12, new Vector3(0.2f, 0.2f, 0.2f), Surface.Fixed, move);
    }

    private static void Silo(MeshData m, Vector3 at, float r, float h, Vector3 colour)
    {
        var move = Matrix4x4.CreateTranslation(at);
        // The roof rises in two slopes and closes at radius 0: for r = 4 it is 2 above the wall at
        // radius 2.2 and 2.48 at the axis.
        m.Lathe([new(r, 0), new(r, h), new(r, h), new(r * 0.55f, h + r * 0.5f), new(0, h + r * 0.62f)], 14, colour, Surface.Fixed, move);
        m.Box(at + new Vector3(r + 0.4f, h / 2, 0), new Vector3(0.5f, h, 0.5f), colour * 0.6f, Surface.Fixed, bottom: false); // the ladder's cage
    }

    // ---- docks ----

    private static readonly Vector3[] Boxes =
    [
        new(0.75f, 0.2f, 0.15f), new(0.15f, 0.35f, 0.65f), new(0.2f, 0.5f, 0.3f), new(0.85f, 0.6f, 0.15f),
        new(0.55f, 0.55f, 0.58f), new(0.6f, 0.25f, 0.45f), new(0.9f, 0.9f, 0.88f),
    ];

    /// <summary>Stacks of containers under a pair of gantry cranes, and a transit shed.</summary>
    private static void Harbour(MeshData m, Random rng)
    {
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 6; col++)
            {
                int high = 1 + rng.Next(4);
                // Steps of 13.5 and 3.2 around containers of 12.2 by 2.5 leave narrow lanes
                // between the stacks.
                var at = new Vector3(-Span / 2 + 10 + col * 13.5f, 0, -8 + row * 3.2f);
                // Containers are 2.6 high but stacked every 2.62, which leaves a thin dark joint
                // between them and keeps their faces from coinciding.
                for (int k = 0; k < high; k++)
                    m.Box(at + new Vector3(0, 1.3f + k * 2.62f, 0), new Vector3(12.2f, 2.6f, 2.5f), Pick(rng, Boxes), Surface.Fixed, bottom: false);
            }
        var crane = new Vector3(0.85f, 0.55f, 0.12f);
        for (int i = 0; i < 2; i++)
        {
            float x = -18 + i * 40 + Range(rng, -4, 4);
            // legs is the distance between a crane's front and back legs along Z, not their
            // number; they stand at z = -4 and z = 12.
            const float legs = 16f, height = 34f;
            foreach (float sx in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                    m.Box(new Vector3(x + sx * 7, height / 2, 4 + sz * legs / 2), new Vector3(1.2f, height, 1.2f), crane, Surface.Fixed, bottom: false);
            foreach (float sx in new[] { -1f, 1f })
            {
                // The beams hang in the air, so unlike the legs they keep their bottom faces.
                m.Box(new Vector3(x + sx * 7, height * 0.45f, 4), new Vector3(0.8f, 0.8f, legs), crane * 0.9f, Surface.Fixed);
                m.Box(new Vector3(x + sx * 7, height, 4), new Vector3(1.4f, 1.4f, legs + 2), crane, Surface.Fixed);
            }
            // the boom reaches out over the water (-Z, towards the level) and back over the yard
            m.Box(new Vector3(x, height + 2.5f, -6), new Vector3(15.4f, 2.6f, 52f), crane, Surface.Fixed);
            m.Box(new Vector3(x, height + 6.5f, 10), new Vector3(6f, 5f, 6f), new Vector3(0.85f, 0.85f, 0.82f), Surface.Fixed);
        }
        Shed(m, new Vector3(Range(rng, -10, 10), 0, 14), 40, 12, 9, Pick(rng, Sheds));
    }

    // ---- hills and mountains ----

    /// <summary>Low faceted mounds (parkland: green, with dark woods at their feet) or high ones with bare rock and snow.</summary>
    private static void Hills(MeshData m, Random rng, bool mountains)
    {
        int count = mountains ? 3 : 4;
        var ground = new MeshData();
        for (int i = 0; i < count; i++)
        {
            float w = mountains ? Range(rng, 45, 70) : Range(rng, 35, 55);
            float h = mountains ? Range(rng, 45, 95) : Range(rng, 10, 24);
            // One equal slot per hill, then a random shift: four hills centre on -33.75, -11.25,
            // 11.25 and 33.75, three mountains on -30, 0 and 30. They are wider than their slots,
            // so neighbours tend to merge into a ridge.
            var at = new Vector3(-Span / 2 + (i + 0.5f) * Span / count + Range(rng, -6, 6), 0, Range(rng, 0, 18));
            var hill = new MeshData();
            hill.Sphere(Vector3.Zero, 1f, 5, 9, Vector3.One, Surface.Fixed);
            for (int v = 0; v < hill.VertexCount; v++)
            {
                var p = hill.Positions[v];
                // a bumpy dome, its lower half flattened into the ground
                var key = new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), MathF.Round(p.Z, 3));
                // A hash of the position gives a factor from 0.8 to 1.2, with i varying it per
                // hill. The sphere repeats its vertices along the seam and at the poles; rounding
                // gives those copies the same key, so they move together and the surface doesn't
                // tear.
                float bump = 0.8f + 0.4f * (MathF.Abs(MathF.Sin(key.X * 12.9898f + key.Y * 78.233f + key.Z * 37.719f + i) * 43758.5453f) % 1f);
                // Lower vertices are lifted to just under the ground, so the flat base is hidden
                // and the foot meets y = 0 without a gap.
                float y = MathF.Max(p.Y, -0.05f);
                var q = new Vector3(p.X * w / 2 * bump, y * h * (mountains ? bump : 1), p.Z * w / 3 * bump);
                // Measured against the tallest possible base height, not this hill's own, so the
                // snow line is the same for the whole range. Snow starts above 66.5; a mountain
                // with h = 45 reaches 54 at most and stays bare.
                float up = Math.Clamp(q.Y / (mountains ? 95f : 24f), 0, 1);
                Vector3 colour = mountains
                    // dark enough that the distance's haze leaves them blue-grey rock, not a pale wash; snow on the tops only
                    ? (up > 0.7f ? new Vector3(0.95f, 0.96f, 1f) : up > 0.2f ? new Vector3(0.3f, 0.32f, 0.38f) : new Vector3(0.18f, 0.28f, 0.18f))
                    : Vector3.Lerp(new Vector3(0.34f, 0.5f, 0.26f), new Vector3(0.5f, 0.62f, 0.34f), up);
                hill.Positions[v] = at + q;
                // Replaces the colour the sphere was made with. Encode clamps, so snow brightened
                // past 1 stays at full white.
                hill.Colours[v] = MeshData.Encode(colour * Range(rng, 0.93f, 1.05f), Surface.Fixed);
            }
            ground.Append(hill, Matrix4x4.Identity);
            // a wood of dark firs along its foot
            for (int k = 0; k < (mountains ? 8 : 6); k++)
            {
                // The firs stand around z = at.Z - w / 3, the foot on the side facing the level.
                float tx = at.X + Range(rng, -w / 2, w / 2), tz = at.Z - w / 3 + Range(rng, -4, 2);
                float th = Range(rng, 7, 12);
                ground.Lathe([new(th * 0.22f, 0), new(0, th)], 6, new Vector3(0.16f, 0.3f, 0.18f) * Range(rng, 0.85f, 1.1f), Surface.Fixed, Matrix4x4.CreateTranslation(tx, 0, tz));
            }
        }
        m.Append(PropArt.Faceted(ground), Matrix4x4.Identity);
    }

    // ---- desert ----

    /// <summary>Flat-topped mesas with banded cliffs, and low dunes.</summary>
    private static void Desert(MeshData m, Random rng)
    {
        var shapes = new MeshData();
        for (int i = 0; i < 2; i++)
        {
            float r = Range(rng, 14, 24), h = Range(rng, 18, 34);
            var at = new Vector3(-Span / 4 + i * Span / 2 + Range(rng, -8, 8), 0, Range(rng, 2, 16));
            // The squash has to come before the move; the other way round it would also scale the
            // mesa's distance in Z.
            var move = Matrix4x4.CreateScale(1, 1, 0.7f) * Matrix4x4.CreateTranslation(at);
            shapes.Lathe([new(r * 1.35f, 0), new(r * 1.05f, h * 0.35f)], 9, new Vector3(0.78f, 0.52f, 0.34f), Surface.Fixed, move);
            shapes.Lathe([new(r * 1.05f, h * 0.35f), new(r, h * 0.95f)], 9, new Vector3(0.72f, 0.44f, 0.3f), Surface.Fixed, move);
            // The cap runs in to radius 0, which closes the flat top. For r = 20, h = 30 the skirt
            // narrows from 27 to 21 at height 10.5, the cliff reaches 20 at 28.5 and the top lies
            // at 30.
            shapes.Lathe([new(r, h * 0.95f), new(r * 0.97f, h), new(r * 0.97f, h), new(0, h)], 9, new Vector3(0.8f, 0.6f, 0.4f), Surface.Fixed, move);
        }
        for (int i = 0; i < 3; i++)
        {
            var dune = new MeshData();
            dune.Sphere(Vector3.Zero, 1f, 4, 8, new Vector3(0.9f, 0.78f, 0.55f), Surface.Fixed);
            // Dunes centre on x = -30, 0 and 30, with z below 0 so that they lie on the level's
            // side of the mesas.
            var at = new Vector3(-Span / 2 + (i + 0.5f) * Span / 3, 0, Range(rng, -12, -4));
            for (int v = 0; v < dune.VertexCount; v++)
            {
                var p = dune.Positions[v];
                dune.Positions[v] = at + new Vector3(p.X * Range(rng, 14, 18), MathF.Max(p.Y, -0.05f) * Range(rng, 3, 6), p.Z * 8);
            }
            shapes.Append(dune, Matrix4x4.Identity);
        }
        m.Append(PropArt.Faceted(shapes), Matrix4x4.Identity);
    }
}
