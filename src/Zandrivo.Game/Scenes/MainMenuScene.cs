/*
 * Assembles the main menu in code: Build places the showroom with the player's selected car,
 * creates the TVL_MainMenu component and then lays out the screens around it. That component is
 * the shared hub. Buttons call its methods, and the helpers store the panels, texts and images
 * they make in its fields, so it has to exist before the first button does. The mode, profile,
 * help and exit screens have roots of their own, apart from menuPanel, which holds the top bar,
 * the column and the reward row. What runs after Build sits in small lambdas, such as those that
 * close a panel, restore the avatar or post a notice.
 */
using System.Numerics;
using Zandrivo.Game.Content;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Garage;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Game.Menus;
using Zandrivo.Game.Menus.LevelLockingUnlocking;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Scenes;

/// <summary>
/// The main menu: a car turning in the showroom on the right, the menu column on the left, the profile badge and
/// the coin balance at the top; the mode choice, profile editor, help, settings and exit dialogs above it.
/// A row of reward buttons (prize wheel, daily gift, rating, more games) sits under the coins, the icon ad in the corner.
/// </summary>
public sealed class MainMenuScene : SceneDefinition
{
    /// <summary>
    /// Gives the string "MainMenu", so renaming that member renames the scene too. The full path is
    /// needed because inside this namespace a bare Scenes means the namespace Zandrivo.Game.Scenes,
    /// not the type in Core.
    /// </summary>
    public override string Name => nameof(Zandrivo.Game.Core.Scenes.MainMenu);

    /// <summary>
    /// Runs in dependency order: showroom and car first, then the music source the menu needs, then
    /// the menu component, then the widgets bound to its methods. The helpers come after menuPanel
    /// because the reward row is placed inside it.
    /// </summary>
    public override void Build(Engine engine)
    {
        var plate = ShowroomStage.Build(engine, new Vector3(1.2f, 3.0f, 10.8f), new Vector3(-2.9f, 1.4f, 0f));
        // The index is read once, while the scene is built. A later change of selectedCar does not
        // swap the model made here.
        var shown = VehicleCatalogue.At(VehicleCatalogue.Cars, GameManager.Instance.selectedCar);
        var model = GarageModels.Build(engine, shown, plate);
        model.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        // the player's own car, as the garage dressed it
        VehicleCustomizer.FitOn(engine, model, shown.Shape, showroomOnly: true);

        var music = engine.Create("MenuMusic");
        music.Tag = TVL_MainMenu.BgMusicTag;
        // The source does not start by itself. It is only prepared here and handed to the menu as
        // bgMusic below, so starting it is left to other code.
        var source = music.AddComponent<AudioSource>(a =>
        {
            a.Clip = ClipIds.Music;
            a.Loop = true;
            a.PlayOnAwake = false;
            a.Channel = AudioChannel.Music;
            a.Volume = 0.7f;
        });

        var canvas = MenuKit.Canvas(engine, "MainMenuCanvas");
        // The canvas carries the menu component, and the callback hands it the music and the
        // avatar pictures as it is added. Keep this above the first Ui.Button call, since the
        // handlers are methods of this very instance.
        var menu = canvas.Object.AddComponent<TVL_MainMenu>(m =>
        {
            m.bgMusic = source;
            m.playerAvatars = MenuKit.Avatars;
        });

        // a dark wash on the left keeps the column readable over the showroom
        var wash = Ui.Image(canvas, null, Rgba.FromHex("#070C1CE6"), "Wash");
        wash.GradientBottom = Rgba.FromHex("#0B1124CC");
        // A purely decorative layer must not catch the pointer, or it would stand between the
        // player and what lies beneath it. The soft edge below is set the same way.
        wash.RaycastTarget = false;
        wash.FillLeft(780);
        // a soft edge fading out to the right
        var edge = Ui.Image(canvas, null, Rgba.FromHex("#070C1C").WithAlpha(0.85f), "WashEdge");
        edge.GradientBottom = Rgba.FromHex("#070C1C").WithAlpha(0f);
        edge.GradientLeftToRight = true;
        edge.RaycastTarget = false;
        // Starts at 780, exactly where the wash ends, and is 200 wide, so the fade runs from 780
        // to 980. If the width of the wash changes, this offset has to change with it or a gap or
        // a dark stripe appears.
        edge.FillLeft(200, 780);

        var menuPanel = Ui.Rect(canvas, "MenuPanel");
        // What is parented to menuPanel can be hidden and shown in one step. The profile dialog's
        // cancel handler relies on this when it switches the panel back on.
        menu.menuPanel = menuPanel.Object;

        // top bar: profile badge and coins
        var profile = Ui.Button(menuPanel, "", menu.ShowProfile, UiButtonStyle.Ghost, "ProfileButton").At(UiAnchor.TopLeft, 560, 110, 40, -28);
        // The badge is a button with its own content: avatar, name and hint. Its built-in label
        // would only lie empty among them, so it is switched off.
        Ui.LabelOf(profile)!.Object.SetActive(false);
        menu.profileImg1 = MenuKit.Avatar(profile, 86);
        menu.profileImg1.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(86, 86), new Vector2(14, 0));
        var name = Ui.Text(profile, SaveData.DefaultPlayerName, UiTheme.BodySize, align: UiTextAlign.Left, name: "PlayerName", bold: true);
        name.Rect!.Fill(118, 8, 20, 36);
        // Keeps the player's name on one line and lets the font size adapt to the badge instead of
        // breaking a long name over the hint below it.
        name.Wrap = false;
        name.BestFit = true;
        menu.playerName = name;
        Ui.Text(profile, "Edit profile  >", UiTheme.SmallSize, UiTheme.Gold, UiTextAlign.Left, "EditHint").Rect!.Fill(118, 60, 20, 4);
        menu.totalCoins1 = MenuKit.CoinPill(menuPanel);
        // CoinPill returns the text with the number, not the pill around it, so the parent's rect
        // is the one to move. The mode panel pins its own pill with the same numbers, which keeps
        // the balance in one spot when that panel opens over the menu.
        menu.totalCoins1.Object.Parent!.GetComponent<UiRect>()!.PinTo(new Vector2(1, 1), new Vector2(320, 84), new Vector2(-40, -40));

        // the column
        var column = Ui.Rect(menuPanel, "Column");
        // 110 from the left plus a width of 640 ends at 750, just inside the 780 of the dark wash,
        // so the texts stay on the dark ground.
        column.PinTo(new Vector2(0, 0.5f), new Vector2(640, 690), new Vector2(110, 6));
        MenuKit.Heading(column, "ZANDRIVO", UiTheme.TitleSize + 24, UiTheme.Gold).FillTop(130);
        Ui.Text(column, "Drive, park and deliver across 30 levels", UiTheme.SmallSize, UiTheme.TextMuted, name: "Tagline").FillTop(48, 128);
        // Three objects are chained here, built from the last link backwards: SlideIn is given the
        // cue, and the cue is given this source. Each has to exist before the next can refer to
        // it.
        var appear = column.Object.AddComponent<AudioSource>(a => { a.Clip = ClipIds.Click; a.PlayOnAwake = false; a.Volume = 0.5f; a.Channel = AudioChannel.Interface; });
        var cue = column.Object.AddComponent<MainMenuAnimationSound>(m => m.appearSound = appear);
        column.Object.AddComponent<SlideIn>(m => m.Appeared = cue);
        // Offsets are measured down from the column's top edge. Play is 136 high and covers 210 to
        // 346, Settings starts at 370, and from there the buttons step by 120, which is 100 of
        // height and 20 of gap. A button put in between means shifting the ones below by hand.
        var play = Ui.Button(column, "PLAY", menu.PlayBtn, UiButtonStyle.Success, "Play").At(UiAnchor.Top, 560, 136, 0, -210);
        menuPanel.Object.AddComponent<DefaultFocus>(f => f.Candidates = [play]);
        Ui.Button(column, "SETTINGS", menu.ShowSettings, UiButtonStyle.Primary, "Settings").At(UiAnchor.Top, 560, 100, 0, -370);
        Ui.Button(column, "HOW TO PLAY", menu.ShowHelp, UiButtonStyle.Secondary, "Help").At(UiAnchor.Top, 560, 100, 0, -490);
        Ui.Button(column, "QUIT", menu.Exit, UiButtonStyle.Secondary, "Quit").At(UiAnchor.Top, 560, 100, 0, -610);

        // This helper alone also takes menuPanel, because the reward row belongs to the main
        // screen and has to disappear with it.
        BuildRewards(engine, menu, menuPanel);
        BuildModePanel(engine, menu);
        BuildProfilePanel(engine, menu);
        BuildHelp(engine, menu);
        BuildExitDialog(engine, menu);
        menu.settingsPanel = SettingsPanel.Build(engine);

        // The overlay comes back as three parts, its root, the bar and the percentage text, and
        // the menu needs all of them to show progress while the next scene loads.
        var (loadingRoot, fill, percent) = MenuKit.LoadingOverlay(engine, "HEADING TO THE GARAGE", "Tip: buy new cars with the coins you win in levels.");
        menu.loadingPanel = loadingRoot;
        menu.fillBar = fill;
        menu.loadingText = percent;
        MenuKit.FadeIn(engine);
    }

    /// <summary>The row of reward buttons under the coins, the icon ad in the corner and the reward dialogs.</summary>
    private static void BuildRewards(Engine engine, TVL_MainMenu menu, UiRect menuPanel)
    {
        // Comes ahead of the first use of HudArt's pictures below; keep it at the top of the
        // method.
        HudArt.Ensure(engine);
        var rail = Ui.Rect(menuPanel, "RewardRail");
        // Width for four buttons of 150 with three gaps of 20, so 660. A fifth button needs both
        // factors raised. The row's top at 146 leaves 22 below the coin pill, which ends at 40 +
        // 84 = 124.
        rail.PinTo(new Vector2(1, 1), new Vector2(4 * 150 + 3 * 20, 196), new Vector2(-40, -146));
        Ui.Stack(rail, UiAxis.Horizontal, 20);
        RewardPanels.RailButton(rail, HudArt.PrizeWheel, "PRIZE WHEEL", menu.ShowLuckyWheel, "WheelButton");
        var daily = RewardPanels.RailButton(rail, HudArt.Gift, "DAILY GIFT", menu.ShowDailyRewards, "DailyButton");
        RewardPanels.Badge(daily, TVL_DailyRewards.RewardDue);
        // The button is kept in a variable because the watcher below hides its parent, which takes
        // the whole rail entry away and not just the button. The watcher sits on the rail, outside
        // the object it switches, and its condition reads the stored preference when it is
        // evaluated: 0 shows the entry, any other number hides it.
        var rate = RewardPanels.RailButton(rail, HudArt.Star, "RATE US", menu.ShowRateUs, "RateButton");
        // once the player rated the game in the store the prompt never opens again, so its button goes
        rail.Object.AddComponent<ShownWhile>(s => { s.Target = rate.Object.Parent; s.Condition = () => engine.Preferences.GetInt(PreferenceKeys.RateUs) == 0; });
        RewardPanels.RailButton(rail, HudArt.Grid, "MORE GAMES", menu.ShowMoreGames, "MoreGamesButton");

        RewardPanels.Spotlight(menuPanel, menu);
        RewardPanels.BuildIconAd(menuPanel).At(UiAnchor.BottomRight, 220, 240, -40, 40);

        RewardPanels.BuildPrizeWheel(engine, menu);
        menu.dailyRewards = RewardPanels.BuildDailyRewards(engine, menu);
        RewardPanels.BuildRatingPrompt(engine, menu);
        menu.moreGamesPanel = RewardPanels.BuildMoreGames(engine, menu);
        // Lives on an object of its own rather than under menuPanel, so hiding the menu panel does
        // not touch it.
        engine.Create("Reminders").AddComponent<PushNotification>();
        menuPanel.Object.AddComponent<AdSafeArea>();
    }

    /// <summary>
    /// Builds the mode choice as a separate canvas that stays switched off until something
    /// activates modeSelectionPanel. The Back key and the BACK button both close it by deactivating
    /// that same canvas.
    /// </summary>
    private static void BuildModePanel(Engine engine, TVL_MainMenu menu)
    {
        var canvas = MenuKit.Canvas(engine, "ModeCanvas", 10);
        var back = MenuKit.Backdrop(canvas, Rgba.FromHex("#0B1124F2"), Rgba.FromHex("#16254AF2"), "ModeBackdrop");
        back.Object.AddComponent<BackHandler>(b => b.Pressed = () => canvas.Object.SetActive(false));
        canvas.Object.AddComponent<ShowFade>();
        MenuKit.Heading(back, "CHOOSE A MODE").FillTop(110, 56);
        menu.totalCoins2 = MenuKit.CoinPill(back);
        menu.totalCoins2.Object.Parent!.GetComponent<UiRect>()!.PinTo(new Vector2(1, 1), new Vector2(320, 84), new Vector2(-40, -40));

        var row = Ui.Rect(back, "Cards");
        // Three cards 430 wide stand 470 apart, which leaves gaps of 40. The outer edges lie 470 +
        // 215 = 685 from the centre, so the cards take 1370 of the 1380 available.
        row.PinTo(new Vector2(0.5f, 0.5f), new Vector2(1380, 540), new Vector2(0, -10));
        var carCard = ModeCard(row, -470, "CAR", "30 levels of parking, racing and deliveries", UiTheme.Primary, UiTheme.PrimaryDark, Modes.Car, menu.CarSelection, "");
        // The press handler calls the menu's selection method first and posts the notice
        // afterwards. The car card has no such wrapper and calls CarSelection directly.
        ModeCard(row, 0, "TRUCK", "Heavy loads and tight docks", UiTheme.Danger, UiTheme.DangerDark, Modes.Truck, () => { menu.TruckSelection(); ComingSoon("Truck"); }, "Finish 10 car levels");
        ModeCard(row, 470, "BUS", "Pick up and drop off passengers", UiTheme.Accent, UiTheme.AccentDark, Modes.Bus, () => { menu.BusSelection(); ComingSoon("Bus"); }, "Finish 10 truck levels");

        Ui.Button(back, "BACK", () => canvas.Object.SetActive(false), UiButtonStyle.Secondary, "Back").At(UiAnchor.BottomLeft, 280, 96, 60, 50);
        canvas.Object.AddComponent<DefaultFocus>(f => f.Candidates = [carCard]);
        // Done after the cards and components are in place, so the canvas is complete before it is
        // hidden. The menu gets the canvas object itself, and activating it is enough to open the
        // panel.
        canvas.Object.SetActive(false);
        menu.modeSelectionPanel = canvas.Object;
    }

    /// <summary>
    /// Builds one card and wires its press. A car card is returned open and ignores unlockHint,
    /// which is why it is called with an empty one. Other modes start locked under an overlay and
    /// get the components that deal with locking.
    /// </summary>
    private static UiButton ModeCard(UiRect row, float x, string title, string blurb, Rgba top, Rgba bottom, Modes mode, Action press, string unlockHint)
    {
        var card = Ui.Button(row, "", press, UiButtonStyle.Primary, "Card " + title).At(UiAnchor.Center, 430, 540, x, 0);
        Ui.LabelOf(card)!.Object.SetActive(false);
        // Recolours the image the button already has, so the whole card stays one pressable
        // surface and the Primary style only supplies the starting look.
        var bg = card.Object.GetComponent<UiImage>()!;
        bg.Color = top;
        bg.GradientBottom = bottom;
        bg.CornerRadius = UiTheme.PanelRadius;
        card.PressScale = 0.97f;
        // The same CarIcon serves all three modes, with a different tint for the car. Its lift of
        // 80 is repeated for the padlock below, so the two share one position; move them together.
        var icon = MenuKit.CarIcon(card, mode == Modes.Car ? Rgba.FromHex("#F5F7FB") : Rgba.FromHex("#FFE9C7"), 250).Move(0, 80);
        var heading = MenuKit.Heading(card, title, 72);
        heading.Rect!.FillBottom(100, 150);
        var blurbText = Ui.Text(card, blurb, UiTheme.SmallSize, Rgba.FromHex("#FFFFFFE0"), name: "Blurb");
        blurbText.FillBottom(110, 40, 30, 30);

        // Leaves before the lock code, so the car card keeps its default interactable state and
        // gets no overlay, no LockLook and no LevelLockingScript.
        if (mode == Modes.Car) return card;
        card.Interactable = false;
        card.DisabledTint = new Rgba(0.62f, 0.62f, 0.66f, 1f);
        var lockImg = Ui.Image(card, null, Rgba.FromHex("#0A102299"), "Lock");
        lockImg.CornerRadius = UiTheme.PanelRadius;
        // The overlay covers the entire card. Letting presses pass through it is what allows the
        // card underneath to notice them and raise ClickedWhileLocked.
        lockImg.RaycastTarget = false;
        lockImg.Rect!.Fill();
        Padlock(lockImg).Move(0, 80);
        Ui.Text(lockImg, "LOCKED", UiTheme.BodySize, UiTheme.Gold, name: "Locked", bold: true).FillBottom(50, 95);
        Ui.Text(lockImg, unlockHint, UiTheme.SmallSize, Rgba.White, name: "Hint").FillBottom(56, 40);
        // the blurb makes way for the unlock hint while the card is locked
        card.Object.AddComponent<LockLook>(l => { l.Button = card; l.Unlocked = blurbText.Object; });
        // and the vehicle makes way for the padlock, which stands in its place
        card.Object.AddComponent<LockLook>(l => { l.Button = card; l.Unlocked = icon.Object; });
        // a press on the locked card is answered: it says what unlocks it
        card.ClickedWhileLocked += () => PlayerNotices.Post($"{title} mode is locked: {unlockHint}");
        // Receives the overlay's object, of which the padlock, the LOCKED text and the hint are
        // children, so switching that one object off clears them together. The blurb and the icon
        // are not part of it, hence the two LockLook components above.
        card.Object.AddComponent<LevelLockingScript>(l =>
        {
            l.MyMode = mode;
            l.LockImg = lockImg.Object;
        });
        return card;
    }

    /// <summary>The truck and bus cards unlock before their levels exist; say so rather than leave the press unanswered.</summary>
    private static void ComingSoon(string mode) =>
        PlayerNotices.Post($"{mode} levels are on their way in a coming update. Keep driving the car levels!");

    /// <summary>A padlock made of a ring and a body.</summary>
    private static UiRect Padlock(UiParent parent)
    {
        // The ring hangs from the top, 90 high, and the body stands on the bottom, 78 high. In a
        // height of 130 they overlap by 38, which lets the body cover the lower part of the ring
        // and leaves only the arch in view.
        var root = Ui.Rect(parent, "Padlock");
        root.PinTo(new Vector2(0.5f, 0.5f), new Vector2(110, 130));
        var shackle = Ui.Image(root, null, Rgba.Clear, "Shackle");
        shackle.OutlineWidth = 14;
        shackle.OutlineColor = Rgba.FromHex("#C9D2E3");
        shackle.CornerRadius = 40;
        shackle.RaycastTarget = false;
        shackle.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(80, 90));
        var body = Ui.Image(root, null, UiTheme.Gold, "Body");
        body.GradientBottom = UiTheme.AccentDark;
        body.CornerRadius = 16;
        body.RaycastTarget = false;
        body.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(110, 78));
        return root;
    }

    /// <summary>
    /// Name and avatar take different routes. The name waits in the field until CreateProfile runs,
    /// while an avatar pick goes to menu.SelectAvatar at once, so cancelling has something to undo.
    /// </summary>
    private static void BuildProfilePanel(Engine engine, TVL_MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(engine, "ProfileCanvas", 10, 1160, 800);
        MenuKit.Heading(card, "YOUR PROFILE").FillTop(110, 30);

        menu.profileImg2 = MenuKit.Avatar(card, 220);
        menu.profileImg2.Rect!.PinTo(new Vector2(0, 1), new Vector2(220, 220), new Vector2(90, -170));

        Ui.Text(card, "DRIVER NAME", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left, "NameLabel", bold: true)
            .At(UiAnchor.TopLeft, 620, 50, 400, -170);
        // The callback drops the text it is given, because the menu holds the field's text view as
        // inputName. Submitting the field and pressing SAVE therefore run the same method.
        var field = Ui.TextField(card, SaveData.DefaultPlayerName, 16, _ => menu.CreateProfile(), "NameField").At(UiAnchor.TopLeft, 660, 104, 400, -226);
        menu.inputName = field.TextView;
        ShowCurrentNameAsHint(field);

        Ui.Text(card, "PICK YOUR NUMBER", UiTheme.SmallSize, UiTheme.TextMuted, name: "AvatarLabel", bold: true).FillTop(50, 420);
        var row = Ui.Rect(card, "Avatars");
        // Sized for six avatars of 120 with five gaps of 30, so 870. The loop below follows the
        // length of MenuKit.Avatars, so a different number of pictures calls for a new width here.
        row.PinTo(new Vector2(0.5f, 1), new Vector2(6 * 120 + 5 * 30, 130), new Vector2(0, -480));
        Ui.Stack(row, UiAxis.Horizontal, 30);
        for (int i = 0; i < MenuKit.Avatars.Length; i++)
        {
            // A for loop has one variable shared by all its closures. Without this copy every
            // button would use the value left after the loop, for example 6 with six avatars,
            // which is past the last valid index.
            int index = i;
            var pick = Ui.Button(row, "", () => menu.SelectAvatar(index), UiButtonStyle.Ghost, "Avatar" + i).Size(120, 120);
            Ui.LabelOf(pick)!.Object.SetActive(false);
            var ring = pick.Object.GetComponent<UiImage>()!;
            ring.CornerRadius = 60;
            MenuKit.Avatar(pick, 98, MenuKit.Avatars[i]);
            pick.Object.AddComponent<AvatarPickLook>(a => { a.Ring = ring; a.Index = index; });
        }

        // cancelling puts back the picture the player had when the panel opened
        int avatarBefore = 0;
        // The value is taken each time the panel is shown, not when it is built. If the player
        // opens it with avatar 2, tries 5 and cancels, SelectAvatar(2) runs; on the next visit the
        // starting point is read afresh.
        root.AddComponent<WhenShown>(w => w.Shown = () => avatarBefore = SaveData.Instance.SelectedAvatar);
        var cancel = Ui.Button(card, "CANCEL", () => { menu.SelectAvatar(avatarBefore); root.SetActive(false); menu.menuPanel?.SetActive(true); }, UiButtonStyle.Secondary, "Cancel")
            .At(UiAnchor.Bottom, 380, 104, -220, 50);
        var save = Ui.Button(card, "SAVE", menu.CreateProfile, UiButtonStyle.Success, "Save").At(UiAnchor.Bottom, 380, 104, 220, 50);
        root.AddComponent<DefaultFocus>(f => f.Candidates = [save]);
        // Replaces the dialog's Back action with a click on CANCEL, so the key also restores the
        // avatar and brings back menuPanel. Inactive objects are included in the search because
        // the dialog may be switched off at this point.
        root.GetComponentInChildren<BackHandler>(includeInactive: true)!.Pressed = cancel.Click;
        menu.profilePanel = root;

        // the hint in the empty name field is the name the player already has
        void ShowCurrentNameAsHint(UiTextField f) => root.AddComponent<WhenShown>(w => w.Shown = () =>
        {
            // Emptying the field on each showing drops a name typed earlier but not saved, and
            // lets the placeholder with the current name be seen.
            f.Text = "";
            if (f.PlaceholderView is { } hint) hint.Text = SaveData.Instance.PlayerName;
        });
    }

    private static void BuildHelp(Engine engine, TVL_MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(engine, "HelpCanvas", 10, 1280, 840);
        MenuKit.Heading(card, "HOW TO PLAY").FillTop(110, 30);
        var text = Ui.Text(card,
            "Follow the arrows, stop in the parking bay and reach the finish before the clock runs out. " +
            "Every level allows only a few bumps into cones and barriers.",
            UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Left, "HelpText");
        text.Rect!.Fill(90, 140, 90, 600);
        text.VerticalAlign = UiTextVAlign.Top;
        // the controls as a table: what, then the keys and the pad's buttons, one row each
        (string What, string Keys)[] controls =
        [
            ("Drive", "W / S or Up / Down  ·  the pad's triggers"),
            ("Steer", "A / D or Left / Right  ·  the left stick"),
            ("Handbrake", "Space  ·  pad X"),
            ("Gear", "G  ·  right shoulder"),
            ("Camera view", "C  ·  left shoulder"),
            ("Reset to checkpoint", "R  ·  Back"),
            ("Restart at once", "T"),
            ("Pause", "Escape or P  ·  Start"),
        ];
        var table = Ui.Rect(card, "Controls");
        // In a card 840 high, margins of 250 and 240 leave 350 for the table. Eight rows of 42
        // take 336, so a ninth would reach 378 and run past the lower margin.
        table.Fill(90, 250, 90, 240);
        for (int i = 0; i < controls.Length; i++)
        {
            var what = Ui.Text(table, controls[i].What, UiTheme.SmallSize, UiTheme.Gold, UiTextAlign.Right, "What " + i, bold: true).FillTop(42, i * 42, 0, 0);
            // Replaces only the horizontal part of the anchor, so this column ends at 36% of the
            // table's width and the keys start at 39%. Over the table's 1100 that is 396 and 429,
            // a gutter of 33, with the two columns aligned towards each other.
            what.Rect!.AnchorMax = what.Rect.AnchorMax with { X = 0.36f };
            what.Wrap = false;
            var keys = Ui.Text(table, controls[i].Keys, UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Left, "Keys " + i).FillTop(42, i * 42, 0, 0);
            keys.Rect!.AnchorMin = keys.Rect.AnchorMin with { X = 0.39f };
            keys.Wrap = false;
            keys.BestFit = true;
        }
        var after = Ui.Text(card, "Win coins in levels and spend them in the garage on new cars.", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Center, "HelpCoins")
            .FillBottom(44, 178, 90, 90);
        after.Wrap = false;
        var gotIt = Ui.Button(card, "GOT IT", () => root.SetActive(false), UiButtonStyle.Primary, "Close").At(UiAnchor.Bottom, 380, 104, 0, 50);
        root.AddComponent<DefaultFocus>(f => f.Candidates = [gotIt]);
        menu.HelpScreen = root;
    }

    private static void BuildExitDialog(Engine engine, TVL_MainMenu menu)
    {
        // CancelExit serves both as the dialog's own dismiss action and as the STAY button, so
        // both ways of staying run the same code. Quitting takes two steps: the column's QUIT
        // calls Exit, and only the QUIT in here calls ExitGame.
        var (root, card) = MenuKit.Modal(engine, "ExitCanvas", 20, 960, 480, menu.CancelExit);
        MenuKit.Heading(card, "LEAVE ZANDRIVO?").FillTop(110, 40);
        Ui.Text(card, "Your progress is saved. See you on the road!", UiTheme.BodySize, UiTheme.TextMuted, name: "Body").Fill(60, 150, 60, 180);
        var stay = Ui.Button(card, "STAY", menu.CancelExit, UiButtonStyle.Primary, "Stay").At(UiAnchor.Bottom, 360, 104, -200, 50);
        // Focus starts on STAY, so confirming without looking keeps the player in the game.
        root.AddComponent<DefaultFocus>(f => f.Candidates = [stay]);
        Ui.Button(card, "QUIT", menu.ExitGame, UiButtonStyle.Danger, "Quit").At(UiAnchor.Bottom, 360, 104, 200, 50);
        menu.ExitDialogue = root;
    }
}
