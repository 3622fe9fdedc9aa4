/*
 * Measures the menu screens after layout and compares the rectangles of buttons, cards, texts and
 * the garage car in screen pixels. Tests set the device's screen size before opening a scene, then
 * step the host so that layout has run before ScreenRect is read. The broadest test takes its
 * cases from Screens and turns the panel string into an opened tab or dialog. InProgressStrip and
 * FindCard walk up the parents to decide which rules apply to an object. Small tolerances of half
 * a pixel to two pixels absorb rounding.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Menus;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Menus;

using Scenes = Zandrivo.Game.Core.Scenes;

/// <summary>Every menu screen and dialog keeps its buttons on screen and apart, from 4:3 to 21:9.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Pairs each of the 16 screens with each of the 5 sizes, 80 cases in all, one of the sizes
    /// being portrait. An empty panel means the scene as it opens, "settings 1" means tab 1 of the
    /// settings, and anything else is the name of an object to activate.
    /// </summary>
    public static TheoryData<string, string, int, int> Screens()
    {
        var data = new TheoryData<string, string, int, int>();
        (int, int)[] sizes = [(1280, 720), (1920, 1080), (1024, 768), (2560, 1080), (720, 1280)];
        (string Scene, string Panel)[] screens =
        [
            (ConsentSceneName, ""), (nameof(Scenes.MainMenu), ""), (nameof(Scenes.MainMenu), "ModeCanvas"),
            (nameof(Scenes.MainMenu), "ProfileCanvas"), (nameof(Scenes.MainMenu), "HelpCanvas"), (nameof(Scenes.MainMenu), "ExitCanvas"),
            (nameof(Scenes.MainMenu), "settings 0"), (nameof(Scenes.MainMenu), "settings 1"), (nameof(Scenes.MainMenu), "settings 2"),
            (nameof(Scenes.MainMenu), "LuckyWheelCanvas"), (nameof(Scenes.MainMenu), "DailyRewardsCanvas"),
            (nameof(Scenes.MainMenu), "RateUsCanvas"), (nameof(Scenes.MainMenu), "MoreGamesCanvas"),
            (nameof(Scenes.PlayerSelection), ""), (nameof(Scenes.PlayerSelection), "BuyPopup"), (nameof(Scenes.LevelSelection), ""),
        ];
        foreach (var (scene, panel) in screens)
            foreach (var (w, h) in sizes)
                data.Add(scene, panel, w, h);
        return data;
    }

    /// <summary>
    /// The walk starts at the object itself, so the strip counts as being in the strip, along with
    /// everything below it.
    /// </summary>
    private static bool InProgressStrip(Zandrivo.Platform.Scenes.SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p.Name == "Progress") return true;
        return false;
    }

    /// <summary>The nearest card (a panel called "Card" or "StatsCard") above <paramref name="o"/>.</summary>
    private static UiRect? FindCard(Zandrivo.Platform.Scenes.SceneObject o)
    {
        // The walk starts at the parent, so a card is never reported as lying on itself. A card
        // inside another card yields the outer one.
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.Name is "Card" or "StatsCard") return p.GetComponent<UiRect>();
        return null;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_garage_shows_its_turning_car_clear_of_the_stats_card(int width, int height)
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(width, height);
        game.Open(nameof(Scenes.PlayerSelection));
        game.Host.Step(2);
        var card = game.Engine.Objects.All.First(o => o.Name == "StatsCard").GetComponent<UiRect>()!.ScreenRect;
        var camera = game.Engine.FindComponent<Zandrivo.Platform.Rendering.Camera>()!;
        // every way the longest car on the plate can point: the circle its ends sweep, at the sills and at the roof
        float reach = Zandrivo.Game.Content.MeshIds.Vehicles.Values.Where(v => v.Length < 6f).Max(v => v.Length) / 2;
        // Steps of 15 degrees give 24 directions, each at two heights, so 48 points are tested. At
        // 0 degrees the point lies along +Z and at 90 degrees along +X, half the car's length from
        // the origin, about which the car is taken to turn.
        for (int deg = 0; deg < 360; deg += 15)
            foreach (float y in new[] { ShowroomStage.PlateTop + 0.3f, ShowroomStage.PlateTop + 1.8f })
            {
                float a = deg * MathF.PI / 180f;
                // Value throws when a point has no place on the screen, so a camera that cannot
                // see the car's end fails the test too.
                var at = camera.WorldToScreen(new System.Numerics.Vector3(MathF.Sin(a) * reach, y, MathF.Cos(a) * reach), new(width, height))!.Value;
                // Being right of the card or above its top edge is enough, since Y grows
                // downwards.
                Assert.True(at.X > card.Right || at.Y < card.Y, $"the car's end at {deg} degrees ({at}) falls under the stats card {card} ({width}x{height})");
            }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_settings_row_keeps_its_control_on_its_label_line_and_the_tabs_rows_line_up(int page)
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(1280, 720);
        game.Open(nameof(Scenes.MainMenu));
        var settings = game.Engine.FindComponent<SettingsPanel>(includeInactive: true)!;
        settings.Open();
        game.Host.Step(2);
        // The "Master" row is measured while the first tab is showing. It gives the left and right
        // edges that the rows of the tab under test must share.
        var audioRow = settings.Pages[0].Children.First(c => c.Name == "Master").GetComponent<UiRect>()!.ScreenRect;
        settings.ShowPage(page);
        game.Host.Step(2);

        var pageObject = settings.Pages[page];
        var rows = pageObject.Children.Select(c => c.GetComponent<UiRect>()!).ToList();
        // a row's own label (a loose text, not a button's) and each of the row's buttons share one centre line
        foreach (var row in game.Engine.FindComponents<UiRect>().Where(r => r.Object.IsDescendantOf(pageObject)))
        {
            // Buttons are left out of the labels because their captions are texts too. A rect
            // without a label of its own, such as a plain container, is skipped; otherwise its
            // first label sets the line.
            var labels = row.Object.Children.Where(c => c.GetComponent<UiText>() is { Text.Length: > 0 } && c.GetComponent<UiButton>() is null).ToList();
            if (labels.Count == 0) continue;
            float line = labels[0].GetComponent<UiRect>()!.ScreenRect.Center.Y;
            foreach (var button in row.Object.Children.Where(c => c.GetComponent<UiButton>() is not null))
                Assert.True(MathF.Abs(button.GetComponent<UiRect>()!.ScreenRect.Center.Y - line) < 0.5f,
                    $"'{button.Name}' of row '{row.Object.Name}' sits off its label's line by {button.GetComponent<UiRect>()!.ScreenRect.Center.Y - line:0.0} px");
        }
        // every tab's rows start and end at the same edges
        foreach (var row in rows.Where(r => r.Object.Name != "Note"))
        {
            // Only direct children of the page count as rows here, and "Note" is exempt because it
            // need not span the same width.
            Assert.Equal(audioRow.X, row.ScreenRect.X, 0.5f);
            Assert.Equal(audioRow.Right, row.ScreenRect.Right, 0.5f);
        }
    }

    [Fact]
    public void A_video_offer_and_a_coin_purchase_read_apart_by_colour()
    {
        using var game = new GameProcess();
        // the buttons behind a video carry the play badge; the ones that spend coins carry a coin
        Rgba[] Colours(string scene, string mark)
        {
            // Closed dialogs are searched too, hence includeInactive. The mark must be on a
            // descendant: a button that merely bears the mark's name does not qualify.
            game.Open(scene);
            game.Host.Step(2);
            return [.. game.Engine.FindComponents<UiButton>(includeInactive: true)
                .Where(b => b.Object.SelfAndDescendants().Any(o => o != b.Object && o.Name == mark))
                .Select(b => b.Object.GetComponent<UiImage>()!.Color)];
        }
        var videos = Colours(nameof(Scenes.MainMenu), "VideoTag");
        var purchases = Colours(nameof(Scenes.PlayerSelection), "Coin");
        // Without these two checks, a renamed badge would leave an empty list and the comparison
        // of colours would pass without testing anything.
        Assert.NotEmpty(videos);
        Assert.True(purchases.Length >= 5, $"{purchases.Length} coin buttons in the garage");
        // Intersect finds exactly equal colours only, so two shades that differ slightly pass as
        // different.
        Assert.Empty(videos.Intersect(purchases));
    }

    private const string ConsentSceneName = Zandrivo.Game.Scenes.ConsentScene.SceneName;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Buttons_stay_on_screen_and_apart(string scene, string panel, int width, int height)
    {
        using var game = new GameProcess();
        game.Engine.Device.SetScreenSize(width, height);
        game.Open(scene);
        if (panel.StartsWith("settings "))
        {
            var settings = game.Engine.FindComponent<SettingsPanel>(includeInactive: true)!;
            settings.Open();
            // The last character is turned into a number: "settings 2" gives '2' - '0', which is
            // 2. This works for single-digit tabs only.
            settings.ShowPage(panel[^1] - '0');
        }
        else if (panel.Length > 0)
        {
            // The dialog is switched on directly, without the button that normally opens it. First
            // throws if no object has that name, so a renamed canvas cannot pass unnoticed.
            game.Engine.Objects.All.First(o => o.Name == panel).SetActive(true);
        }
        game.Host.Step(2);

        // Buttons without a layout, scrolled fully out of view or belonging to the "Ads" canvas
        // are left out. The list must not be empty, or the loops below would prove nothing.
        var buttons = game.Engine.FindComponents<UiButton>()
            .Where(b => b.IsActiveAndEnabled && b.Rect is { IsLaidOut: true } r && !r.IsClippedOut && r.Canvas?.Object.Name != "Ads")
            .ToList();
        Assert.NotEmpty(buttons);
        // The canvas measures in its own units, so its size may differ from the screen's, but the
        // proportions must agree to two decimals: 1280x720 expects 1.78.
        var size = buttons[0].Rect!.Canvas!.Size;
        Assert.Equal(width / (float)height, size.X / size.Y, 2);
        foreach (var b in buttons)
        {
            var r = b.Rect!.ScreenRect;
            // A button in a scroll view may reach past the screen's edge, because the player can
            // scroll to it.
            bool inScroll = b.Object.GetComponentInParent<UiScrollView>() is not null;
            if (!inScroll)
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f,
                    $"'{b.Object.Name}' at {r} leaves the {width}x{height} screen");
        }
        // whatever a card holds stays on the card
        foreach (var r in game.Engine.FindComponents<UiRect>())
        {
            // Objects on no card have no outer rectangle to stay within, and those not laid out
            // have no usable one of their own.
            if (!r.IsLaidOut || FindCard(r.Object) is not { } card) continue;
            // a turned shape (a wheel's slice) is bounded by its box before the turn, which the parent's check covers
            if (MathF.Abs(MathF.IEEERemainder(r.ScreenRotation, 360f)) > 0.5f) continue;
            var inner = r.ScreenRect;
            var outer = card.ScreenRect;
            Assert.True(inner.X >= outer.X - 2 && inner.Y >= outer.Y - 2 && inner.Right <= outer.Right + 2 && inner.Bottom <= outer.Bottom + 2,
                $"'{r.Object.Name}' at {inner} sticks out of '{card.Object.Name}' at {outer} ({width}x{height})");
        }
        // the banner advert's band at the bottom middle stays free: no button, card or loose text under it
        float scale = height / size.Y;
        // The banner's sizes are in canvas units, and scale turns them into pixels: a canvas 720
        // units high on a 1080-pixel screen gives 1.5. The band is centred and ends at the bottom
        // edge.
        var band = new RectF(width / 2f - UiAdPresenter.BannerWidth / 2 * scale, height - UiAdPresenter.BannerReserve * scale,
            UiAdPresenter.BannerWidth * scale, UiAdPresenter.BannerReserve * scale);
        // (the level map's progress strip stands there only while no banner shows: it gives way to one)
        var kept = game.Engine.FindComponents<UiRect>().Where(r => r.IsLaidOut && !r.IsClippedOut && r.Canvas?.Object.Name != "Ads"
            && !InProgressStrip(r.Object)
            && (r.Object.Name is "Card" or "StatsCard" || r.Object.GetComponent<UiButton>() is not null
                || (r.Object.GetComponent<UiText>() is { Text.Length: > 0 } && FindCard(r.Object) is null && r.Object.GetComponentInParent<UiButton>() is null)));
        // A text on a card or in a button is not tested by itself, since the card or button around
        // it is.
        foreach (var r in kept)
            Assert.False(r.ScreenRect.Overlaps(band), $"'{r.Object.Name}' at {r.ScreenRect} lies under the banner {band} ({width}x{height})");
        // the settings' row labels and notes never run into each other
        var texts = game.Engine.FindComponents<UiText>()
            .Where(t => panel.StartsWith("settings ") && t.IsActiveAndEnabled && t.Text.Length > 0 && t.Object.GetComponent<UiRect>() is { IsLaidOut: true, IsClippedOut: false }
                && t.Object.GetComponentInParent<UiButton>() is null && FindCard(t.Object) is not null)
            .Select(t => t.Object.GetComponent<UiRect>()!)
            .ToList();
        // For screens other than the settings the list is empty and this loop does nothing.
        // Starting j after i compares each pair once and no text with itself.
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var ra = texts[i].ScreenRect;
                var rb = texts[j].ScreenRect;
                // The rectangles must share more than one pixel in both directions to count as
                // overlapping. If one ends at 100 and the next starts at 99, they still pass.
                bool overlap = ra.X < rb.Right - 1 && rb.X < ra.Right - 1 && ra.Y < rb.Bottom - 1 && rb.Y < ra.Bottom - 1;
                Assert.False(overlap,
                    $"texts '{texts[i].Object.Name}' {ra} and '{texts[j].Object.Name}' {rb} overlap at {width}x{height}");
            }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = buttons[i];
                var b = buttons[j];
                // Buttons on different canvases may cover each other, as when a dialog lies over
                // the menu, and a button nested in another lies on it by design.
                if (a.Rect!.Canvas != b.Rect!.Canvas || a.Object.IsDescendantOf(b.Object) || b.Object.IsDescendantOf(a.Object)) continue;
                var ra = a.Rect.ScreenRect;
                var rb = b.Rect.ScreenRect;
                bool overlap = ra.X < rb.Right - 1 && rb.X < ra.Right - 1 && ra.Y < rb.Bottom - 1 && rb.Y < ra.Bottom - 1;
                Assert.False(overlap, $"'{a.Object.Name}' {ra} and '{b.Object.Name}' {rb} overlap at {width}x{height}");
            }
    }
}
