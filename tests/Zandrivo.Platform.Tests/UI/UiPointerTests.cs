/*
 * Checks how pointer input reaches the UI: clicks, pressed and disabled looks, drags, hover, and
 * which element is in front. A test drives the scripted pointer of a UiFixture and then calls
 * Step, since input takes effect when a frame runs. The fixture's Click spends one frame with the
 * pointer down and one with it up. Besides click counts, several tests read
 * InputService.PointerOverUi, which tells whether the pointer currently belongs to the UI or to
 * the world behind it.
 */
using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Tests.UI;

public class UiPointerTests
{
    [Fact]
    public void A_window_frame_starts_from_the_layout_the_last_frame_was_drawn_with_until_the_window_changes()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.Engine);
        int clicks = 0;
        var button = Ui.Button(canvas, "Play", () => clicks++);
        f.Step();
        long pass = f.Ui.LayoutPass;
        f.Step();
        // Without reuse a frame lays out twice, which is why one step adds two passes.
        Assert.Equal(pass + 2, f.Ui.LayoutPass);

        f.Ui.ReuseLayoutBetweenFrames = true;
        // One frame is run with reuse on before counting, so the three frames after it show the
        // steady cost of one pass each.
        f.Step();
        pass = f.Ui.LayoutPass;
        f.Step(3);
        Assert.Equal(pass + 3, f.Ui.LayoutPass);
        f.Click(button.Rect!);
        Assert.Equal(1, clicks);

        // a resized window lays out afresh before the pointer is looked at
        var before = button.Rect!.ScreenRect.Center;
        f.Ui.ScreenSize = new Vector2(1920, 1080);
        pass = f.Ui.LayoutPass;
        f.Input.PointerTo(new Vector2(960, 540));
        f.Input.PointerDown();
        f.Step();
        // The new window size makes the kept layout unusable, so this frame pays for a second
        // pass.
        Assert.Equal(pass + 2, f.Ui.LayoutPass);
        Assert.NotEqual(before, button.Rect.ScreenRect.Center);
        // The press landed at (960, 540), the centre of the new window where the button now is, so
        // letting go there makes the second click.
        f.Input.PointerDown(false);
        f.Step();
        Assert.Equal(2, clicks);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Press_and_release_over_a_button_clicks_it_once(float w, float h)
    {
        var f = new UiFixture(w, h);
        var canvas = Ui.Canvas(f.Engine);
        int clicks = 0;
        var button = Ui.Button(canvas, "Play", () => clicks++);
        f.Step();
        f.Click(button.Rect!);
        Assert.Equal(1, clicks);

        // released away from the button: no click
        f.Click(button.Rect!.ScreenRect.Center, new Vector2(5, 5));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressed_button_shows_its_pressed_look_and_shrinks()
    {
        var f = new UiFixture();
        var button = Ui.Button(Ui.Canvas(f.Engine), "Go");
        f.Step();
        f.Input.PointerTo(button.Rect!.ScreenRect.Center);
        f.Input.PointerDown();
        f.Step(10);
        Assert.Equal(UiControlState.Pressed, button.State);
        Assert.True(button.Rect.FeedbackScale < 0.96f);
        Assert.True(f.InputService.PointerOverUi);
        f.Input.PointerDown(false);
        f.Input.PointerTo(new Vector2(1, 1));
        f.Step(20);
        Assert.Equal(UiControlState.Normal, button.State);
        Assert.False(f.InputService.PointerOverUi);
        Assert.Equal(1f, button.Rect.FeedbackScale, 2);
    }

    [Fact]
    public void Pointer_over_ui_follows_where_the_press_began()
    {
        var f = new UiFixture();
        var panel = Ui.Panel(Ui.Canvas(f.Engine)).At(UiAnchor.Center, 200, 200);
        f.Step();
        var world = new Vector2(50, 50);
        var onPanel = panel.Rect!.ScreenRect.Center;

        f.Input.PointerTo(onPanel);
        f.Step();
        Assert.True(f.InputService.PointerOverUi);

        // pressed on the world, then dragged across the panel: still the world's drag
        f.Input.PointerTo(world);
        f.Input.PointerDown();
        f.Step();
        f.Input.PointerTo(onPanel);
        f.Step();
        Assert.False(f.InputService.PointerOverUi);
        f.Input.PointerDown(false);
        f.Step();
        // The frame that releases the press still belongs to where it began; ownership is decided
        // afresh by the frame after it.
        Assert.False(f.InputService.PointerOverUi);
        f.Step();
        Assert.True(f.InputService.PointerOverUi);

        // pressed on the panel, then dragged off it: the UI's until released
        f.Input.PointerDown();
        f.Step();
        f.Input.PointerTo(world);
        f.Step();
        Assert.True(f.InputService.PointerOverUi);
        f.Input.PointerDown(false);
        f.Step();
        f.Step();
        Assert.False(f.InputService.PointerOverUi);
    }

    [Fact]
    public void Disabled_button_ignores_clicks_and_shows_the_disabled_tint()
    {
        var f = new UiFixture();
        int clicks = 0;
        var button = Ui.Button(Ui.Canvas(f.Engine), "Buy", () => clicks++);
        button.Interactable = false;
        f.Step(5);
        f.Click(button.Rect!);
        button.Click();
        Assert.Equal(0, clicks);
        Assert.Equal(UiControlState.Disabled, button.State);
        Assert.Equal(button.DisabledTint, button.TintTarget!.Tint);

        // The button's own flag and that of the group on its object both have to be on for a click
        // to count.
        var group = button.Object.AddComponent<UiGroup>();
        button.Interactable = true;
        group.Interactable = false;
        f.Step();
        f.Click(button.Rect!);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        f.Step();
        f.Click(button.Rect!);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_on_top_blocks_the_button_behind_it_until_it_lets_the_pointer_through()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.Engine);
        int clicks = 0;
        var button = Ui.Button(canvas, "Behind", () => clicks++);
        var cover = Ui.Panel(canvas, "Cover"); // a later sibling: on top
        f.Step();
        f.Click(button.Rect!);
        Assert.Equal(0, clicks);
        Assert.True(f.InputService.PointerOverUi);

        cover.RaycastTarget = false;
        f.Click(button.Rect!);
        Assert.Equal(1, clicks);

        cover.RaycastTarget = true;
        // RaycastTarget takes a single element out of hit tests, and a group with BlocksPointer
        // off gives the same result for the cover while its own flag is on.
        cover.Object.AddComponent<UiGroup>().BlocksPointer = false;
        f.Click(button.Rect!);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Canvas_sort_order_decides_which_canvas_is_in_front()
    {
        var f = new UiFixture();
        // The front canvas is made first, so its place on top comes from the sort order and not
        // from the order of creation.
        var front = Ui.Canvas(f.Engine, "Front", sortOrder: 5);
        var back = Ui.Canvas(f.Engine, "Back", sortOrder: 0);
        int frontClicks = 0, backClicks = 0;
        Ui.Button(front, "F", () => frontClicks++);
        var b = Ui.Button(back, "B", () => backClicks++);
        f.Step();
        // DrawOrder runs from back to front, so the lower index is the one covered by the other.
        Assert.True(f.Ui.DrawOrder.ToList().IndexOf(b.Rect!) < f.Ui.DrawOrder.ToList().IndexOf(front.Object.FindChild("F")!.GetComponent<UiRect>()!));
        f.Click(b.Rect!);
        Assert.Equal((1, 0), (frontClicks, backClicks));

        front.Object.SetActive(false);
        // No frame is stepped after hiding the front canvas; the click's own frames have to notice
        // it.
        f.Click(b.Rect!);
        Assert.Equal((1, 1), (frontClicks, backClicks));
    }

    [Fact]
    public void Text_lets_the_pointer_through_to_its_button_and_the_click_reaches_the_button()
    {
        var f = new UiFixture();
        int clicks = 0;
        var button = Ui.Button(Ui.Canvas(f.Engine), "Label over image", () => clicks++);
        var icon = Ui.Image(button, name: "Icon").At(UiAnchor.Center, 40, 40);
        f.Step();
        // The icon, a child of the button, is what the hit test finds; the click then goes up to
        // the button that holds it.
        Assert.Equal(icon.Rect, f.Ui.HitTest(button.Rect!.ScreenRect.Center));
        f.Click(button.Rect!);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Records the order of the enter, begin, exit and end calls, and sums the drag movement
    /// separately so that the list doesn't depend on how many frames the drag lasts.
    /// </summary>
    private sealed class DragProbe : Zandrivo.Platform.Scenes.Component, IUiDragTarget, IUiHoverTarget, IUiPointerBlocker
    {
        public readonly List<string> Calls = new();
        public Vector2 Moved;
        public bool BlocksPointer => true;
        public void OnBeginDrag(in UiPointerEvent e) => Calls.Add("begin");
        public void OnDrag(in UiPointerEvent e) => Moved += e.Delta;
        public void OnEndDrag(in UiPointerEvent e) => Calls.Add("end");
        public void OnPointerEnter(in UiPointerEvent e) => Calls.Add("enter");
        public void OnPointerExit(in UiPointerEvent e) => Calls.Add("exit");
    }

    [Fact]
    public void Drag_events_follow_the_pointer_and_hover_enters_and_exits()
    {
        var f = new UiFixture();
        var rect = Ui.Rect(Ui.Canvas(f.Engine)).At(UiAnchor.Center, 400, 400);
        var probe = rect.Object.AddComponent<DragProbe>();
        f.Step();
        var c = rect.ScreenRect.Center;
        f.Input.PointerTo(c);
        f.Input.PointerDown();
        f.Step();
        f.Input.PointerTo(c + new Vector2(30, 0));
        f.Step();
        // 400 down is beyond the edge of the rect, which brings the exit, yet the drag goes on
        // until release.
        f.Input.PointerTo(c + new Vector2(30, 400));
        f.Step();
        f.Input.PointerDown(false);
        f.Step();
        Assert.Equal(["enter", "begin", "exit", "end"], probe.Calls);
        // Both moves are counted, (30, 0) and then (0, 400), so the part outside the rect is not
        // lost.
        Assert.Equal(new Vector2(30, 400), probe.Moved);
    }
}
