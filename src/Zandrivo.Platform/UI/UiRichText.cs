using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.UI;

/// <summary>A stretch of text with one style: a colour override (null keeps the text's colour) and bold.</summary>
public readonly record struct UiStyleRun(int Start, int Length, Rgba? Color, bool Bold);

/// <summary>Text with its markup taken out: the plain characters and their style runs.</summary>
public sealed class UiStyledText
{
    public UiStyledText(string plain, IReadOnlyList<UiStyleRun> runs)
    {
        Plain = plain;
        Runs = runs;
    }

    public string Plain { get; }
    public IReadOnlyList<UiStyleRun> Runs { get; }
}

/// <summary>
/// The small markup UI texts understand: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (or #RRGGBBAA) and
/// <c>&lt;b&gt;…&lt;/b&gt;</c>, nestable. Anything else that looks like a tag is kept as ordinary text, and an
/// unclosed tag simply runs to the end.
/// </summary>
public static class UiRichText
{
    public static UiStyledText Parse(string text, bool bold = false)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        var runs = new List<UiStyleRun>();
        var colours = new Stack<Rgba>();
        int boldDepth = bold ? 1 : 0;
        int runStart = 0;

        void Close()
        {
            if (plain.Length > runStart)
                runs.Add(new UiStyleRun(runStart, plain.Length - runStart, colours.Count > 0 ? colours.Peek() : null, boldDepth > 0));
            runStart = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out int end, out var tag))
            {
                Close();
                switch (tag.Kind)
                {
                    case TagKind.ColorOpen: colours.Push(tag.Color); break;
                    case TagKind.ColorClose: if (colours.Count > 0) colours.Pop(); break;
                    case TagKind.BoldOpen: boldDepth++; break;
                    case TagKind.BoldClose: if (boldDepth > (bold ? 1 : 0)) boldDepth--; break;
                }
                i = end;
                continue;
            }
            plain.Append(text[i]);
            i++;
        }
        Close();
        return new UiStyledText(plain.ToString(), runs);
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string text) => Parse(text).Plain;

    private enum TagKind { ColorOpen, ColorClose, BoldOpen, BoldClose }

    private readonly record struct Tag(TagKind Kind, Rgba Color);

    private static bool TryTag(string s, int at, out int end, out Tag tag)
    {
        end = at;
        tag = default;
        int close = s.IndexOf('>', at + 1);
        if (close < 0 || close - at > 24) return false;
        var body = s.AsSpan(at + 1, close - at - 1);
        end = close + 1;
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldOpen, default); return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.BoldClose, default); return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag = new Tag(TagKind.ColorClose, default); return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim('"').ToString();
            if (NamedColours.TryGetValue(value, out var named))
            {
                tag = new Tag(TagKind.ColorOpen, named);
                return true;
            }
            if ((value.Length == 7 || value.Length == 9) && value[0] == '#')
            {
                try
                {
                    tag = new Tag(TagKind.ColorOpen, Rgba.FromHex(value));
                    return true;
                }
                catch (FormatException)
                {
                    return false;
                }
            }
        }
        return false;
    }

    /// <summary>Colour names a text may use instead of a hex value (tuned to read on the dark panels).</summary>
    private static readonly Dictionary<string, Rgba> NamedColours = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White,
        ["black"] = Rgba.Black,
        ["red"] = Rgba.FromHex("#FF4D4D"),
        ["green"] = Rgba.FromHex("#4CD964"),
        ["blue"] = Rgba.FromHex("#4DA3FF"),
        ["yellow"] = Rgba.FromHex("#FFD60A"),
        ["orange"] = Rgba.FromHex("#FFA500"),
        ["purple"] = Rgba.FromHex("#B36BFF"),
    };
}
