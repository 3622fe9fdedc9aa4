using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The main menu's reward screens: the prize wheel, the daily-reward calendar, the rating prompt, the other games
/// and the icon ad. Each is a dialog over the menu; sizes are reference pixels of the 1920 x 1080 canvas.
/// </summary>
internal static class RewardPanels
{
    /// <summary>The calendar: seven days of coins, more each day.</summary>
    public static readonly int[] CalendarCoins = [100, 150, 200, 300, 400, 500, 1000];

    private static readonly Rgba[] SliceColors =
    [
        Rgba.FromHex("#2D8CFF"), Rgba.FromHex("#FFB62E"), Rgba.FromHex("#35C46A"), Rgba.FromHex("#F04E4E"),
        Rgba.FromHex("#A66BFF"), Rgba.FromHex("#27C6D9"),
    ];

    // ---- prize wheel ----

    public static SpiningWheel BuildPrizeWheel(Engine engine, TVL_MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(engine, "LuckyWheelCanvas", 12, 1560, 860);
        var dish = Ui.Rect(card, "WheelArea");
        dish.PinTo(new Vector2(0, 0.5f), new Vector2(700, 700), new Vector2(60, 0));

        var rim = Ui.Image(dish, null, Rgba.FromHex("#0C1330"), "Rim");
        rim.CornerRadius = 350;
        rim.OutlineWidth = 14;
        rim.OutlineColor = UiTheme.Gold;
        rim.RaycastTarget = false;
        rim.Rect!.Fill();

        var wheelRect = Ui.Rect(dish, "Wheel");
        wheelRect.PinTo(new Vector2(0.5f, 0.5f), new Vector2(640, 640));
        var wheel = wheelRect.Object.AddComponent<SpiningWheel>(w =>
        {
            w.spinRotations = 5;
            w.totalBlocks = 12;
        });
        for (int k = 0; k < 12; k++)
        {
            int angle = k * 30;
            var holder = Ui.Rect(wheelRect, "Slice " + angle);
            holder.Transform.LocalEulerDegrees = new Vector3(0, 0, 15 - angle);
            var slice = Ui.Image(holder, null, SliceColors[k % SliceColors.Length], "Paint");
            slice.FillMethod = UiFillMethod.Radial360;
            slice.FillOrigin = UiFillOrigin.Top;
            slice.FillAmount = 1f / 12f;
            slice.CornerRadius = 320;
            slice.RaycastTarget = false;
            slice.Rect!.Fill();

            // the prize sits in the middle of its slice and reads level however the wheel turns
            float rad = angle * MathF.PI / 180f;
            var label = Ui.Text(wheelRect, angle == 180 ? "CAR" : SpiningWheel.CoinsAt(angle).ToString(), UiTheme.BodySize, Rgba.White, name: "Prize " + angle, bold: true);
            label.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(112, 56), new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * 222f);
            label.Object.AddComponent<StayUpright>();
            label.Shadow = true;
            label.Wrap = false;
            label.BestFit = true;
            if (angle == 180) wheel.prizeVehicleLabel = label;
        }
        var hub = Ui.Image(dish, null, UiTheme.Gold, "Hub");
        hub.GradientBottom = UiTheme.AccentDark;
        hub.CornerRadius = 60;
        hub.OutlineWidth = 6;
        hub.OutlineColor = Rgba.White;
        hub.RaycastTarget = false;
        hub.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(120, 120));
        var hubIcon = Ui.Image(hub, HudArt.Star, UiTheme.TextDark, "Star");
        hubIcon.RaycastTarget = false;
        hubIcon.Rect!.Fill(28, 28, 28, 28);
        var pointer = Ui.Image(dish, null, Rgba.White, "Pointer");
        pointer.GradientBottom = UiTheme.Gold;
        pointer.CornerRadius = 8;
        pointer.RaycastTarget = false;
        pointer.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(62, 62), new Vector2(0, -6));
        pointer.Transform.LocalEulerDegrees = new Vector3(0, 0, 45);

        // the right side: what it is, the balance, the offer and the way out
        var side = Ui.Rect(card, "Side");
        side.Fill(800, 40, 50, 40);
        MenuKit.Heading(side, "PRIZE WHEEL", UiTheme.HeadingSize + 8, UiTheme.Gold).FillTop(100, 20);
        Ui.Text(side, "Watch a short video and spin: every slice pays coins.", UiTheme.SmallSize, UiTheme.TextMuted, name: "Blurb").FillTop(100, 130);
        wheel.totalCoins = MenuKit.CoinPill(side, "WheelCoins");
        wheel.totalCoins.Object.Parent!.GetComponent<UiRect>()!.PinTo(new Vector2(0.5f, 1f), new Vector2(320, 84), new Vector2(0, -300));

        var offerFrame = Ui.Rect(side, "SpinOffer");
        offerFrame.PinTo(new Vector2(0.5f, 0.5f), new Vector2(520, 130), new Vector2(0, -100));
        var spin = VideoButton(offerFrame, "WATCH & SPIN", "SpinButton");
        wheel.spinBtn = spin.Object;
        var status = Ui.Text(side, "", UiTheme.SmallSize, UiTheme.TextMuted, name: "SpinStatus");
        status.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(620, 110), new Vector2(0, -100));

        var close = Ui.Button(side, "CLOSE", () => root.SetActive(false), UiButtonStyle.Secondary, "CloseWheel").At(UiAnchor.Bottom, 320, 100, 0, 10);
        root.AddComponent<DefaultFocus>(f => f.Candidates = [spin, close]);
        root.GetComponentInChildren<BackHandler>(includeInactive: true)!.Pressed = () => { if (close.Interactable) root.SetActive(false); };

        var offers = root.AddComponent<TVL_OfferWall>(o => o.videosProperties =
        [
            new Rewarded_Videos_Properties { rewardType = Rewarded_Videos_Properties.RewardType.coinsBoost, rewardPanel = offerFrame.Object, AdVideoBtn = spin },
        ]);
        root.AddComponent<WheelStatus>(s => { s.Wheel = wheel; s.Offers = offers; s.Offer = offerFrame.Object; s.Text = status; s.Close = close; });

        BuildWheelResult(card, wheel);
        menu.luckyWheelPanel = root;
        root.AddComponent<EnableDisableEventHandler>(e => { e.onEnableEvent = menu.HideIconAd; e.onDisableEvent = menu.ShowIconAd; });
        return wheel;
    }

    private static void BuildWheelResult(UiImage card, SpiningWheel wheel)
    {
        var shade = Ui.Image(card, null, Rgba.FromHex("#05081CCC"), "WheelResult");
        shade.CornerRadius = UiTheme.PanelRadius;
        shade.Rect!.Fill();
        var box = Ui.Panel(shade, "ResultCard", UiTheme.PanelRaised).At(UiAnchor.Center, 760, 520);
        box.OutlineWidth = 4;
        box.OutlineColor = UiTheme.Gold;
        MenuKit.Heading(box, "CONGRATULATIONS!", UiTheme.HeadingSize, UiTheme.Gold).FillTop(90, 30);
        var coins = MenuKit.Coin(box, 150);
        coins.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(0, 40));
        wheel.coinsImg = coins.Object;
        var car = MenuKit.CarIcon(box, UiTheme.Accent, 260);
        car.Move(0, 40);
        wheel.carImg = car.Object;
        var info = Ui.Text(box, "", UiTheme.BodySize, Rgba.White, name: "RewardInfo", bold: true);
        info.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(700, 70), new Vector2(0, 170));
        wheel.rewardInfo = info;
        var collect = Ui.Button(box, "COLLECT", () => shade.Object.SetActive(false), UiButtonStyle.Success, "Collect").At(UiAnchor.Bottom, 340, 104, 0, 36);
        // the prize's one button takes the keys and the pad as it shows, and hands them back to the wheel after
        shade.Object.AddComponent<DefaultFocus>(f => f.Candidates = [collect]);
        wheel.congratulationPanel = shade.Object;
        shade.Object.SetActive(false);
    }

    /// <summary>
    /// A blue offer button led by a round white "play" badge: what a rewarded video pays for. It reads apart at a
    /// glance from the amber buttons that spend coins (a coin and a price on them).
    /// </summary>
    public static UiButton VideoButton(UiParent parent, string label, string name)
    {
        var button = Ui.Button(parent, label, null, VideoStyle, name);
        button.Rect!.Fill();
        var labelText = Ui.LabelOf(button)!;
        labelText.Rect!.Fill(110, 8, 24, 8);
        var tag = Ui.Image(button, null, Rgba.White, "VideoTag");
        tag.GradientBottom = Rgba.FromHex("#DCE8FF");
        tag.CornerRadius = 32;
        tag.RaycastTarget = false;
        tag.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(26, 0));
        var play = Ui.Image(tag, HudArt.SteerRight, UiTheme.PrimaryDark, "Play");
        play.RaycastTarget = false;
        play.PreserveAspect = true;
        play.Rect!.Fill(19, 14, 13, 14);
        return button;
    }

    /// <summary>The kit style of every rewarded-video offer (coin purchases are <see cref="UiButtonStyle.Accent"/>).</summary>
    public const UiButtonStyle VideoStyle = UiButtonStyle.Primary;

    // ---- daily rewards ----

    public const string WeekBlurb = "Come back every day: each day pays more than the one before.";
    public const string WeekDoneBlurb = "A whole week claimed! A gift still waits for you every day.";

    public static TVL_DailyRewards BuildDailyRewards(Engine engine, TVL_MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(engine, "DailyRewardsCanvas", 12, 1640, 820);
        MenuKit.Heading(card, "DAILY REWARDS", UiTheme.HeadingSize + 8, UiTheme.Gold).FillTop(100, 24);
        var blurb = Ui.Text(card, WeekBlurb, UiTheme.SmallSize, UiTheme.TextMuted, name: "Blurb");
        blurb.FillTop(50, 120);
        // once the whole week is claimed the calendar carries on paying a gift a day: the line says so
        blurb.Object.AddComponent<ShownText>(t =>
        {
            t.Text = blurb;
            t.Pick = () => SaveData.Instance.dailyRewardsData.rewards is { Length: > 0 } days && days.All(d => d.isClaimed) ? WeekDoneBlurb : WeekBlurb;
        });

        var row = Ui.Rect(card, "Days");
        row.PinTo(new Vector2(0.5f, 0.5f), new Vector2(7 * 200 + 6 * 20, 280), new Vector2(0, 40));
        Ui.Stack(row, UiAxis.Horizontal, 20);
        var items = new TVL_RewardItem[CalendarCoins.Length];
        for (int i = 0; i < CalendarCoins.Length; i++)
        {
            var day = Ui.Image(row, null, UiTheme.PanelRaised, "Day " + (i + 1));
            day.CornerRadius = 24;
            day.OutlineWidth = 2;
            day.OutlineColor = new Rgba(1, 1, 1, 0.2f);
            day.RaycastTarget = false;
            day.Rect!.Size = new Vector2(200, 280);
            Ui.Text(day, "DAY " + (i + 1), UiTheme.SmallSize, Rgba.White, name: "Text Day", bold: true).FillTop(56, 14);
            bool last = i == CalendarCoins.Length - 1;
            if (last)
            {
                // the week's big prize: a gold rim, a stack of coins and a tab over the card
                day.OutlineWidth = 4;
                day.OutlineColor = UiTheme.Gold;
                foreach (var (x, y) in new[] { (-46f, -24f), (46f, -24f) })
                {
                    var extra = Ui.Image(day, HudArt.Coin, UiTheme.Gold.Scaled(0.85f), "Coin Stack");
                    extra.RaycastTarget = false;
                    extra.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(72, 72), new Vector2(x, y));
                }
                // the front coin stands on a dark medallion, so the coins behind do not show through it
                var backing = Ui.Image(day, null, Rgba.FromHex("#101830"), "Coin Backing");
                backing.CornerRadius = 52;
                backing.RaycastTarget = false;
                backing.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(104, 104), new Vector2(0, 6));
                var tab = Ui.Image(day, null, UiTheme.Gold, "Big Prize");
                tab.GradientBottom = UiTheme.AccentDark;
                tab.CornerRadius = 18;
                tab.Shadow = true;
                tab.RaycastTarget = false;
                tab.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(170, 40), new Vector2(0, 22));
                Ui.Text(tab, "BIG PRIZE", UiTheme.TinySize, UiTheme.TextDark, name: "Label", bold: true).RaycastTarget = false;
            }
            var picture = Ui.Image(day, HudArt.Coin, UiTheme.Gold, "Image Reward");
            picture.RaycastTarget = false;
            picture.PreserveAspect = true;
            picture.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(110, 110), new Vector2(0, 6));
            var amount = Ui.Text(day, "", UiTheme.TinySize, UiTheme.Gold, name: "Text Reward", bold: true);
            amount.FillBottom(56, 16, 8, 8);
            amount.BestFit = true;
            amount.Wrap = false;
            ClaimedMark(day);
            items[i] = new TVL_RewardItem
            {
                day = "Day " + (i + 1),
                rewardName = "Coins",
                rewardImage = HudArt.Coin,
                rewardType = RewardType.COINS,
                rewardAmount = CalendarCoins[i],
                rewardUiObject = day.Object,
            };
        }

        var due = Ui.Text(card, "", UiTheme.BodySize, Rgba.White, name: "TimeDue", bold: true);
        due.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(1500, 60), new Vector2(0, 170));
        due.BestFit = true;
        due.Wrap = false;
        var claim = Ui.Button(card, "CLAIM", null, UiButtonStyle.Success, "Claim").At(UiAnchor.Bottom, 380, 104, -210, 40);
        var close = Ui.Button(card, "CLOSE", () => root.SetActive(false), UiButtonStyle.Secondary, "CloseDaily").At(UiAnchor.Bottom, 340, 104, 210, 40);
        root.AddComponent<DefaultFocus>(f => f.Candidates = [claim, close]);

        var collect = BuildCollectPanel(card);
        var calendar = root.AddComponent<TVL_DailyRewards>(d =>
        {
            d.rewards = items;
            d.claimedColor = Rgba.FromHex("#3A4560");
            d.unclaimedAvailableColor = UiTheme.SuccessDark;
            d.dailyRewardsPanel = root;
            d.rewardCollectPanel = collect;
            d.timeDueText = due;
            d.claimBtn = claim;
        });
        claim.Clicked += calendar.ClaimReward;
        HideIconAdsWhileOpen(root, menu);
        return calendar;
    }

    /// <summary>
    /// The mark of a day already claimed, over its card and shown by the calendar: the card dimmed and a green
    /// tick badge on its coin.
    /// </summary>
    private static void ClaimedMark(UiImage day)
    {
        var veil = Ui.Image(day, null, Rgba.FromHex("#070C1CA6"), TVL_DailyRewards.ClaimedMarkName);
        veil.CornerRadius = 24;
        veil.RaycastTarget = false;
        veil.Rect!.Fill();
        var badge = Ui.Image(veil, null, UiTheme.Success, "Badge");
        badge.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(88, 88), new Vector2(0, 6));
        PanelPieces.RoundBadge(badge, UiTheme.SuccessDark, 4, Rgba.White);
        var tick = Ui.Text(badge, "\u2713", 56, Rgba.White, name: "Tick", bold: true);
        tick.RichText = false;
        tick.RaycastTarget = false;
        veil.Object.SetActive(false);
    }

    private static SceneObject BuildCollectPanel(UiImage card)
    {
        var shade = Ui.Image(card, null, Rgba.FromHex("#05081CCC"), "RewardCollect");
        shade.CornerRadius = UiTheme.PanelRadius;
        shade.Rect!.Fill();
        var box = Ui.Panel(shade, "CollectCard", UiTheme.PanelRaised).At(UiAnchor.Center, 760, 500);
        box.OutlineWidth = 4;
        box.OutlineColor = UiTheme.Gold;
        MenuKit.Heading(box, "REWARD CLAIMED!", UiTheme.HeadingSize, UiTheme.Gold).FillTop(90, 30);
        var picture = Ui.Image(box, HudArt.Coin, UiTheme.Gold, "Image Reward");
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.Rect!.PinTo(new Vector2(0.5f, 0.5f), new Vector2(140, 140), new Vector2(0, 40));
        Ui.Text(box, "", UiTheme.BodySize, Rgba.White, name: "Text Info", bold: true).Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(700, 70), new Vector2(0, 160));
        var great = Ui.Button(box, "GREAT!", () => shade.Object.SetActive(false), UiButtonStyle.Success, "Great").At(UiAnchor.Bottom, 320, 100, 0, 36);
        shade.Object.AddComponent<DefaultFocus>(f => f.Candidates = [great]);
        shade.Object.SetActive(false);
        return shade.Object;
    }

    // ---- rating prompt ----

    public static RateUs BuildRatingPrompt(Engine engine, TVL_MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(engine, "RateUsCanvas", 14, 1080, 640);
        MenuKit.Heading(card, "ENJOYING ZANDRIVO?", UiTheme.HeadingSize, UiTheme.Gold).FillTop(100, 30);
        Ui.Text(card, "Tap a star to rate your drive.", UiTheme.SmallSize, UiTheme.TextMuted, name: "Ask").FillTop(50, 126);
        var row = Ui.Rect(card, "Stars");
        row.PinTo(new Vector2(0.5f, 0.5f), new Vector2(5 * 140 + 4 * 24, 140), new Vector2(0, 40));
        Ui.Stack(row, UiAxis.Horizontal, 24);
        var stars = new UiImage[5];
        var manager = root.AddComponent<StarsManagement>();
        // before a star is chosen the prompt can be put off: its follow-ups (store or thanks) take this place after
        var later = Ui.Rect(card, "Later");
        later.FillBottom(200, 30, 40, 40);
        // the line stands where the follow-ups' own line goes, so the card has no empty band before a star is chosen
        Ui.Text(later, "Every rating helps us make the next levels better.", UiTheme.SmallSize, UiTheme.TextMuted, name: "LaterText").FillTop(60);
        var notNow = Ui.Button(later, "NOT NOW", manager.ThankYou, UiButtonStyle.Secondary, "RateLater").At(UiAnchor.Bottom, 320, 104, 0, 10);
        for (int i = 0; i < 5; i++)
        {
            int x = i + 1;
            var button = Ui.Button(row, "", () =>
            {
                later.Object.SetActive(false);
                manager.OnclickStars(x);
            }, UiButtonStyle.Ghost, "Star " + x).Size(140, 140);
            Ui.LabelOf(button)!.Object.SetActive(false);
            var empty = Ui.Image(button, HudArt.Star, Rgba.FromHex("#FFFFFF40"), "Empty");
            empty.RaycastTarget = false;
            empty.PreserveAspect = true;
            empty.Rect!.Fill(10, 10, 10, 10);
            var full = Ui.Image(button, HudArt.Star, UiTheme.Gold, "Filled");
            full.RaycastTarget = false;
            full.FillMethod = UiFillMethod.Horizontal;
            full.FillAmount = 0f;
            full.Rect!.Fill(10, 10, 10, 10);
            stars[i] = full;
        }
        manager.Stars = stars;

        var store = Ui.Rect(card, "GoToStore");
        store.FillBottom(200, 30, 40, 40);
        Ui.Text(store, "Thank you! Would you tell other drivers in the store?", UiTheme.SmallSize, Rgba.White, name: "StoreText").FillTop(60);
        Ui.Button(store, "RATE IN STORE", manager.ShowRateUs, UiButtonStyle.Success, "RateInStore").At(UiAnchor.Bottom, 420, 104, 0, 10);
        var thanks = Ui.Rect(card, "ThankYou");
        thanks.FillBottom(200, 30, 40, 40);
        Ui.Text(thanks, "Thanks for your feedback! We keep making Zandrivo better.", UiTheme.SmallSize, Rgba.White, name: "ThanksText").FillTop(60);
        Ui.Button(thanks, "CLOSE", manager.ThankYou, UiButtonStyle.Primary, "ThanksClose").At(UiAnchor.Bottom, 320, 104, 0, 10);
        store.Object.SetActive(false);
        thanks.Object.SetActive(false);
        manager._RateUs = store.Object;
        manager._ThankYou = thanks.Object;

        // the keys and the pad start on NOT NOW (neutral); Up reaches the stars
        root.AddComponent<DefaultFocus>(f => f.Candidates = [notNow]);
        var prompt = root.AddComponent<RateUs>(r => r.TweenPanel = card.Object);
        HideIconAdsWhileOpen(root, menu);
        root.GetComponentInChildren<BackHandler>(includeInactive: true)!.Pressed = manager.ThankYou;
        // the prompt looks after its own visibility: it starts shown so that it can set itself up, then hides
        root.SetActive(true);
        return prompt;
    }

    // ---- other games ----

    public static SceneObject BuildMoreGames(Engine engine, TVL_MainMenu menu)
    {
        var (root, card) = MenuKit.Modal(engine, "MoreGamesCanvas", 12, 1100, 700);
        MenuKit.Heading(card, "MORE GAMES", UiTheme.HeadingSize + 8, UiTheme.Gold).FillTop(100, 24);
        var banner = Ui.Image(card, null, UiTheme.PanelRaised, "PromoBanner");
        banner.CornerRadius = 28;
        banner.At(UiAnchor.Center, 900, 260, 0, 40);
        var icon = Ui.Image(banner, null, Rgba.White, "PromoIcon");
        icon.CornerRadius = 30;
        icon.RaycastTarget = false;
        icon.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(200, 200), new Vector2(30, 0));
        var name = Ui.Text(banner, "", UiTheme.BodySize + 4, Rgba.White, UiTextAlign.Left, "PromoName", bold: true);
        name.Rect!.Fill(260, 40, 30, 120);
        name.BestFit = true;
        name.Wrap = false;
        Ui.Text(banner, "From the makers of Zandrivo", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left, "PromoBy").Rect!.Fill(260, 130, 30, 70);
        var promotion = banner.Object.AddComponent<TVL_CrossPromotion>(p =>
        {
            p.Developr = Developers.Palvane;
            p.PromoType = Promo.Banner;
            p.RepeatRate = 5f;
            p.PromotionPanel = banner.Object;
            p.BannerPanel = banner.Object;
            p.Icon_banner = icon;
            p.Name_banner = name;
        });
        var open = Ui.Button(card, "SEE IN STORE", promotion.OpenPromoGame, UiButtonStyle.Success, "SeeInStore").At(UiAnchor.Bottom, 320, 100, -345, 40);
        var all = Ui.Button(card, "ALL OUR GAMES", menu.MoreFunBtn, UiButtonStyle.Primary, "AllGames").At(UiAnchor.Bottom, 320, 100, 0, 40);
        var shut = Ui.Button(card, "CLOSE", () => root.SetActive(false), UiButtonStyle.Secondary, "CloseMore").At(UiAnchor.Bottom, 320, 100, 345, 40);
        // one size for the row's words: the longest would shrink on its own and the three would read unequal
        foreach (var b in new[] { open, all, shut }) Ui.LabelOf(b)!.FontSize = UiTheme.SmallSize + 2;
        root.AddComponent<DefaultFocus>(f => f.Candidates = [open]);
        HideIconAdsWhileOpen(root, menu);
        return root;
    }

    // ---- icon ad ----

    /// <summary>The icon ad in the menu's corner: another game of ours, changing every half minute.</summary>
    public static CrossPromotionAdHandler BuildIconAd(UiParent parent)
    {
        var button = Ui.Button(parent, "", null, UiButtonStyle.Ghost, "IconAd");
        Ui.LabelOf(button)!.Object.SetActive(false);
        button.Object.Tag = TVL_MainMenu.MenuIconAdTag;
        var bg = button.Object.GetComponent<UiImage>()!;
        bg.Color = Rgba.FromHex("#0C1330E6");
        bg.CornerRadius = 28;
        bg.OutlineWidth = 3;
        bg.OutlineColor = UiTheme.Accent.WithAlpha(0.7f);
        var icon = Ui.Image(button, null, Rgba.White, "AdIcon");
        icon.CornerRadius = 24;
        icon.RaycastTarget = false;
        // hidden until the first game's picture is put in (a second after the menu opens)
        icon.Enabled = false;
        icon.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -22));
        var title = Ui.Text(button, "", UiTheme.TinySize, Rgba.White, name: "AdTitle", bold: true);
        title.FillBottom(56, 12, 10, 10);
        title.BestFit = true;
        title.Wrap = false;
        var tag = Ui.Image(button, null, UiTheme.Accent, "AdTag");
        tag.CornerRadius = 10;
        tag.RaycastTarget = false;
        tag.Rect!.PinTo(new Vector2(1, 1), new Vector2(60, 32), new Vector2(-8, -8));
        Ui.Text(tag, "AD", UiTheme.TinySize - 4, UiTheme.TextDark, name: "AdMark", bold: true);
        return button.Object.AddComponent<CrossPromotionAdHandler>(h =>
        {
            h.ads = CrossPromotionAds;
            h.iconHolder = icon;
            h.titleText = title;
            h.urlOpenerBtn = button;
        });
    }

    /// <summary>The icon ad's entries: our other games, each with its own page.</summary>
    public static readonly CrossPromotionAd[] CrossPromotionAds =
    [
        new("Harbour Parking", TVL_CrossPromotion.IconFolder + "Palvane/com.palvane.harbourparking.png", "https://www.example.com/zandrivo/games/harbour-parking"),
        new("Canyon Rally", TVL_CrossPromotion.IconFolder + "Palvane/com.palvane.canyonrally.png", "https://www.example.com/zandrivo/games/canyon-rally"),
        new("City Bus Run", TVL_CrossPromotion.IconFolder + "Palvane/com.palvane.citybusrun.png", "https://www.example.com/zandrivo/games/city-bus-run"),
    ];

    /// <summary>A round button with its icon and a caption under it, for the menu's row of reward buttons.</summary>
    public static UiButton RailButton(UiParent rail, string icon, string caption, Action press, string name)
    {
        var slot = Ui.Rect(rail, name + "Slot").Size(150, 196);
        var button = Ui.IconButton(slot, icon, press, 136, UiButtonStyle.Primary, name);
        button.Rect!.PinTo(new Vector2(0.5f, 1f), new Vector2(136, 136));
        button.Object.GetComponent<UiImage>()!.CornerRadius = 68;
        var text = Ui.Text(slot, caption, UiTheme.TinySize, Rgba.White, name: "Caption", bold: true);
        text.FillBottom(46);
        text.Shadow = true;
        text.Wrap = false;
        text.BestFit = true;
        return button;
    }

    /// <summary>A red dot on a button's corner, shown while <paramref name="due"/> holds.</summary>
    public static void Badge(UiButton button, Func<bool> due)
    {
        var dot = Ui.Image(button, null, UiTheme.Danger, "Badge");
        dot.CornerRadius = 18;
        dot.OutlineWidth = 4;
        dot.OutlineColor = Rgba.White;
        dot.RaycastTarget = false;
        dot.Rect!.PinTo(new Vector2(1, 1), new Vector2(36, 36), new Vector2(-4, -4));
        Ui.Text(dot, "!", UiTheme.TinySize, Rgba.White, name: "Mark", bold: true);
        button.Object.AddComponent<ShownWhile>(s => { s.Target = dot.Object; s.Condition = due; });
    }

    /// <summary>A line under the menu that points at one of the rewards, chosen afresh on every visit.</summary>
    public static void Spotlight(UiParent parent, TVL_MainMenu menu)
    {
        var chips = Ui.Rect(parent, "Spotlight");
        (string Text, Action Press)[] tips =
        [
            ("Watch a video, spin the prize wheel for coins  >", menu.ShowLuckyWheel),
            ("Come back every day for a bigger gift  >", menu.ShowDailyRewards),
            ("Try our other driving games  >", menu.ShowMoreGames),
        ];
        for (int i = 0; i < tips.Length; i++)
        {
            var chip = Ui.Button(chips, tips[i].Text, tips[i].Press, UiButtonStyle.Ghost, "Spotlight " + i);
            chip.Rect!.Fill();
            var back = chip.Object.GetComponent<UiImage>()!;
            back.Color = Rgba.FromHex("#0C1330D9");
            back.GradientBottom = null;
            back.CornerRadius = 32;
            back.OutlineColor = UiTheme.Gold.WithAlpha(0.45f);
            var label = Ui.LabelOf(chip)!;
            label.FontSize = UiTheme.SmallSize;
            label.MinFontSize = 18;
            label.Color = UiTheme.Gold;
        }
        chips.Object.AddComponent<ButtonsManager>();
        // the wheel's tip makes way once this visit has no spin left to offer (it was used, or no video is to be had)
        chips.Object.AddComponent<SpotlightTips>(t => t.WheelTipHolds = () => menu.luckyWheelPanel?.GetComponent<WheelStatus>() is not { SpinLeft: false });
        chips.PinTo(new Vector2(1, 1), new Vector2(660, 64), new Vector2(-40, -356));
    }

    /// <summary>The menu's icon ads step aside while a reward dialog is open.</summary>
    private static void HideIconAdsWhileOpen(SceneObject root, TVL_MainMenu menu) =>
        root.AddComponent<OnEnableDisable>(e => { e.onEnable = menu.HideIconAd; e.onDisable = menu.ShowIconAd; });
}

/// <summary>The line under the wheel's offer: what the player can do when no spin is on offer.</summary>
public sealed class WheelStatus : Component
{
    public SpiningWheel? Wheel;
    public TVL_OfferWall? Offers;
    public SceneObject? Offer;
    public UiText? Text;
    public UiButton? Close;

    private bool _spunThisVisit;

    /// <summary>
    /// False once this menu visit has no spin to offer: the spin was used (one per visit), or no video can be had.
    /// True before the wheel was first opened and while its video is still being looked for.
    /// </summary>
    public bool SpinLeft => !_spunThisVisit && !(Wheel?.IsSpinning ?? false)
        && Offers?.LastCheck is not (OfferCheck.NoAds or OfferCheck.NoVideo or OfferCheck.TooFewVehicles);

    protected override void OnUpdate()
    {
        if (Text is null || Wheel is null) return;
        bool spinning = Wheel.IsSpinning;
        if (spinning) _spunThisVisit = true;
        if (Close is not null) Close.Interactable = !spinning;
        Text.Text = spinning ? "Good luck!"
            : Offer is { ActiveSelf: true } ? ""
            : _spunThisVisit ? "One spin per visit. Come back after your next drive for another!"
            : Offers?.LastCheck switch
            {
                OfferCheck.TooFewVehicles => "Pick your car in the garage first, then come back for a spin!",
                OfferCheck.NoVideo or OfferCheck.NoAds => "No video right now. Please try again later.",
                _ => "Getting a video ready...",
            };
    }
}

/// <summary>
/// The menu's tip line: the first tip (the prize wheel's) gives way to the next one as soon as it no longer holds, so
/// the line never promises a spin the player cannot have on this visit.
/// </summary>
public sealed class SpotlightTips : Component
{
    public Func<bool>? WheelTipHolds;

    protected override void OnUpdate()
    {
        var tips = Object.Children;
        if (tips.Count < 2 || !tips[0].ActiveSelf || WheelTipHolds is null || WheelTipHolds()) return;
        tips[0].SetActive(false);
        tips[1].SetActive(true);
    }
}

/// <summary>Keeps a text on the words a condition picks (looked at every frame while shown; it costs one call).</summary>
public sealed class ShownText : Component
{
    public UiText? Text;
    public Func<string>? Pick;

    protected override void OnUpdate()
    {
        if (Text is null || Pick is null) return;
        string words = Pick();
        if (Text.Text != words) Text.Text = words;
    }
}

/// <summary>Keeps its object shown only while a condition holds (looked at every frame; it costs one call).</summary>
public sealed class ShownWhile : Component
{
    public Func<bool>? Condition;
    public SceneObject? Target;

    protected override void OnUpdate()
    {
        if (Target is null || Condition is null) return;
        bool show = Condition();
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}
