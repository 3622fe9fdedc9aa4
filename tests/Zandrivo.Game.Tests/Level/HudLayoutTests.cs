/*
 * Checks where the level's on-screen parts end up at several screen sizes. The layout tests build
 * or load one part in a GameProcess of their own, step the host so that the rectangles are worked
 * out, and compare them with the banner's band or with the text cells. The other two classes drive
 * a loaded level: one measures how much of the view the HUD covers with keyboard and with mouse,
 * the other checks that a retry's loading screen hides the guide. Screen rectangles are in pixels,
 * with Y growing downwards.
 */
using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Tests.Menus;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Level;

/// <summary>The banner advert stays up while driving: the level's readouts keep clear of its band at the bottom.</summary>
public class HudLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Speedometer_and_parking_readout_stay_above_the_banner(int width, int height)
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(width, height);
        var canvas = Ui.Canvas(game.Engine, "HUD");
        var speed = Speedometer.Build(canvas).Object.GetComponent<UiRect>()!;
        var readout = ParkingReadout.Build(canvas).Object.GetComponent<UiRect>()!;
        // The rectangles are read only after stepping, once the canvas has been laid out for the
        // new screen size.
        game.Host.Step(2);

        // Pixels per canvas unit, taken from the height: a canvas 1080 units high on a 720 px
        // screen would give 0.67. The banner's sizes are in canvas units and need it to be
        // compared with ScreenRect.
        float scale = height / canvas.Size.Y;
        // The band is centred across the screen and sits on its bottom edge, so its top is the
        // screen height less the reserve.
        var band = new RectF(width / 2f - UiAdPresenter.BannerWidth / 2 * scale, height - UiAdPresenter.BannerReserve * scale,
            UiAdPresenter.BannerWidth * scale, UiAdPresenter.BannerReserve * scale);
        Assert.False(speed.ScreenRect.Overlaps(band), $"the speedometer at {speed.ScreenRect} lies under the banner {band}");
        Assert.False(readout.ScreenRect.Overlaps(band), $"the parking readout at {readout.ScreenRect} lies under the banner {band}");
        Assert.False(speed.ScreenRect.Overlaps(readout.ScreenRect), $"the speedometer {speed.ScreenRect} and the readout {readout.ScreenRect} overlap");
    }

    /// <summary>
    /// A deliberately wide measurer that gives each character 0.7 of the font size, whatever the
    /// letter or weight: the 11 characters of "ANGLE 45° R" at 20 px come to 154 px.
    /// </summary>
    private sealed class WideCapitals : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * 0.7f;
    }

    [Fact]
    public void The_parking_readouts_longest_figures_stay_on_one_line_in_their_cells()
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(1280, 720);
        var readout = ParkingReadout.Build(Ui.Canvas(game.Engine, "HUD"));
        game.Host.Step(2);
        // The depth cell is tried with both signs, since its text may run either way from zero.
        foreach (var (cell, text) in new[] { (readout.Angle!, "ANGLE 45° R"), (readout.Side!, "SIDE 12.5 m L"), (readout.Depth!, "DEPTH +17.1 m"), (readout.Depth!, "DEPTH -99.9 m") })
        {
            cell.Text = text;
            // measured as wide as the window's bold capitals run, wider than the headless estimate
            var layout = cell.GetLayout(new WideCapitals());
            Assert.True(layout.LineCount == 1 && layout.Fits, $"'{text}' takes {layout.LineCount} lines in its {cell.Rect!.RectSize} cell");
        }
    }

    [Fact]
    public void The_sensor_warnings_longest_text_stays_on_one_line_at_nearly_its_size()
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(1280, 720);
        game.Host.LoadScene(Game.Level.LevelLaunch.Choose(3, autoplay: false));
        game.Host.Step(2);
        // laid out as it shows: the sensors put it up over the level's screen when something is near
        var pill = game.Engine.Objects.All.First(o => o.Name == "Sensor Warning");
        // Nothing is near the car here, so the warning is switched on by hand.
        pill.SetActive(true);
        var text = pill.GetComponentInChildren<UiText>()!;
        // The layout is run directly rather than by stepping the game, so the text box gets its
        // size while the warning is up. The text set afterwards is then measured in that box.
        game.Engine.Services.Get<UiSystem>().Layout();
        text.Text = "OBSTACLE FRONT RIGHT  9.9 m";
        var layout = text.GetLayout(new WideCapitals());
        // A text can be shrunk to fit, so fitting alone proves little. The size may drop by a
        // tenth at most, from 20 px to 18 for instance.
        Assert.True(layout.LineCount == 1 && layout.Fits && layout.FontSize >= 0.9f * text.FontSize,
            $"'{text.Text}' takes {layout.LineCount} lines at {layout.FontSize:0} px in its {text.Rect!.RectSize} box");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_level_intros_name_goal_and_skip_hint_stay_clear_of_the_banner(int width, int height)
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(width, height);
        var caption = IntroCaption.Build(game.Engine, "LEVEL 5  ·  BEAT THE CLOCK", "Park in the marked bay  ·  50 s on the clock  ·  3 hits left");
        caption.Object.SetActive(true);
        caption.Show(0.5f);
        game.Host.Step(2);

        float scale = height / caption.Object.GetComponent<UiCanvas>()!.Size.Y;
        var band = new RectF(width / 2f - UiAdPresenter.BannerWidth / 2 * scale, height - UiAdPresenter.BannerReserve * scale,
            UiAdPresenter.BannerWidth * scale, UiAdPresenter.BannerReserve * scale);
        // Empty texts are left out, and the count of three below makes sure that name, goal and
        // hint are all really there to be checked.
        var words = caption.Object.GetComponentsInChildren<UiText>().Where(t => t.Text.Length > 0).ToList();
        Assert.Equal(3, words.Count);
        foreach (var t in words)
        {
            var r = t.Object.GetComponent<UiRect>()!.ScreenRect;
            Assert.True(r.Y >= 0 && r.Bottom <= height, $"'{t.Text}' at {r} leaves the {width}x{height} screen");
            Assert.False(r.Overlaps(band), $"'{t.Text}' at {r} lies under the banner {band}");
        }
    }
}

/// <summary>How much of the driving view the level screen covers, for the keyboard player and for the mouse player.</summary>
public class DrivingViewCoverTests : Core.FreshGame
{
    [Fact]
    public void The_keyboard_player_sees_most_of_the_road_and_the_mouse_player_gets_the_controls_apart()
    {
        // Covered samples a fixed grid of 1280 by 720, so the screen must have this size for its
        // share to be right.
        Engine.Device.SetScreenSize(1280, 720);
        Host.LoadScene(Game.Level.LevelLaunch.Choose(3, autoplay: false));
        var gc = Engine.FindComponent<Game.Level.TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(1f);
        var screen = Engine.FindComponents<UiCanvas>().First(c => c.Object.Name == "Level Screen");
        float keys = Covered(screen);
        Assert.True(keys < 0.12f, $"the HUD covers {keys:P0} of the view while the keyboard drives");

        var input = (Platform.Input.ScriptedInput)Engine.Services.Get<Platform.Input.InputService>().Backend;
        // Moving the pointer is what tells the game that a mouse player is at the wheel; the wait
        // after it gives the controls time to appear.
        input.PointerTo(new System.Numerics.Vector2(640, 200));
        Host.StepSeconds(0.6f);
        float mouse = Covered(screen);
        // The mouse view must cover more than the keyboard view, which proves that the controls
        // came up, yet stay under a quarter of the screen.
        Assert.True(mouse > keys && mouse < 0.25f, $"with the mouse the HUD covers {mouse:P0} (keyboard {keys:P0})");
        var controls = gc.gameplay_UI.carControls!.GetComponentsInChildren<UiButton>()
            .Select(b => b.Object.GetComponent<UiRect>()!.ScreenRect).ToList();
        // Starting j at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                Assert.False(controls[i].Overlaps(controls[j]), $"controls {controls[i]} and {controls[j]} overlap");
    }

    /// <summary>Share of the screen under some image of the canvas that is drawn (sampled every 8 px).</summary>
    private float Covered(UiCanvas canvas)
    {
        // An image counts only if it is active and neither its own colour nor the groups above it
        // make it almost transparent. The two alphas are tested one by one, not multiplied.
        var rects = canvas.Object.GetComponentsInChildren<UiImage>()
            .Where(i => i.Object.ActiveInHierarchy && i.Color.A > 0.05f && Alpha(i.Object) > 0.05f)
            .Select(i => i.Object.GetComponent<UiRect>()!.ScreenRect).ToList();
        // The samples lie in the middle of 8 px squares, 160 across and 90 down, 14,400 in all. A
        // point under several images counts once, so 12% means 1,728 points.
        int covered = 0, all = 0;
        for (int y = 4; y < 720; y += 8)
            for (int x = 4; x < 1280; x += 8, all++)
                if (rects.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height)) covered++;
        return covered / (float)all;
    }

    /// <summary>
    /// Multiplies the alpha of each group from the object up to the root, so two nested groups at
    /// 0.5 give 0.25. Objects without a group leave the value as it is.
    /// </summary>
    private static float Alpha(Platform.Scenes.SceneObject o)
    {
        float a = 1f;
        for (var p = o; p is not null; p = p.Parent)
            if (p.GetComponent<UiGroup>() is { } g) a *= g.Alpha;
        return a;
    }
}

/// <summary>The loading screen of a retry covers the whole view, the guide's corner map included.</summary>
public class LoadingScreenCoverTests : Core.FreshGame
{
    [Fact]
    public void A_retrys_loading_screen_hides_the_mini_map_and_the_guide()
    {
        Host.LoadScene(Game.Level.LevelLaunch.Choose(3, autoplay: false));
        var gc = Engine.FindComponent<Game.Level.TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(1f);
        // The guide is fetched and seen to be active before the retry; otherwise its absence
        // afterwards would prove nothing.
        var guide = Engine.FindComponents<UiCanvas>().First(c => c.Object.Name == "Level Guide Screen").Object;
        Assert.True(guide.ActiveInHierarchy);
        gc.RetryLevel();
        Host.StepSeconds(0.3f);
        Assert.True(gc.gameplay_UI.loadingPanel!.ActiveSelf, "the retry shows its loading screen");
        Assert.False(guide.ActiveInHierarchy, "the mini map shows over the loading screen");
    }
}
