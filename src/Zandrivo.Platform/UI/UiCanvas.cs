using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.UI;

/// <summary>How a canvas turns reference pixels into window pixels.</summary>
public enum UiScaleMode
{
    /// <summary>Scale by the window's width, its height, or a blend of both (<see cref="UiCanvas.Match"/>).</summary>
    MatchWidthOrHeight,

    /// <summary>One reference pixel is one window pixel.</summary>
    ConstantPixels,

    /// <summary>The largest scale at which the whole reference resolution still fits in the window: a layout made
    /// for 16:9 keeps its size on a 4:3 or an ultra-wide window and gains room on the longer side.</summary>
    Expand,
}

/// <summary>
/// The root of a UI: it fills the window and scales its contents from <see cref="ReferenceResolution"/>.
/// Canvases draw in ascending <see cref="SortOrder"/> (later ones on top); equal orders draw in the order they were
/// first enabled. Put it on a root object with a <see cref="UiRect"/> (<see cref="Ui.Canvas"/> does both).
/// </summary>
public sealed class UiCanvas : Component
{
    private static long _sequence;

    public Vector2 ReferenceResolution = new(1920, 1080);
    public UiScaleMode ScaleMode = UiScaleMode.MatchWidthOrHeight;

    /// <summary>0 scales by width, 1 by height, values between blend the two (in log space, so 0.5 is fair to both).</summary>
    public float Match = 0.5f;

    public int SortOrder;

    /// <summary>Arrow keys and the pad move focus between this canvas's controls when it is the topmost one.
    /// Turn it off for in-game HUDs whose keys drive the car.</summary>
    public bool Navigable = true;

    /// <summary>Window pixels per reference pixel, from the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's size in reference pixels (the window divided by <see cref="Scale"/>).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>The device's safe area in window pixels, measured from the bottom-left corner (y up) like anchors.</summary>
    public RectF SafeArea { get; internal set; }

    internal long Sequence { get; private set; }

    /// <summary>Scale for a window of the given size.</summary>
    public float ScaleFor(Vector2 window)
    {
        if (ScaleMode == UiScaleMode.ConstantPixels || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        if (window.X <= 0 || window.Y <= 0) return 1f;
        if (ScaleMode == UiScaleMode.Expand) return Math.Min(window.X / ReferenceResolution.X, window.Y / ReferenceResolution.Y);
        float m = Math.Clamp(Match, 0f, 1f);
        float lw = MathF.Log2(window.X / ReferenceResolution.X);
        float lh = MathF.Log2(window.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    protected internal override void OnAwake()
    {
        Sequence = Interlocked.Increment(ref _sequence);
        if (Object.GetComponent<UiRect>() is null) Object.AddComponent<UiRect>();
    }

    protected internal override void OnEnable() => UiSystem.For(Engine).AddCanvas(this);

    protected internal override void OnDisable() => UiSystem.For(Engine).RemoveCanvas(this);
}
