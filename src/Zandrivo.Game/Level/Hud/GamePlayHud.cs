using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// The level screen: the top bar (level, hits left, clock), the side buttons (pause, map, control scheme, reset),
/// the driving controls of both schemes with the gear toggle, the rear-view mirror, the tap hints, and the
/// instruction, pause, completion, game-complete, failure and loading panels. Fills the controller's screen
/// record and binds the buttons to its operations.
/// </summary>
internal static class GamePlayHud
{
    private static readonly Rgba Glass = Rgba.FromHex("#101828C8");
    private static readonly Rgba GlassEdge = Rgba.FromHex("#FFFFFF30");

    /// <summary>Builds the screen; returns the parking-sensor warning it holds.</summary>
    public static SceneObject Build(Engine engine, TVL_GameController gc, string mirrorTexture)
    {
        HudArt.Ensure(engine);
        var ui = gc.gameplay_UI;
        // the arrow keys and space drive the car here: only the panels' dimming lets them move the focus
        var canvas = Ui.Canvas(engine, "Level Screen", sortOrder: 10, navigable: false);
        var hud = Ui.Rect(canvas, "HUD");

        // ---- top bar ----
        var level = Pill(hud, "Level Badge", 230, 96).At(UiAnchor.TopLeft, 230, 96, 36, -32);
        var levelLabel = Ui.Text(level, "LEVEL", UiTheme.TinySize, UiTheme.TextMuted, bold: true).At(UiAnchor.Left, 110, 40, 22, 0);
        levelLabel.Align = UiTextAlign.Left;
        ui.gameLevel = Ui.Text(level, "1", 56, UiTheme.Gold, UiTextAlign.Right, "Level Number", bold: true).At(UiAnchor.Right, 110, 80, -24, 0);
        ui.gameLevel.Shadow = true;

        var hits = Pill(hud, "Hits Left", 230, 96).At(UiAnchor.TopLeft, 230, 96, 286, -32);
        Ui.Image(hits, HudArt.ConeIcon, Rgba.FromHex("#FF7A1A"), "Cone").At(UiAnchor.Left, 58, 58, 20, 0);
        // the number counts down the hits the level still allows (the end panels count the hits taken)
        var hitsLabel = Ui.Text(hits, "HITS LEFT", UiTheme.TinySize, UiTheme.TextMuted, bold: true).At(UiAnchor.Left, 96, 40, 80, 0);
        hitsLabel.Align = UiTextAlign.Left;
        hitsLabel.BestFit = true;
        ui.hitChances = Ui.Text(hits, "3", 52, UiTheme.Text, UiTextAlign.Right, "Hits", bold: true).At(UiAnchor.Right, 70, 80, -22, 0);

        var clock = Pill(hud, "Clock", 300, 96).At(UiAnchor.Top, 300, 96, 0, -32);
        Ui.Image(clock, HudArt.ClockIcon, UiTheme.Accent, "Clock Icon").At(UiAnchor.Left, 56, 56, 22, 0);
        ui.levelTime = Ui.Text(clock, "00 : 00", 50, UiTheme.Text, UiTextAlign.Center, "Time", bold: true).At(UiAnchor.Right, 210, 80, -16, 0);
        ui.levelTime.RichText = false;

        // ---- side buttons ----
        var pause = Round(hud, HudArt.Pause, gc.PauseGame, "Pause").At(UiAnchor.TopRight, 104, 104, -36, -28);
        ui.pauseBtn = pause.Object;
        var map = Round(hud, HudArt.Map, gc.MapCamera, "Map").At(UiAnchor.TopRight, 104, 104, -36, -150);
        ui.mapBtn = map.Object;
        var scheme = Round(hud, HudArt.SchemeWheel, gc.ChangeControls, "Controls").At(UiAnchor.TopRight, 104, 104, -36, -394);
        ui.controlsBtn = scheme.Object.FindChild("Icon")!.GetComponent<UiImage>();
        // the scheme picks between the on-screen layouts, so it shows and hides with them (last in the column, so
        // the column has no gap while it is away)
        scheme.Object.AddComponent<TouchControlsFade>();
        var reset = Round(hud, HudArt.Reset, gc.ResetPosition, "Reset").At(UiAnchor.TopRight, 104, 104, -36, -272);
        // like the pause and map buttons, it goes once the level has ended (it would peek out beside the end panels)
        hud.Object.AddComponent<Menus.ShownWhile>(w => { w.Target = reset.Object; w.Condition = () => !gc.isLevelcompleted && !gc.isLevelFailed; });
        gc.controlsSprite = [HudArt.SchemeWheel, HudArt.SchemeButtons];

        // ---- rear-view mirror ----
        // the mirror gives way to the overhead map
        var mirrorHolder = Ui.Rect(hud, "Mirror Holder").Fill();
        hud.Object.AddComponent<Menus.ShownWhile>(w => { w.Target = mirrorHolder.Object; w.Condition = () => !gc.isMapCam; });
        var mirror = Ui.Image(mirrorHolder, null, Rgba.FromHex("#0B0F18"), "Mirror").At(UiAnchor.Top, 520, 170, 0, -150);
        mirror.CornerRadius = 40;
        mirror.OutlineWidth = 6;
        mirror.OutlineColor = Rgba.FromHex("#2B2F38");
        mirror.Shadow = true;
        mirror.RaycastTarget = false;
        var glass = Ui.Image(mirror, mirrorTexture, Rgba.White, "Mirror Glass").Fill(10, 10, 10, 10);
        glass.CornerRadius = 32;
        glass.RaycastTarget = false;
        // a mirror shows the road behind turned left for right
        glass.Transform.LocalScale = new Vector3(-1, 1, 1);
        ui.mirrorImg = mirror.Object;
        mirror.Object.SetActive(false);

        // ---- driving controls ----
        var controls = Ui.Rect(hud, "Car Controls");
        ui.carControls = controls.Object;
        var driving = controls.Object.AddComponent<OnScreenDriving>(d => d.controller = gc);
        controls.Object.AddComponent<TouchControlsFade>();
        var steerButtons = Ui.Rect(controls, "Steer Buttons");
        driving.buttonsLayout = steerButtons.Object;
        driving.steerLeft = Hold(steerButtons, HudArt.SteerLeft, 180, 180, "Steer Left").At(UiAnchor.BottomLeft, 180, 180, 48, 48);
        driving.steerRight = Hold(steerButtons, HudArt.SteerRight, 180, 180, "Steer Right").At(UiAnchor.BottomLeft, 180, 180, 252, 48);
        var wheelLayout = Ui.Rect(controls, "Steering Wheel");
        driving.wheelLayout = wheelLayout.Object;
        var wheel = Ui.Image(wheelLayout, HudArt.Wheel, new Rgba(1, 1, 1, 0.92f), "Wheel").At(UiAnchor.BottomLeft, 340, 340, 60, 40);
        driving.wheel = wheel.Object.AddComponent<SteeringWheelControl>();
        wheelLayout.Object.SetActive(false);

        driving.gas = Hold(controls, HudArt.Gas, 150, 240, "Gas", UiTheme.Success).At(UiAnchor.BottomRight, 150, 240, -48, 48);
        driving.brake = Hold(controls, HudArt.BrakePedal, 170, 170, "Brake", UiTheme.Danger).At(UiAnchor.BottomRight, 170, 170, -222, 48);
        var gear = Round(controls, HudArt.GearDrive, gc.Forward, "Gear", 132).At(UiAnchor.BottomRight, 132, 132, -240, 250);
        ui.forwardBtn = gear.Object.FindChild("Icon")!.GetComponent<UiImage>();
        gc.btnSprite = [HudArt.GearDrive, HudArt.GearDrive, HudArt.GearReverse];

        // ---- tap hints of the first two levels ----
        // worded for the keys, the pad or the mouse, whichever the player is using
        ui.rightTutorialPanel = Hints(hud, "Right Hints", right: true, HintWording.FirstLevel);
        ui.leftTutorialPanel = Hints(hud, "Left Hints", right: false, HintWording.SecondLevel);

        // ---- panels ----
        InstructionPanel(canvas, gc);
        PausePanel(canvas, gc);
        CompletePanel(canvas, gc);
        GameCompletePanel(canvas, gc);
        ParkingGradeCard.Build(ui.levelCompletePanel!, gc);
        ParkingGradeCard.Build(ui.gameCompletePanel!, gc);
        FailPanel(canvas, gc);
        DialoguePopup(canvas, gc);
        LoadingPanel(canvas, gc);
        Tip(hud, gc);
        Countdown(hud);
        Speedometer.Build(hud);
        ParkingReadout.Build(hud);
        return SensorWarning(hud);
    }

    private static void Countdown(UiParent hud)
    {
        var holder = Ui.Rect(hud, "Countdown").At(UiAnchor.Center, 600, 300, 0, 210);
        var text = Ui.Text(holder, "", 220, UiTheme.Gold, UiTextAlign.Center, "Number", bold: true).Fill();
        text.Shadow = true;
        text.RichText = false;
        holder.Object.AddComponent<CountdownView>(v => v.Text = text);
    }

    private static void Tip(UiParent hud, TVL_GameController gc)
    {
        var holder = Ui.Rect(hud, "Level Tip").At(UiAnchor.Top, 1100, 96, 0, -150);
        var pill = Ui.Image(holder, null, Rgba.FromHex("#FFD23FEE"), "Tip").Fill();
        pill.CornerRadius = 34;
        pill.Shadow = true;
        pill.RaycastTarget = false;
        var text = Ui.Text(pill, "", UiTheme.BodySize, UiTheme.TextDark, bold: true).Fill(30, 10, 30, 10);
        text.BestFit = true;
        holder.Object.AddComponent<LevelTip>(t => { t.Text = text; t.Controller = gc; });
    }

    private static SceneObject SensorWarning(UiParent hud)
    {
        // under the mirror, so the two never cover each other while backing up
        // wide enough for the longest reading ("OBSTACLE FRONT RIGHT  0.4 m") on one line
        var pill = Ui.Image(hud, null, Rgba.FromHex("#E8342ADD"), "Sensor Warning").At(UiAnchor.Top, 600, 70, 0, -340);
        pill.CornerRadius = 35;
        pill.Shadow = true;
        pill.RaycastTarget = false;
        var words = Ui.Text(pill, "OBSTACLE CLOSE", UiTheme.SmallSize, UiTheme.Text, bold: true).Fill(24, 6, 24, 6);
        words.Wrap = false;
        words.BestFit = true;
        pill.Object.AddComponent<HintBob>(b => b.Height = 4f);
        pill.Object.SetActive(false);
        return pill.Object;
    }

    // ---- pieces ----

    private static UiImage Pill(UiParent parent, string name, float width, float height)
    {
        var p = Ui.Image(parent, null, Glass, name);
        p.Rect!.Size = new Vector2(width, height);
        p.CornerRadius = height / 2;
        p.OutlineWidth = 2;
        p.OutlineColor = GlassEdge;
        p.Shadow = true;
        p.RaycastTarget = false;
        return p;
    }

    private static UiButton Round(UiParent parent, string icon, Action click, string name, float size = 104)
    {
        var b = Ui.IconButton(parent, icon, click, size, UiButtonStyle.Secondary, name);
        if (b.Object.GetComponent<UiImage>() is { } bg)
        {
            bg.CornerRadius = size / 2;
            bg.Color = Glass;
            bg.GradientBottom = Rgba.FromHex("#0A1020E0");
            bg.OutlineWidth = 2;
            bg.OutlineColor = GlassEdge;
        }
        b.Navigable = false;
        return b;
    }

    private static UiButton Hold(UiParent parent, string icon, float width, float height, string name, Rgba? tint = null)
    {
        var bg = Ui.Image(parent, null, new Rgba(0.06f, 0.09f, 0.16f, 0.55f), name);
        bg.Rect!.Size = new Vector2(width, height);
        bg.CornerRadius = 34;
        bg.OutlineWidth = 3;
        bg.OutlineColor = (tint ?? Rgba.White).WithAlpha(0.55f);
        var img = Ui.Image(bg, icon, (tint ?? Rgba.White).WithAlpha(0.95f), "Icon").Fill(width * 0.18f, height * 0.14f, width * 0.18f, height * 0.14f);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var b = bg.Object.AddComponent<UiButton>();
        b.Target = bg;
        b.ClickSound = null;
        b.Navigable = false;
        b.PressScale = 0.92f;
        return b;
    }

    private static SceneObject Hints(UiParent parent, string name, bool right, Func<Platform.Input.InputDevice, Platform.Input.InputService, string>[] lines)
    {
        var panel = Ui.Rect(parent, name);
        panel.At(right ? UiAnchor.BottomRight : UiAnchor.BottomLeft, 620, 150, right ? -60 : 60, 430);
        for (int i = 0; i < lines.Length; i++)
        {
            var hint = Ui.Image(panel, null, Rgba.FromHex("#FFD23FEE"), $"Hint {i}").Fill();
            hint.CornerRadius = 30;
            hint.Shadow = true;
            hint.RaycastTarget = false;
            var t = Ui.Text(hint, "", UiTheme.BodySize, UiTheme.TextDark, bold: true).Fill(24, 12, 24, 12);
            t.BestFit = true;
            hint.Object.AddComponent<HintBob>();
            hint.Object.SetActive(i == 4 && right);
        }
        panel.Object.AddComponent<HintWording>(w => w.Lines = lines);
        panel.Object.SetActive(false);
        return panel.Object;
    }

    private static (UiImage Card, UiRect Body) Dialog(UiParent canvas, string name, string title, Rgba titleColour, float width = 860, float height = 680)
    {
        var overlay = Ui.Overlay(canvas, name);
        var card = Ui.Panel(overlay, "Card").At(UiAnchor.Center, width, height);
        card.GradientBottom = Rgba.FromHex("#101830F5");
        var ribbon = Ui.Image(card, null, titleColour, "Ribbon").At(UiAnchor.Top, width * 0.72f, 118, 0, 52);
        ribbon.CornerRadius = 30;
        ribbon.Shadow = true;
        ribbon.GradientBottom = titleColour.Scaled(0.78f);
        var heading = Ui.Text(ribbon, title, UiTheme.HeadingSize, UiTheme.Text, bold: true);
        heading.Shadow = true;
        var body = Ui.Rect(card, "Body");
        body.Fill(48, 90, 48, 40);
        overlay.Object.SetActive(false);
        return (card, body);
    }

    private static void InstructionPanel(UiParent canvas, TVL_GameController gc)
    {
        var (card, body) = Dialog(canvas, "Instruction Panel", "HOW TO PLAY", UiTheme.Primary, 980, 620);
        var text = Ui.Text(body, "", UiTheme.BodySize, UiTheme.Text, UiTextAlign.Left, "Instruction").Fill(10, 20, 10, 150);
        text.VerticalAlign = UiTextVAlign.Top;
        text.RichText = false;
        gc.gameplay_UI.startInstruction = text;
        var play = Ui.Button(body, "PLAY", gc.StartPlaying, UiButtonStyle.Success).At(UiAnchor.Bottom, 380, 112, 0, 10);
        gc.gameplay_UI.instructionPanel = card.Object.Parent;
        FocusOnOpen(card, play);
    }

    private static void PausePanel(UiParent canvas, TVL_GameController gc)
    {
        var (card, body) = Dialog(canvas, "Pause Panel", "PAUSED", UiTheme.Secondary, 760, 900);
        Ui.Stack(body, UiAxis.Vertical, 22);
        var resume = Sized(Ui.Button(body, "RESUME", gc.ResumeGame, UiButtonStyle.Success), 460, 104);
        Sized(Ui.Button(body, "RESTART", gc.RetryLevel, UiButtonStyle.Primary), 460, 104);
        var quick = Sized(Ui.Button(body, "QUICK RESTART  (T)", gc.RestartNow, UiButtonStyle.Secondary), 460, 104);
        // the label names what does it on the device in use: T on the keys, Y on the pad, nothing under the mouse
        quick.Object.AddComponent<HintWording>(w => w.Lines = [static (d, _) => d switch
        {
            Platform.Input.InputDevice.Pad => "QUICK RESTART  (Y)",
            Platform.Input.InputDevice.Keyboard => "QUICK RESTART  (T)",
            _ => "QUICK RESTART",
        }]);
        var settings = Menus.Settings.SettingsPanel.Build(canvas.Object.Engine!);
        Sized(Ui.Button(body, "SETTINGS", settings.Open, UiButtonStyle.Secondary), 460, 104);
        // each button says where it goes: the menu button leads to the level map except at one tutorial step
        Sized(Ui.Button(body, "LEVEL MAP", gc.GoToLevelSelection, UiButtonStyle.Secondary), 460, 104);
        var menu = Sized(Ui.Button(body, "MAIN MENU", gc.MainMenu, UiButtonStyle.Secondary), 460, 104);
        Destination(card, menu, gc);
        // without its main-menu button the card closes up round the other five
        card.Object.AddComponent<FitToOffer>(f => { f.Card = card.Rect; f.Offer = menu.Object; f.Full = 900; f.Band = 126; });
        gc.gameplay_UI.pausePanel = card.Object.Parent;
        FocusOnOpen(card, resume);
    }

    private static void CompletePanel(UiParent canvas, TVL_GameController gc)
    {
        const float height = 822, offerBand = 112;
        var (card, body) = Dialog(canvas, "Complete Panel", "LEVEL COMPLETE!", UiTheme.Success, 940, height);
        HangFromTop(card, height);
        Stars(body);
        PanelPieces.Well(body, -196, 236);
        var won = Ui.Rect(body, "Coins Won").At(UiAnchor.Top, 560, 110, 0, -200);
        Ui.Image(won, HudArt.Coin, UiTheme.Gold, "Coin").At(UiAnchor.Left, 86, 86, 70, 0);
        var coins = Ui.Text(won, "0", 78, UiTheme.Gold, UiTextAlign.Left, "Amount", bold: true).At(UiAnchor.Left, 380, 100, 176, 0);
        coins.Shadow = true;
        coins.Object.AddComponent<CountUpText>();
        gc.gameplay_UI.levelCompleteCoins = coins;
        gc.gameplay_UI.totalCoins1 = Balance(body, -318);
        gc.gameplay_UI.levelCompleteCol = Info(body, -372, "Hits taken");
        var buttons = CentredRow(body, 124, 452);
        // the video offer is a bonus row under the buttons: when it comes or goes, the buttons stay where they are
        var offer = OfferRow.Add(body, -596, Rewarded_Videos_Properties.RewardType.coinsBoost, "DOUBLE COINS", "Double Coins Offer");
        card.Object.AddComponent<FitToOffer>(f => { f.Card = card.Rect; f.Offer = offer.videosProperties[0].rewardPanel; f.Full = height; f.Band = offerBand; });
        Sized(Ui.Button(buttons, "RETRY", gc.RetryLevel, UiButtonStyle.Secondary), 230, 108);
        // the way on is the big one
        var next = Sized(Ui.Button(buttons, "NEXT", gc.NextLevel, UiButtonStyle.Success), 330, 124);
        if (Ui.LabelOf(next) is { } nextLabel) nextLabel.FontSize = UiTheme.HeadingSize;
        Sized(Ui.Button(buttons, "LEVEL MAP", gc.GoToLevelSelection, UiButtonStyle.Secondary), 230, 108);
        gc.gameplay_UI.levelCompletePanel = card.Object.Parent;
        FocusOnOpen(card, next);
    }

    private static void GameCompletePanel(UiParent canvas, TVL_GameController gc)
    {
        const float height = 930;
        var (card, body) = Dialog(canvas, "Game Complete Panel", "CHAMPION!", UiTheme.Accent, 980, height);
        HangFromTop(card, height);
        // the trophy between two stars, each popping in as the stars of a level's completion do
        Stars(body, middle: false);
        var trophy = Ui.Image(body, null, UiTheme.Gold, "Trophy Badge").At(UiAnchor.Top, 150, 150, 0, -20);
        IconBadge(trophy, UiTheme.AccentDark, 6, Rgba.FromHex("#FFFFFFDD"), HudArt.Trophy, 28);
        trophy.Object.AddComponent<StarPop>(s => s.Delay = 0.4f);
        var done = Ui.Text(body, "ALL 30 LEVELS COMPLETE", UiTheme.HeadingSize, UiTheme.Gold, name: "Ending", bold: true).FillTop(70, 182, 20, 20);
        done.Shadow = true;
        done.Wrap = false;
        done.BestFit = true;
        Ui.Text(body, "Trucks, carriers, the ferry and every bay: thank you for playing!", UiTheme.SmallSize, UiTheme.Text, name: "Thanks")
            .FillTop(46, 252, 20, 20).BestFit = true;
        // the ending's celebration: confetti over the whole screen and the finale music
        var overlay = card.Object.Parent!;
        Ui.Rect(overlay.GetComponent<UiRect>()!, "Confetti").Fill().Object.AddComponent<Confetti>();
        overlay.AddComponent<AudioSource>(a => { a.Clip = ClipIds.MusicFinale; a.Channel = AudioChannel.Music; a.Loop = true; a.PlayOnAwake = true; a.Volume = 0.6f; });
        // the figures in the same well as a level's completion
        PanelPieces.Well(body, -316, 236);
        var won = Ui.Rect(body, "Coins Won").At(UiAnchor.Top, 560, 110, 0, -320);
        Ui.Image(won, HudArt.Coin, UiTheme.Gold, "Coin").At(UiAnchor.Left, 86, 86, 70, 0);
        var coins = Ui.Text(won, "0", 78, UiTheme.Gold, UiTextAlign.Left, "Amount", bold: true).At(UiAnchor.Left, 380, 100, 176, 0);
        coins.Shadow = true;
        coins.Object.AddComponent<CountUpText>();
        gc.gameplay_UI.gameCompleteCoins = coins;
        gc.gameplay_UI.totalCoins3 = Balance(body, -438);
        gc.gameplay_UI.gameCompleteCol = Info(body, -492, "Hits taken");
        // what next: the coins buy cars and paint, and every level can be played again for a better parking medal
        var next = Ui.Text(body, "Spend your coins on new cars, paint and wheels in the garage, or replay any level on the map for a gold parking.",
            UiTheme.SmallSize, UiTheme.TextMuted, name: "What Next");
        next.FillTop(70, 568, 40, 40);
        next.BestFit = true;
        var buttons = CentredRow(body, 124, 656);
        Sized(Ui.Button(buttons, "LEVEL MAP", gc.GoToLevelSelection, UiButtonStyle.Secondary), 250, 108);
        // the way on is the big one
        var garage = Sized(Ui.Button(buttons, "GARAGE", gc.GoToGarage, UiButtonStyle.Success), 330, 124);
        if (Ui.LabelOf(garage) is { } garageLabel) garageLabel.FontSize = UiTheme.HeadingSize;
        Destination(card, Sized(Ui.Button(buttons, "MAIN MENU", gc.MainMenu, UiButtonStyle.Secondary), 250, 108), gc);
        gc.gameplay_UI.gameCompletePanel = card.Object.Parent;
        FocusOnOpen(card, garage);
    }

    /// <summary>Makes a placed square <paramref name="badge"/> a round, shaded, outlined badge with a white icon
    /// <paramref name="inset"/> from its edge, as the end panels carry; returns the icon.</summary>
    private static UiImage IconBadge(UiImage badge, Rgba shade, float outline, Rgba outlineColour, string icon, float inset)
    {
        PanelPieces.RoundBadge(badge, shade, outline, outlineColour);
        var image = Ui.Image(badge, icon, Rgba.White, "Icon");
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        image.Rect!.Fill(inset, inset, inset, inset);
        return image;
    }

    private static void FailPanel(UiParent canvas, TVL_GameController gc)
    {
        const float height = 754, offerBand = 110;
        var (card, body) = Dialog(canvas, "Fail Panel", "LEVEL FAILED", UiTheme.Danger, 860, height);
        HangFromTop(card, height);
        // a round badge with what went wrong, the reason beside it
        var badge = Ui.Image(body, null, UiTheme.Danger, "Fail Badge").At(UiAnchor.TopLeft, 104, 104, 40, -40);
        var icon = IconBadge(badge, UiTheme.Danger.Scaled(0.7f), 4, Rgba.FromHex("#FFFFFFCC"), HudArt.Reset, 22);
        var reason = Ui.Text(body, FailReasons.Other, UiTheme.BodySize, UiTheme.Text, UiTextAlign.Left, "Reason", bold: true).At(UiAnchor.TopLeft, 580, 120, 170, -32);
        reason.BestFit = true;
        gc.gameplay_UI.levelFailReason = reason;
        badge.Object.AddComponent<FailBadge>(b => { b.Icon = icon; b.Reason = reason; });
        PanelPieces.Well(body, -178, 150);
        // the failure shows the level's hit allowance (a time-out with no bumps still shows it), so it is labelled as such
        gc.gameplay_UI.levelFailCol = Info(body, -186, "Hits allowed", big: true);
        gc.gameplay_UI.totalCoins2 = Balance(body, -268);
        var buttons = CentredRow(body, 124, 384);
        var offer = OfferRow.Add(body, -528, Rewarded_Videos_Properties.RewardType.skipLevel, "SKIP LEVEL", "Skip Level Offer");
        card.Object.AddComponent<FitToOffer>(f => { f.Card = card.Rect; f.Offer = offer.videosProperties[0].rewardPanel; f.Full = height; f.Band = offerBand; });
        // two or three buttons within the card's width (the menu button shows only when it leads to the menu)
        var retry = Sized(Ui.Button(buttons, "RETRY", gc.RetryLevel, UiButtonStyle.Success), 280, 124);
        if (Ui.LabelOf(retry) is { } retryLabel) retryLabel.FontSize = UiTheme.HeadingSize;
        Ui.Text(body, "T or the pad's Y: try again at once", UiTheme.TinySize, UiTheme.TextMuted, name: "Quick Restart Hint")
            .FillTop(40, 338);
        Sized(Ui.Button(buttons, "LEVEL MAP", gc.GoToLevelSelection, UiButtonStyle.Secondary), 230, 108);
        Destination(card, Sized(Ui.Button(buttons, "MAIN MENU", gc.MainMenu, UiButtonStyle.Secondary), 230, 108), gc);
        gc.gameplay_UI.levelFailPanel = card.Object.Parent;
        FocusOnOpen(card, retry);
    }

    private static void DialoguePopup(UiParent canvas, TVL_GameController gc)
    {
        // beside the banner advert and clear of the end panels
        var bubble = Ui.Image(canvas, null, Rgba.FromHex("#FFFFFFF2"), "Dialogue Popup").At(UiAnchor.BottomLeft, 420, 150, 40, 40);
        bubble.CornerRadius = 36;
        bubble.Shadow = true;
        bubble.RaycastTarget = false;
        var text = Ui.Text(bubble, "", UiTheme.SmallSize, UiTheme.TextDark, bold: true).Fill(30, 18, 30, 18);
        text.BestFit = true;
        gc.gameplay_UI.finalDialogueText = text;
        gc.gameplay_UI.girlPopup = bubble.Object;
        bubble.Object.SetActive(false);
    }

    private static void LoadingPanel(UiParent canvas, TVL_GameController gc)
    {
        var screen = Ui.Image(canvas, null, Rgba.FromHex("#0B1224"), "Loading Panel").Fill();
        screen.GradientBottom = Rgba.FromHex("#1A2E5A");
        var title = Ui.Text(screen, "LOADING", UiTheme.TitleSize, UiTheme.Text, bold: true).At(UiAnchor.Center, 900, 120, 0, 90);
        title.Shadow = true;
        var bar = Ui.Bar(screen, 0).Named("Loading Bar");
        bar.At(UiAnchor.Center, 900, 46, 0, -30);
        gc.gameplay_UI.loadingBarFill = bar;
        gc.gameplay_UI.loadProgressText = Ui.Text(screen, "0%", UiTheme.HeadingSize, UiTheme.Gold, bold: true).At(UiAnchor.Center, 400, 80, 0, -110);
        var tip = Ui.Text(screen, "Tip: the reset button brings you back to the last checkpoint.", UiTheme.SmallSize, UiTheme.TextMuted).At(UiAnchor.Bottom, 1400, 60, 0, 70);
        tip.BestFit = true;
        gc.gameplay_UI.loadingPanel = screen.Object;
        screen.Object.SetActive(false);
    }

    private static void Stars(UiParent body, bool middle = true)
    {
        var row = Ui.Rect(body, "Stars").At(UiAnchor.Top, 560, 170, 0, -10);
        // a soft glow behind the middle star and a dim slot under each, which its star pops into
        foreach (var (size, alpha) in new[] { (300f, 0.035f), (236f, 0.05f), (180f, 0.07f) })
        {
            var glow = Ui.Image(row, null, Rgba.FromHex("#FFD23F").WithAlpha(alpha), "Glow").At(UiAnchor.Center, size, size, 0, 14);
            glow.CornerRadius = size / 2;
            glow.RaycastTarget = false;
        }
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && !middle) continue;
            float size = i == 1 ? 170 : 130;
            var slot = Ui.Image(row, HudArt.Star, Rgba.FromHex("#FFFFFF1F"), $"Slot {i + 1}").At(UiAnchor.Center, size, size, (i - 1) * 180, i == 1 ? 14 : -10);
            slot.RaycastTarget = false;
        }
        for (int i = 0; i < 3; i++)
        {
            if (i == 1 && !middle) continue;
            float size = i == 1 ? 170 : 130;
            var star = Ui.Image(row, HudArt.Star, UiTheme.Gold, $"Star {i + 1}").At(UiAnchor.Center, size, size, (i - 1) * 180, i == 1 ? 14 : -10);
            star.Shadow = true;
            star.RaycastTarget = false;
            int n = i;
            star.Object.AddComponent<StarPop>(s => s.Delay = n * 0.4f);
        }
    }

    private static UiText Balance(UiParent body, float y)
    {
        var row = Ui.Rect(body, "Balance").At(UiAnchor.Top, 560, 50, 0, y);
        var label = Ui.Text(row, "Total coins", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left).At(UiAnchor.Left, 300, 50, 60, 0);
        label.RichText = false;
        Ui.Image(row, HudArt.Coin, UiTheme.Gold, "Coin").At(UiAnchor.Right, 40, 40, -180, 0);
        return Ui.Text(row, "0", UiTheme.SmallSize, UiTheme.Gold, UiTextAlign.Left, "Amount", bold: true).At(UiAnchor.Right, 170, 50, -6, 0);
    }

    private static UiText Info(UiParent body, float y, string label, bool big = false)
    {
        var row = Ui.Rect(body, label).At(UiAnchor.Top, 560, big ? 80 : 50, 0, y);
        var l = Ui.Text(row, label, big ? UiTheme.BodySize : UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left).At(UiAnchor.Left, 320, 60, 60, 0);
        l.RichText = false;
        return Ui.Text(row, "0", big ? UiTheme.HeadingSize : UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Right, "Count", bold: true).At(UiAnchor.Right, 170, 70, -60, 0);
    }

    /// <summary>A row of buttons <paramref name="top"/> below the top of a panel's body (or along its bottom), centred however many of them show.</summary>
    private static UiRect CentredRow(UiRect body, float height, float? top)
    {
        var row = Ui.Rect(body, "Buttons");
        if (top is { } y) row.PinTo(new Vector2(0.5f, 1f), new Vector2(0, height), new Vector2(0, -y));
        else row.PinTo(new Vector2(0.5f, 0f), new Vector2(0, height), new Vector2(0, 4));
        Ui.Stack(row, UiAxis.Horizontal, 24).FitContent = true;
        return row;
    }

    /// <summary>Keeps a card's top where a centred card of <paramref name="height"/> has it, so it grows and shrinks at the bottom only.</summary>
    private static void HangFromTop(UiImage card, float height)
    {
        var r = card.Rect!;
        r.Pivot = new Vector2(0.5f, 1f);
        r.AnchoredPosition = new Vector2(0, height / 2);
    }

    private static T Sized<T>(T control, float width, float height) where T : Component => control.Size(width, height);

    /// <summary>The panel's main button has the keyboard and pad focus each time the panel opens.</summary>
    private static void FocusOnOpen(UiImage card, UiButton main) =>
        card.Object.Parent!.AddComponent<Menus.DefaultFocus>(f => f.Candidates = [main]);

    /// <summary>A main-menu button that shows only when it really leads to the main menu (otherwise it would be
    /// a second way to the level map beside the one already on its panel).</summary>
    private static void Destination(UiImage card, UiButton button, TVL_GameController gc) =>
        card.Object.Parent!.AddComponent<Menus.WhenShown>(s => s.Shown = () =>
            button.Object.SetActive(gc.MainMenuTarget == nameof(Core.Scenes.MainMenu)));
}
