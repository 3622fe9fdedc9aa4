namespace Zandrivo.Platform.Services;

/// <summary>How a shown placement ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>What the secondary network tells its listeners.</summary>
public interface ISecondaryAdsListener
{
    void OnAdsReady(string placementId);
    void OnAdsDidError(string message);
    void OnAdsDidStart(string placementId);
    void OnAdsDidFinish(string placementId, ShowResult result);
}

/// <summary>
/// The stand-in for the secondary ad network (interstitial and rewarded placements by id). After it is
/// initialised it keeps each placement loaded: a placement is ready after the load delay when the dice give an
/// ad, is loaded again after every show, and retries a few seconds after a miss.
/// </summary>
public sealed class SecondaryAdNetwork : SimulatedAdNetwork
{
    /// <summary>Real seconds before a placement that got no ad asks again.</summary>
    public const float RetrySeconds = 10f;

    private readonly List<ISecondaryAdsListener> _listeners = new();
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);

    public SecondaryAdNetwork(AdNetworkSettings settings, IAdPresenter presenter, IReadOnlyList<AdCreative> creatives)
        : base(settings, presenter, creatives) { }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>Placement ids shown as rewarded videos; every other placement is an interstitial.</summary>
    public HashSet<string> RewardedPlacements { get; } = new(StringComparer.Ordinal);

    public void AddListener(ISecondaryAdsListener listener)
    {
        if (!_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void RemoveListener(ISecondaryAdsListener listener) => _listeners.Remove(listener);

    /// <summary>Starts the network; the placements named here (and any asked about later) begin loading.</summary>
    public void Initialize(string gameId, bool testMode, params string[] placements)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
        foreach (var id in placements) Track(id);
    }

    public bool IsReady(string placementId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(placementId)) return false;
        return Track(placementId).Ready;
    }

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Tell(l => l.OnAdsDidFinish(placementId, ShowResult.Failed));
            return;
        }
        bool rewarded = RewardedPlacements.Contains(placementId);
        if (!rewarded && InterstitialHeldBack()) return;
        var p = _placements[placementId];
        p.Ready = false;
        Tell(l => l.OnAdsDidStart(placementId));
        var creative = NextCreative();
        if (rewarded)
            Presenter.ShowRewarded(creative, Settings.RewardedSeconds, watched => Done(p, watched ? ShowResult.Finished : ShowResult.Skipped));
        else
            Presenter.ShowInterstitial(creative, Settings.InterstitialLockSeconds, () => Done(p, ShowResult.Finished));
    }

    private void Done(Placement p, ShowResult result)
    {
        Tell(l => l.OnAdsDidFinish(p.Id, result));
        Request(p, 0);
    }

    private Placement Track(string id)
    {
        if (_placements.TryGetValue(id, out var p)) return p;
        p = new Placement(id);
        _placements[id] = p;
        Request(p, 0);
        return p;
    }

    private void Request(Placement p, double delay)
    {
        p.Due = Now + delay + Settings.LoadSeconds;
        p.Loading = true;
    }

    private protected override void AnswerDue()
    {
        if (!AnyDue()) return;
        foreach (var p in _placements.Values.ToArray())
        {
            if (!p.Loading || p.Due > Now + 1e-9) continue;
            p.Loading = false;
            var outcome = Roll();
            if (outcome == AdLoadOutcome.Filled)
            {
                p.Ready = true;
                Tell(l => l.OnAdsReady(p.Id));
            }
            else
            {
                Tell(l => l.OnAdsDidError($"{p.Id}: {AdDice.Describe(outcome)}"));
                Request(p, RetrySeconds);
            }
        }
    }

    /// <summary>A placement finished loading this frame (checked without allocating, as it runs every frame).</summary>
    private bool AnyDue()
    {
        foreach (var p in _placements.Values)
            if (p.Loading && p.Due <= Now + 1e-9) return true;
        return false;
    }

    private void Tell(Action<ISecondaryAdsListener> say)
    {
        foreach (var l in _listeners.ToArray()) say(l);
    }

    private sealed class Placement(string id)
    {
        public string Id { get; } = id;
        public bool Ready;
        public bool Loading;
        public double Due;
    }
}
