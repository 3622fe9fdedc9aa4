using System.Numerics;
using Raylib_cs;
using Zandrivo.Game.Content;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Rendering;
using Camera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Desktop.Rendering;

/// <summary>What a marker on the map stands for.</summary>
internal enum MapMarkerKind
{
    /// <summary>A vehicle: a small car in its paint.</summary>
    Vehicle,

    /// <summary>A guidance arrow: an arrowhead.</summary>
    Arrow,

    /// <summary>Anything else that moved since the picture was drawn: a patch of its colour.</summary>
    Patch,
}

/// <summary>One moving thing on the map: where it is and which way it faces, in the map's metres (right, up).</summary>
internal readonly record struct MapMarker(MapMarkerKind Kind, Vector2 At, Vector2 Facing, Vector2 HalfSize, Rgba Colour);

/// <summary>
/// A map camera's picture (see <see cref="Camera.StillMap"/>): the level's still parts (ground, roads, buildings,
/// zones) drawn once from straight above into one texture that covers the whole level, and, each frame, only the
/// moving things as flat markers over the part the camera looks at. The picture is drawn again only when a still
/// thing appears, vanishes or moves; what moved is a marker from then on, so a restless thing costs one redraw.
/// </summary>
internal sealed class MapPicture : IDisposable
{
    /// <summary>The picture's side at most, in texels.</summary>
    private const int MaxPixels = 1024;
    /// <summary>
    /// Texels a metre of the picture holds: as many as the map shows on screen (at its size and zoom), within these
    /// bounds; before the map was first shown, the middle one.
    /// </summary>
    private const float LeastPixelsPerMetre = 3f, MostPixelsPerMetre = 8f, FirstPixelsPerMetre = 6f;
    /// <summary>Frames at least between two redraws: a burst of changes costs one.</summary>
    private const int RedrawGap = 30;
    /// <summary>Ground and sea planes wider than this are left out of the level's extent (they reach far beyond it).</summary>
    private const float HugeRadius = 250f;
    /// <summary>A thing that appeared or vanished this many times is a marker from then on.</summary>
    private const int ToggleLimit = 3;
    /// <summary>
    /// Frames after the first picture in which the level is still showing up (a scene built in the middle of a frame
    /// brings most of its things in over the next ones, and some are put in place by their first update): what
    /// appears or moves then is drawn into the picture a few frames later, never made a marker.
    /// </summary>
    private const int SettleFrames = 30;
    private const int SettleGap = 3;

    private readonly Dictionary<MeshRenderer, Pose> _baked = new();
    private readonly Dictionary<MeshRenderer, int> _toggles = new();
    private readonly HashSet<MeshRenderer> _restless = new();
    /// <summary>Things whose coming or going was counted since the last picture (a change waiting for its redraw counts once).</summary>
    private readonly HashSet<MeshRenderer> _counted = new();
    private readonly List<MapMarker> _markers = new(32);
    private Texture2D _picture;
    private float _pixelsPerMetre;
    private float _shownPixels;
    private bool _stale = true;
    private long _drawnAt = -1;
    private long _firstDrawnAt = -1;

    /// <summary>The picture's texture; its rows run from the map's bottom edge up (a render target's).</summary>
    public Texture2D Texture => _picture;

    public bool Ready => _picture.Id != 0;

    /// <summary>The level's middle (in the map's right and up metres) and the metres the picture spans.</summary>
    public Vector2 PictureCentre { get; private set; }
    public float PictureSize { get; private set; }

    /// <summary>Where the camera looks this frame (map metres) and the metres its view spans from top to bottom.</summary>
    public Vector2 ViewCentre { get; private set; }
    public float ViewSize { get; private set; }

    /// <summary>The map's right and up directions in the world.</summary>
    public Vector3 Right { get; private set; } = -Vector3.UnitX;
    public Vector3 Up { get; private set; } = Vector3.UnitZ;

    /// <summary>The moving things of this frame.</summary>
    public IReadOnlyList<MapMarker> Markers => _markers;

    /// <summary>Vehicles, their wheels and the guidance arrows are always markers, never part of the picture.</summary>
    public static bool AlwaysMoves(string mesh) =>
        MeshIds.IsVehicle(mesh) || mesh == MeshIds.Arrow || mesh.StartsWith(MeshIds.Wheel, StringComparison.Ordinal);

    /// <summary>Whether the picture takes this renderer.</summary>
    public bool IsStill(MeshRenderer r) => !AlwaysMoves(r.Mesh) && !_restless.Contains(r) && !IsFigurePart(r);

    private readonly Dictionary<MeshRenderer, bool> _figureParts = new();

    /// <summary>
    /// A part of a person (a figure holds its spine, and its legs beside it): people are a few texels on the map and
    /// they move, turn, get in and out of cars, each time redrawing the whole picture, so the map leaves them out.
    /// </summary>
    private bool IsFigurePart(MeshRenderer r)
    {
        if (_figureParts.TryGetValue(r, out bool known)) return known;
        bool part = false;
        for (var o = r.Object.Parent; o is not null && !part; o = o.Parent) part = o.Name == BodyIK.Spine || o.FindChild(BodyIK.Spine) is not null;
        _figureParts[r] = part;
        return part;
    }

    /// <summary>
    /// Once a frame: follows the camera, gathers the markers and says whether the picture must be drawn (again) now.
    /// <paramref name="meshOf"/> gives a mesh id's bounds (centre and radius in its own space).
    /// </summary>
    public bool Survey(RenderWorld world, Camera cam, long frame, Func<string, (Vector3 Centre, float Radius)> meshOf)
    {
        var t = cam.Transform;
        var right = Vector3.Cross(t.Forward, t.Up);
        Right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : -Vector3.UnitX;
        Up = t.Up;
        ViewCentre = OnMap(t.Position);
        ViewSize = cam.OrthographicSize;

        _markers.Clear();
        // the map grew on screen (a bigger window): a finer picture
        bool changed = _stale || (_pixelsPerMetre > 0 && NeededPixelsPerMetre() > _pixelsPerMetre * 1.15f && _pixelsPerMetre < MostPixelsPerMetre);
        bool settling = _firstDrawnAt >= 0 && frame - _firstDrawnAt < SettleFrames;
        int seen = 0;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!cam.Draws(r.Object.Layer) || IsFigurePart(r)) continue;
            if (AlwaysMoves(r.Mesh) || _restless.Contains(r))
            {
                if (r.Visible && !r.Mesh.StartsWith(MeshIds.Wheel, StringComparison.Ordinal)) AddMarker(r, meshOf);
                continue;
            }
            bool wasBaked = _baked.TryGetValue(r, out var was);
            if (!r.Visible)
            {
                if (wasBaked) changed |= Toggled(r, settling);
                continue;
            }
            if (!wasBaked)
            {
                changed |= Toggled(r, settling);
                continue;
            }
            seen++;
            if (!was.Near(Pose.Of(r.WorldMatrix)))
            {
                if (settling)
                {
                    changed = true; // put in place by its first update: drawn where it now stands
                    continue;
                }
                // it moved: from now on a marker, and the picture is drawn again without it
                _restless.Add(r);
                AddMarker(r, meshOf);
                changed = true;
            }
        }
        if (seen != _baked.Count) changed = true; // something in the picture left the scene
        _stale = changed;
        return changed && (_drawnAt < 0 || frame - _drawnAt >= (settling ? SettleGap : RedrawGap));
    }

    private bool Toggled(MeshRenderer r, bool settling)
    {
        if (_drawnAt < 0 || settling) return true; // the level showing up is no toggle
        if (!_counted.Add(r)) return true; // still waiting for the redraw that takes it in: the same change
        int n = _toggles.GetValueOrDefault(r) + 1;
        _toggles[r] = n;
        if (n >= ToggleLimit) _restless.Add(r);
        return true;
    }

    /// <summary>
    /// Sizes the picture round the level's still things; returns the eye's place over the level's middle (at
    /// <paramref name="eyeHeight"/>), the metres and the texels the picture spans.
    /// </summary>
    public (Vector3 Eye, float Size, int Pixels) Frame(RenderWorld world, Camera cam, float eyeHeight, Func<string, (Vector3 Centre, float Radius)> meshOf)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // the far skyline stands beyond where anyone drives: it does not widen the picture
            if (!r.Visible || !cam.Draws(r.Object.Layer) || !IsStill(r) || MeshIds.IsBackdrop(r.Mesh)) continue;
            var w = r.WorldMatrix;
            var (c, radius) = meshOf(r.Mesh);
            float reach = radius * MaxScale(w);
            if (reach > HugeRadius) continue;
            var at = OnMap(Vector3.Transform(c, w));
            min = Vector2.Min(min, at - new Vector2(reach));
            max = Vector2.Max(max, at + new Vector2(reach));
        }
        if (min.X > max.X)
        {
            min = ViewCentre - new Vector2(ViewSize);
            max = ViewCentre + new Vector2(ViewSize);
        }
        // a margin so the map's edge is never at the level's edge
        var span = max - min;
        float size = Math.Clamp(MathF.Max(span.X, span.Y) + 30f, 40f, 1200f);
        _pixelsPerMetre = NeededPixelsPerMetre();
        int pixels = Math.Clamp((int)MathF.Ceiling(size * _pixelsPerMetre / 4f) * 4, 128, MaxPixels);
        PictureCentre = (min + max) / 2;
        PictureSize = size;
        var eye = Right * PictureCentre.X + Up * PictureCentre.Y;
        return (eye with { Y = eyeHeight }, size, pixels);
    }

    /// <summary>The interface drew the map this many screen pixels high.</summary>
    public void Shown(float pixels) => _shownPixels = pixels;

    private float NeededPixelsPerMetre() =>
        _shownPixels <= 0 || ViewSize <= 0 ? FirstPixelsPerMetre
        : Math.Clamp(MathF.Ceiling(_shownPixels / ViewSize * 2f) / 2f, LeastPixelsPerMetre, MostPixelsPerMetre);

    /// <summary>
    /// A render texture to draw the picture into, <paramref name="pixels"/> square; <see cref="Keep"/> takes its
    /// picture once drawn. Drawn only now and then, the picture keeps no depth buffer between redraws.
    /// </summary>
    public static RenderTexture2D Canvas(int pixels) => Raylib.LoadRenderTexture(pixels, pixels);

    /// <summary>Keeps the picture drawn into <paramref name="canvas"/> (in place of the last) and lets the rest of it go.</summary>
    public void Keep(RenderTexture2D canvas)
    {
        Rlgl.UnloadFramebuffer(canvas.Id); // its depth buffer goes with it; the picture stays
        if (_picture.Id != 0) Raylib.UnloadTexture(_picture);
        _picture = canvas.Texture;
        Raylib.SetTextureFilter(_picture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_picture, TextureWrap.Clamp);
    }

    /// <summary>After the picture was drawn: remembers what it shows and where, so a change is seen.</summary>
    public void Drawn(RenderWorld world, Camera cam, long frame)
    {
        _baked.Clear();
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Visible && cam.Draws(r.Object.Layer) && IsStill(r)) _baked[r] = Pose.Of(r.WorldMatrix);
        }
        _restless.RemoveWhere(r => r.Object.IsDestroyed);
        foreach (var r in _toggles.Keys.Where(r => r.Object.IsDestroyed).ToList()) _toggles.Remove(r);
        foreach (var r in _figureParts.Keys.Where(r => r.Object.IsDestroyed).ToList()) _figureParts.Remove(r);
        _counted.Clear();
        _stale = false;
        _drawnAt = frame;
        if (_firstDrawnAt < 0) _firstDrawnAt = frame;
    }

    /// <summary>A world point in the map's metres (right, up).</summary>
    public Vector2 OnMap(Vector3 p) => new(Vector3.Dot(p, Right), Vector3.Dot(p, Up));

    private void AddMarker(MeshRenderer r, Func<string, (Vector3 Centre, float Radius)> meshOf)
    {
        var w = r.WorldMatrix;
        var forward = new Vector3(w.M31, w.M32, w.M33);
        var across = new Vector3(w.M11, w.M12, w.M13);
        var facing = new Vector2(Vector3.Dot(forward, Right), Vector3.Dot(forward, Up));
        facing = facing.LengthSquared() > 1e-8f ? Vector2.Normalize(facing) : Vector2.UnitY;
        var (c, radius) = meshOf(r.Mesh);
        var at = OnMap(Vector3.Transform(c, w));
        Vector2 half;
        MapMarkerKind kind;
        if (MeshIds.Vehicles.TryGetValue(r.Mesh, out var shape))
        {
            kind = MapMarkerKind.Vehicle;
            half = new Vector2(shape.Width * across.Length(), shape.Length * forward.Length()) * 0.5f;
        }
        else
        {
            kind = r.Mesh == MeshIds.Arrow ? MapMarkerKind.Arrow : MapMarkerKind.Patch;
            half = new Vector2(radius * across.Length(), radius * forward.Length()) * 0.7f;
        }
        var colour = r.EffectiveColour with { A = 1f };
        _markers.Add(new MapMarker(kind, at, facing, half, colour));
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadTexture(_picture);
        _picture = default;
    }

    /// <summary>What of a renderer's pose the map sees: where it stands on the ground and which way it turns.</summary>
    private readonly record struct Pose(float X, float Z, float AcrossX, float AcrossZ, float AlongX, float AlongZ)
    {
        public static Pose Of(Matrix4x4 w) => new(w.M41, w.M43, w.M11, w.M13, w.M31, w.M33);

        /// <summary>
        /// Within a couple of centimetres: a rise (a lift, a bobbing arrow) leaves the map as it is, and so does a
        /// turn that moves the corners of a (unit) mesh by about a centimetre and a half, far under a texel of the
        /// picture: a figure's arm settling into its pose at the level's start once redrew the whole picture.
        /// </summary>
        public bool Near(Pose o) =>
            MathF.Abs(X - o.X) < 0.03f && MathF.Abs(Z - o.Z) < 0.03f
            && MathF.Abs(AcrossX - o.AcrossX) < 0.03f && MathF.Abs(AcrossZ - o.AcrossZ) < 0.03f
            && MathF.Abs(AlongX - o.AlongX) < 0.03f && MathF.Abs(AlongZ - o.AlongZ) < 0.03f;
    }
}
