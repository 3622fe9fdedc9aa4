using System.Globalization;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Services;

/// <summary>
/// Shows the stand-in networks' ads as UI panels on a canvas above everything else: an interstitial labelled
/// "Advertisement" that may be closed after a few seconds of real time, a rewarded video with a progress bar and a
/// close button, and a banner along the bottom inside the safe area. Game audio is paused while a full-screen ad
/// covers the game. The canvas survives scene loads.
/// </summary>
public sealed class UiAdPresenter(Engine engine) : IAdPresenter
{
    /// <summary>Sort order of the ads canvas: above every game canvas.</summary>
    public const int CanvasOrder = 5000;

    /// <summary>Height in reference pixels that screens keep free at the bottom for the banner.</summary>
    public const float BannerReserve = 150f;

    /// <summary>Width in reference pixels of the banner, centred along the bottom.</summary>
    public const float BannerWidth = 960f;

    private const float BannerHeight = 130f;

    private UiCanvas? _canvas;
    private AdPanel? _fullScreen;
    private SceneObject? _banner;
    private bool _audioWasPaused;

    /// <summary>The painted sprite drawn in a rewarded video's playing disc (a play mark); none leaves the disc plain.</summary>
    public string? VideoIcon { get; init; }

    public bool IsShowingFullScreen => _fullScreen is { IsDestroyed: false };

    /// <summary>The player pressed a full-screen ad's button; the ad has closed and the game takes them there.</summary>
    public event Action<AdCreative>? CallToActionPressed;

    /// <summary>
    /// The player pressed the banner's button (mouse or touch). The banner stays; the game decides whether to go
    /// there at once or to ask first (a level being driven is not dropped by a stray tap).
    /// </summary>
    public event Action<AdCreative>? BannerPressed;

    /// <summary>The banner's button while a banner with a destination shows (keys and the pad never focus it).</summary>
    public UiButton? BannerButton => IsBannerShown ? _bannerButton : null;

    private UiButton? _bannerButton;

    public bool IsBannerShown => _banner is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The panel on screen, for the developer overlay and tests.</summary>
    public AdPanel? FullScreenPanel => IsShowingFullScreen ? _fullScreen : null;

    public void ShowInterstitial(AdCreative creative, float lockSeconds, Action closed)
    {
        if (IsShowingFullScreen)
        {
            closed();
            return;
        }
        _fullScreen = Build(creative, rewarded: false, lockSeconds, watched => closed());
    }

    public void ShowRewarded(AdCreative creative, float seconds, Action<bool> closed)
    {
        if (IsShowingFullScreen)
        {
            closed(false);
            return;
        }
        _fullScreen = Build(creative, rewarded: true, seconds, closed);
    }

    public void ShowBanner(AdCreative creative, AdPosition position)
    {
        HideBanner();
        var canvas = Canvas();
        var bar = Ui.Panel(canvas, "Banner", new Rgba(0.07f, 0.09f, 0.16f, 0.96f), radius: 18);
        bar.OutlineColor = creative.Accent.WithAlpha(0.8f);
        bar.OutlineWidth = 3;
        var anchor = position switch
        {
            AdPosition.Top => UiAnchor.Top,
            AdPosition.TopLeft => UiAnchor.TopLeft,
            AdPosition.TopRight => UiAnchor.TopRight,
            AdPosition.BottomLeft => UiAnchor.BottomLeft,
            AdPosition.BottomRight => UiAnchor.BottomRight,
            AdPosition.Center => UiAnchor.Center,
            _ => UiAnchor.Bottom,
        };
        bar.At(anchor, BannerWidth, BannerHeight);
        var tag = Ui.Text(bar, "Ad", UiTheme.TinySize, UiTheme.TextDark, bold: true, name: "Tag");
        var tagBack = Ui.Image(bar, null, creative.Accent, "TagBack").At(UiAnchor.TopLeft, 64, 36, 14, -12);
        tagBack.CornerRadius = 8;
        tag.Object.SetParent(tagBack.Object);
        tag.Fill();
        var swatch = Ui.Image(bar, null, creative.Accent, "Swatch").At(UiAnchor.Left, 84, 84, 100, -8);
        swatch.CornerRadius = 45;
        swatch.GradientBottom = creative.Accent.Scaled(0.7f);
        if (creative.Icon is { } icon)
        {
            var picture = Ui.Image(swatch, icon, Rgba.White, "Icon");
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.Rect!.Fill(16, 16, 16, 16);
        }
        var title = Ui.Text(bar, creative.Headline, UiTheme.SmallSize, bold: true, align: UiTextAlign.Left, name: "Headline");
        title.Fill(210, 16, 290, 66);
        title.BestFit = true;
        title.Wrap = false;
        var body = Ui.Text(bar, creative.ShortLine, UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left, "Body");
        body.Fill(210, 66, 290, 14);
        body.BestFit = true;
        body.Wrap = false;
        var pill = Ui.Image(bar, null, creative.Accent, "CallToAction").At(UiAnchor.Right, 250, 76, -22, 0);
        pill.CornerRadius = 38;
        pill.GradientBottom = creative.Accent.Scaled(0.75f);
        var ctaText = Ui.Text(pill, creative.CallToAction, UiTheme.TinySize, UiTheme.TextDark, bold: true, name: "Label");
        ctaText.Fill(14, 6, 14, 6);
        ctaText.BestFit = true;
        ctaText.Wrap = false;
        ctaText.RaycastTarget = false;
        _bannerButton = null;
        if (creative.Destination is not null)
        {
            // a pointer-only button: the banner sits on every screen, and the arrow keys and the pad belong to the
            // screen's own controls (in a level they drive the car)
            var button = pill.Object.AddComponent<UiButton>();
            button.Navigable = false;
            button.Clicked += () => BannerPressed?.Invoke(creative);
            _bannerButton = button;
        }
        else
        {
            pill.RaycastTarget = false;
        }
        var fitter = bar.Object.AddComponent<SafeAreaOffset>();
        fitter.Anchor = anchor;
        _banner = bar.Object;
    }

    public void HideBanner()
    {
        if (_banner is { IsDestroyed: false }) engine.Destroy(_banner);
        _banner = null;
        _bannerButton = null;
    }

    private UiCanvas Canvas()
    {
        if (_canvas is { IsDestroyed: false } c && !c.Object.IsDestroyed) return c;
        _canvas = Ui.Canvas(engine, "Ads", sortOrder: CanvasOrder);
        _canvas.Object.KeepAcrossLoads();
        return _canvas;
    }

    private AdPanel Build(AdCreative creative, bool rewarded, float seconds, Action<bool> closed)
    {
        var canvas = Canvas();
        var overlay = Ui.Overlay(canvas, rewarded ? "RewardedAd" : "InterstitialAd", new Rgba(0.02f, 0.03f, 0.06f, 0.97f));
        var label = Ui.Text(overlay, rewarded ? "Advertisement · Rewarded video" : "Advertisement", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Left, "Label")
            .At(UiAnchor.TopLeft, 900, 70, 60, -30);
        label.Wrap = false;

        var card = Ui.Panel(overlay, "Card", UiTheme.PanelRaised).At(UiAnchor.Center, 1280, 700, 0, -20);
        card.OutlineColor = creative.Accent.WithAlpha(0.9f);
        card.OutlineWidth = 4;
        var hero = Ui.Image(card, null, creative.Accent, "Hero").FillTop(250);
        hero.CornerRadius = UiTheme.PanelRadius;
        hero.GradientBottom = creative.Accent.Scaled(0.55f);
        var heroText = Ui.Text(hero, creative.Headline, UiTheme.HeadingSize, bold: true, name: "Headline");
        heroText.Fill(40, 20, 40, 20);
        if (creative.Icon is { } heroIcon)
        {
            var picture = Ui.Image(hero, heroIcon, Rgba.White.WithAlpha(0.92f), "Icon").At(UiAnchor.Left, 150, 150, 60, 0);
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            heroText.Fill(230, 20, 230, 20);
        }
        heroText.BestFit = true;
        heroText.Shadow = true;
        var body = Ui.Text(card, creative.Body, UiTheme.BodySize, name: "Body");
        body.Fill(80, 290, 80, 230);
        var cta = Ui.Button(card, creative.CallToAction, null, UiButtonStyle.Accent, "CallToAction").At(UiAnchor.Bottom, 520, 112, 0, 90);

        UiImage? bar = null;
        UiImage? pulse = null;
        if (rewarded)
        {
            // the "video": a pulsing disc over the card while it plays, and a progress bar along the bottom
            pulse = Ui.Image(card, null, creative.Accent.WithAlpha(0.85f), "Playing").At(UiAnchor.Bottom, 150, 150, 0, 120);
            pulse.CornerRadius = 75;
            pulse.GradientBottom = creative.Accent.Scaled(0.6f);
            pulse.Shadow = true;
            pulse.OutlineWidth = 5;
            pulse.OutlineColor = Rgba.White.WithAlpha(0.9f);
            if (VideoIcon is { } play)
            {
                var mark = Ui.Image(pulse, play, Rgba.White, "Play");
                mark.PreserveAspect = true;
                mark.RaycastTarget = false;
                mark.Rect!.Fill(36, 36, 36, 36);
            }
            bar = Ui.Bar(card, 0, creative.Accent, "Progress");
            bar.Rect!.PinTo(UiLayout.Point(UiAnchor.Bottom), new System.Numerics.Vector2(1000, 36), new System.Numerics.Vector2(0, 50));
            cta.Object.SetActive(false);
        }
        var status = Ui.Text(overlay, "", UiTheme.SmallSize, UiTheme.TextMuted, UiTextAlign.Right, "Status").At(UiAnchor.TopRight, 700, 70, -260, -30);
        status.Wrap = false;
        var close = Ui.Button(overlay, "Close", null, UiButtonStyle.Secondary, "Close").At(UiAnchor.TopRight, 200, 90, -40, -20);

        var panel = overlay.Object.AddComponent<AdPanel>(p =>
        {
            p.Rewarded = rewarded;
            p.Seconds = Math.Max(0.1f, seconds);
            p.Status = status;
            p.CloseButton = close;
            p.CallToAction = cta;
            p.Progress = bar;
            p.Pulse = pulse;
        });
        panel.Finished += watched =>
        {
            if (_fullScreen == panel) _fullScreen = null;
            ResumeAudio();
            engine.Destroy(overlay.Object);
            closed(watched);
        };
        close.Clicked += panel.Close;
        cta.Clicked += () =>
        {
            if (!panel.CanClose) return;
            panel.Close();
            if (creative.Destination is not null) CallToActionPressed?.Invoke(creative);
        };
        PauseAudio();
        return panel;
    }

    private void PauseAudio()
    {
        if (engine.Services.Find<AudioSystem>() is not { } audio) return;
        _audioWasPaused = audio.Paused;
        audio.Paused = true;
    }

    private void ResumeAudio()
    {
        if (engine.Services.Find<AudioSystem>() is { } audio) audio.Paused = _audioWasPaused;
    }
}

/// <summary>
/// The running full-screen ad: counts real time (the game's time scale does not matter to an ad), unlocks the
/// close button of an interstitial after its lock time, and fills a rewarded video's bar until it has been watched.
/// The back key works as the close button.
/// </summary>
public sealed class AdPanel : Component, IUiBackTarget
{
    public bool Rewarded;
    public float Seconds = 3f;
    public UiText? Status;
    public UiButton? CloseButton;
    public UiButton? CallToAction;
    public UiImage? Progress;
    public UiImage? Pulse;

    private float _elapsed;
    private bool _done;
    private bool _offeredClose;

    /// <summary>Raised once when the panel goes, with true when a rewarded video was watched to its end.</summary>
    public event Action<bool>? Finished;

    public bool WatchedToEnd => _elapsed >= Seconds;

    public bool CanClose => Rewarded || WatchedToEnd;

    protected internal override void OnStart() => Refresh();

    protected internal override void OnUpdate()
    {
        _elapsed = Math.Min(Seconds, _elapsed + Clock.UnscaledDeltaTime);
        Refresh();
        // once the ad may go, its way out has the keys and the pad: the first Enter or A collects or closes
        if (!_offeredClose && WatchedToEnd && CloseButton is { IsInteractable: true } close && close.Rect is { IsLaidOut: true })
        {
            _offeredClose = true;
            Engine.Ui.FocusOnCover(close);
        }
    }

    private void Refresh()
    {
        int left = (int)MathF.Ceiling(Seconds - _elapsed);
        if (Rewarded)
        {
            if (Progress is not null) Progress.FillAmount = _elapsed / Seconds;
            if (Pulse?.Rect is { } r)
            {
                float k = WatchedToEnd ? 1f : 1f + 0.08f * MathF.Sin(_elapsed * 6f);
                r.Object.Transform.LocalScale = new System.Numerics.Vector3(k, k, 1);
            }
            if (Status is not null) Status.Text = WatchedToEnd ? "Reward earned" : $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s";
            if (CloseButton is not null && Ui.LabelOf(CloseButton) is { } l) l.Text = WatchedToEnd ? "Collect" : "Close";
        }
        else
        {
            if (Status is not null) Status.Text = CanClose ? "" : $"You can close this in {left.ToString(CultureInfo.InvariantCulture)} s";
            if (CloseButton is not null) CloseButton.Interactable = CanClose;
            if (CallToAction is not null) CallToAction.Interactable = CanClose;
        }
    }

    /// <summary>The back key (Escape, the pad's back button) closes the ad as its close button does.</summary>
    public void OnBack() => Close();

    /// <summary>Closes the ad when allowed (an interstitial stays until its lock time has passed).</summary>
    public void Close()
    {
        if (_done || !CanClose) return;
        _done = true;
        Finished?.Invoke(Rewarded && WatchedToEnd);
    }
}

/// <summary>Keeps a banner inside the device's safe area, wherever its anchor pins it.</summary>
public sealed class SafeAreaOffset : Component
{
    public UiAnchor Anchor = UiAnchor.Bottom;
    public float Margin = 12f;

    protected internal override void OnLateUpdate()
    {
        var rect = Object.GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        if (rect is null || canvas is null || canvas.Scale <= 0) return;
        var screen = Engine.Ui.ScreenSize;
        var safe = canvas.SafeArea;
        float s = canvas.Scale;
        float bottom = safe.Y / s, top = (screen.Y - safe.Bottom) / s;
        float left = safe.X / s, right = (screen.X - safe.Right) / s;
        var p = UiLayout.Point(Anchor);
        float x = p.X switch { 0 => left + Margin, 1 => -(right + Margin), _ => (left - right) * 0.5f };
        float y = p.Y switch { 0 => bottom + Margin, 1 => -(top + Margin), _ => (bottom - top) * 0.5f };
        rect.AnchoredPosition = new System.Numerics.Vector2(x, y);
    }
}
