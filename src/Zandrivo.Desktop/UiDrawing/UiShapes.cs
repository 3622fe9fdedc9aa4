using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>
/// Rounded rectangles, rings, soft edges and pie slices as triangles for raylib's batch. Shapes are built in a UI
/// rectangle's own space (reference pixels, y up) and every vertex goes through the rectangle's matrix, so scaling
/// and turning come for free. Edges get a one-pixel fade so they look smooth without multisampling.
/// </summary>
internal sealed class UiShapes
{
    // The per-vertex calls of raylib's batch are tiny and never block, so they are called without the runtime's
    // usual native-call bookkeeping: a panel sends a few hundred vertices, a screen tens of thousands.
    [DllImport("raylib", EntryPoint = "rlVertex2f"), SuppressGCTransition]
    private static extern void NativeVertex2f(float x, float y);

    [DllImport("raylib", EntryPoint = "rlColor4ub"), SuppressGCTransition]
    private static extern void NativeColor4ub(byte r, byte g, byte b, byte a);

    [DllImport("raylib", EntryPoint = "rlTexCoord2f"), SuppressGCTransition]
    private static extern void NativeTexCoord2f(float u, float v);

    private readonly List<Vector2> _points = new(96);
    private readonly List<Vector2> _normals = new(96);
    private readonly List<Vector2> _centres = new(96);
    private readonly List<Vector2> _inwards = new(96);
    private float _radius, _maxInset;

    // ---- outline ----

    /// <summary>Builds the outline of a rounded rectangle, counter-clockwise from the top-right corner.</summary>
    public void Outline(RectF r, float radius, float pixelScale)
    {
        _points.Clear();
        _normals.Clear();
        _centres.Clear();
        _inwards.Clear();
        radius = Math.Clamp(radius, 0f, Math.Min(r.Width, r.Height) * 0.5f);
        _radius = radius;
        _maxInset = Math.Min(r.Width, r.Height) * 0.5f;
        float px = radius * pixelScale;
        // a segment every 15 degrees or finer keeps a corner within a third of a pixel of the true round up to a
        // 35-pixel radius (the one-pixel soft edge hides the rest); the interface's cost on a software rasteriser
        // is mostly these small triangles
        int seg = px < 0.75f ? 0 : Math.Clamp((int)(px / 8f) + 2, 2, 12);
        float left = r.X, right = r.X + r.Width, bottom = r.Y, top = r.Y + r.Height;
        Corner(new Vector2(right - radius, top - radius), radius, 0f, seg, new Vector2(-1, -1));
        Corner(new Vector2(left + radius, top - radius), radius, 90f, seg, new Vector2(1, -1));
        Corner(new Vector2(left + radius, bottom + radius), radius, 180f, seg, new Vector2(1, 1));
        Corner(new Vector2(right - radius, bottom + radius), radius, 270f, seg, new Vector2(-1, 1));
    }

    /// <summary>Point <paramref name="i"/> of the same shape shrunk by <paramref name="inset"/>: corners keep their
    /// centres while the inset is under the radius and then move inwards, so a band never folds over itself.</summary>
    private Vector2 Inner(int i, float inset)
    {
        inset = Math.Min(inset, _maxInset);
        float r = Math.Max(0f, _radius - inset);
        var centre = _centres[i] + _inwards[i] * Math.Max(0f, inset - _radius);
        return centre + _normals[i] * r;
    }

    private void Corner(Vector2 centre, float radius, float startDegrees, int seg, Vector2 inward)
    {
        int steps = Math.Max(seg, 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (startDegrees + 90f * i / steps) * (MathF.PI / 180f);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            _points.Add(centre + n * radius);
            _normals.Add(n);
            _centres.Add(centre);
            _inwards.Add(inward);
        }
    }

    // ---- filling ----

    /// <summary>Fills the outline, shading from <paramref name="top"/> to <paramref name="bottom"/> across
    /// <paramref name="gradientSpan"/> (y range in the same space), and softens the edge by a pixel.</summary>
    public void Fill(Matrix3x2 m, Rgba top, Rgba bottom, RectF gradientSpan, float pixelScale, bool softEdge = true, bool sideways = false)
    {
        _sideways = sideways;
        int n = _points.Count;
        if (n < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in _points) centre += p;
        centre /= n;
        Rlgl.CheckRenderBatchLimit(n * (softEdge ? 9 : 3));
        Rlgl.Begin(DrawMode.Triangles);
        var cc = Shade(top, bottom, gradientSpan, centre);
        for (int i = 0; i < n; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % n];
            Vertex(m, centre, cc);
            Vertex(m, a, Shade(top, bottom, gradientSpan, a));
            Vertex(m, b, Shade(top, bottom, gradientSpan, b));
        }
        if (softEdge)
        {
            float f = 1.1f / Math.Max(0.01f, pixelScale);
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                var a = _points[i];
                var b = _points[j];
                var ca = Shade(top, bottom, gradientSpan, a);
                var cb = Shade(top, bottom, gradientSpan, b);
                var ao = a + _normals[i] * f;
                var bo = b + _normals[j] * f;
                Quad(m, a, ca, ao, ca with { A = 0 }, bo, cb with { A = 0 }, b, cb);
            }
        }
        Rlgl.End();
    }

    /// <summary>
    /// Fills the outline with a texture, <paramref name="uv"/> being the part of it over <paramref name="r"/> (v down),
    /// and fades the edge out over a pixel: a rounded picture.
    /// </summary>
    public void FillTextured(Matrix3x2 m, RectF r, Texture2D texture, RectF uv, Rgba color, float pixelScale)
    {
        int n = _points.Count;
        if (n < 3) return;
        var centre = Vector2.Zero;
        foreach (var p in _points) centre += p;
        centre /= n;
        float f = 1.1f / Math.Max(0.01f, pixelScale);
        var clear = color with { A = 0 };
        Rlgl.CheckRenderBatchLimit(n * 8);
        // textured shapes go as quads (see Pie): each slice of the fan repeats its last corner
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = _points[i];
            var b = _points[j];
            TexVertex(m, centre, color, r, uv, true);
            TexVertex(m, a, color, r, uv, true);
            TexVertex(m, b, color, r, uv, true);
            TexVertex(m, b, color, r, uv, true);
            TexVertex(m, a, color, r, uv, true);
            TexVertex(m, a + _normals[i] * f, clear, r, uv, true);
            TexVertex(m, b + _normals[j] * f, clear, r, uv, true);
            TexVertex(m, b, color, r, uv, true);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A plain triangle in the rectangle's space (map markers).</summary>
    public static void Triangle(Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(3);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(m, a, color);
        Vertex(m, b, color);
        Vertex(m, c, color);
        Rlgl.End();
    }

    /// <summary>A fade from <paramref name="color"/> at the outline to clear <paramref name="width"/> outside it
    /// (soft shadows, glows). Inside the outline it is solid: all of it (<paramref name="solidDepth"/> null), or only a
    /// band that deep when something opaque will cover the middle anyway, which saves filling it twice.</summary>
    public void Feather(Matrix3x2 m, Rgba color, float width, float? solidDepth)
    {
        int n = _points.Count;
        if (n < 3) return;
        if (solidDepth is null) Fill(m, color, color, default, 1f, softEdge: false);
        Rlgl.CheckRenderBatchLimit(n * 12);
        Rlgl.Begin(DrawMode.Triangles);
        var clear = color with { A = 0 };
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(m, _points[i], color, _points[i] + _normals[i] * width, clear, _points[j] + _normals[j] * width, clear, _points[j], color);
            if (solidDepth is { } d)
                Quad(m, Inner(i, d), color, _points[i], color, _points[j], color, Inner(j, d), color);
        }
        Rlgl.End();
    }

    /// <summary>A band <paramref name="width"/> wide just inside the outline (borders, focus rings).</summary>
    public void Ring(Matrix3x2 m, Rgba color, float width, float pixelScale)
    {
        int n = _points.Count;
        if (n < 3) return;
        float f = 1f / Math.Max(0.01f, pixelScale);
        Rlgl.CheckRenderBatchLimit(n * 18);
        Rlgl.Begin(DrawMode.Triangles);
        var clear = color with { A = 0 };
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var a = _points[i];
            var b = _points[j];
            var ai = Inner(i, width);
            var bi = Inner(j, width);
            Quad(m, a, color, ai, color, bi, color, b, color);
            // soft outer and inner edges
            Quad(m, a, color, a + _normals[i] * f, clear, b + _normals[j] * f, clear, b, color);
            Quad(m, ai, color, ai - _normals[i] * f, clear, bi - _normals[j] * f, clear, bi, color);
        }
        Rlgl.End();
    }

    /// <summary>A pie slice of an ellipse (or of the rectangle itself when <paramref name="round"/> is false),
    /// from a clock angle (0 at the top) over a sweep in degrees, clockwise for a positive sweep.</summary>
    public void Pie(Matrix3x2 m, RectF r, float startDegrees, float sweepDegrees, Rgba color, bool round, Texture2D? texture, RectF uv)
    {
        if (MathF.Abs(sweepDegrees) < 0.01f) return;
        int steps = Math.Clamp((int)(MathF.Abs(sweepDegrees) / 4f) + 2, 3, 96);
        var c = r.Center;
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        bool textured = texture is not null;
        Rlgl.CheckRenderBatchLimit(steps * 4);
        // textured shapes go as quads, the way raylib draws textures: a batch keeps its texture only for the
        // primitive it was started with. Each slice is a quad whose last corner repeats the third.
        if (texture is { } t) Rlgl.SetTexture(t.Id);
        Rlgl.Begin(textured ? DrawMode.Quads : DrawMode.Triangles);
        var prev = PiePoint(c, half, startDegrees, round);
        for (int i = 1; i <= steps; i++)
        {
            var next = PiePoint(c, half, startDegrees + sweepDegrees * i / steps, round);
            TexVertex(m, c, color, r, uv, textured);
            TexVertex(m, prev, color, r, uv, textured);
            TexVertex(m, next, color, r, uv, textured);
            if (textured) TexVertex(m, next, color, r, uv, textured);
            prev = next;
        }
        Rlgl.End();
        if (textured) Rlgl.SetTexture(0);
    }

    private static Vector2 PiePoint(Vector2 c, Vector2 half, float clockDegrees, bool round)
    {
        float a = clockDegrees * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Sin(a), MathF.Cos(a)); // 0 at the top, turning clockwise as seen
        if (round) return c + dir * half;
        // where the ray from the centre leaves the rectangle
        float sx = MathF.Abs(dir.X) > 1e-5f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float sy = MathF.Abs(dir.Y) > 1e-5f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return c + dir * MathF.Min(sx, sy);
    }

    /// <summary>A textured rectangle; <paramref name="uv"/> is the part of the texture shown (v down).</summary>
    public static void Textured(Matrix3x2 m, RectF r, Texture2D texture, RectF uv, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var tl = new Vector2(r.X, r.Y + r.Height);
        var bl = new Vector2(r.X, r.Y);
        var br = new Vector2(r.X + r.Width, r.Y);
        var tr = new Vector2(r.X + r.Width, r.Y + r.Height);
        SetColor(color);
        UvVertex(m, tl, uv.X, uv.Y);
        UvVertex(m, bl, uv.X, uv.Y + uv.Height);
        UvVertex(m, br, uv.X + uv.Width, uv.Y + uv.Height);
        UvVertex(m, tr, uv.X + uv.Width, uv.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A plain axis-aligned rectangle in the rectangle's space (carets, bars), without soft edges.</summary>
    public static void Rect(Matrix3x2 m, RectF r, Rgba color)
    {
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        var tl = new Vector2(r.X, r.Y + r.Height);
        var bl = new Vector2(r.X, r.Y);
        var br = new Vector2(r.X + r.Width, r.Y);
        var tr = new Vector2(r.X + r.Width, r.Y + r.Height);
        Quad(m, tl, color, bl, color, br, color, tr, color);
        Rlgl.End();
    }

    // ---- vertices ----

    private bool _sideways;

    private Rgba Shade(Rgba top, Rgba bottom, RectF span, Vector2 p)
    {
        if (top == bottom) return top;
        if (_sideways)
        {
            if (span.Width <= 0) return top;
            float s = Math.Clamp((p.X - span.X) / span.Width, 0f, 1f); // 0 at the left edge: the first colour
            return Rgba.Lerp(top, bottom, s);
        }
        if (span.Height <= 0) return top;
        float t = Math.Clamp((p.Y - span.Y) / span.Height, 0f, 1f); // 0 at the bottom edge, 1 at the top (y up)
        return Rgba.Lerp(bottom, top, t);
    }

    private static void Quad(Matrix3x2 m, Vector2 a, Rgba ca, Vector2 b, Rgba cb, Vector2 c, Rgba cc, Vector2 d, Rgba cd)
    {
        Vertex(m, a, ca);
        Vertex(m, b, cb);
        Vertex(m, c, cc);
        Vertex(m, a, ca);
        Vertex(m, c, cc);
        Vertex(m, d, cd);
    }

    private static (byte, byte, byte, byte) _lastColor = (0, 0, 0, 0);
    private static bool _colorKnown;

    private static void SetColor(Rgba c)
    {
        var bytes = c.ToBytes();
        // raylib keeps the colour between vertices: only tell it when it changes
        if (_colorKnown && bytes == _lastColor) return;
        _lastColor = bytes;
        _colorKnown = true;
        NativeColor4ub(bytes.Item1, bytes.Item2, bytes.Item3, bytes.Item4);
    }

    /// <summary>Forgets the colour last sent (other drawing may have changed it); called before each UI pass.</summary>
    public static void ResetColor() => _colorKnown = false;

    private static void Vertex(Matrix3x2 m, Vector2 local, Rgba color)
    {
        SetColor(color);
        var p = Vector2.Transform(local, m);
        NativeVertex2f(p.X, p.Y);
    }

    private static void UvVertex(Matrix3x2 m, Vector2 local, float u, float v)
    {
        NativeTexCoord2f(u, v);
        var p = Vector2.Transform(local, m);
        NativeVertex2f(p.X, p.Y);
    }

    private static void TexVertex(Matrix3x2 m, Vector2 local, Rgba color, RectF r, RectF uv, bool textured)
    {
        SetColor(color);
        if (textured)
        {
            float u = uv.X + uv.Width * (r.Width > 0 ? (local.X - r.X) / r.Width : 0);
            float v = uv.Y + uv.Height * (r.Height > 0 ? 1f - (local.Y - r.Y) / r.Height : 0);
            NativeTexCoord2f(u, v);
        }
        var p = Vector2.Transform(local, m);
        NativeVertex2f(p.X, p.Y);
    }
}
