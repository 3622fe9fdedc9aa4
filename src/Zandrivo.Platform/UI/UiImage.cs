using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.UI;

/// <summary>How an image is cut by <see cref="UiImage.FillAmount"/>.</summary>
public enum UiFillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie slice growing around the centre (round timers, cooldowns).</summary>
    Radial360,
}

/// <summary>Where a fill starts: the left or bottom edge for bars (Start), the right or top edge (End);
/// for radial fills the top, right, bottom or left.</summary>
public enum UiFillOrigin
{
    Start,
    End,
    Top,
    Right,
    Bottom,
    Left,
}

/// <summary>
/// A coloured, optionally textured rectangle: panels, icons, bars. Rounded corners, a soft shadow, an outline and a
/// top-to-bottom gradient make panels look finished without any art. It catches the pointer unless
/// <see cref="RaycastTarget"/> is turned off.
/// </summary>
public sealed class UiImage : UiGraphic, IFillable
{
    /// <summary>Texture id to draw (looked up by the renderer); null draws the plain colour.</summary>
    public string? Sprite;

    public UiFillMethod FillMethod = UiFillMethod.None;
    public UiFillOrigin FillOrigin = UiFillOrigin.Start;

    /// <summary>Radial fills grow clockwise when true.</summary>
    public bool FillClockwise = true;

    private float _fillAmount = 1f;

    /// <summary>Keeps the texture's width to height ratio inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Corner radius in reference pixels (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius;

    /// <summary>When set, the colour runs from <see cref="UiGraphic.Color"/> at the top to this at the bottom
    /// (or from the left edge to the right one with <see cref="GradientLeftToRight"/>).</summary>
    public Rgba? GradientBottom;

    /// <summary>Turns the gradient sideways: <see cref="UiGraphic.Color"/> on the left, <see cref="GradientBottom"/>
    /// on the right (soft edges, washes behind text).</summary>
    public bool GradientLeftToRight;

    /// <summary>Soft drop shadow under the image.</summary>
    public bool Shadow;
    public Rgba ShadowColor = new(0, 0, 0, 0.35f);
    public Vector2 ShadowOffset = new(0, -6);
    public float ShadowBlur = 14f;

    /// <summary>Border drawn inside the rectangle, in reference pixels; 0 for none.</summary>
    public float OutlineWidth;
    public Rgba OutlineColor = new(1, 1, 1, 0.6f);

    /// <summary>With a fill: colour of the whole rectangle behind the filled part (the empty part of a bar).</summary>
    public Rgba? TrackColor;

    /// <summary>With a track: how far the fill sits inside it, in reference pixels.</summary>
    public float TrackPadding;

    /// <summary>Catches the pointer (the default); off lets presses through to what lies behind.</summary>
    public bool RaycastTarget = true;

    /// <summary>How much of the image shows, 0 to 1 (with a <see cref="FillMethod"/>).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public override bool BlocksPointer => RaycastTarget;

    /// <summary>The part of <paramref name="rect"/> (any space) that a horizontal or vertical fill covers.</summary>
    public RectF FilledPart(RectF rect, bool yUp = true)
    {
        float f = FillAmount;
        switch (FillMethod)
        {
            case UiFillMethod.Horizontal:
                return FillOrigin is UiFillOrigin.End or UiFillOrigin.Right
                    ? rect with { X = rect.Right - rect.Width * f, Width = rect.Width * f }
                    : rect with { Width = rect.Width * f };
            case UiFillMethod.Vertical:
            {
                bool fromTop = FillOrigin is UiFillOrigin.End or UiFillOrigin.Top;
                // in y-up space the bottom edge is Y; on screen (y down) it is Bottom
                bool atLowY = fromTop != yUp;
                return atLowY
                    ? rect with { Height = rect.Height * f }
                    : rect with { Y = rect.Bottom - rect.Height * f, Height = rect.Height * f };
            }
            default:
                return rect;
        }
    }

    /// <summary>Start angle of a radial fill in degrees, clockwise from the top (as on a clock face).</summary>
    public float RadialStartDegrees => FillOrigin switch
    {
        UiFillOrigin.Right => 90f,
        UiFillOrigin.Bottom => 180f,
        UiFillOrigin.Left => 270f,
        _ => 0f,
    };
}
