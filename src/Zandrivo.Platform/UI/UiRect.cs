using System.Numerics;
using System.Runtime.InteropServices;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle.
/// <para>
/// Layout values are in the canvas's reference pixels and measured like a chart: (0, 0) is the parent's
/// bottom-left corner and y grows upwards. <see cref="AnchorMin"/> and <see cref="AnchorMax"/> pick two points of the
/// parent as fractions of its size; equal anchors pin the rectangle to one point, different ones stretch it with the
/// parent. <see cref="Pivot"/> is the point of this rectangle (as fractions of its own size) that
/// <see cref="AnchoredPosition"/> places, relative to the anchors; scaling and rotation turn around it.
/// <see cref="Size"/> is the full size for pinned axes and the size beyond the anchors' span for stretched ones
/// (negative to inset). The object's transform adds on top: local x/y (reference pixels), scale and rotation about z,
/// so the engine's move, scale and rotate tweens work on UI objects too.
/// </para>
/// <para>After each layout pass <see cref="ScreenRect"/> holds the rectangle in window pixels (origin top left,
/// y down, like the pointer) and <see cref="LocalToScreen"/> maps this rectangle's own space to the window.</para>
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 Size = new(100, 100);

    /// <summary>Descendants are cut to this rectangle on screen and cannot be hit outside it (scroll viewports).</summary>
    public bool ClipChildren;

    // ---- results of the last layout pass ----

    /// <summary>This rectangle in its own space: the pivot is the origin, y up, reference pixels.</summary>
    public RectF LocalRect { get; internal set; }

    /// <summary>This rectangle in its parent's space, before this object's own scale and rotation.</summary>
    public RectF RectInParent { get; internal set; }

    /// <summary>Maps a point of <see cref="LocalRect"/>'s space to window pixels.</summary>
    public Matrix3x2 LocalToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The bounding box of the rectangle in window pixels (origin top left, y down).</summary>
    public RectF ScreenRect { get; internal set; }

    /// <summary>Window pixels per reference pixel of this object, canvas scale and transform scale included.</summary>
    public float PixelScale { get; internal set; } = 1f;

    /// <summary>Clockwise turn on screen in degrees, the parents' turns included.</summary>
    public float ScreenRotation { get; internal set; }

    /// <summary>The visible part of the window for this object (its ancestors' clipping); null when nothing clips it.</summary>
    public RectF? ClipRect { get; internal set; }

    /// <summary>Product of the alpha of the <see cref="UiGroup"/>s above and on this object.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>False when a <see cref="UiGroup"/> above or on this object stops the pointer.</summary>
    public bool GroupBlocksPointer { get; internal set; } = true;

    /// <summary>False when a <see cref="UiGroup"/> above or on this object turns its controls off.</summary>
    public bool GroupInteractable { get; internal set; } = true;

    /// <summary>The canvas this rectangle was last laid out under.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>Number of the last layout pass that reached this object (see <see cref="IsLaidOut"/>).</summary>
    public long LayoutPass { get; internal set; } = -1;

    // what the last placing of this rectangle was worked out from
    private PlaceInputs _placedFrom;
    private bool _placed;

    /// <summary>Everything the layout reads to place a rectangle inside its parent.</summary>
    internal readonly record struct PlaceInputs(RectF ParentLocal, Matrix3x2 ParentToScreen, Vector2 AnchorMin, Vector2 AnchorMax,
        Vector2 Pivot, Vector2 AnchoredPosition, Vector2 Size, Vector3 LocalPosition, Vector3 LocalScale, Quaternion LocalRotation,
        float FeedbackScale);

    /// <summary>
    /// True when the rectangle was last placed from exactly these inputs (bit for bit), so its results still hold;
    /// otherwise remembers them for next time and returns false.
    /// </summary>
    internal bool PlacedFrom(in PlaceInputs inputs)
    {
        if (_placed && MemoryMarshal.AsBytes(new ReadOnlySpan<PlaceInputs>(in inputs)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<PlaceInputs>(in _placedFrom))))
            return true;
        _placedFrom = inputs;
        _placed = true;
        return false;
    }

    /// <summary>True when the last layout pass placed this rectangle: it is active under an enabled canvas.</summary>
    public bool IsLaidOut => Object.Engine is { } e && UiSystem.Find(e) is { } ui && ui.LayoutPass == LayoutPass;

    /// <summary>Scale from press feedback, multiplied into the transform's scale (set by controls).</summary>
    public float FeedbackScale { get; set; } = 1f;

    /// <summary>Alpha from a control's state (a disabled button fades a little), multiplied into this branch.</summary>
    public float FeedbackAlpha { get; set; } = 1f;

    /// <summary>True when the clipping of an ancestor hides the whole rectangle.</summary>
    public bool IsClippedOut => ClipRect is { } c && !c.Overlaps(ScreenRect);

    /// <summary>Left-bottom corner relative to the left-bottom anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Size * Pivot;
        set
        {
            var max = OffsetMax;
            Size = max - value;
            AnchoredPosition = value + Size * Pivot;
        }
    }

    /// <summary>Right-top corner relative to the right-top anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + Size * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            Size = value - min;
            AnchoredPosition = min + Size * Pivot;
        }
    }

    /// <summary>Size of the rectangle in reference pixels as last laid out.</summary>
    public Vector2 RectSize => LocalRect.Size;

    /// <summary>True when the point (window pixels) lies inside the rectangle, turns and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        var p = Vector2.Transform(screen, inv);
        var r = LocalRect;
        return p.X >= r.X && p.X <= r.Right && p.Y >= r.Y && p.Y <= r.Bottom;
    }

    /// <summary>A window point in this rectangle's own space (reference pixels, pivot at the origin, y up).</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;

    /// <summary>A window point as fractions of this rectangle: (0, 0) bottom left, (1, 1) top right.</summary>
    public Vector2 ScreenToNormalized(Vector2 screen)
    {
        var p = ScreenToLocal(screen);
        var r = LocalRect;
        return new Vector2(r.Width > 0 ? (p.X - r.X) / r.Width : 0, r.Height > 0 ? (p.Y - r.Y) / r.Height : 0);
    }

    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Pins the rectangle to one point of the parent (fractions, y up) and sets the pivot there too.</summary>
    public UiRect PinTo(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Size = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (reference pixels, positive inwards).</summary>
    public UiRect Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }
}
