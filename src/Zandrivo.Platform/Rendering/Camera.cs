using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Rendering;

/// <summary>What a camera fills its rectangle with before drawing.</summary>
public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,
    /// <summary>A flat <see cref="Camera.ClearColour"/>.</summary>
    Colour,
    /// <summary>Keeps what earlier cameras drew and only clears depth (overlays such as a rear mirror frame).</summary>
    DepthOnly,
}

/// <summary>
/// Draws the scene from its object's pose: it looks along the object's forward axis (+Z) with the object's up.
/// Several cameras may be enabled at once; they draw in ascending <see cref="Depth"/>. A camera with a
/// <see cref="Target"/> draws into that texture (mini map, rear mirror) instead of the window, and the UI can show
/// the texture by its id.
/// </summary>
public sealed class Camera : Component
{
    private int _depth;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView = 55f;

    public float Near = 0.1f;
    public float Far = 600f;

    /// <summary>Top-down and other flat views: the view's height in world units when <see cref="Orthographic"/>.</summary>
    public bool Orthographic;
    public float OrthographicSize = 40f;

    public CameraClear Clear = CameraClear.Sky;
    public Rgba ClearColour = new(0.45f, 0.62f, 0.8f);

    /// <summary>Part of the window (or of the target) drawn into, as fractions: x, y from the top left, width, height.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTarget? Target;

    /// <summary>Layers this camera draws: bit n set draws objects on layer n (all layers by default).</summary>
    public uint CullingMask = uint.MaxValue;

    /// <summary>Fog and sun shadows; a mini map usually turns both off.</summary>
    public bool Fog = true;
    public bool Shadows = true;

    /// <summary>
    /// A map drawn into its <see cref="Target"/> from straight above (orthographic, looking down): the renderer may
    /// draw the level's still parts once into a picture and show only the moving things (vehicles, arrows) over it
    /// as flat markers, instead of drawing the scene again every frame.
    /// </summary>
    public bool StillMap;

    /// <summary>A close-up of a model (a showroom): a renderer that adapts its quality keeps this view at full size.</summary>
    public bool Showcase;

    /// <summary>Drawing order: lower depth draws first, so higher depth draws on top.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            if (IsActiveAndEnabled) Engine.Rendering.SortCameras();
        }
    }

    public bool IsFullWindow => Viewport is { X: <= 0, Y: <= 0, Z: >= 1, W: >= 1 };

    public bool Draws(int layer) => (CullingMask & (1u << layer)) != 0;

    protected internal override void OnEnable() => Engine.Rendering.AddCamera(this);

    protected internal override void OnDisable() => Engine.Rendering.CameraList.Remove(this);

    // ---- projections, computed here so game code can use them headless ----

    /// <summary>World to view matrix (System.Numerics convention, row vectors).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>View to clip matrix for a surface of <paramref name="aspect"/> (width over height).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 16f / 9f;
        float near = Math.Max(Near, 1e-3f), far = Math.Max(Far, near + 1e-2f);
        if (Orthographic)
            return Matrix4x4.CreateOrthographic(OrthographicSize * aspect, OrthographicSize, near, far);
        return Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 170f) * MathF.PI / 180f, aspect, near, far);
    }

    /// <summary>Screen pixel of a world point on a surface of <paramref name="size"/> pixels (origin top left);
    /// null when the point is behind the camera.</summary>
    public Vector2? WorldToScreen(Vector3 world, Vector2 size)
    {
        var rect = PixelRect(size);
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(rect.Z / rect.W));
        if (clip.W <= 1e-5f) return null;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector2(rect.X + (nx * 0.5f + 0.5f) * rect.Z, rect.Y + (0.5f - ny * 0.5f) * rect.W);
    }

    /// <summary>The ray from the camera through a screen pixel: its origin and unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel, Vector2 size)
    {
        var rect = PixelRect(size);
        float nx = (pixel.X - rect.X) / rect.Z * 2f - 1f, ny = 1f - (pixel.Y - rect.Y) / rect.W * 2f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix(rect.Z / rect.W), out var inv);
        var a = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var b = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var pa = new Vector3(a.X, a.Y, a.Z) / a.W;
        var pb = new Vector3(b.X, b.Y, b.Z) / b.W;
        return (pa, Vector3.Normalize(pb - pa));
    }

    /// <summary>The viewport in pixels of a surface of <paramref name="size"/>: x, y, width, height (at least 1 each).</summary>
    public Vector4 PixelRect(Vector2 size)
    {
        float x = Math.Clamp(Viewport.X, 0, 1) * size.X, y = Math.Clamp(Viewport.Y, 0, 1) * size.Y;
        float w = Math.Max(1f, Math.Clamp(Viewport.Z, 0, 1) * size.X), h = Math.Max(1f, Math.Clamp(Viewport.W, 0, 1) * size.Y);
        return new Vector4(x, y, w, h);
    }
}
