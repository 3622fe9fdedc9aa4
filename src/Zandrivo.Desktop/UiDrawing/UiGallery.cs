/*
 * Builds a demonstration screen out of `Ui` factory calls, so the controls can be seen and tried
 * side by side. `Register` hands an instance to the engine's scenes, and `Build` then lays out one
 * canvas: a title and status line above panels for buttons, settings, progress and a scrolling
 * list. Callbacks on several controls write to the shared status text, which shows that input
 * arrived. `Build` finally creates a `GalleryMotion` component and gives it references to the
 * controls it animates from the clock.
 */
using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>
/// A scene that shows every UI control in the game's style: buttons, toggles, a slider, bars and a round timer,
/// a text field, a scrolling list and a dialog. Open it with <c>--scene UiGallery</c> to check how UI looks.
/// </summary>
public sealed class UiGallery : SceneDefinition
{
    public const string SceneName = "UiGallery";

    public override string Name => SceneName;

    public static void Register(Engine engine) => engine.Scenes.Register(new UiGallery());

    public override void Build(Engine engine)
    {
        var canvas = Ui.Canvas(engine, "GalleryCanvas");
        var bg = Ui.Image(canvas, null, Rgba.FromHex("#3B6FD8"), "Background").Fill();
        bg.GradientBottom = Rgba.FromHex("#0D1733");

        var title = Ui.Text(canvas, "Zandrivo <color=#FFD23F>UI</color> gallery", UiTheme.TitleSize, bold: true).FillTop(130, top: 24);
        title.Shadow = true;
        // Created before the panels because the click and change callbacks below capture it; each
        // one replaces the whole text, so only the latest action shows.
        var status = Ui.Text(canvas, "Click, drag, scroll or use the arrow keys", UiTheme.SmallSize, UiTheme.TextMuted, name: "Status").FillTop(50, top: 140);

        // ---- buttons ----
        var buttons = Ui.Panel(canvas, "Buttons").At(UiAnchor.TopLeft, 560, 820, 60, -220);
        Ui.Text(buttons, "Buttons", UiTheme.HeadingSize, bold: true).FillTop(90, top: 20);
        // The insets leave 560 - 40 - 40 = 480 across, the width of the buttons, and 820 - 130 -
        // 30 = 660 down. Six buttons with five gaps take 6 * 94 + 5 * 18 = 654, so another button
        // needs a taller panel or smaller rows.
        var column = Ui.Rect(buttons, "Column").Fill(40, 130, 40, 30);
        Ui.Stack(column, spacing: 18);
        foreach (var (label, style) in new[] { ("Play", UiButtonStyle.Primary), ("Garage", UiButtonStyle.Accent), ("Collect 2x", UiButtonStyle.Success), ("Quit", UiButtonStyle.Danger), ("Settings", UiButtonStyle.Secondary) })
        {
            string l = label;
            Ui.Button(column, label, () => status.Text = $"Clicked <b>{l}</b>", style).Size(480, 94);
        }
        var locked = Ui.Button(column, "Locked", null, UiButtonStyle.Primary).Size(480, 94);
        locked.Interactable = false;

        // ---- toggles, slider, field ----
        var settings = Ui.Panel(canvas, "Settings").At(UiAnchor.Top, 640, 820, 0, -220);
        Ui.Text(settings, "Settings", UiTheme.HeadingSize, bold: true).FillTop(90, top: 20);
        // Eight rows go in here: their heights add up to 530 and seven gaps of 18 to 126, so 656
        // of the 660 units available are used.
        var rows = Ui.Rect(settings, "Rows").Fill(50, 130, 50, 30);
        Ui.Stack(rows, spacing: 18, align: UiAlign.Start);
        Ui.Toggle(rows, "Music", true, on => status.Text = "Music " + (on ? "on" : "off")).Size(540, 76);
        Ui.Toggle(rows, "Sound effects", false).Size(540, 76);
        Ui.Text(rows, "Parking sensors", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left).Size(540, 50);
        var sensorRow = Ui.Rect(rows, "Sensors").Size(540, 76);
        Ui.Stack(sensorRow, UiAxis.Horizontal, spacing: 10, align: UiAlign.Center);
        // The three sensor toggles share this group, with Back on at the start. They take 3 * 170
        // + 2 * 10 = 530 of the row's 540.
        var group = Ui.ToggleGroup(sensorRow);
        foreach (var (name, on) in new[] { ("Front", false), ("Back", true), ("Both", false) })
            Ui.Toggle(sensorRow, name, on, null, group).Size(170, 76);
        Ui.Text(rows, "Volume", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left).Size(540, 50);
        Ui.Slider(rows, 0, 100, 70, v => status.Text = $"Volume {v:0}").Size(540, 56);
        Ui.Text(rows, "Profile name", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left).Size(540, 50);
        Ui.TextField(rows, "Type your name", 16, s => status.Text = $"Hello, {s}!").Size(540, 96);

        // ---- bars, timer and list ----
        var progress = Ui.Panel(canvas, "Progress").At(UiAnchor.TopRight, 560, 420, -60, -220);
        Ui.Text(progress, "Progress", UiTheme.HeadingSize, bold: true).FillTop(90, top: 20);
        var loading = Ui.Bar(progress, 0.35f).At(UiAnchor.Top, 460, 44, 0, -120);
        var coins = Ui.Bar(progress, 0.8f, UiTheme.Accent).At(UiAnchor.Top, 460, 28, 0, -182);
        Ui.Text(progress, "Übung größer · café · 12 € → ✓", UiTheme.SmallSize, UiTheme.TextMuted).At(UiAnchor.Top, 460, 50, 0, -222);
        var ringBack = Ui.Image(progress, null, UiTheme.Track, "TimerBack").At(UiAnchor.BottomLeft, 120, 120, 50, 30);
        ringBack.CornerRadius = 55;
        var timer = Ui.Image(ringBack, null, UiTheme.Accent, "Timer").Fill(8, 8, 8, 8);
        timer.CornerRadius = 60;
        timer.FillMethod = UiFillMethod.Radial360;
        var timerText = Ui.Text(ringBack, "7", UiTheme.BodySize, bold: true);
        timerText.Outline = true;
        var stars = Ui.Text(progress, "<color=#FFD23F>★★★</color>  Level <b>12</b>", UiTheme.BodySize, align: UiTextAlign.Left)
            .At(UiAnchor.BottomLeft, 330, 120, 200, 30);
        stars.Shadow = true;

        // The progress panel ends 220 + 420 = 640 below the top, so 660 leaves a gap of 20.
        var listPanel = Ui.Panel(canvas, "ListPanel").At(UiAnchor.TopRight, 560, 360, -60, -660);
        var list = Ui.ScrollView(listPanel);
        list.Object.GetComponent<UiRect>()!.Fill(16, 16, 16, 16);
        // Twelve rows need 12 * 84 + 11 * 12 + 24 = 1164 units of height against the 328 left
        // inside the panel, which gives the list something to scroll.
        Ui.Stack(list.Content!, spacing: 12, fit: true, padding: new UiPadding(12, 12, 12, 12));
        for (int i = 1; i <= 12; i++)
        {
            // A `for` loop has one `i` for all its passes, so a callback capturing it would report
            // Level 13 on every row; this copy keeps each row's own number.
            int n = i;
            var row = Ui.Button(list.Content!, $"Level {i}", () => status.Text = $"Level {n} chosen", i % 3 == 0 ? UiButtonStyle.Accent : UiButtonStyle.Secondary).Size(480, 84);
            row.PressScale = 0.97f;
        }

        engine.Create("GalleryMotion").AddComponent<GalleryMotion>(g =>
        {
            g.Loading = loading;
            g.Coins = coins;
            g.Timer = timer;
            g.TimerText = timerText;
        });
    }

    /// <summary>Keeps the gallery's bars and timer moving so fills can be seen at work.</summary>
    private sealed class GalleryMotion : Component
    {
        public UiImage? Loading, Coins, Timer;
        public UiText? TimerText;

        protected override void OnUpdate()
        {
            float t = (float)Clock.RealTime;
            // Swings between 0.05 and 0.65, so the bar never looks quite empty or full.
            if (Loading is not null) Loading.FillAmount = 0.35f + 0.3f * MathF.Sin(t * 0.8f);
            // Runs from full towards empty every 10 units of `t`, then jumps back: at 12.5 the
            // remainder is 2.5 and the fill 0.75.
            if (Timer is not null) Timer.FillAmount = 1f - (t % 10f) / 10f;
            // Rounding up makes the count go from 10 to 1 without showing 0; at 12.5 it reads 8.
            if (TimerText is not null) TimerText.Text = ((int)MathF.Ceiling(10f - t % 10f)).ToString();
        }
    }
}
