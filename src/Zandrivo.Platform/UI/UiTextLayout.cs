using System.Numerics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.UI;

/// <summary>Measures text in the font the renderer draws with. Sizes are in reference pixels.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>A measurer for headless runs: every character is a fixed fraction of the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.56f : 0.52f);
}

/// <summary>A piece of one line in one style; X and Y are from the rectangle's top-left corner, y down.</summary>
public readonly record struct UiTextPiece(string Text, float X, float Y, float Width, Rgba? Color, bool Bold);

/// <summary>A text broken into lines and placed inside its rectangle.</summary>
public sealed class UiTextLayout
{
    internal UiTextLayout(float fontSize, float lineHeight, List<UiTextPiece> pieces, int lineCount, float width, float height, bool fits)
    {
        FontSize = fontSize;
        LineHeight = lineHeight;
        Pieces = pieces;
        LineCount = lineCount;
        Width = width;
        Height = height;
        Fits = fits;
    }

    /// <summary>The size used (smaller than asked when best fit shrank it).</summary>
    public float FontSize { get; }
    public float LineHeight { get; }
    public IReadOnlyList<UiTextPiece> Pieces { get; }
    public int LineCount { get; }

    /// <summary>Width of the longest line and height of all lines, in reference pixels.</summary>
    public float Width { get; }
    public float Height { get; }

    /// <summary>False when the text spills out of the rectangle even at the size used.</summary>
    public bool Fits { get; }

    /// <summary>Breaks <paramref name="styled"/> into lines that fit <paramref name="box"/> and aligns them.</summary>
    public static UiTextLayout Build(UiStyledText styled, UiText settings, Vector2 box, ITextMeasurer measurer)
    {
        float size = Math.Max(1f, settings.FontSize);
        var lines = BreakLines(styled, size, settings, box.X, measurer);
        if (settings.BestFit && !FitsIn(lines, size, settings, box))
        {
            float lo = Math.Max(1f, Math.Min(settings.MinFontSize, size)), hi = size;
            var best = BreakLines(styled, lo, settings, box.X, measurer);
            float bestSize = lo;
            // whole sizes between the minimum and the asked size: keep the largest that fits
            while (hi - lo > 1f)
            {
                float mid = MathF.Floor((lo + hi) * 0.5f);
                var attempt = BreakLines(styled, mid, settings, box.X, measurer);
                if (FitsIn(attempt, mid, settings, box)) { lo = mid; best = attempt; bestSize = mid; }
                else hi = mid;
            }
            lines = best;
            size = bestSize;
        }
        return Place(lines, size, settings, box);
    }

    private static bool FitsIn(List<Line> lines, float size, UiText s, Vector2 box)
    {
        float h = lines.Count * size * s.LineSpacing;
        if (h > box.Y + 0.5f) return false;
        foreach (var l in lines)
            if (l.Width > box.X + 0.5f) return false;
        return true;
    }

    private static UiTextLayout Place(List<Line> lines, float size, UiText s, Vector2 box)
    {
        float lineHeight = size * s.LineSpacing;
        float total = lines.Count * lineHeight;
        float top = s.VerticalAlign switch
        {
            UiTextVAlign.Top => 0,
            UiTextVAlign.Bottom => box.Y - total,
            _ => (box.Y - total) * 0.5f,
        };
        var pieces = new List<UiTextPiece>();
        float widest = 0;
        bool fits = total <= box.Y + 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            widest = Math.Max(widest, line.Width);
            if (line.Width > box.X + 0.5f) fits = false;
            float x0 = s.Align switch
            {
                UiTextAlign.Left => 0,
                UiTextAlign.Right => box.X - line.Width,
                _ => (box.X - line.Width) * 0.5f,
            };
            // the glyphs sit in the middle of the line box, so extra line spacing is shared above and below
            float y = top + i * lineHeight + (lineHeight - size) * 0.5f;
            foreach (var p in line.Pieces)
                pieces.Add(new UiTextPiece(p.Text, x0 + p.X, y, p.Width, p.Color, p.Bold));
        }
        return new UiTextLayout(size, lineHeight, pieces, lines.Count, widest, total, fits);
    }

    // ---- line breaking ----

    private sealed class Line
    {
        public readonly List<UiTextPiece> Pieces = new();
        public float Width;
    }

    private static List<Line> BreakLines(UiStyledText styled, float size, UiText s, float maxWidth, ITextMeasurer m)
    {
        var text = styled.Plain;
        var runs = styled.Runs;
        var lines = new List<Line> { new() };
        bool wrap = s.Wrap && maxWidth > 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new Line());
                i++;
                continue;
            }
            if (c == '\r') { i++; continue; }
            int start = i;
            bool space = c == ' ' || c == '\t';
            while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ' || text[i] == '\t') == space) i++;
            var line = lines[^1];
            if (space)
            {
                // spaces that end a line are dropped; the others are kept
                float w = MeasureSpan(text, start, i - start, runs, size, m);
                if (line.Pieces.Count > 0 && (!wrap || line.Width + w <= maxWidth)) Append(line, text, start, i - start, runs, size, m);
                else if (line.Pieces.Count > 0) lines.Add(new Line());
                continue;
            }
            float ww = MeasureSpan(text, start, i - start, runs, size, m);
            if (wrap && line.Pieces.Count > 0 && line.Width + ww > maxWidth)
            {
                TrimTrailingSpace(line, m, size);
                line = new Line();
                lines.Add(line);
            }
            if (wrap && ww > maxWidth)
            {
                // a word longer than the line is cut between characters
                int k = start;
                while (k < i)
                {
                    int n = 1;
                    while (k + n < i && line.Width + MeasureSpan(text, k, n + 1, runs, size, m) <= maxWidth) n++;
                    if (line.Pieces.Count > 0 && line.Width + MeasureSpan(text, k, n, runs, size, m) > maxWidth)
                    {
                        line = new Line();
                        lines.Add(line);
                        continue;
                    }
                    Append(line, text, k, n, runs, size, m);
                    k += n;
                    if (k < i) { line = new Line(); lines.Add(line); }
                }
                continue;
            }
            Append(line, text, start, i - start, runs, size, m);
        }
        foreach (var l in lines) TrimTrailingSpace(l, m, size);
        return lines;
    }

    private static void TrimTrailingSpace(Line line, ITextMeasurer m, float size)
    {
        while (line.Pieces.Count > 0)
        {
            var last = line.Pieces[^1];
            var trimmed = last.Text.TrimEnd(' ', '\t');
            if (trimmed.Length == last.Text.Length) return;
            line.Pieces.RemoveAt(line.Pieces.Count - 1);
            if (trimmed.Length > 0)
            {
                float w = m.Measure(trimmed, size, last.Bold);
                line.Pieces.Add(last with { Text = trimmed, Width = w });
                line.Width = last.X + w;
                return;
            }
            line.Width = last.X;
        }
    }

    private static void Append(Line line, string text, int start, int length, IReadOnlyList<UiStyleRun> runs, float size, ITextMeasurer m)
    {
        int end = start + length;
        int pos = start;
        while (pos < end)
        {
            var run = RunAt(runs, pos);
            int stop = Math.Min(end, run.Start + run.Length);
            if (stop <= pos) stop = end;
            var last = line.Pieces.Count > 0 ? line.Pieces[^1] : default;
            if (line.Pieces.Count > 0 && last.Color == run.Color && last.Bold == run.Bold)
            {
                // measure the merged piece as a whole so spacing between glyphs stays right
                string merged = last.Text + text.Substring(pos, stop - pos);
                float w = m.Measure(merged, size, run.Bold);
                line.Pieces[^1] = last with { Text = merged, Width = w };
                line.Width = last.X + w;
            }
            else
            {
                string piece = text.Substring(pos, stop - pos);
                float w = m.Measure(piece, size, run.Bold);
                line.Pieces.Add(new UiTextPiece(piece, line.Width, 0, w, run.Color, run.Bold));
                line.Width += w;
            }
            pos = stop;
        }
    }

    private static float MeasureSpan(string text, int start, int length, IReadOnlyList<UiStyleRun> runs, float size, ITextMeasurer m)
    {
        float w = 0;
        int end = start + length, pos = start;
        while (pos < end)
        {
            var run = RunAt(runs, pos);
            int stop = Math.Min(end, run.Start + run.Length);
            if (stop <= pos) stop = end;
            w += m.Measure(text.AsSpan(pos, stop - pos), size, run.Bold);
            pos = stop;
        }
        return w;
    }

    private static UiStyleRun RunAt(IReadOnlyList<UiStyleRun> runs, int index)
    {
        for (int i = 0; i < runs.Count; i++)
            if (index >= runs[i].Start && index < runs[i].Start + runs[i].Length) return runs[i];
        return new UiStyleRun(index, int.MaxValue / 2, null, false);
    }
}
