using System.Numerics;

namespace Zandrivo.Desktop.Art;

/// <summary>
/// What a surface of a procedural mesh is made of. The role travels in the vertex colour's alpha, so one mesh
/// (one draw call) can hold a car's paint, glass, rubber and every lamp; the shader picks the look per role.
/// </summary>
public enum Surface : byte
{
    /// <summary>Its own vertex colour, matt.</summary>
    Fixed = 0,
    /// <summary>The renderer's colour and texture (car paint, walls, primitives), glossy.</summary>
    Paint = 1,
    Glass = 2,
    HeadLamp = 3,
    TailLamp = 4,
    IndicatorLeft = 5,
    IndicatorRight = 6,
    ReverseLamp = 7,
    Beacon = 8,
    /// <summary>Glows with the renderer's emission colour (lamp heads).</summary>
    Glow = 9,
    Chrome = 10,
    Rubber = 11,
    /// <summary>Paint whose texture coordinates come from the object's size (windows of buildings keep their size).</summary>
    PaintWorldUv = 12,
}

/// <summary>A mesh being built on the CPU: positions, normals, texture coordinates, colours with the surface role, indices.</summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<(byte R, byte G, byte B, byte A)> Colours = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    /// <summary>
    /// A vertex colour: the colour in red, green and blue; the alpha holds the surface role in its high four bits
    /// and the baked ambient occlusion (0 = open sky, 15 = fully shut in) in its low four.
    /// </summary>
    public static (byte, byte, byte, byte) Encode(Vector3 rgb, Surface s, float occlusion = 0f) =>
        ((byte)Math.Clamp(rgb.X * 255f, 0, 255), (byte)Math.Clamp(rgb.Y * 255f, 0, 255), (byte)Math.Clamp(rgb.Z * 255f, 0, 255),
            (byte)((int)s * 16 + (int)MathF.Round(Math.Clamp(occlusion, 0f, 1f) * 15f)));

    public static Surface SurfaceOf(byte alpha) => (Surface)(alpha / 16);

    public Surface SurfaceAt(int vertex) => SurfaceOf(Colours[vertex].A);

    /// <summary>How much of the sky light vertex <paramref name="vertex"/> loses (0..1).</summary>
    public float OcclusionAt(int vertex) => (Colours[vertex].A % 16) / 15f;

    public void SetOcclusion(int vertex, float occlusion)
    {
        var c = Colours[vertex];
        Colours[vertex] = (c.R, c.G, c.B, (byte)(c.A / 16 * 16 + (int)MathF.Round(Math.Clamp(occlusion, 0f, 1f) * 15f)));
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Vector3 rgb, Surface s)
    {
        Positions.Add(p);
        Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        Uvs.Add(uv);
        Colours.Add(Encode(rgb, s));
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>A quad a-b-c-d counter-clockwise seen from the front.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad from four corners (counter-clockwise seen from the front) with its own normal.</summary>
    public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 rgb, Surface s, Vector2 uv0 = default, Vector2? uv1 = null)
    {
        var n = Vector3.Cross(b - a, d - a);
        var u1 = uv1 ?? Vector2.One;
        int i0 = Vertex(a, n, new(uv0.X, u1.Y), rgb, s);
        int i1 = Vertex(b, n, new(u1.X, u1.Y), rgb, s);
        int i2 = Vertex(c, n, new(u1.X, uv0.Y), rgb, s);
        int i3 = Vertex(d, n, new(uv0.X, uv0.Y), rgb, s);
        Quad(i0, i1, i2, i3);
    }

    /// <summary>An axis-aligned box from its centre and size, each face with its own normal and 0..1 texture coordinates.</summary>
    public void Box(Vector3 centre, Vector3 size, Vector3 rgb, Surface s, Matrix4x4? transform = null, bool bottom = true)
    {
        var h = size / 2;
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        if (transform is { } m) for (int i = 0; i < 8; i++) c[i] = Vector3.Transform(c[i], m);
        FlatQuad(c[4], c[5], c[7], c[6], rgb, s); // +Z
        FlatQuad(c[1], c[0], c[2], c[3], rgb, s); // -Z
        FlatQuad(c[5], c[1], c[3], c[7], rgb, s); // +X
        FlatQuad(c[0], c[4], c[6], c[2], rgb, s); // -X
        FlatQuad(c[6], c[7], c[3], c[2], rgb, s); // +Y
        if (bottom) FlatQuad(c[0], c[1], c[5], c[4], rgb, s); // -Y
    }

    /// <summary>
    /// A surface of revolution about the Y axis from a profile of (radius, height) points going upwards, with
    /// <paramref name="segments"/> around. Smooth normals; a sharp corner needs the point twice.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, Vector3 rgb, Surface s, Matrix4x4? transform = null, Func<int, (Vector3, Surface)?>? bandLook = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            var p0 = profile[k];
            var p1 = profile[k + 1];
            if (Vector2.DistanceSquared(p0, p1) < 1e-10f) continue;
            var (col, surf) = bandLook?.Invoke(k) ?? (rgb, s);
            // profile tangent (dr, dy) -> outward normal (dy, -dr) in the (r, y) plane
            var t = Vector2.Normalize(p1 - p0);
            var n2 = new Vector2(t.Y, -t.X);
            int start = VertexCount;
            for (int i = 0; i <= segments; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                float cx = MathF.Sin(a), cz = MathF.Cos(a);
                var n = Vector3.TransformNormal(new Vector3(n2.X * cx, n2.Y, n2.X * cz), m);
                Vertex(Vector3.Transform(new Vector3(p0.X * cx, p0.Y, p0.X * cz), m), n, new(i / (float)segments, k / (float)(profile.Count - 1)), col, surf);
                Vertex(Vector3.Transform(new Vector3(p1.X * cx, p1.Y, p1.X * cz), m), n, new(i / (float)segments, (k + 1) / (float)(profile.Count - 1)), col, surf);
            }
            for (int i = 0; i < segments; i++)
            {
                int a0 = start + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
                Quad(a0, b0, b1, a1);
            }
        }
    }

    /// <summary>A sphere (UV sphere) of <paramref name="radius"/> about <paramref name="centre"/>, optionally squashed by <paramref name="scale"/>.</summary>
    public void Sphere(Vector3 centre, float radius, int rings, int segments, Vector3 rgb, Surface s, Vector3? scale = null)
    {
        var sc = scale ?? Vector3.One;
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = v * MathF.PI;
            for (int i = 0; i <= segments; i++)
            {
                float u = i / (float)segments, th = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                Vertex(centre + n * radius * sc, n / sc, new(u, 1 - v), rgb, s);
            }
        }
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + r * (segments + 1) + i, b = a + segments + 1;
                Quad(a, a + 1, b + 1, b);
            }
    }

    /// <summary>A closed cylinder along Y from <paramref name="y0"/> to <paramref name="y1"/>.</summary>
    public void Cylinder(float radius, float y0, float y1, int segments, Vector3 rgb, Surface s, Matrix4x4? transform = null, bool caps = true)
    {
        var profile = caps
            ? new[] { new Vector2(0, y0), new Vector2(radius, y0), new Vector2(radius, y0), new Vector2(radius, y1), new Vector2(radius, y1), new Vector2(0, y1) }
            : new[] { new Vector2(radius, y0), new Vector2(radius, y1) };
        Lathe(profile, segments, rgb, s, transform);
    }

    /// <summary>Appends another mesh, moved by <paramref name="transform"/>.</summary>
    public void Append(MeshData other, Matrix4x4 transform)
    {
        int start = VertexCount;
        for (int i = 0; i < other.VertexCount; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], transform));
            Normals.Add(Vector3.Normalize(Vector3.TransformNormal(other.Normals[i], transform)));
            Uvs.Add(other.Uvs[i]);
            Colours.Add(other.Colours[i]);
        }
        foreach (var i in other.Indices) Indices.Add(start + i);
    }

    /// <summary>Radius of a sphere about the origin that holds every vertex (for culling).</summary>
    public float BoundingRadius()
    {
        float r = 0;
        foreach (var p in Positions) r = MathF.Max(r, p.Length());
        return r;
    }
}
