namespace Zandrivo.Platform.Services;

/// <summary>
/// The stand-in for the primary ad network (banner, interstitial and rewarded formats). Ads load after a delay of
/// real time and are answered by its dice; they show through the presenter.
/// </summary>
public sealed class PrimaryAdNetwork : SimulatedAdNetwork
{
    /// <summary>The standard banner size in points.</summary>
    public const int BannerWidth = 320, BannerHeight = 50;

    /// <summary>The ids this network publishes for test builds: they always serve test creatives.</summary>
    public static class TestIds
    {
        public const string App = "zandrivo-test-app";
        public const string Interstitial = "zandrivo-test-interstitial";
        public const string Banner = "zandrivo-test-banner";
        public const string Rewarded = "zandrivo-test-rewarded";
        public const string Native = "zandrivo-test-native";
    }

    private readonly List<(double Due, Action Answer)> _pending = new();
    private Action? _initialized;

    public PrimaryAdNetwork(AdNetworkSettings settings, IAdPresenter presenter, IReadOnlyList<AdCreative> creatives)
        : base(settings, presenter, creatives) { }

    /// <summary>Load requests made so far, by kind (tests and the developer overlay read them).</summary>
    public int InterstitialRequests { get; private set; }
    public int RewardedRequests { get; private set; }
    public int BannerRequests { get; private set; }

    public void Initialize(Action? onComplete)
    {
        _initialized = onComplete;
        After(0, () =>
        {
            IsInitialized = true;
            _initialized?.Invoke();
        });
    }

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);
    public RewardedAd CreateRewarded(string unitId) => new(this, unitId);
    public BannerView CreateBanner(string unitId, AdPosition position) => new(this, unitId, position);

    internal void Request(AdUnit unit)
    {
        switch (unit)
        {
            case InterstitialAd: InterstitialRequests++; break;
            case RewardedAd: RewardedRequests++; break;
            case BannerView: BannerRequests++; break;
        }
        var outcome = Roll();
        After(Settings.LoadSeconds, () => unit.Answer(outcome));
    }

    internal void After(double seconds, Action answer) => _pending.Add((Now + seconds, answer));

    private protected override void AnswerDue()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > Now + 1e-9) continue;
            var answer = _pending[i].Answer;
            _pending.RemoveAt(i--);
            answer();
        }
    }
}

/// <summary>One ad of the primary network: load it, then use it once.</summary>
public abstract class AdUnit
{
    private protected AdUnit(PrimaryAdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    internal PrimaryAdNetwork Network { get; }

    public string UnitId { get; }

    public bool IsLoaded { get; private protected set; }

    public bool IsLoading { get; private set; }

    public bool IsDestroyed { get; private set; }

    public event Action<AdUnit>? Loaded;
    public event Action<AdUnit, string>? FailedToLoad;

    /// <summary>Asks the network for an ad; the answer is <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    public void Load()
    {
        if (IsDestroyed || IsLoading || IsLoaded) return;
        IsLoading = true;
        Network.Request(this);
    }

    /// <summary>Lets the ad go; nothing it raises reaches anyone afterwards.</summary>
    public virtual void Destroy()
    {
        IsDestroyed = true;
        IsLoaded = false;
        Loaded = null;
        FailedToLoad = null;
    }

    internal void Answer(AdLoadOutcome outcome)
    {
        if (IsDestroyed) return;
        IsLoading = false;
        if (outcome == AdLoadOutcome.Filled)
        {
            IsLoaded = true;
            OnLoaded();
            Loaded?.Invoke(this);
        }
        else
        {
            FailedToLoad?.Invoke(this, AdDice.Describe(outcome));
        }
    }

    private protected virtual void OnLoaded() { }

    public override string ToString() => $"{GetType().Name} {UnitId}";
}

/// <summary>A full-screen ad; used once.</summary>
public sealed class InterstitialAd : AdUnit
{
    internal InterstitialAd(PrimaryAdNetwork network, string unitId) : base(network, unitId) { }

    public event Action<InterstitialAd>? Closed;

    public void Show()
    {
        if (!IsLoaded || IsDestroyed || Network.InterstitialHeldBack()) return;
        IsLoaded = false;
        Network.Presenter.ShowInterstitial(Network.NextCreative(), Network.Settings.InterstitialLockSeconds, () => Closed?.Invoke(this));
    }

    public override void Destroy()
    {
        base.Destroy();
        Closed = null;
    }
}

/// <summary>A video the player may watch for a reward; used once.</summary>
public sealed class RewardedAd : AdUnit
{
    internal RewardedAd(PrimaryAdNetwork network, string unitId) : base(network, unitId) { }

    /// <summary>Raised when the video was watched to the end, before <see cref="Closed"/>.</summary>
    public event Action<RewardedAd>? UserEarnedReward;
    public event Action<RewardedAd>? Closed;

    public void Show()
    {
        if (!IsLoaded || IsDestroyed) return;
        IsLoaded = false;
        Network.Presenter.ShowRewarded(Network.NextCreative(), Network.Settings.RewardedSeconds, watched =>
        {
            if (watched) UserEarnedReward?.Invoke(this);
            Closed?.Invoke(this);
        });
    }

    public override void Destroy()
    {
        base.Destroy();
        UserEarnedReward = null;
        Closed = null;
    }
}

/// <summary>A banner of the standard size; it shows itself once loaded, until hidden or destroyed.</summary>
public sealed class BannerView : AdUnit
{
    private bool _hidden;

    internal BannerView(PrimaryAdNetwork network, string unitId, AdPosition position) : base(network, unitId) => Position = position;

    public AdPosition Position { get; }

    public bool IsShown => IsLoaded && !_hidden && !IsDestroyed;

    private protected override void OnLoaded()
    {
        if (!_hidden) Network.Presenter.ShowBanner(Network.NextCreative(), Position);
    }

    public void Hide()
    {
        _hidden = true;
        if (IsLoaded) Network.Presenter.HideBanner();
    }

    public override void Destroy()
    {
        bool wasShown = IsShown;
        base.Destroy();
        if (wasShown) Network.Presenter.HideBanner();
    }
}
