using System.Numerics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.UI;

public enum UiTextAlign { Left, Center, Right }

public enum UiTextVAlign { Top, Middle, Bottom }

/// <summary>
/// A text drawn in its rectangle: font size in reference pixels, alignment, wrapping, best fit (shrinks to fit down
/// to <see cref="MinFontSize"/>), bold, an outline or shadow for legibility over 3D, and the small markup of
/// <see cref="UiRichText"/>. Texts let the pointer through unless <see cref="RaycastTarget"/> is set.
/// </summary>
public sealed class UiText : UiGraphic
{
    private UiTextLayout? _layout;
    private (string? Text, float Size, float Min, bool Bold, bool Rich, bool Wrap, bool Fit, float Spacing, UiTextAlign A, UiTextVAlign V, Vector2 Box, ITextMeasurer? M) _key;
    private UiStyledText? _styled;
    private (string? Text, bool Rich, bool Bold) _styledKey;

    public string Text = "";
    public float FontSize = 36f;
    public UiTextAlign Align = UiTextAlign.Center;
    public UiTextVAlign VerticalAlign = UiTextVAlign.Middle;
    public bool Wrap = true;
    public bool BestFit;
    public float MinFontSize = 14f;
    public bool Bold;

    /// <summary>Reads &lt;color=#RRGGBB&gt; and &lt;b&gt; tags (on by default).</summary>
    public bool RichText = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing = 1.15f;

    public bool Outline;
    public Rgba OutlineColor = new(0, 0, 0, 0.75f);

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth = 2f;

    public bool Shadow;
    public Rgba ShadowColor = new(0, 0, 0, 0.45f);

    /// <summary>Shadow offset in reference pixels, y up (so (2, -3) is down and to the right).</summary>
    public Vector2 ShadowOffset = new(2, -3);

    public bool RaycastTarget;

    public override bool BlocksPointer => RaycastTarget;

    /// <summary>The markup-free text and its style runs.</summary>
    public UiStyledText Styled
    {
        get
        {
            var key = (Text, RichText, Bold);
            if (_styled is null || !ReferenceEquals(_styledKey.Text, Text) || _styledKey != key)
            {
                var text = Text ?? "";
                _styled = RichText ? UiRichText.Parse(text, Bold) : new UiStyledText(text, [new UiStyleRun(0, text.Length, null, Bold)]);
                _styledKey = key;
            }
            return _styled;
        }
    }

    /// <summary>The text broken into lines for its rectangle's current size (cached until something changes).</summary>
    public UiTextLayout GetLayout(ITextMeasurer? measurer = null)
    {
        measurer ??= Object.Engine is { } e && UiSystem.Find(e) is { } ui ? ui.TextMeasurer : ApproximateTextMeasurer.Instance;
        var box = Rect?.RectSize ?? new Vector2(FontSize * 10, FontSize * 2);
        var key = (Text, FontSize, MinFontSize, Bold, RichText, Wrap, BestFit, LineSpacing, Align, VerticalAlign, box, measurer);
        if (_layout is null || !ReferenceEquals(_key.Text, Text) || _key != key)
        {
            _layout = UiTextLayout.Build(Styled, this, box, measurer);
            _key = key;
        }
        return _layout;
    }

    /// <summary>The size the text needs on one line (or wrapped at <paramref name="maxWidth"/>), in reference pixels.</summary>
    public Vector2 PreferredSize(float maxWidth = 0, ITextMeasurer? measurer = null)
    {
        measurer ??= Object.Engine is { } e && UiSystem.Find(e) is { } ui ? ui.TextMeasurer : ApproximateTextMeasurer.Instance;
        var saved = (Wrap, BestFit);
        Wrap = maxWidth > 0;
        BestFit = false;
        var layout = UiTextLayout.Build(Styled, this, new Vector2(maxWidth > 0 ? maxWidth : float.MaxValue / 4, float.MaxValue / 4), measurer);
        (Wrap, BestFit) = saved;
        return new Vector2(layout.Width, layout.LineCount * FontSize * LineSpacing);
    }

    protected internal override void OnCopied(Scenes.Component original)
    {
        _layout = null;
        _styled = null;
    }
}
