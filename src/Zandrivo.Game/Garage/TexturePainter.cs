using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Garage;

/// <summary>What a drag over the body does: tint the whole body, or stamp decals along the way.</summary>
public enum Painter_BrushMode { PAINT = 0, DECAL = 1 }

/// <summary>
/// Paints the shown vehicle in texture space. The canvas (<see cref="baseMaterial"/>: the body texture and a tint)
/// and the decals stamped under <see cref="brushContainer"/> are drawn by the orthographic
/// <see cref="textureRendererCam"/> into <see cref="renderedTexture"/>, which the body wears while it is painted.
/// A pointer on the car is turned into the texture coordinate of the body's paint shell there, and a decal is
/// placed at that coordinate. Every <see cref="MAX_BRUSH_COUNT"/> actions, and on saving, the picture is baked
/// into a plain texture that becomes the new canvas and the decal objects go.
/// </summary>
public sealed class TexturePainter : Component
{
    private static TexturePainter? _instance;

    /// <summary>The live painter of the loaded garage, or null (a destroyed one, or one of an engine no longer running, counts as none).</summary>
    public static TexturePainter? Instance
    {
        get => _instance is { IsDestroyed: false } p && GameBoot.IsRunning(p.Object.Engine) ? p : null;
        private set => _instance = value;
    }

    /// <summary>True while the painting tools are open: only then does the pointer paint.</summary>
    public static bool InAction;

    public ColorPickerWidget? colorPicker;
    public SceneObject? decalEntityPrefab;

    /// <summary>Shows where the next stamp lands: drawn into the live texture, never baked.</summary>
    public PaintDecal? brushCursor;
    public SceneObject? brushContainer;
    public Camera? sceneCamera;
    public TextureRenderCamera? textureRendererCam;
    public string? cursorPaint, cursorDecal;
    public PaintTexture renderedTexture = new("garage.paint.live", BodyPaintLayout.TextureSize, BodyPaintLayout.TextureSize, Rgba.White);

    /// <summary>The canvas: its texture (a painted texture id) and tint colour.</summary>
    public MeshRenderer? baseMaterial;
    public int objectsToBePainted = 1 << PaintLayer;
    public UiSlider? brushSizeSlider;
    public UiSlider? lastDecalRotationAdjuster;

    public Painter_BrushMode mode = Painter_BrushMode.DECAL;
    public float brushSize = 1f;
    public int brushCounter;
    public int MAX_BRUSH_COUNT = 1000;
    public bool saving;
    public bool modified;
    public SceneObject? lastSpawnedDecal;
    public Vector3 lastMousePos;
    public bool doPaint;

    /// <summary>The object layer of paint shells.</summary>
    public const int PaintLayer = 12;

    /// <summary>How far the pointer ray reaches.</summary>
    public const float RayLength = 200f;

    private int _bakes;

    /// <summary>Raised when an action stamped or tinted something (views and tests count them).</summary>
    public event Action? Painted;

    protected override void OnAwake()
    {
        if (Instance is null) Instance = this;
        InAction = false;
        lastDecalRotationAdjuster?.ClearChanged();
        if (lastDecalRotationAdjuster is not null) lastDecalRotationAdjuster.Changed += SetLastSpawnedDecalRotation;
        if (brushSizeSlider is not null) brushSizeSlider.Changed += SetBrushSize;
        SetBrushSize(brushSizeSlider?.Value ?? 1f);
        SetBrushMode(mode);
        Engine.Textures.Add(renderedTexture);
        if (textureRendererCam is not null) textureRendererCam.Target = renderedTexture;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- settings ----

    public void SetBrushSize(float newBrushSize)
    {
        brushSize = newBrushSize;
        if (brushCursor is not null) brushCursor.Transform.LocalScale = new Vector3(newBrushSize);
    }

    public void SetBrushMode(Painter_BrushMode brushMode)
    {
        mode = brushMode;
        if (brushCursor is not null) brushCursor.Sprite = brushMode == Painter_BrushMode.PAINT ? cursorPaint : cursorDecal;
    }

    /// <summary>0 stamps decals, anything else tints the body.</summary>
    public void SetBrushMode(int newMode) => SetBrushMode(newMode == 0 ? Painter_BrushMode.DECAL : Painter_BrushMode.PAINT);

    public void UpdateBrushSizeSlider()
    {
        if (brushSizeSlider is not null) SetBrushSize(brushSizeSlider.Value);
    }

    /// <summary>Chooses the picture the next decals show.</summary>
    public void SetNewDecal(string decalImage)
    {
        if (decalEntityPrefab?.GetComponent<PaintDecal>() is { } template) template.Sprite = decalImage;
        cursorDecal = decalImage;
        if (brushCursor is not null && mode == Painter_BrushMode.DECAL) brushCursor.Sprite = decalImage;
    }

    /// <summary>Turns the last decal stamped; nothing while there is none.</summary>
    public void SetLastSpawnedDecalRotation(float z_rotation)
    {
        if (lastSpawnedDecal is not { IsDestroyed: false } decal) return;
        decal.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z_rotation * MathF.PI / 180f);
        textureRendererCam?.Invalidate();
    }

    /// <summary>Starts a painting from <paramref name="texture"/> (white when null), tinted <paramref name="tint"/>.</summary>
    public void StartFrom(PaintTexture? texture, Rgba tint)
    {
        if (baseMaterial is null) return;
        ClearBrushesContainer();
        var canvas = new PaintTexture("garage.paint.canvas", renderedTexture.Width, renderedTexture.Height, Rgba.White);
        if (texture is not null && texture.Width == canvas.Width && texture.Height == canvas.Height) canvas.CopyFrom(texture);
        Engine.Textures.Add(canvas);
        baseMaterial.Texture = canvas.Id;
        baseMaterial.Colour = tint;
        brushCounter = 0;
        saving = false;
        textureRendererCam?.Invalidate();
        textureRendererCam?.Render();
    }

    // ---- the pointer ----

    protected override void OnUpdate()
    {
        if (!InAction) return;
        var input = Engine.Input;
        var pointer = input.PointerPosition;
        if (input.PointerPressed)
        {
            // a press on the car acts once where it lands; a drag then goes on at every move
            if (!input.PointerOverUi && CastRay(pointer, out _, out _))
            {
                doPaint = true;
                lastMousePos = new Vector3(pointer, 0);
                DoAction(pointer);
            }
        }
        else if (doPaint && input.PointerHeld && new Vector3(pointer, 0) != lastMousePos)
        {
            lastMousePos = new Vector3(pointer, 0);
            DoAction(pointer);
        }
        else if (input.PointerReleased)
        {
            doPaint = false;
        }
        UpdateCursor(pointer, input.PointerOverUi);
    }

    private void UpdateCursor(Vector2 pointer, bool overUi)
    {
        if (brushCursor is null) return;
        if (saving || overUi || !HitTest(pointer, out var at))
        {
            brushCursor.Object.SetActive(false);
            return;
        }
        brushCursor.Object.SetActive(true);
        brushCursor.Transform.LocalPosition = at;
        brushCursor.Tint = colorPicker?.CurrentColor ?? Rgba.White;
    }

    /// <summary>One action at a screen point: a decal or the whole-body tint, counted towards the next bake.</summary>
    public void DoAction(Vector2 pointer)
    {
        if (saving) return;
        var colour = colorPicker?.CurrentColor ?? Rgba.White;
        if (HitTest(pointer, out var at))
        {
            if (mode == Painter_BrushMode.DECAL) StampDecal(at, colour);
            else TintBody(colour);
            modified = true;
            Painted?.Invoke();
        }
        brushCounter++;
        if (brushCounter >= MAX_BRUSH_COUNT)
        {
            brushCursor?.Object.SetActive(false);
            saving = true;
            Invoke(AutoBake, 0.1f);
        }
    }

    private void StampDecal(Vector3 at, Rgba colour)
    {
        if (decalEntityPrefab is null || brushContainer is null) return;
        var decal = Engine.Instantiate(decalEntityPrefab, brushContainer);
        decal.SetActive(true);
        decal.Transform.LocalPosition = at;
        decal.Transform.LocalScale = new Vector3(brushSize);
        if (decal.GetComponent<PaintDecal>() is { } d)
        {
            d.Tint = colour;
            d.Stretch = StretchAt(at);
        }
        lastSpawnedDecal = decal;
        textureRendererCam?.Add(decal);
    }

    /// <summary>The body's squeeze at a canvas point, so a stamp looks as the picture does (1 off a known body).</summary>
    private float StretchAt(Vector3 at)
    {
        float s = textureRendererCam?.OrthographicSize ?? 0.5f;
        var body = Engine.FindComponent<VehicleCustomizer>()?.bodyMat?.Mesh;
        return body is not null && Content.MeshIds.Vehicles.TryGetValue(body, out var shape)
            ? BodyPaintLayout.Stretch(new Vector2(at.X + s, at.Y + s), shape) : 1f;
    }

    private void TintBody(Rgba colour)
    {
        Log.Debug("askfbakfbkfbkabfka fkasbkdbasjkbfjkaf aks fask f0");
        // the body turns white once, so the texture shows its own colours; later strokes only change the tint
        if (Engine.FindComponent<VehicleCustomizer>() is { } customizer && customizer.bodyMat is { } body && body.Colour != Rgba.White)
            customizer.ApplyBodyColor(Rgba.White);
        if (baseMaterial is not null) baseMaterial.Colour = colour;
        textureRendererCam?.Invalidate();
    }

    /// <summary>
    /// Where a screen point meets a paint shell, as a point in the brush container's space: (u − s, v − s, 0),
    /// s being the render camera's half height.
    /// </summary>
    public bool HitTest(Vector2 pointer, out Vector3 at)
    {
        at = default;
        if (!CastRay(pointer, out _, out var uv)) return false;
        float s = textureRendererCam?.OrthographicSize ?? 0.5f;
        at = new Vector3(uv.X - s, uv.Y - s, 0);
        return true;
    }

    private bool CastRay(Vector2 pointer, out Vector3 point, out Vector2 uv)
    {
        point = default;
        uv = default;
        if (sceneCamera is not { IsActiveAndEnabled: true } cam) return false;
        var (origin, direction) = cam.ScreenPointToRay(pointer, Engine.Ui.ScreenSize);
        float best = float.PositiveInfinity;
        foreach (var shell in Engine.FindComponents<MeshCollider>())
        {
            if (!shell.IsActiveAndEnabled || (objectsToBePainted & (1 << shell.Object.Layer)) == 0) continue;
            if (shell.RayCastMesh(origin, direction, RayLength, out var p, out var t, out var d) && d < best)
            {
                best = d;
                point = p;
                uv = t;
            }
        }
        return best < float.PositiveInfinity;
    }

    // ---- baking and saving ----

    private void AutoBake()
    {
        Bake();
        // the baked picture already holds the tint: the canvas goes back to white so it is not applied twice
        if (baseMaterial is not null) baseMaterial.Colour = Rgba.White;
        textureRendererCam?.Invalidate();
        Invoke(() => saving = false, 0.1f);
    }

    /// <summary>Copies the live picture into a new canvas texture (opaque) and removes the decal objects.</summary>
    private PaintTexture Bake()
    {
        brushCounter = 0;
        textureRendererCam?.Render();
        var source = textureRendererCam?.Composed ?? renderedTexture;
        _bakes++;
        var baked = new PaintTexture("garage.paint.baked" + _bakes, source.Width, source.Height);
        baked.CopyFrom(source);
        for (int i = 3; i < baked.Pixels.Length; i += 4) baked.Pixels[i] = 255;
        baked.MarkChanged();
        Engine.Textures.Add(baked);
        if (baseMaterial is not null)
        {
            if (baseMaterial.Texture is { } old && old.StartsWith("garage.paint.baked", StringComparison.Ordinal)) Engine.Textures.Remove(old);
            baseMaterial.Texture = baked.Id;
        }
        RemoveDecals();
        return baked;
    }

    /// <summary>Removes every stamped decal and counts the painting as unchanged.</summary>
    public void ClearBrushesContainer()
    {
        RemoveDecals();
        modified = false;
    }

    private void RemoveDecals()
    {
        if (brushContainer is not null)
            foreach (var child in brushContainer.Children.ToArray())
                if (!child.IsDestroyed) Engine.Destroy(child);
        lastSpawnedDecal = null;
        textureRendererCam?.Invalidate();
    }

    /// <summary>Bakes the painting and writes it as a PNG; null (nothing written) when nothing was painted.</summary>
    public PaintTexture? SaveRenderedTextureToFile(string path, string filename)
    {
        if (!modified)
        {
            Log.Debug("Texture isn't modified yet. Not Saving!");
            return null;
        }
        var baked = Bake();
        modified = false;
        if (baseMaterial is not null) baseMaterial.Colour = Rgba.White;
        textureRendererCam?.Invalidate();
        textureRendererCam?.Render();
        StartRoutine(Helper.SaveTextureToFile(baked, path, filename));
        Invoke(() => saving = false, 0.1f);
        return baked;
    }

    /// <summary>How many decal objects are stamped and not yet baked.</summary>
    public int DecalCount => brushContainer?.Children.Count(c => !c.IsDestroyed) ?? 0;
}

/// <summary>A picture stamped on the canvas (or the painter's cursor): its texture id and tint, placed by its transform.</summary>
public sealed class PaintDecal : Component
{
    public string? Sprite;
    public Rgba Tint = Rgba.White;

    /// <summary>Its width on the canvas at scale 1, as a fraction of the canvas.</summary>
    public float Size = 0.12f;

    /// <summary>Its height is multiplied by this on the canvas (the body's squeeze where it lies), after turning.</summary>
    public float Stretch = 1f;
}

/// <summary>
/// The painter's orthographic camera, drawn in software so the picture is there without a window: it looks at
/// the canvas (<see cref="Canvas"/>, texture times colour) and the decals under <see cref="Decals"/>, and draws
/// them into <see cref="Target"/> with the cursor on top. Its view is 2 × <see cref="OrthographicSize"/> canvas
/// units wide, centred on the canvas: a point (x, y) lands at pixel ((x + s) / 2s, (y + s) / 2s) of the target.
/// </summary>
public sealed class TextureRenderCamera : Component
{
    public float OrthographicSize = 0.5f;
    public MeshRenderer? Canvas;
    public SceneObject? Decals;
    public PaintDecal? Cursor;
    public PaintTexture? Target;

    private PaintTexture? _composed;
    private bool _full = true;
    private readonly List<SceneObject> _pending = new();
    private Vector3 _cursorAt;
    private string? _cursorSprite;
    private bool _cursorShown;
    private float _cursorScale;

    /// <summary>The canvas and decals without the cursor (what a bake keeps).</summary>
    public PaintTexture? Composed => _composed;

    /// <summary>Draws everything again on the next render (the canvas or a decal changed).</summary>
    public void Invalidate() => _full = true;

    /// <summary>A decal just stamped: drawn over the picture without drawing it all again.</summary>
    public void Add(SceneObject decal) => _pending.Add(decal);

    protected override void OnLateUpdate() => Render();

    public void Render()
    {
        if (Target is null) return;
        if (_composed is null || _composed.Width != Target.Width || _composed.Height != Target.Height)
        {
            _composed = new PaintTexture("garage.paint.composed", Target.Width, Target.Height);
            _full = true;
        }
        bool changed = false;
        if (_full)
        {
            DrawCanvas(_composed);
            if (Decals is not null)
                foreach (var d in Decals.Children)
                    if (!d.IsDestroyed && d.ActiveSelf) Draw(_composed, d.GetComponent<PaintDecal>());
            _pending.Clear();
            _full = false;
            changed = true;
        }
        else if (_pending.Count > 0)
        {
            foreach (var d in _pending)
                if (!d.IsDestroyed) Draw(_composed, d.GetComponent<PaintDecal>());
            _pending.Clear();
            changed = true;
        }

        bool cursorShown = Cursor is { IsActiveAndEnabled: true } c && c.Object.ActiveInHierarchy;
        var cursorAt = Cursor?.Transform.LocalPosition ?? default;
        float cursorScale = Cursor?.Transform.LocalScale.X ?? 1f;
        bool cursorMoved = cursorShown != _cursorShown || cursorAt != _cursorAt || Cursor?.Sprite != _cursorSprite || cursorScale != _cursorScale;
        if (!changed && !cursorMoved) return;
        _cursorShown = cursorShown;
        _cursorAt = cursorAt;
        _cursorSprite = Cursor?.Sprite;
        _cursorScale = cursorScale;
        Buffer.BlockCopy(_composed.Pixels, 0, Target.Pixels, 0, Target.Pixels.Length);
        if (cursorShown) Draw(Target, Cursor, alpha: 0.55f);
        Target.MarkChanged();
    }

    private void DrawCanvas(PaintTexture into)
    {
        var tint = Canvas?.Colour ?? Rgba.White;
        var source = Canvas?.Texture is { } id ? Engine.Textures.FindPainted(id) : null;
        var (tr, tg, tb, _) = (tint.R, tint.G, tint.B, tint.A);
        var px = into.Pixels;
        if (source is not null && source.Width == into.Width && source.Height == into.Height)
        {
            var sp = source.Pixels;
            for (int i = 0; i < px.Length; i += 4)
            {
                px[i] = (byte)(sp[i] * tr + 0.5f);
                px[i + 1] = (byte)(sp[i + 1] * tg + 0.5f);
                px[i + 2] = (byte)(sp[i + 2] * tb + 0.5f);
                px[i + 3] = 255;
            }
        }
        else
        {
            into.Fill(new Rgba(tr, tg, tb, 1f));
        }
    }

    private void Draw(PaintTexture into, PaintDecal? decal, float alpha = 1f)
    {
        if (decal?.Sprite is not { } id || Engine.Textures.FindPainted(id) is not { } picture) return;
        var t = decal.Transform;
        float s = OrthographicSize;
        var at = t.LocalPosition;
        var centre = new Vector2((at.X + s) / (2 * s) * into.Width, (at.Y + s) / (2 * s) * into.Height);
        float size = decal.Size * t.LocalScale.X / (2 * s) * into.Width;
        float angle = ObjectRotator.ToEulerDegrees(t.LocalRotation).Z * MathF.PI / 180f;
        DecalStamp.Stamp(into, picture, centre, size, angle, decal.Tint, alpha, decal.Stretch);
    }
}

/// <summary>Draws a picture into a texture, centred, scaled to a width in pixels, turned and tinted.</summary>
public static class DecalStamp
{
    public static void Stamp(PaintTexture into, PaintTexture picture, Vector2 centre, float widthPx, float angle, Rgba tint, float alpha = 1f, float stretch = 1f)
    {
        if (widthPx < 0.5f || !(stretch > 0.01f)) return;
        float heightPx = widthPx * picture.Height / picture.Width;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float reach = MathF.Sqrt(widthPx * widthPx + heightPx * heightPx) / 2 + 1;
        float reachY = reach * stretch;
        int x0 = Math.Max(0, (int)(centre.X - reach)), x1 = Math.Min(into.Width - 1, (int)(centre.X + reach));
        int y0 = Math.Max(0, (int)(centre.Y - reachY)), y1 = Math.Min(into.Height - 1, (int)(centre.Y + reachY));
        var px = into.Pixels;
        var src = picture.Pixels;
        float sx = picture.Width / widthPx, sy = picture.Height / heightPx;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // back onto the body's surface, where the picture is drawn unsqueezed
                float dx = x + 0.5f - centre.X, dy = (y + 0.5f - centre.Y) / stretch;
                // back into the picture's own frame
                float lx = dx * cos + dy * sin, ly = -dx * sin + dy * cos;
                int u = (int)((lx + widthPx / 2) * sx), v = (int)((ly + heightPx / 2) * sy);
                if ((uint)u >= (uint)picture.Width || (uint)v >= (uint)picture.Height) continue;
                int si = (v * picture.Width + u) * 4;
                float a = src[si + 3] / 255f * tint.A * alpha;
                if (a <= 0.002f) continue;
                int di = (y * into.Width + x) * 4;
                float k = 1 - a;
                px[di] = (byte)Math.Clamp(src[si] * tint.R * a + px[di] * k + 0.5f, 0, 255);
                px[di + 1] = (byte)Math.Clamp(src[si + 1] * tint.G * a + px[di + 1] * k + 0.5f, 0, 255);
                px[di + 2] = (byte)Math.Clamp(src[si + 2] * tint.B * a + px[di + 2] * k + 0.5f, 0, 255);
                px[di + 3] = (byte)Math.Clamp(255 * a + px[di + 3] * k + 0.5f, 0, 255);
            }
        into.MarkChanged();
    }
}

/// <summary>The colour picker of the painting tools: a hue and a brightness slider plus ready-made swatches.</summary>
public sealed class ColorPickerWidget : Component
{
    public UiSlider? Hue, Brightness;

    /// <summary>Shows the colour picked.</summary>
    public UiImage? Preview;

    public Rgba CurrentColor { get; private set; } = Rgba.White;

    protected override void OnAwake()
    {
        if (Hue is not null) Hue.Changed += _ => FromSliders();
        if (Brightness is not null) Brightness.Changed += _ => FromSliders();
        Show();
    }

    /// <summary>Picks a colour outright (a swatch).</summary>
    public void Pick(Rgba colour)
    {
        CurrentColor = colour.WithAlpha(1f);
        Show();
    }

    private void FromSliders()
    {
        float h = Hue?.Value ?? 0f, v = Brightness?.Value ?? 1f;
        // brightness runs from black through the full colour to white
        var full = FromHue(h);
        CurrentColor = v <= 0.5f ? Rgba.Lerp(Rgba.Black, full, v * 2f) : Rgba.Lerp(full, Rgba.White, (v - 0.5f) * 2f);
        Show();
    }

    private void Show()
    {
        if (Preview is not null) Preview.Color = CurrentColor;
    }

    /// <summary>A fully saturated colour of hue <paramref name="h"/> (0 to 1).</summary>
    public static Rgba FromHue(float h)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        float x = 1 - MathF.Abs(h % 2 - 1);
        return (int)h switch
        {
            0 => new Rgba(1, x, 0),
            1 => new Rgba(x, 1, 0),
            2 => new Rgba(0, 1, x),
            3 => new Rgba(0, x, 1),
            4 => new Rgba(x, 0, 1),
            _ => new Rgba(1, 0, x),
        };
    }
}

/// <summary>The painting tools' mode label and brush-size slider.</summary>
public sealed class GUIManager : Component
{
    public UiText? guiTextMode;
    public UiSlider? sizeSlider;
    public TexturePainter? painter;

    public void SetBrushMode(int newMode)
    {
        var m = newMode == 0 ? Painter_BrushMode.DECAL : Painter_BrushMode.PAINT;
        string colour = m == Painter_BrushMode.DECAL ? "purple" : "orange";
        if (guiTextMode is not null) guiTextMode.Text = "<b>Mode:</b><color=" + colour + ">" + m + "</color>";
        painter?.SetBrushMode(m);
    }

    public void UpdateSizeSlider()
    {
        if (sizeSlider is not null) painter?.SetBrushSize(sizeSlider.Value);
    }
}
