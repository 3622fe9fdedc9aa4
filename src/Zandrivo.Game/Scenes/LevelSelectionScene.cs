/*
 * Builds the level map screen in one pass over a single canvas. Build adds the TVL_LevelSelection
 * component first, because the pieces made after it are either stored in its fields or given a
 * reference to it. The scenery, the road pieces, the stops and their plates all take their
 * positions from StopAt, so they stay lined up inside the scrolling content. Nothing here decides
 * which stops are locked or when a level loads: the code lays out the objects and wires them to
 * components that act later.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Scenes;

/// <summary>
/// The level map: 30 level stops along a winding road on a map that scrolls sideways (drag, wheel, arrows or pad),
/// the back button to the garage, the coin balance and the loading overlay.
/// </summary>
public sealed class LevelSelectionScene : SceneDefinition
{
    /// <summary>
    /// Distances in the scrolling content's own units: Spacing is the step between neighbouring
    /// stops, Rise the full height of the zigzag, Margin the room before the first stop and after
    /// the last, StopSize the diameter of a stop. The content width is worked out from the same
    /// Margin and Spacing that StopAt uses, so changes here reach both.
    /// </summary>
    private const float Spacing = 250f, Rise = 130f, Margin = 220f, StopSize = 156f;

    /// <summary>
    /// Other scenes load this one by the same nameof expression, so the returned name has to stay
    /// equal to that enum member.
    /// </summary>
    public override string Name => nameof(Zandrivo.Game.Core.Scenes.LevelSelection);

    public override void Build(Engine engine)
    {
        var canvas = MenuKit.Canvas(engine, "LevelMapCanvas");
        var map = canvas.Object.AddComponent<TVL_LevelSelection>(l =>
        {
            // The same count sets the content width and drives the loops for road and stops, so
            // the map component works with exactly as many levels as are drawn.
            l.PlayableLevels = GameInfo.CarLevels;
            l.currentLevelSprite = new MenuPicture(UiTheme.Gold, UiTheme.AccentDark);
        });
        var click = canvas.Object.AddComponent<AudioSource>(a => { a.Clip = ClipIds.Click; a.PlayOnAwake = false; a.Channel = AudioChannel.Interface; });
        map.ButtonClick = click;

        canvas.Object.AddComponent<DefaultFocus>(f =>
        {
            // Evaluated when focus is wanted, not now, since the highlight can move after the
            // build. A negative HighlightedIndex means no stop is highlighted and gives no button
            // to focus.
            f.Choose = () => map.HighlightedIndex >= 0 ? map.LevelButtons[map.HighlightedIndex].Object.GetComponent<UiButton>() : null;
            f.Regain = true;
        });
        MenuKit.Backdrop(canvas, Rgba.FromHex("#2A7A4E"), Rgba.FromHex("#12402C"));

        Ui.Button(canvas, "BACK", map.BackBtn, UiButtonStyle.Secondary, "Back").At(UiAnchor.TopLeft, 220, 96, 40, -32);
        MenuKit.Heading(canvas, "LEVEL MAP").At(UiAnchor.Top, 640, 96, 0, -32);
        var coins = MenuKit.CoinPill(canvas);
        // CoinPill hands back the text inside the pill, so the pill itself is placed through the
        // text's parent, while CoinText below gets the text.
        coins.Object.Parent!.GetComponent<UiRect>()!.PinTo(new Vector2(1, 1), new Vector2(320, 84), new Vector2(-40, -38));
        canvas.Object.AddComponent<CoinText>(c => c.Text = coins);

        var scroll = Ui.ScrollView(canvas, vertical: false, horizontal: true, name: "Map");
        scroll.Object.GetComponent<UiRect>()!.Fill(0, 170, 0, 150);
        var content = scroll.Content!;
        // the map's origin sits in the middle of the view, so the marked level is centred when the map snaps to it
        content.AnchorMin = new Vector2(0.5f, 0);
        // Both horizontal anchors are equal, so Size.X is a true width, while the vertical anchors
        // run from 0 to 1, so a Size.Y of 0 means exactly the height of the view.
        content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0, 1);
        // There is one gap fewer than there are stops. With 30 levels this is 440 + 250 * 29 =
        // 7690, and the last stop sits at 7470, one Margin short of the right end.
        content.Size = new Vector2(Margin * 2 + Spacing * (GameInfo.CarLevels - 1), 0);
        map.scrollRect = scroll;
        map.LevelsPanel = content;
        content.Object.AddComponent<LevelMapKeys>(k => k.Map = map);

        Level.Hud.HudArt.Ensure(engine);
        // StopAt is passed as a function, so the scenery is laid out around the very positions the
        // road and stops use.
        LevelMapScenery.Build(content, StopAt, GameInfo.CarLevels);
        // Siblings are drawn in the order they are made: the road goes over the scenery, the stops
        // over the road and the marker over the stops. Moving one of these calls changes what
        // covers what.
        Road(content);
        var records = ParkingRecords.Load();
        // Badges are added in level order, so index i in doneBadges belongs to level i + 1. The
        // records are read once and shared by the stops.
        for (int i = 0; i < GameInfo.CarLevels; i++) map.doneBadges.Add(Stop(content, i, records));
        HereMarker(content, map);
        map.allDoneBanner = AllDoneBanner(canvas);

        // The card gets the same folder GamePlayScene reads, so pointing LevelFolder elsewhere
        // changes both. Its offset, like the hint's below, is counted from BannerReserve, which
        // keeps the two clear of the advert band together.
        LevelMapCard.Build(canvas, map, GamePlayScene.LevelFolder, UiAdPresenter.BannerReserve + 70);
        Ui.Text(canvas, "Left and Right step through the levels, Page Up and Page Down jump, or drag the map", UiTheme.TinySize, Rgba.FromHex("#FFFFFF99"), name: "Hint")
            .FillBottom(44, UiAdPresenter.BannerReserve + 14, 400, 400);
        // the band under the card holds the banner advert, or the progress strip while no banner shows
        LevelMapProgress.Build(canvas, 16);
        Ui.Button(canvas, "Privacy policy", map.PrivacyPolicy, UiButtonStyle.Ghost, "Privacy").At(UiAnchor.BottomRight, 300, 72, -40, 44);

        var (loadingRoot, fill, percent) = MenuKit.LoadingOverlay(engine, "GET READY", "Tip: follow the arrows and stop inside the parking bay.");
        map.LoadingScreen = loadingRoot;
        map.FillBar = fill;
        map.LoadingText = percent;
        MenuKit.FadeIn(engine);
    }

    /// <summary>
    /// Gives the centre of the stop with zero-based index i, with x from the content's left edge
    /// and y from its middle height. Even stops get -65 and odd ones +65: stop 0 is at (220, -65),
    /// stop 1 at (470, 65), stop 2 at (720, -65). Anything placed with it must be anchored at (0,
    /// 0.5).
    /// </summary>
    private static Vector2 StopAt(int i) => new(Margin + i * Spacing, (i % 2 == 0 ? -Rise : Rise) * 0.5f);

    private static void Road(UiRect content)
    {
        // Joins each stop to the next, so 30 stops get 29 pieces, and the condition keeps StopAt(i
        // + 1) within the last stop.
        for (int i = 0; i + 1 < GameInfo.CarLevels; i++)
        {
            var a = StopAt(i);
            var b = StopAt(i + 1);
            var d = b - a;
            var piece = Ui.Image(content, null, Rgba.FromHex("#2B2F3A"), "Road" + i);
            piece.RaycastTarget = false;
            piece.OutlineWidth = 5;
            piece.OutlineColor = Rgba.FromHex("#E8E8E8");
            piece.CornerRadius = 30;
            var r = piece.Rect!;
            r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f);
            r.Pivot = new Vector2(0.5f, 0.5f);
            // The step between stops is (250, ±130), about 282 long, so a piece is about 342. The
            // extra 60 carries it 30 past each stop's centre, which lets the rounded ends of
            // neighbouring pieces overlap and leaves no gap at the bend.
            r.Size = new Vector2(d.Length() + 60, 64);
            r.AnchoredPosition = (a + b) / 2;
            // Turns the piece along the step, about 27.5 degrees one way and then the other. The
            // dash is a child of the piece, so it turns with it and needs no angle of its own.
            piece.Object.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(d.Y, d.X));
            var dash = Ui.Image(piece, null, Rgba.FromHex("#FFD23FCC"), "Dash");
            dash.RaycastTarget = false;
            dash.CornerRadius = 3;
            dash.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(d.Length() * 0.45f, 6));
        }
    }

    /// <summary>The banner over the map once every level has been finished.</summary>
    private static SceneObject AllDoneBanner(UiParent canvas)
    {
        var banner = Ui.Image(canvas, null, UiTheme.Gold, "All Levels Done").At(UiAnchor.Top, 760, 84, 0, -138);
        banner.CornerRadius = 42;
        banner.Shadow = true;
        banner.RaycastTarget = false;
        banner.GradientBottom = UiTheme.AccentDark;
        var text = Ui.Text(banner, "ALL 30 LEVELS COMPLETE - CHAMPION DRIVER!", UiTheme.BodySize, UiTheme.Text, bold: true, name: "Message").Fill(20, 6, 20, 6);
        text.BestFit = true;
        text.Shadow = true;
        // Starts hidden; the caller stores the returned object in the map component, which holds
        // the reference needed to show it.
        banner.Object.SetActive(false);
        return banner.Object;
    }

    /// <summary>A level stop; returns its "done" badge (hidden until the whole game is finished).</summary>
    private static SceneObject Stop(UiRect content, int i, IReadOnlyDictionary<int, ParkingRecord> records)
    {
        // an opaque plate under the stop, so a locked (greyed) stop never shows the road through it
        var plate = Ui.Image(content, null, Rgba.FromHex("#34404F"), "StopPlate");
        // The plate ignores the pointer, so it cannot take clicks meant for the button or drags
        // meant for the map.
        plate.RaycastTarget = false;
        // Half the side as corner radius turns the square into a circle; the button's background
        // does the same to match.
        plate.CornerRadius = StopSize / 2;
        var pr = plate.Rect!;
        pr.AnchorMin = pr.AnchorMax = new Vector2(0, 0.5f);
        pr.Pivot = new Vector2(0.5f, 0.5f);
        pr.Size = new Vector2(StopSize, StopSize);
        pr.AnchoredPosition = StopAt(i);
        LevelStopMedal.Build(plate, i + 1, records);

        var button = Ui.Button(content, "", null, UiButtonStyle.Success, "Level");
        var r = button.Object.GetComponent<UiRect>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Size = new Vector2(StopSize, StopSize);
        r.AnchoredPosition = StopAt(i);
        var bg = button.Object.GetComponent<UiImage>()!;
        bg.CornerRadius = StopSize / 2;
        bg.OutlineWidth = 8;
        bg.OutlineColor = Rgba.White;
        button.DisabledTint = new Rgba(0.55f, 0.58f, 0.66f, 1f);
        // child 0: the number (the map numbers it), child 1: the padlock shown while the level is locked
        var number = Ui.LabelOf(button)!;
        number.FontSize = 64;
        number.Rect!.Fill();
        // Made straight after the label so that it becomes child 1. Any new child of the button
        // has to be created after this one, as the badge below is.
        var padlock = Ui.Image(button, null, Rgba.FromHex("#E4E9F2"), "Padlock");
        padlock.RaycastTarget = false;
        padlock.CornerRadius = 14;
        padlock.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(64, 50), new Vector2(0, -8));
        var shackle = Ui.Image(padlock, null, Rgba.Clear, "Shackle");
        shackle.RaycastTarget = false;
        shackle.OutlineWidth = 9;
        shackle.OutlineColor = Rgba.FromHex("#E4E9F2");
        shackle.CornerRadius = 22;
        shackle.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(44, 50), new Vector2(0, 30));
        // a locked stop still says which level it is, under its padlock
        padlock.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(56, 44), new Vector2(0, 8));
        shackle.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(38, 44), new Vector2(0, 26));
        // A child of the padlock, so it shows and hides with it and never doubles the stop's large
        // number once unlocked.
        var lockedNumber = Ui.Text(padlock, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Rgba.FromHex("#E4E9F2"), name: "Locked Number", bold: true);
        lockedNumber.RaycastTarget = false;
        lockedNumber.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(80, 40), new Vector2(0, -46));
        button.Object.AddComponent<LockLook>(l => { l.Button = button; l.Locked = padlock.Object; });
        var badge = Ui.Image(button, null, UiTheme.Gold, "Done");
        badge.RaycastTarget = false;
        badge.CornerRadius = 18;
        badge.OutlineWidth = 3;
        badge.OutlineColor = Rgba.White;
        badge.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(104, 38), new Vector2(0, -6));
        var done = Ui.Text(badge, "DONE", UiTheme.SmallSize, Rgba.FromHex("#3A2A00"), bold: true, name: "Label");
        done.RaycastTarget = false;
        done.BestFit = true;
        badge.Object.SetActive(false);
        return badge.Object;
    }

    /// <summary>A gold pin with a car over the current stop.</summary>
    private static void HereMarker(UiRect content, TVL_LevelSelection map)
    {
        var marker = Ui.Rect(content, "You Are Here");
        marker.AnchorMin = marker.AnchorMax = new Vector2(0, 0.5f);
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.Size = new Vector2(120, 90);
        // The bobbing runs on this inner rect, while the outer marker is the one given to
        // CurrentStopMarker, so the swing stays out of the marker's own position.
        var bob = Ui.Rect(marker, "Bob");
        bob.Fill();
        // Written with its namespace because Zandrivo.Game.Scenes has a HintBob of its own, which
        // the bare name would pick.
        bob.Object.AddComponent<Level.Hud.HintBob>(b => { b.Height = 8f; b.Period = 1.6f; });
        var pin = Ui.Image(bob, null, UiTheme.Gold, "Pin");
        pin.GradientBottom = UiTheme.AccentDark;
        pin.CornerRadius = 30;
        pin.OutlineWidth = 4;
        pin.OutlineColor = Rgba.White;
        pin.Shadow = true;
        pin.RaycastTarget = false;
        pin.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(120, 70), new Vector2(0, 6));
        var car = MenuKit.CarIcon(pin, Rgba.FromHex("#2D8CFF"), 84);
        car.Move(0, -4);
        var tip = Ui.Image(bob, null, UiTheme.AccentDark, "Tip");
        tip.RaycastTarget = false;
        tip.CornerRadius = 4;
        tip.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(22, 22), new Vector2(0, -18));
        // Turning the small square by 45 degrees stands it on a corner, which makes the point
        // under the pin.
        tip.Transform.LocalEulerDegrees = new Vector3(0, 0, 45);
        marker.Object.AddComponent<CurrentStopMarker>(m => m.Map = map);
    }
}
