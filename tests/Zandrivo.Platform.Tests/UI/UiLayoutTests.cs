/*
 * Checks where UI rectangles end up in the window and whether hit tests agree with the layout. A
 * test builds a UiFixture of a given window size, adds elements through the Ui helpers, and calls
 * Step, as positions and scales are read after a frame has laid them out. Sizes and offsets are in
 * canvas units, with anchored offsets counted upwards, while ScreenRect is in window pixels
 * measured down from the top left; the canvas scale ties the two together. Later tests cover when
 * layout is run or skipped, and the last class uses an engine built by EngineSetup.
 */
using System.Numerics;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Tests.UI;

public class UiLayoutTests
{
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    private static void Near(RectF expected, RectF actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void Pinned_rect_scales_with_the_window_and_is_hit_where_it_is_drawn(float w, float h)
    {
        var f = new UiFixture(w, h);
        var canvas = Ui.Canvas(f.Engine, reference: new Vector2(1920, 1080), mode: UiScaleMode.MatchWidthOrHeight, match: 0.5f);
        var button = Ui.Button(canvas, "Pause").At(UiAnchor.TopRight, 200, 100, -20, -20);
        f.Step();

        // The scale is the average of the two ratios taken as logarithms, which is the square root
        // of their product. For 1024 by 768 the ratios are 0.533 and 0.711, giving about 0.616.
        float s = MathF.Pow(2, (MathF.Log2(w / 1920) + MathF.Log2(h / 1080)) / 2);
        Near(s, canvas.Scale);
        Near(new RectF(w - 220 * s, 20 * s, 200 * s, 100 * s), button.Rect!.ScreenRect);
        Assert.Equal(button.Rect, f.Ui.HitTest(new Vector2(w - 120 * s, 70 * s)));
        Assert.Null(f.Ui.HitTest(new Vector2(w - 225 * s, 70 * s)));
        Assert.Null(f.Ui.HitTest(new Vector2(w - 120 * s, 10 * s)));
    }

    /// <summary>
    /// Match 0 goes by width alone (1280 / 1920 = 0.667, canvas 1920 wide) and match 1 by height
    /// alone (960 / 1080 = 0.889, canvas 1440 wide).
    /// </summary>
    [Theory]
    [InlineData(0f, 1280f / 1920f)]
    [InlineData(1f, 960f / 1080f)]
    public void Match_picks_width_or_height_on_a_four_by_three_window(float match, float expected)
    {
        var f = new UiFixture(1280, 960);
        var canvas = Ui.Canvas(f.Engine, mode: UiScaleMode.MatchWidthOrHeight, match: match);
        f.Step();
        Near(expected, canvas.Scale);
        Near(1280 / expected, canvas.Size.X);
    }

    /// <summary>
    /// The smaller of the two ratios wins. At 2560 by 1080 they are 1.333 and 1, so the scale is 1
    /// and the canvas is wider than the reference.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1024f / 1920f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(1280, 720, 1280f / 1920f)]
    public void Expand_keeps_the_whole_reference_resolution_inside_the_window(float w, float h, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = Ui.Canvas(f.Engine);
        f.Step();
        Near(expected, canvas.Scale);
        Assert.True(canvas.Size.X >= 1919.9f && canvas.Size.Y >= 1079.9f);
    }

    [Fact]
    public void Stretched_rects_follow_the_window_and_keep_their_margins()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = Ui.Canvas(f.Engine, mode: UiScaleMode.MatchWidthOrHeight, match: 1f); // by height: wider windows get wider canvases
        var bar = Ui.Panel(canvas, "TopBar").FillTop(120, top: 10, left: 40, right: 40);
        var side = Ui.Panel(canvas, "Side").FillRight(300, right: 0, top: 200, bottom: 100);
        var body = Ui.Panel(canvas, "Body").Fill(100, 200, 100, 50);
        f.Step();
        // Margins are taken off the 1920 by 1080 canvas: 1920 - 40 - 40 = 1840 wide for the bar,
        // 1080 - 200 - 100 = 780 high for the side panel.
        Near(new RectF(40, 10, 1840, 120), bar.Rect!.ScreenRect);
        Near(new RectF(1620, 200, 300, 780), side.Rect!.ScreenRect);
        Near(new RectF(100, 200, 1720, 830), body.Rect!.ScreenRect);

        f.Ui.ScreenSize = new Vector2(1280, 720);
        f.Step();
        float s = 720f / 1080f;
        Assert.Equal(1280 / s, canvas.Size.X, 2);
        Near(new RectF(40 * s, 10 * s, 1280 - 80 * s, 120 * s), bar.Rect.ScreenRect);
        Near(new RectF(1280 - 300 * s, 200 * s, 300 * s, 780 * s), side.Rect.ScreenRect);
    }

    [Fact]
    public void Nested_pivots_offsets_and_transform_scale_compose()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = Ui.Canvas(f.Engine);
        var card = Ui.Panel(canvas, "Card").At(UiAnchor.BottomLeft, 400, 300, 100, 50);
        var badge = Ui.Image(card).At(UiAnchor.TopRight, 60, 60, -10, -10);
        f.Step();
        // bottom-left at (100, 50) from the bottom: the top edge is 1080 - 350 from the top of the window
        Near(new RectF(100, 730, 400, 300), card.Rect!.ScreenRect);
        // The badge's right side is 10 in from the card's at 500, so it starts at 500 - 10 - 60 =
        // 430, and its top is 730 + 10.
        Near(new RectF(430, 740, 60, 60), badge.Rect!.ScreenRect);

        card.Transform.LocalScale = new Vector3(2, 2, 1); // scales around the pivot, the bottom-left corner
        f.Step();
        // The bottom-left corner stays at (100, 1030), so the doubled height puts the top at 1030
        // - 600 = 430. The badge's size and its offset double too: 900 - 20 - 120 = 760.
        Near(new RectF(100, 430, 800, 600), card.Rect.ScreenRect);
        Near(new RectF(760, 450, 120, 120), badge.Rect.ScreenRect);
        Near(2f, badge.Rect.PixelScale);
    }

    [Fact]
    public void Rotated_rect_is_hit_inside_its_turned_shape_only()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = Ui.Canvas(f.Engine);
        var wheel = Ui.Image(canvas).At(UiAnchor.Center, 600, 100);
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        f.Step();
        var c = new Vector2(960, 540);
        // A quarter turn makes the 600 by 100 rect 100 wide and 600 high, so 250 below the centre
        // is inside and 250 to the side is not.
        Assert.Equal(wheel.Rect, f.Ui.HitTest(c + new Vector2(0, 250)));
        Assert.Null(f.Ui.HitTest(c + new Vector2(250, 0)));
        Near(90f, MathF.Abs(wheel.Rect!.ScreenRotation));
    }

    [Fact]
    public void A_run_of_headless_frames_leaves_the_rectangles_as_the_last_frame_left_them()
    {
        // the host leaves the drawing layout out between frames: what a test reads afterwards must still be current
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.Engine);
        var panel = Ui.Panel(canvas);
        panel.Object.SetActive(false);
        var opener = canvas.Object.AddComponent<OpensAt>(o => o.Panel = panel.Object);
        f.Host.StepUntil(() => opener.Opened, "the panel to open");
        Assert.True(panel.Rect!.IsLaidOut);
        Assert.Contains(panel.Rect, f.Ui.DrawOrder);

        panel.Rect.AnchoredPosition = new Vector2(100, 0);
        f.Step(3);
        Assert.Equal(640 + 100 * panel.Rect.PixelScale, panel.Rect.ScreenRect.Center.X, 0.5f);
        opener.MoveBy = new Vector2(50, 0);
        f.Host.TryStepUntil(() => panel.Rect.AnchoredPosition.X >= 300, 10);
        Assert.Equal(640 + panel.Rect.AnchoredPosition.X * panel.Rect.PixelScale, panel.Rect.ScreenRect.Center.X, 0.5f);
    }

    [Fact]
    public void An_unseen_engine_lays_out_for_frames_with_input_and_when_the_host_hands_back_only()
    {
        var f = new UiFixture();
        f.Engine.Unseen = true;
        var canvas = Ui.Canvas(f.Engine);
        int clicks = 0;
        var button = Ui.Button(canvas, "Go", () => clicks++).At(UiAnchor.Center, 200, 100);
        f.Step();
        long before = f.Ui.LayoutPass;
        f.Host.TryStepUntil(() => false, 30);
        // Thirty frames without input cost a single pass, the one made when the host hands back to
        // the caller.
        Assert.Equal(before + 1, f.Ui.LayoutPass);

        // moved while nobody looked: a click at its new place still lands, as the click's frame lays out first
        button.Rect!.AnchoredPosition = new Vector2(300, 0);
        var at = new Vector2(640 + 300 * button.Rect.PixelScale, 360);
        f.Click(at);
        Assert.Equal(1, clicks);
        Assert.Equal(at.X, button.Rect.ScreenRect.Center.X, 0.5f);
    }

    private sealed class OpensAt : Zandrivo.Platform.Scenes.Component
    {
        public Zandrivo.Platform.Scenes.SceneObject? Panel;
        public Vector2 MoveBy;
        public bool Opened => Panel is { ActiveSelf: true };

        /// <summary>
        /// MoveBy starts at zero, so the panel stays put until a test sets it; after that it moves
        /// by that much in each update.
        /// </summary>
        protected internal override void OnUpdate()
        {
            if (Clock.FrameCount >= 5) Panel?.SetActive(true);
            if (Panel?.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition += MoveBy;
        }
    }

    [Fact]
    public void Hidden_objects_are_not_laid_out_drawn_or_hit()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.Engine);
        var panel = Ui.Panel(canvas);
        f.Step();
        var rect = panel.Rect!;
        Assert.Contains(rect, f.Ui.DrawOrder);
        panel.Object.SetActive(false);
        f.Step();
        Assert.DoesNotContain(rect, f.Ui.DrawOrder);
        Assert.False(rect.IsLaidOut);
        Assert.Null(f.Ui.HitTest(new Vector2(640, 360)));
    }

    [Fact]
    public void Stack_and_grid_place_children_and_fit_their_content()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = Ui.Canvas(f.Engine);
        var list = Ui.Rect(canvas, "List").At(UiAnchor.TopLeft, 400, 10);
        Ui.Stack(list, spacing: 10, fit: true, padding: UiPadding.All(20));
        var a = Ui.Image(list).Size(200, 100);
        var b = Ui.Image(list).Size(300, 50);
        var grid = Ui.Rect(canvas, "Grid").At(UiAnchor.TopRight, 350, 10);
        Ui.Grid(grid, new Vector2(100, 100), new Vector2(10, 10), fit: true);
        // ToList makes the lazy Select run here; without it no cell would exist when the frame is
        // laid out.
        var cells = Enumerable.Range(0, 7).Select(_ => Ui.Image(grid)).ToList();
        f.Step();
        // Fitting replaces the height of 10 given above: padding, image, spacing, image and
        // padding make 200. The images are centred across the 400 width, hence x at 100 and 50.
        Near(20 + 100 + 10 + 50 + 20, list.RectSize.Y);
        Near(new RectF(100, 20, 200, 100), a.Rect!.ScreenRect);
        Near(new RectF(50, 130, 300, 50), b.Rect!.ScreenRect);
        // three 100-wide cells fit in 350 with 10 between them: 7 cells make 3 rows
        Near(320, grid.RectSize.Y);
        // Index 4 is the middle cell of the second row, one cell and one gap (110) in from the
        // left and from the top.
        Near(new RectF(1920 - 350 + 110, 110, 100, 100), cells[4].Rect!.ScreenRect);
    }
}

/// <summary>
/// Runs the UI with the engine as EngineSetup builds it, where the screen size comes from
/// DeviceInfo and not from the test setting it on the UI.
/// </summary>
public class UiEngineSetupTests
{
    [Fact]
    public void The_set_up_engine_lays_out_for_its_device_screen_and_tweens_fade_ui()
    {
        var host = Zandrivo.Platform.Hosting.EngineSetup.CreateHeadless(screenWidth: 960, screenHeight: 540);
        var canvas = Ui.Canvas(host.Engine);
        var panel = Ui.Panel(canvas);
        var group = panel.Object.AddComponent<UiGroup>();
        host.Step();
        Assert.Equal(0.5f, canvas.Scale, 3);
        Assert.Equal(new Vector2(960, 540), host.Engine.Ui.ScreenSize);

        host.Engine.Services.Get<Zandrivo.Platform.Device.DeviceInfo>().SetScreenSize(1920, 1080);
        host.Engine.Services.Get<Zandrivo.Platform.Tweens.TweenSystem>().Fade(group, 0f, 0.5f);
        host.StepSeconds(1f);
        Assert.Equal(1f, canvas.Scale, 3);
        Assert.Equal(0f, panel.Rect!.Alpha, 3);
        Assert.Equal(0f, panel.DrawColor.A, 3);
    }
}
