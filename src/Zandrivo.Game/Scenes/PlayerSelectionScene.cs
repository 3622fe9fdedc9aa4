/*
 * Assembles the garage in code: Build creates the TVL_PlayerSelection component first, then fills
 * its vehicle tables, sounds, stats and UI references while laying out the screen. That component
 * is the shared state, and the buttons, keys, workshop and popups all work through it. Table turns
 * catalogue entries into hidden models with their figures, and Sounds makes the audio sources.
 * StatBar, Arrow and BuildPopup supply the recurring widgets and the two purchase dialogs.
 * Browsing, buying and loading are not decided here; this code only connects the controls to the
 * component's methods.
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
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Scenes;

/// <summary>
/// The garage: the chosen mode's vehicles on the turning display, the stats card at the bottom left, the arrows at
/// the sides, the buy or drive button at the bottom right, the buying popup and the loading overlay.
/// </summary>
public sealed class PlayerSelectionScene : SceneDefinition
{
    /// <summary>Height of the band at the bottom left free for the banner advert.</summary>
    private const float BottomMargin = 160f;

    /// <summary>
    /// The string "PlayerSelection", taken from the member's name, so renaming the member changes
    /// the name this scene goes by.
    /// </summary>
    public override string Name => nameof(Zandrivo.Game.Core.Scenes.PlayerSelection);

    public override void Build(Engine engine)
    {
        var plate = ShowroomStage.Build(engine, new Vector3(2.4f, 2.9f, 8.4f), new Vector3(-1.6f, 1.45f, 0f), 42f);

        var garage = engine.Create("Garage").AddComponent<TVL_PlayerSelection>();
        garage.playerAvatars = MenuKit.Avatars;
        // The three tables are built whatever mode was chosen, so each vehicle in the catalogue
        // costs a model when the garage opens.
        garage.carProps = Table(engine, plate, VehicleCatalogue.Cars);
        garage.busProps = Table(engine, plate, VehicleCatalogue.Buses);
        garage.truckProps = Table(engine, plate, VehicleCatalogue.Trucks);
        Sounds(engine, garage.soundProps);

        // ui and stats are short names for objects the garage component already holds. Assigning
        // through them below is what hands the widgets over.
        var ui = garage.uIElements;
        var stats = garage.playerStats;
        var canvas = MenuKit.Canvas(engine, "GarageCanvas");
        // The Back key goes to OnBack, whereas the BACK button on screen calls BackBtn. A change
        // to one does not reach the other.
        canvas.Object.AddComponent<BackHandler>(b => b.Pressed = garage.OnBack);

        // everything but the coins goes while the car is painted
        var main = Ui.Rect(canvas, "Main");
        // Widgets that should vanish during painting belong under main; those that should stay go
        // straight on the canvas.
        main.Fill();

        // top bar
        Ui.Button(main, "BACK", garage.BackBtn, UiButtonStyle.Secondary, "Back").At(UiAnchor.TopLeft, 220, 96, 40, -32);
        var badge = Ui.Image(main, null, Rgba.FromHex("#0C1330B3"), "Profile");
        badge.CornerRadius = 48;
        badge.RaycastTarget = false;
        badge.At(UiAnchor.TopLeft, 470, 96, 290, -32);
        ui.playerImg = MenuKit.Avatar(badge, 76);
        ui.playerImg.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(10, 0));
        stats.playerName = Ui.Text(badge, SaveData.DefaultPlayerName, UiTheme.SmallSize, align: UiTextAlign.Left, name: "PlayerName", bold: true);
        stats.playerName.Rect!.Fill(100, 0, 20, 0);
        stats.playerName.Wrap = false;
        stats.playerName.BestFit = true;
        MenuKit.Heading(main, "GARAGE", UiTheme.HeadingSize).At(UiAnchor.Top, 520, 96, 0, -32);
        // Parented to the canvas instead of main, which is what keeps the balance visible while
        // main is hidden.
        ui.totalCoins = MenuKit.CoinPill(canvas);
        ui.totalCoins.Object.Parent!.GetComponent<UiRect>()!.PinTo(new Vector2(1, 1), new Vector2(320, 84), new Vector2(-40, -38));

        // the stats card
        // the bottom band stays free for the banner advert
        var card = Ui.Panel(main, "StatsCard", Rgba.FromHex("#101830E0")).At(UiAnchor.BottomLeft, 600, 340, 50, BottomMargin);
        // The heading, position and status texts start empty and are handed to this component.
        // Name and position share one row: they are aligned to opposite sides, each keeping 120
        // clear on the other's side.
        var caption = card.Object.AddComponent<GarageCaption>();
        caption.Name = MenuKit.Heading(card, "", 52);
        caption.Name.Align = UiTextAlign.Left;
        caption.Name.FillTop(70, 22, 36, 120);
        caption.Position = Ui.Text(card, "", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Right, "Position");
        caption.Position.FillTop(70, 22, 120, 36);
        caption.Status = Ui.Text(card, "", UiTheme.SmallSize, UiTheme.Success, UiTextAlign.Left, "Status", bold: true);
        caption.Status.FillTop(44, 92, 36, 36);
        stats.healthFill = StatBar(card, "ARMOUR", 0, UiTheme.Success);
        stats.damageFill = StatBar(card, "POWER", 1, UiTheme.Accent);
        stats.rangeFill = StatBar(card, "SPEED", 2, UiTheme.Primary);
        // Made without an action because the panel it toggles does not exist yet. The handler is
        // attached through Clicked further down, once statsPanel has been built.
        var info = Ui.Button(card, "?", null, UiButtonStyle.Ghost, "StatsInfo").At(UiAnchor.TopRight, 56, 56, -30, -96);
        // the round button's label fills it (the button margins left the question mark a few pixels high)
        if (Ui.LabelOf(info) is { } mark)
        {
            mark.FontSize = 34;
            mark.Rect!.Fill(2, 2, 2, 2);
        }
        // The stats card is 340 high, so an offset of 360 above the same base puts this panel 20
        // above it. Change the height of the card and this number has to follow.
        var statsPanel = Ui.Panel(main, "StatsPanel", Rgba.FromHex("#18213AF5")).At(UiAnchor.BottomLeft, 600, 230, 50, BottomMargin + 360);
        Ui.Text(statsPanel,
            "<b>ARMOUR</b> how many bumps the car shrugs off\n<b>POWER</b> pull from a standstill\n<b>SPEED</b> top speed on open road",
            UiTheme.SmallSize, align: UiTextAlign.Left, name: "Explained").Fill(30, 20, 30, 20);
        statsPanel.Object.SetActive(false);
        // Flips the panel from its actual state rather than from a separate flag, so it stays
        // right even if other code hides the panel through stats.statsPanel.
        info.Clicked += () => statsPanel.Object.SetActive(!statsPanel.Object.ActiveSelf);
        stats.statsPanel = statsPanel.Object;

        // browsing arrows
        ui.leftBtn = Arrow(main, "<", garage.LeftSeletionBtn, UiAnchor.Left, 60).Object;
        ui.rightBtn = Arrow(main, ">", garage.RightSeletionBtn, UiAnchor.Right, -60).Object;

        // buy or drive
        var buy = Ui.Button(main, "UNLOCK", garage.BuyBtn, UiButtonStyle.Accent, "Buy").At(UiAnchor.BottomRight, 480, 130, -60, BottomMargin);
        var buyLabel = Ui.LabelOf(buy)!;
        // The 480 wide button is divided by hand: the label runs from 44 to 270, the coin from 278
        // to 330 and the price from 345 to 456. These three lines depend on each other and on the
        // button's width.
        buyLabel.Rect!.Fill(44, 10, 210, 10);
        MenuKit.Coin(buy, 52).Rect!.PinTo(new Vector2(1, 0.5f), new Vector2(52, 52), new Vector2(-150, 0));
        Ui.Rect(buy, "Gap").PinTo(new Vector2(1, 0.5f), Vector2.Zero);
        var price = Ui.Text(buy, "0", UiTheme.ButtonSize, UiTheme.TextDark, UiTextAlign.Left, "Price", bold: true);
        price.Rect!.Fill(345, 10, 24, 10);
        price.Wrap = false;
        price.BestFit = true;
        ui.buyBtn = buy;
        // Has the same place and size as the buy button, so the two would cover each other if both
        // were visible.
        ui.nextBtn = Ui.Button(main, "CHOOSE LEVEL", garage.PlayLevel, UiButtonStyle.Success, "Next").At(UiAnchor.BottomRight, 480, 130, -60, BottomMargin);
        canvas.Object.AddComponent<DefaultFocus>(f => f.Candidates = [ui.nextBtn, buy]);
        main.Object.AddComponent<GarageKeys>(k => k.Garage = garage);

        // the workshop: tabs under the heading, panels where the stats card sits, the painting tools
        GarageWorkshop.Build(engine, garage, canvas, main, card.Object, plate, engine.FindComponent<Camera>()!);
        // Plain rects with nothing drawn in them; they give the component's two indicator fields
        // objects to refer to.
        ui.buyingIndicator1 = Ui.Rect(main, "BuyingIndicator1").Object;
        ui.buyingIndicator2 = Ui.Rect(main, "BuyingIndicator2").Object;

        BuildPopup(engine, garage);
        var (loadingRoot, fill, percent) = MenuKit.LoadingOverlay(engine, "TO THE LEVEL MAP", "Tip: every level allows only a few bumps. Take the corners slowly.");
        ui.loadingPanel = loadingRoot;
        ui.loadingFillBar = fill;
        ui.loadProgressText = percent;
        MenuKit.FadeIn(engine);
    }

    /// <summary>
    /// Builds one entry per vehicle in catalogue order, so index i means the same vehicle in the
    /// table and in the catalogue. The main menu looks up its car by such an index, so the order
    /// must not be changed here. An empty list gives an empty array.
    /// </summary>
    private static PlayerProperties[] Table(Engine engine, SceneObject plate, IReadOnlyList<VehicleEntry> vehicles)
    {
        var table = new PlayerProperties[vehicles.Count];
        for (int i = 0; i < vehicles.Count; i++)
        {
            var v = vehicles[i];
            var model = GarageModels.Build(engine, v, plate, workshop: true);
            // The models share one plate and would stand inside each other, so they all start
            // hidden.
            model.SetActive(false);
            // The figures and the lock come from the catalogue alone: a free vehicle starts open
            // and a priced one locked. What the player has already bought is not looked at in this
            // method.
            table[i] = new PlayerProperties
            {
                playerName = v.Name,
                playerHealth = v.Health,
                playerDamage = v.Damage,
                playerRange = v.Range,
                playerObject = model,
                isLocked = !v.IsFree,
                unlockCoins = v.Price,
            };
        }
        return table;
    }

    private static void Sounds(Engine engine, PlayerSelection_Sounds sounds)
    {
        var holder = engine.Create("GarageSounds");
        // Adds another source to the same holder on each call, so every sound keeps its own clip
        // and channel. Without a channel argument the sound goes to Effects, as the beep and the
        // engine do; the button and coin sounds name Interface.
        AudioSource Effect(string clip, AudioChannel channel = AudioChannel.Effects) =>
            holder.AddComponent<AudioSource>(a => { a.Clip = clip; a.PlayOnAwake = false; a.Channel = channel; });
        sounds.defaultBtnSFX = Effect(ClipIds.Click, AudioChannel.Interface);
        sounds.nextBtnSFX = Effect(ClipIds.Click, AudioChannel.Interface);
        sounds.backBtnSFX = Effect(ClipIds.Click, AudioChannel.Interface);
        sounds.selectionBtnSFX = Effect(ClipIds.Click, AudioChannel.Interface);
        sounds.buyingBtnSFX = Effect(ClipIds.Coin, AudioChannel.Interface);
        sounds.indicatorSFX = Effect(ClipIds.Beep);
        sounds.engineSFX = Effect(ClipIds.Engine);
        var music = engine.Create("GarageMusic");
        // The tag belongs to the whole object, so the music gets one of its own instead of joining
        // the effects on their holder.
        music.Tag = TVL_PlayerSelection.BgMusicTag;
        sounds.bgMusic = music.AddComponent<AudioSource>(a =>
        {
            a.Clip = ClipIds.Music;
            a.Loop = true;
            a.PlayOnAwake = false;
            a.Channel = AudioChannel.Music;
            a.Volume = 0.7f;
        });
    }

    /// <summary>
    /// Adds a label and a bar for one row and returns the bar's image, which starts empty and is
    /// stored by the caller so that it can be filled later.
    /// </summary>
    private static UiImage StatBar(UiImage card, string label, int row, Rgba colour)
    {
        // Rows 0, 1 and 2 start at 150, 214 and 278. The last bar ends at 278 + 5 + 30 = 313,
        // within the card's 340; a fourth row would not fit.
        float y = 150 + row * 64;
        Ui.Text(card, label, UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, label, bold: true).FillTop(40, y, 36, 400);
        var fill = Ui.Bar(card, 0f, colour, label + " bar");
        fill.GradientBottom = colour.Scaled(0.75f);
        var track = fill.Rect!;
        track.Anchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        // The anchors stretch the bar across the card, so the negative width is subtracted from
        // it: 600 - 236 = 364. Shifted 82 right of the centre, the bar runs from 200 to 564,
        // starting where the label's space ends and keeping the margin of 36.
        track.Size = new Vector2(-236, 30);
        track.AnchoredPosition = new Vector2(82, -(y + 5));
        return fill;
    }

    private static UiButton Arrow(UiParent canvas, string glyph, Action press, UiAnchor side, float x)
    {
        var b = Ui.Button(canvas, glyph, press, UiButtonStyle.Ghost, glyph == "<" ? "Left" : "Right").At(side, 130, 130, x, 130);
        // Half of the 130 side length, which makes the square button round.
        b.Object.GetComponent<UiImage>()!.CornerRadius = 65;
        if (Ui.LabelOf(b) is { } l) { l.FontSize = 72; l.Rect!.Fill(); }
        return b;
    }

    /// <summary>
    /// Builds two dialogs. The first reports on a purchase and can only be dismissed; the second
    /// asks for confirmation and is the one that can call ConfirmBuy.
    /// </summary>
    private static void BuildPopup(Engine engine, TVL_PlayerSelection garage)
    {
        var (root, card) = MenuKit.Modal(engine, "BuyPopup", 20, 960, 560, garage.CancelPopup);
        var view = root.AddComponent<BuyPopupView>();
        view.Title = MenuKit.Heading(card, "", UiTheme.HeadingSize);
        view.Title.FillTop(110, 36);
        var priceRow = Ui.Rect(card, "PriceRow");
        priceRow.PinTo(new Vector2(0.5f, 1), new Vector2(420, 80), new Vector2(0, -160));
        MenuKit.Coin(priceRow, 64).Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(40, 0));
        var required = Ui.Text(priceRow, "0", UiTheme.HeadingSize, UiTheme.Gold, UiTextAlign.Left, "RequiredCoins", bold: true);
        required.Rect!.Fill(130, 0, 0, 0);
        garage.uIElements.requiredCoins = required;
        view.Message = Ui.Text(card, "", UiTheme.BodySize, UiTheme.TextMuted, name: "Message");
        view.Message.Fill(60, 260, 60, 170);
        var shortText = Ui.Text(card, "Not enough coins", UiTheme.SmallSize, UiTheme.Danger, name: "NotEnoughCoins", bold: true);
        shortText.FillBottom(40, 150);
        // Switches off the text itself, not its object, so showing the message means setting
        // Enabled and not calling SetActive.
        shortText.Enabled = false;
        garage.uIElements.notEnoughCoins = shortText;
        // OK runs the same CancelPopup that the dialog was given as its dismiss action, so the
        // button only acknowledges and buys nothing.
        var ok = Ui.Button(card, "OK", garage.CancelPopup, UiButtonStyle.Primary, "PopupOk").At(UiAnchor.Bottom, 380, 104, 0, 40);
        root.AddComponent<DefaultFocus>(f => f.Candidates = [ok]);
        garage.uIElements.buyingPopup = root;

        var (confirm, confirmCard) = MenuKit.Modal(engine, "ConfirmPopup", 21, 960, 460, garage.CancelBuy);
        MenuKit.Heading(confirmCard, "BIG PURCHASE", UiTheme.HeadingSize).FillTop(110, 36);
        var question = Ui.Text(confirmCard, "", UiTheme.BodySize, UiTheme.Text, name: "Question");
        question.Fill(60, 150, 60, 170);
        // The question starts empty and is handed to the garage component as confirmText, so its
        // wording is supplied at run time.
        garage.uIElements.confirmText = question;
        var buttons = Ui.Rect(confirmCard, "Buttons").FillBottom(104, 40);
        Ui.Stack(buttons, UiAxis.Horizontal, 30);
        var cancel = Ui.Button(buttons, "CANCEL", garage.CancelBuy, UiButtonStyle.Secondary, "ConfirmCancel").Size(320, 104);
        Ui.Button(buttons, "BUY", garage.ConfirmBuy, UiButtonStyle.Accent, "ConfirmBuy").Size(320, 104);
        // the careful answer is the one Enter gives
        confirm.AddComponent<DefaultFocus>(f => f.Candidates = [cancel]);
        garage.uIElements.confirmPopup = confirm;
    }
}
