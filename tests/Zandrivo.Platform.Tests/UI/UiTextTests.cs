/*
 * Checks two parts of the text system: turning markup into plain text with style runs, and laying
 * out that text in a box. Parsing tests call UiRichText directly. Layout tests go through
 * MakeText, which builds a size 20 text in a fixture and steps once, then they change properties
 * and call GetLayout again, with no step in between, to see the new result.
 */
using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Tests.UI;

public class UiTextTests
{
    [Fact]
    public void Markup_gives_colour_and_bold_runs_and_leaves_unknown_tags_alone()
    {
        var s = UiRichText.Parse("Win <color=#FFD23F><b>250</b> coins</color> <i>now</i> <color=#zz>");
        Assert.Equal("Win 250 coins <i>now</i> <color=#zz>", s.Plain);
        var gold = Rgba.FromHex("#FFD23F");
        // Runs hold start, length, colour and bold, counted in the plain text after known tags are
        // removed: "Win " is 0 to 3, "250" starts at 4, " coins" at 7 with six characters.
        Assert.Equal(new UiStyleRun(0, 4, null, false), s.Runs[0]);
        Assert.Equal(new UiStyleRun(4, 3, gold, true), s.Runs[1]);
        Assert.Equal(new UiStyleRun(7, 6, gold, false), s.Runs[2]);
        Assert.Equal("plain <b", UiRichText.Strip("plain <b"));
    }

    private static UiText MakeText(UiFixture f, string text, float width, float height)
    {
        var t = Ui.Text(Ui.Canvas(f.Engine), text, 20).At(UiAnchor.Center, width, height);
        f.Step();
        return t;
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_aligns_each_line()
    {
        var f = new UiFixture(1920, 1080);
        // the headless measurer makes each character 0.52 x 20 = 10.4 pixels wide
        var t = MakeText(f, "aaaa bbbb cccc", 100, 200);
        t.Align = UiTextAlign.Right;
        var layout = t.GetLayout();
        // "aaaa bbbb" is 9 x 10.4 = 93.6 wide and fits in 100; adding " cccc" would make 145.6.
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(["aaaa bbbb", "cccc"], layout.Pieces.Select(p => p.Text));
        Assert.Equal(100 - 4 * 10.4f, layout.Pieces[1].X, 2);

        t.Wrap = false;
        Assert.Equal(1, t.GetLayout().LineCount);
        Assert.False(t.GetLayout().Fits);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits()
    {
        var f = new UiFixture(1920, 1080);
        var t = MakeText(f, "Level Complete", 100, 30);
        t.Wrap = false;
        t.BestFit = true;
        t.MinFontSize = 4;
        var layout = t.GetLayout();
        Assert.True(layout.Fits);
        Assert.True(layout.FontSize < 20 && layout.FontSize >= 13, $"size {layout.FontSize}");
        Assert.Equal(13f, layout.FontSize); // 14 characters x 0.52 x 13 = 94.6 fits in 100, 14 would not

        t.MinFontSize = 18;
        // Shrinking stops at the minimum even when the text is still too wide: 14 x 0.52 x 18 is
        // about 131.
        Assert.Equal(18f, t.GetLayout().FontSize);
        Assert.False(t.GetLayout().Fits);
    }

    [Fact]
    public void Words_longer_than_the_line_are_cut()
    {
        var f = new UiFixture(1920, 1080);
        var t = MakeText(f, "abcdefghijklmnop", 52, 400);
        var lines = t.GetLayout().Pieces.Select(p => p.Text).ToList();
        // A 52 wide line holds five 10.4 wide characters, so 16 letters give three full lines and
        // one left over.
        Assert.Equal(["abcde", "fghij", "klmno", "p"], lines);
    }
}
