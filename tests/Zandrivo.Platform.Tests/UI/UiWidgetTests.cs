/*
 * Drives scroll views, toggles, sliders, text fields, bars and keyboard focus with simulated
 * input, then checks widget state and the callbacks that ran. A test builds its widgets on a
 * canvas in its own UiFixture and steps it before reading screen rectangles or sending input.
 * Click and Tap are asserted on straight away, while changes made through f.Input are followed by
 * a Step that lets the UI react. Callbacks append to local lists, so the asserts cover order and
 * count as well as the fact of a press. The scrolling tests share one setup, ScrollList, and rely
 * on its item sizes for their numbers.
 */
using System.Numerics;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Tests.UI;

public class UiWidgetTests
{
    /// <summary>
    /// Builds ten 100 tall items with 20 between them, so item i starts at 120 x i and the content
    /// is 10 x 100 + 9 x 20 = 1180 tall. Changing the sizes, spacing or count shifts the offsets
    /// the scrolling tests expect.
    /// </summary>
    private static (UiFixture F, UiScrollView View, List<UiButton> Items, List<int> Clicks) ScrollList()
    {
        var f = new UiFixture(1920, 1080);
        var canvas = Ui.Canvas(f.Engine);
        var frame = Ui.Rect(canvas, "Frame").At(UiAnchor.Center, 600, 500);
        var view = Ui.ScrollView(frame);
        Ui.Stack(view.Content!, spacing: 20, fit: true);
        var clicks = new List<int>();
        var items = new List<UiButton>();
        for (int i = 0; i < 10; i++)
        {
            // The loop variable is shared by all the lambdas, so each needs its own copy;
            // capturing i would make every click record 10.
            int n = i;
            items.Add(Ui.Button(view.Content!, $"Item {i}", () => clicks.Add(n)).Size(500, 100));
        }
        f.Step();
        return (f, view, items, clicks);
    }

    [Fact]
    public void Scroll_view_clips_its_content_for_the_pointer_and_scrolls_to_the_end()
    {
        var (f, view, items, clicks) = ScrollList();
        // the viewport is 500 tall; item 6 starts at 720 below the content's top, outside it
        var hidden = items[6].Rect!;
        Assert.True(hidden.IsClippedOut);
        // Clipping must hold for hit testing as well as drawing, or a click below the list would
        // press an item the player cannot see.
        Assert.NotEqual(hidden, f.Ui.HitTest(hidden.ScreenRect.Center));
        f.Click(hidden);
        Assert.Empty(clicks);
        Assert.Equal(1180f - 500f, view.ScrollRange.Y, 1);

        view.ScrollTo(1f);
        f.Step();
        // Position 1 means the full range of 1180 - 500 = 680 pixels, so the viewport now shows
        // content from 680 to 1180 and item 9, at 1080 to 1180, touches its lower edge.
        Assert.Equal(1f, view.NormalizedPosition.Y, 3);
        Assert.False(items[9].Rect!.IsClippedOut);
        f.Click(items[9].Rect!);
        Assert.Equal([9], clicks);
        Assert.True(items[0].Rect!.IsClippedOut);

        // with nothing focused, the first key press picks the top control in sight, not one scrolled off the top
        f.Ui.Focus(null);
        f.Tap(Key.Down);
        // Item 5 spans 600 to 700, so its last 20 pixels still show at offset 680, while item 4
        // ends at 580 and is out of sight.
        Assert.Same(items[5], f.Ui.Focused);
    }

    [Fact]
    public void Dragging_the_list_scrolls_it_without_clicking_the_item_under_the_finger_and_it_glides_on()
    {
        var (f, view, items, clicks) = ScrollList();
        var start = items[1].Rect!.ScreenRect.Center;
        f.Input.PointerTo(start);
        f.Input.PointerDown();
        f.Step();
        // Five moves of 40 drag the content 200 pixels. The pointer starts 170 below the
        // viewport's top and ends 30 above it, so the drag has to keep hold after the pointer
        // leaves the viewport.
        for (int i = 1; i <= 5; i++)
        {
            f.Input.PointerTo(start - new Vector2(0, 40 * i));
            f.Step();
        }
        // NormalizedPosition runs from 0 to 1, so multiplying by the range gives the offset in
        // pixels.
        float afterDrag = view.NormalizedPosition.Y * view.ScrollRange.Y;
        Assert.Equal(200f, afterDrag, 1);
        f.Input.PointerDown(false);
        f.Step();
        Assert.Empty(clicks);
        f.Step(30);
        // No input arrives after the release, so further movement can only come from the speed
        // left by the drag.
        Assert.True(view.NormalizedPosition.Y * view.ScrollRange.Y > afterDrag + 5f);
        // A long run lets the glide play out, and the position must still lie within the ends of
        // the list.
        f.Step(600);
        Assert.InRange(view.NormalizedPosition.Y, 0f, 1f);
    }

    [Fact]
    public void Wheel_and_scroll_into_view_move_the_content_within_bounds()
    {
        var (f, view, items, _) = ScrollList();
        f.Input.PointerTo(view.Viewport!.ScreenRect.Center);
        f.Input.State.WheelDelta = -1;
        f.Step();
        f.Step();
        // A negative delta moves towards the end of the list. Two steps pass but only one
        // WheelStep is expected, so a notch must count once.
        Assert.Equal(view.WheelStep, view.NormalizedPosition.Y * view.ScrollRange.Y, 1);
        f.Input.State.WheelDelta = 30;
        f.Step();
        f.Step();
        // The large opposite delta would overshoot the top, and the position must stop at exactly
        // 0.
        Assert.Equal(0f, view.NormalizedPosition.Y);

        view.ScrollIntoView(items[7].Rect!);
        f.Step();
        var vr = view.Viewport.ScreenRect;
        var ir = items[7].Rect!.ScreenRect;
        // Item 7 spans 840 to 940, so it is wholly visible only at offsets from 440 up to the
        // limit of 680. The half pixel allows for rounding.
        Assert.True(ir.Y >= vr.Y && ir.Bottom <= vr.Bottom + 0.5f, $"{ir} inside {vr}");
    }

    [Fact]
    public void Toggle_group_keeps_one_toggle_on()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.Engine);
        var row = Ui.Rect(canvas, "Row");
        Ui.Stack(row, spacing: 10);
        var group = Ui.ToggleGroup(row);
        var changes = new List<string>();
        var a = Ui.Toggle(row, "Front", true, on => changes.Add("front " + on), group);
        var b = Ui.Toggle(row, "Back", false, on => changes.Add("back " + on), group);
        var c = Ui.Toggle(row, "Both", false, null, group);
        f.Step();
        Assert.True(a.Checkmark!.ActiveSelf);
        Assert.False(b.Checkmark!.ActiveSelf);

        f.Click(b.Rect!);
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        // The toggle losing its place reports first, then the one chosen. Code that reacts to both
        // callbacks sees this order.
        Assert.Equal(["front False", "back True"], changes);
        Assert.Same(b, group.ActiveToggle);

        f.Click(b.Rect!); // the chosen one cannot be turned off by the player
        Assert.True(b.IsOn);

        group.AllowSwitchOff = true;
        f.Click(b.Rect!);
        // With AllowSwitchOff set, the same click that was refused above turns the toggle off and
        // leaves the group with no active toggle.
        Assert.Null(group.ActiveToggle);
        Assert.False(b.Checkmark.ActiveSelf);
    }

    [Fact]
    public void Slider_follows_the_pointer_and_clamps_and_rounds()
    {
        var f = new UiFixture(1920, 1080);
        var values = new List<float>();
        var slider = Ui.Slider(Ui.Canvas(f.Engine), 0, 10, 5, values.Add);
        slider.WholeNumbers = true;
        f.Step();
        var track = slider.Track!.ScreenRect;
        f.Click(new Vector2(track.X + track.Width * 0.8f, track.Center.Y));
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, slider.Fill!.AnchorMax.X, 3);

        f.Input.PointerTo(new Vector2(track.X + track.Width * 0.5f, track.Center.Y));
        f.Input.PointerDown();
        f.Step();
        f.Input.PointerTo(new Vector2(track.X - 300, track.Center.Y));
        f.Step();
        f.Input.PointerDown(false);
        f.Step();
        Assert.Equal(0f, slider.Value);
        // The click gives 8, the press at the middle gives 5 at once, and dragging 300 pixels left
        // of the track clamps to 0. The release adds no further entry because the value does not
        // change.
        Assert.Equal([8f, 5f, 0f], values);
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void Text_field_takes_typing_with_a_length_limit_and_submits_on_enter()
    {
        var f = new UiFixture();
        string? submitted = null;
        var field = Ui.TextField(Ui.Canvas(f.Engine), "Your name", maxLength: 8, submitted: s => submitted = s);
        f.Step();
        // Typing with no field focused must be lost, not queued: none of it may turn up once the
        // field is clicked.
        f.Input.Type("ignored");
        f.Step();
        Assert.Equal("", field.Text);
        Assert.True(field.PlaceholderView!.Object.ActiveSelf);

        f.Click(field.Rect!);
        Assert.True(field.IsEditing);
        f.Input.Type("Ann\u0007a Marie");
        f.Step(2);
        // The control character is dropped, leaving "Anna Marie", and the limit of 8 then cuts it
        // to "Anna Mar".
        Assert.Equal("Anna Mar", field.Text);
        Assert.Equal("Anna Mar", field.TextView!.Text);
        Assert.False(field.PlaceholderView.Object.ActiveSelf);

        // Backspace makes room under the limit, leaving seven characters, so that the J typed at
        // the start still fits and the caret ends up after it.
        f.Tap(Key.Backspace);
        f.Tap(Key.Home);
        f.Input.Type("J");
        f.Step();
        Assert.Equal("JAnna Ma", field.Text);
        Assert.Equal(1, field.CaretIndex);
        Assert.True(field.CaretVisible);

        f.Tap(Key.Enter);
        Assert.Equal("JAnna Ma", submitted);
        Assert.False(field.IsEditing);

        // clicking elsewhere ends typing too
        f.Click(field.Rect!);
        Assert.True(field.IsEditing);
        f.Click(new Vector2(2, 2));
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void Arrow_keys_move_focus_between_buttons_on_the_top_canvas_and_confirm_presses()
    {
        var f = new UiFixture();
        var menu = Ui.Canvas(f.Engine, "Menu");
        var clicks = new List<string>();
        var col = Ui.Rect(menu, "Column").At(UiAnchor.Center, 400, 600);
        Ui.Stack(col, spacing: 20);
        var play = Ui.Button(col, "Play", () => clicks.Add("play"));
        var garage = Ui.Button(col, "Garage", () => clicks.Add("garage"));
        var quit = Ui.Button(col, "Quit", () => clicks.Add("quit"));
        garage.Interactable = false;
        // The HUD sorts above the menu but is not navigable, so arrow keys must pass over it and
        // reach the menu's buttons.
        var hud = Ui.Canvas(f.Engine, "Hud", sortOrder: 5, navigable: false);
        Ui.Button(hud, "Pause", () => clicks.Add("pause")).At(UiAnchor.TopRight, 100, 100);
        f.Step();

        f.Tap(Key.Down);
        Assert.Same(play, f.Ui.Focused);
        Assert.Equal(UiControlState.Hover, play.State);
        f.Tap(Key.Down); // skips the disabled button
        Assert.Same(quit, f.Ui.Focused);
        f.Tap(Key.Up);
        Assert.Same(play, f.Ui.Focused);
        f.Tap(Key.Enter);
        Assert.Equal(["play"], clicks);

        int backs = 0;
        f.Ui.BackPressed += () => backs++;
        f.Tap(Key.Escape);
        Assert.Equal(1, backs);

        // a dialog on a higher canvas takes the focus
        var dialog = Ui.Canvas(f.Engine, "Dialog", sortOrder: 10);
        var ok = Ui.Button(dialog, "OK", () => clicks.Add("ok"));
        f.Step();
        f.Tap(Key.Down);
        // Play still held the focus on the menu, yet the key moves it to the dialog, the highest
        // navigable canvas.
        Assert.Same(ok, f.Ui.Focused);
        f.Tap(Key.Space);
        Assert.Equal(["play", "ok"], clicks);
    }

    [Fact]
    public void Driving_keys_leave_a_hud_alone_but_move_focus_on_a_dialog_over_it()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var hud = Ui.Canvas(f.Engine, "Hud", navigable: false);
        Ui.Button(hud, "Pause", () => clicks.Add("pause")).At(UiAnchor.TopRight, 100, 100);
        var dim = Ui.Overlay(hud, "PausePanel");
        var resume = Ui.Button(dim, "Resume", () => clicks.Add("resume"));
        dim.Object.SetActive(false);
        f.Step();

        f.Tap(Key.Up);
        f.Tap(Key.Space);
        // Only the non-navigable HUD is showing, so Up and Space stay free for the game and
        // neither focus nor a press results.
        Assert.Null(f.Ui.Focused);
        Assert.Empty(clicks);

        dim.Object.SetActive(true);
        f.Step();
        f.Tap(Key.Down);
        // The overlay sits on the same non-navigable canvas, but while it is active its own
        // buttons can take the focus.
        Assert.Same(resume, f.Ui.Focused);
        f.Tap(Key.Enter);
        Assert.Equal(["resume"], clicks);
    }

    [Fact]
    public void Confirm_never_presses_a_focused_button_behind_a_full_window_cover()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var menu = Ui.Canvas(f.Engine, "Menu");
        var play = Ui.Button(menu, "Play", () => clicks.Add("play")).At(UiAnchor.Center, 300, 100);
        f.Step();
        // Focus is set by hand and shown, so the first Enter would press Play if the cover did not
        // stop it.
        f.Ui.Focus(play, visible: true);

        // an advert covers the window on a higher canvas while the menu's button keeps the focus
        var ads = Ui.Canvas(f.Engine, "Ads", sortOrder: 100, navigable: false);
        var cover = Ui.Overlay(ads, "InterstitialAd");
        var visit = Ui.Button(cover, "Visit", () => clicks.Add("visit")).At(UiAnchor.Center, 300, 100, 0, -200);
        f.Step();
        f.Tap(Key.Enter);
        Assert.Empty(clicks);
        Assert.Same(visit, f.Ui.Focused); // the press moved the focus onto the cover instead
        f.Tap(Key.Enter);
        Assert.Equal(["visit"], clicks);

        // the advert closes: the menu's button has the focus back, shown, and the next press is its own
        f.Engine.Destroy(cover.Object);
        // Destroying the cover also removes the focused Visit button, and the steps let the UI
        // notice and restore the earlier focus.
        f.Step(2);
        Assert.Same(play, f.Ui.Focused);
        Assert.True(f.Ui.FocusVisible);
        f.Tap(Key.Enter);
        Assert.Equal(["visit", "play"], clicks);
    }

    [Fact]
    public void A_cover_closed_with_the_mouse_gives_the_focus_back_to_the_screen_under_it()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var panel = Ui.Canvas(f.Engine, "Panel");
        var next = Ui.Button(panel, "Next", () => clicks.Add("next")).At(UiAnchor.Center, 300, 100);
        f.Step();
        f.Ui.Focus(next, visible: true);

        var ads = Ui.Canvas(f.Engine, "Ads", sortOrder: 100, navigable: false);
        var cover = Ui.Overlay(ads, "InterstitialAd");
        // The button's handler destroys the overlay that contains the button itself, so the widget
        // disappears during its own click.
        var close = Ui.Button(cover, "Close", () => f.Engine.Destroy(cover.Object)).At(UiAnchor.TopRight, 200, 90, -40, -20);
        f.Step();
        f.Click(close.Rect!);
        f.Step(2);

        // as after a close by the keys: the panel's button has the focus, shown as before, and Enter presses it
        Assert.Same(next, f.Ui.Focused);
        // Closing by pointer must not leave the restored focus hidden, since the player may go on
        // with the keys.
        Assert.True(f.Ui.FocusVisible);
        f.Tap(Key.Enter);
        Assert.Equal(["next"], clicks);
    }

    [Fact]
    public void A_bar_is_one_image_placed_like_any_other_with_a_clamped_fill()
    {
        var f = new UiFixture(1920, 1080);
        var bar = Ui.Bar(Ui.Canvas(f.Engine), 0.25f).At(UiAnchor.BottomLeft, 800, 40, 100, 100);
        f.Step();
        // Screen rectangles count down from the top, so a 40 tall bar placed 100 above the bottom
        // of 1080 starts at 1080 - 100 - 40 = 940.
        Assert.Equal(new RectF(100, 940, 800, 40), bar.Rect!.ScreenRect);
        Assert.NotNull(bar.TrackColor);
        // A quarter of 800 is 200. Values above 1 clamp to full, and NaN becomes an empty bar.
        Assert.Equal(new RectF(0, 0, 200, 40), bar.FilledPart(new RectF(0, 0, 800, 40)));
        bar.FillAmount = 3f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = float.NaN;
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void Slider_takes_left_and_right_when_focused()
    {
        var f = new UiFixture();
        var slider = Ui.Slider(Ui.Canvas(f.Engine), 0, 1, 0.5f);
        f.Step();
        // With nothing focused, Down only picks the slider; the next key, Right, raises the value
        // by a tenth of its 0 to 1 range.
        f.Tap(Key.Down);
        Assert.Same(slider, f.Ui.Focused);
        f.Tap(Key.Right);
        Assert.Equal(0.6f, slider.Value, 3);
    }

    [Fact]
    public void Copies_of_a_ui_template_are_independent()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.Engine);
        int clicks = 0;
        var original = Ui.Toggle(canvas, "Sound", true, _ => clicks++);
        f.Step();
        var copyObject = f.Engine.Instantiate(original.Object, canvas.Object);
        var copy = copyObject.GetComponent<UiToggle>()!;
        // Moves the copy off the original, so the click below lands on the copy alone.
        copy.Rect!.AnchoredPosition = new Vector2(0, -200);
        f.Step();
        f.Click(copy.Rect!);
        Assert.False(copy.IsOn);
        Assert.True(original.IsOn);
        Assert.False(copy.Checkmark!.ActiveSelf);
        Assert.True(original.Checkmark!.ActiveSelf);
        // The copy must point at its own checkmark; a reference still aimed at the original's
        // would show the wrong state on both.
        Assert.NotSame(original.Checkmark, copy.Checkmark);
        // The copy keeps the callback given to the original, and one click runs it once.
        Assert.Equal(1, clicks);
        Assert.Equal(Rgba.White, original.Object.FindChild("Label")!.GetComponent<UiText>()!.Color);
    }
}

/// <summary>
/// Covers timing and recovery of keyboard focus, using the repeat constants of UiSystem so that
/// tuning them does not change the expected buttons.
/// </summary>
public class UiFocusTests
{
    [Fact]
    public void A_held_direction_repeats_after_a_delay_and_a_vanished_focus_goes_to_its_nearest_neighbour()
    {
        var f = new UiFixture();
        var menu = Ui.Canvas(f.Engine, "Menu");
        var row = Ui.Rect(menu, "Row").At(UiAnchor.Center, 1200, 120);
        Ui.Stack(row, UiAxis.Horizontal, 20);
        var buttons = Enumerable.Range(0, 5).Select(i => Ui.Button(row, $"B{i}").Size(200, 100)).ToArray();
        var back = Ui.Button(menu, "Back").At(UiAnchor.TopLeft, 200, 100, 20, -20);
        f.Step();
        f.Ui.Focus(buttons[0], visible: true);

        // held Right: one step at once, nothing more until the delay, then one step per interval
        f.Input.Press(Key.Right);
        f.Step();
        Assert.Same(buttons[1], f.Ui.Focused);
        f.Host.StepSeconds(UiSystem.RepeatDelay - 0.05f);
        Assert.Same(buttons[1], f.Ui.Focused);
        // This ends one and a half intervals after the delay: the repeat at the delay reaches
        // button 2, the one an interval later reaches button 3, and the half interval keeps the
        // check clear of the next repeat.
        f.Host.StepSeconds(0.05f + UiSystem.RepeatInterval * 1.5f);
        Assert.Same(buttons[3], f.Ui.Focused);
        f.Input.Release(Key.Right);
        f.Step(3);
        Assert.Same(buttons[3], f.Ui.Focused);

        // the focused button goes away: the focus lands on the one beside it, not on a far corner
        buttons[3].Object.SetActive(false);
        f.Step(2);
        // Both neighbours are 220 away, centre to centre, so either is accepted.
        Assert.True(f.Ui.Focused == buttons[2] || f.Ui.Focused == buttons[4], $"focus went to {f.Ui.Focused?.Object.Name}");
        Assert.NotSame(back, f.Ui.Focused);
    }
}
