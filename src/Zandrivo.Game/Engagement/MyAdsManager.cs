using Zandrivo.Game.Core;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The ads object: one per process, surviving scene loads. It drives the primary network (interstitial, rewarded,
/// banner) and the secondary one (interstitial and rewarded placements), tries them in the order of
/// <see cref="adPriority"/>, and tells <see cref="onRewardedVideoCompleteEvent"/> when a video was watched to the end.
/// Every network notification is queued and handled here in the next frame, on the main thread, where the reward
/// subscribers may touch scene objects and the save record.
/// </summary>
public sealed class MyAdsManager : Component, ISecondaryAdsListener
{
    /// <summary>Subscribers told that a rewarded video was watched to the end.</summary>
    public event Action? onRewardedVideoCompleteEvent;

    public static MyAdsManager? instance;

    public AdType adType = AdType.TestAds;
    public AdPriority adPriority = AdPriority.Primary;
    public AdPosition bannerPosition = AdPosition.Bottom;
    public string appID = "";
    public string primaryInterstitialId = "", primaryBannerId = "", primaryRewardedId = "", primaryNativeId = "";
    public string secondaryGameId = "";
    public string secondaryInterstitialId = "", secondaryRewardedId = "";
    public InterstitialAd? primaryInterstitial;
    public BannerView? primaryBannerView;
    public RewardedAd? primaryRewardedAd;
    public bool isBannerLoaded, isNativeLoaded;
    public string primaryInterstitialId_Two = "", primaryBannerId_Two = "", primaryNativeId_Two = "";
    public string primaryInterstitialId_Greater = "", primaryBannerId_Greater = "", primaryNativeId_Greater = "";
    public int bannerRecheckCounter;
    public int interRecheckCounter;
    public AdRewardType rewardType;
    public int amount;
    /// <summary>Ask the device whether the network is reachable (the offline stand-in networks need none).</summary>
    public bool requireReachableNetwork;

    private readonly Queue<(long Frame, Action Handle)> _inbox = new();
    private PrimaryAdNetwork? _primary;
    private SecondaryAdNetwork? _secondary;
    private bool _initialized;

    /// <summary>The surviving ads object; when none is set, one found in the loaded scene takes the part.</summary>
    public static MyAdsManager? Instance
    {
        get
        {
            if (IsLive(instance)) return instance;
            instance = null;
            var found = GameBoot.Running?.FindComponent<MyAdsManager>();
            if (found is null) return null;
            instance = found;
            found.Object.KeepAcrossLoads();
            return instance;
        }
    }

    private static bool IsLive(MyAdsManager? m) =>
        m is { IsDestroyed: false } && GameBoot.IsRunning(m.Object.Engine) && !m.Object.IsDestroyed;

    /// <summary>Copies a build's ads settings into the fields (what a scene editor would fill in).</summary>
    public void Apply(AdsSettings s)
    {
        adType = s.adType;
        adPriority = s.adPriority;
        bannerPosition = s.bannerPosition;
        appID = s.appID;
        primaryInterstitialId = s.primaryInterstitialId;
        primaryBannerId = s.primaryBannerId;
        primaryRewardedId = s.primaryRewardedId;
        primaryNativeId = s.primaryNativeId;
        primaryInterstitialId_Two = s.primaryInterstitialId_Two;
        primaryBannerId_Two = s.primaryBannerId_Two;
        primaryNativeId_Two = s.primaryNativeId_Two;
        primaryInterstitialId_Greater = s.primaryInterstitialId_Greater;
        primaryBannerId_Greater = s.primaryBannerId_Greater;
        primaryNativeId_Greater = s.primaryNativeId_Greater;
        secondaryGameId = s.secondaryGameId;
        secondaryInterstitialId = s.secondaryInterstitialId;
        secondaryRewardedId = s.secondaryRewardedId;
        requireReachableNetwork = s.requireReachableNetwork;
    }

    // ---- life ----

    protected override void OnAwake()
    {
        SetAdIds();
        if (IsLive(instance) && instance != this)
        {
            Engine.Destroy(Object);
            return;
        }
        instance = this;
        Object.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        InitializeAds();
        RequestPrimaryInterstitial();
        RequestPrimaryRewardedVideo();
    }

    protected override void OnEnable()
    {
        if (_initialized) _secondary?.AddListener(this);
    }

    protected override void OnDisable() => _secondary?.RemoveListener(this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Handles the notifications that arrived before this frame, in the order they came.</summary>
    protected override void OnUpdate()
    {
        long frame = Clock.FrameCount;
        while (true)
        {
            if (_inbox.Count == 0 || _inbox.Peek().Frame >= frame) return;
            var handle = _inbox.Dequeue().Handle;
            try { handle(); }
            catch (Exception e) { Log.Error($"ad notification failed: {e}"); }
        }
    }

    /// <summary>Queues a network notification for the next frame (the networks answer from the frame loop, in the
    /// middle of other systems' work).</summary>
    private void Post(Action handle) => _inbox.Enqueue((Object.Engine?.Clock.FrameCount ?? 0, handle));

    // ---- set-up ----

    /// <summary>Test builds use the primary network's test ids; live builds pick ids by the device's memory.</summary>
    public void SetAdIds()
    {
        switch (adType)
        {
            case AdType.TestAds:
                appID = PrimaryAdNetwork.TestIds.App;
                primaryInterstitialId = PrimaryAdNetwork.TestIds.Interstitial;
                primaryBannerId = PrimaryAdNetwork.TestIds.Banner;
                primaryRewardedId = PrimaryAdNetwork.TestIds.Rewarded;
                primaryNativeId = PrimaryAdNetwork.TestIds.Native;
                break;
            case AdType.LiveAds:
                int memory = Object.Engine?.Services.Find<DeviceInfo>()?.MemoryMegabytes ?? int.MaxValue;
                bool small = memory <= 2047;
                primaryInterstitialId = small ? primaryInterstitialId_Two : primaryInterstitialId_Greater;
                primaryBannerId = small ? primaryBannerId_Two : primaryBannerId_Greater;
                primaryNativeId = small ? primaryNativeId_Two : primaryNativeId_Greater;
                break;
        }
    }

    public void InitializeAds()
    {
        _primary = Engine.Services.Find<PrimaryAdNetwork>();
        _secondary = Engine.Services.Find<SecondaryAdNetwork>();
        if (_primary is null || _secondary is null) Log.Warning("an ad network is not set up; its ads are skipped");
        _primary?.Initialize(() => Post(() => Log.Debug("Initialized")));
        if (_secondary is not null)
        {
            _secondary.AddListener(this);
            _secondary.RewardedPlacements.Add(secondaryRewardedId);
            _secondary.Initialize(secondaryGameId, adType == AdType.TestAds, secondaryInterstitialId, secondaryRewardedId);
        }
        _initialized = true;
    }

    private bool NetworkReachable =>
        !requireReachableNetwork || Engine.Services.Find<DeviceInfo>()?.IsNetworkReachable == true;

    /// <summary>A full-screen advert covers the game now.</summary>
    public bool FullScreenAdShowing => _primary?.Presenter.IsShowingFullScreen == true || _secondary?.Presenter.IsShowingFullScreen == true;

    // ---- interstitials ----

    public void ShowInterstitialAds(AdPriority priority)
    {
        if (!NetworkReachable || FullScreenAdShowing) return;
        if (priority == AdPriority.Primary)
        {
            if (IsInterstitialLoaded())
            {
                ShowPrimaryInterstitial();
            }
            else
            {
                ShowSecondaryInterstitial();
                RequestPrimaryInterstitial();
            }
        }
        else if (priority == AdPriority.Secondary)
        {
            if (IsSecondaryInterstitialAvailable()) ShowSecondaryInterstitial();
            else if (IsInterstitialLoaded()) ShowPrimaryInterstitial();
            else RequestPrimaryInterstitial();
        }
    }

    public void RequestPrimaryInterstitial()
    {
        if (_primary is null) return;
        var ad = _primary.CreateInterstitial(primaryInterstitialId);
        primaryInterstitial = ad;
        ad.FailedToLoad += (_, error) => Post(() => OnPrimaryInterstitialFailed(ad, error));
        ad.Closed += _ => Post(RequestPrimaryInterstitial);
        ad.Load();
    }

    private void OnPrimaryInterstitialFailed(InterstitialAd ad, string error)
    {
        Log.Debug($"interstitial failed to load: {error}");
        if (ad != primaryInterstitial) return;
        if (interRecheckCounter <= 2)
        {
            RequestPrimaryInterstitial();
            interRecheckCounter++;
        }
    }

    public void ShowPrimaryInterstitial()
    {
        if (IsInterstitialLoaded()) primaryInterstitial!.Show();
        else RequestPrimaryInterstitial();
    }

    public bool IsInterstitialLoaded() => primaryInterstitial is { IsLoaded: true };

    // ---- rewarded videos ----

    public void ShowRewardedVideo(AdPriority priority)
    {
        if (!NetworkReachable || FullScreenAdShowing) return;
        if (priority == AdPriority.Primary)
        {
            if (IsPrimaryRewardedVideoAvailable())
            {
                primaryRewardedAd!.Show();
            }
            else
            {
                ShowSecondaryRewardedVideo();
                RequestPrimaryRewardedVideo();
            }
        }
        else if (priority == AdPriority.Secondary)
        {
            if (IsSecondaryRewardedAvailable()) ShowSecondaryRewardedVideo();
            else if (IsPrimaryRewardedVideoAvailable()) primaryRewardedAd!.Show();
            else RequestPrimaryRewardedVideo();
        }
    }

    public void RequestPrimaryRewardedVideo()
    {
        if (_primary is null) return;
        var ad = _primary.CreateRewarded(primaryRewardedId);
        primaryRewardedAd = ad;
        ad.FailedToLoad += (_, error) => Post(() => Log.Debug($"rewarded video failed to load: {error}"));
        ad.UserEarnedReward += _ => Post(HandlePrimaryEarnedReward);
        // a video closed without its reward is replaced as well; after a reward the handler above already did so
        ad.Closed += _ => Post(() => { if (ad == primaryRewardedAd) RequestPrimaryRewardedVideo(); });
        ad.Load();
    }

    public void ShowPrimaryRewardedVideo()
    {
        if (IsPrimaryRewardedVideoAvailable()) primaryRewardedAd!.Show();
        else RequestPrimaryRewardedVideo();
    }

    public bool IsPrimaryRewardedVideoAvailable() => primaryRewardedAd is { IsLoaded: true };

    public bool IsRewardedVideoesAvailable() => IsPrimaryRewardedVideoAvailable() || IsSecondaryRewardedAvailable();

    /// <summary>Tells the subscribers once and lets them go (they subscribe again to hear of a later reward), then asks for the next video.</summary>
    private void HandlePrimaryEarnedReward()
    {
        var subscribers = onRewardedVideoCompleteEvent;
        if (subscribers is not null)
        {
            onRewardedVideoCompleteEvent = null;
            subscribers();
        }
        RequestPrimaryRewardedVideo();
    }

    // ---- the secondary network ----

    public bool IsSecondaryInterstitialAvailable() => _secondary?.IsReady(secondaryInterstitialId) == true;

    public bool IsSecondaryRewardedAvailable() => _secondary?.IsReady(secondaryRewardedId) == true;

    public void ShowSecondaryInterstitial()
    {
        if (IsSecondaryInterstitialAvailable()) _secondary!.Show(secondaryInterstitialId);
    }

    public void ShowSecondaryRewardedVideo()
    {
        if (IsSecondaryRewardedAvailable()) _secondary!.Show(secondaryRewardedId);
    }

    void ISecondaryAdsListener.OnAdsReady(string placementId) { }

    void ISecondaryAdsListener.OnAdsDidError(string message) { }

    void ISecondaryAdsListener.OnAdsDidStart(string placementId) { }

    void ISecondaryAdsListener.OnAdsDidFinish(string placementId, ShowResult result) =>
        Post(() => OnSecondaryAdsDidFinish(placementId, result));

    public void OnSecondaryAdsDidFinish(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed)
        {
            Log.Debug("Rewarded ad failed to show");
        }
        else if (result == ShowResult.Skipped)
        {
            Log.Debug("Rewarded ad skipped by the user");
        }
        else if (result == ShowResult.Finished && placementId == secondaryRewardedId)
        {
            Log.Debug("Rewarded ad finished successfully");
            onRewardedVideoCompleteEvent?.Invoke();
        }
    }

    // ---- banner ----

    public void ShowPrimaryBanner() => RequestAndShowPrimaryBanner(bannerPosition);

    /// <summary>Asks for a new banner at <paramref name="position"/>; the previous one is let go first, so only one is ever on screen.</summary>
    public void RequestAndShowPrimaryBanner(AdPosition position)
    {
        if (_primary is null) return;
        primaryBannerView?.Destroy();
        var view = _primary.CreateBanner(primaryBannerId, position);
        primaryBannerView = view;
        view.Loaded += sender => Post(() => Log.Debug("Banner Loaded: " + sender));
        view.FailedToLoad += (_, error) => Post(() => OnBannerFailed(view, error));
        view.Load();
    }

    private void OnBannerFailed(BannerView view, string error)
    {
        Log.Debug($"banner failed to load: {error}");
        if (view != primaryBannerView) return;
        if (bannerRecheckCounter <= 2)
        {
            RequestAndShowPrimaryBanner(bannerPosition);
            bannerRecheckCounter++;
        }
    }

    /// <summary>Hides the banner; this needs no network.</summary>
    public void HidePrimaryBanner() => primaryBannerView?.Hide();

    // ---- rewards ----

    /// <summary>Grants <see cref="amount"/> of <see cref="rewardType"/> and saves.</summary>
    public void GiveReward()
    {
        switch (rewardType)
        {
            case AdRewardType.Coins:
                SaveData.Instance.AddCoins(amount);
                TVL_SaveLoad.SaveProgress();
                break;
            case AdRewardType.Diamonds:
            case AdRewardType.Energy:
                TVL_SaveLoad.SaveProgress();
                break;
        }
    }
}
