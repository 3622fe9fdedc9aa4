using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;

using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Services;

/// <summary>
/// How a simulated ad network behaves: how long a load takes, how often it has an ad to give (fill) and how
/// often the request fails outright. The networks are offline stand-ins: nothing is fetched from anywhere.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Share of answered requests that bring an ad, 0 to 1.</summary>
    public float FillRate { get; set; } = 0.9f;

    /// <summary>Share of requests that fail with a network error, 0 to 1 (rolled before the fill).</summary>
    public float FailureRate { get; set; } = 0.05f;

    /// <summary>Real seconds an interstitial stays before it may be closed.</summary>
    public float InterstitialLockSeconds { get; set; } = 3f;

    /// <summary>Real seconds a rewarded video runs.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seed of the network's dice; null for a different run each time.</summary>
    public int? Seed { get; set; }

    /// <summary>Frequency cap: real seconds after one interstitial before the network shows another (0: none).</summary>
    public float InterstitialGapSeconds { get; set; }

    /// <summary>Asked before each interstitial; false holds it back (a network's rule for new players). Null
    /// allows every one.</summary>
    public Func<bool>? InterstitialsAllowed { get; set; }
}

/// <summary>
/// What a house ad shows: a headline, a line of text, a button label, an accent colour, a shorter line for banners,
/// where its button takes the player (a name the game understands; null when it only closes the ad) and the picture
/// drawn in white on its accent (a texture id; null for a plain badge).
/// </summary>
public sealed record AdCreative(string Headline, string Body, string CallToAction, Rgba Accent, string? Tagline = null, string? Destination = null, string? Icon = null)
{
    /// <summary>The line a banner has room for.</summary>
    public string ShortLine => Tagline ?? Body;
}

/// <summary>
/// What the two simulated networks share: the settings and dice, the presenter that shows their ads, the house ads
/// in turn, and the real-time clock read once a frame. Their answers are raised on the main thread from the frame
/// loop, like any SDK callback the game must not trust to be anywhere in particular.
/// </summary>
public abstract class SimulatedAdNetwork : IEngineSystem
{
    private readonly AdDice _dice;
    private readonly CreativeRotation _creatives;

    private protected SimulatedAdNetwork(AdNetworkSettings settings, IAdPresenter presenter, IReadOnlyList<AdCreative> creatives)
    {
        _dice = new AdDice(settings);
        Presenter = presenter;
        _creatives = new CreativeRotation(creatives);
    }

    public int Order => -900;

    public IAdPresenter Presenter { get; set; }

    public AdNetworkSettings Settings => _dice.Settings;

    public bool IsInitialized { get; private protected set; }

    /// <summary>Real time at the start of this frame.</summary>
    private protected double Now { get; private set; }

    private protected AdLoadOutcome Roll() => _dice.Roll();

    /// <summary>Whether a house ad fits where the player is now (the game keeps out an ad for the screen already shown); null: any.</summary>
    public Func<AdCreative, bool>? Suits { get; set; }

    internal AdCreative NextCreative() => _creatives.Next(Suits);

    private double _lastInterstitial = double.NegativeInfinity;

    /// <summary>
    /// The network's own frequency cap, as real networks have: no interstitial within the gap after the last one,
    /// none while the new-player rule holds them back. A held-back ad stays loaded and nothing is shown.
    /// </summary>
    internal bool InterstitialHeldBack()
    {
        var s = Settings;
        if (s.InterstitialGapSeconds > 0 && Now - _lastInterstitial < s.InterstitialGapSeconds)
        {
            Log.Debug($"{GetType().Name}: interstitial held back, {s.InterstitialGapSeconds - (Now - _lastInterstitial):0} s left of the frequency cap");
            return true;
        }
        if (s.InterstitialsAllowed is { } allowed && !allowed())
        {
            Log.Debug($"{GetType().Name}: interstitial held back for a new player");
            return true;
        }
        _lastInterstitial = Now;
        return false;
    }

    public void Update(Engine engine)
    {
        Now = engine.Clock.RealTime;
        AnswerDue();
    }

    /// <summary>Answers the requests whose load delay has run out by <see cref="Now"/>.</summary>
    private protected abstract void AnswerDue();
}

/// <summary>The answer to one load request.</summary>
public enum AdLoadOutcome { Filled, NoFill, NetworkError }

/// <summary>The dice of a simulated network: whether a load request brings an ad.</summary>
internal sealed class AdDice
{
    private readonly Random _random;

    public AdDice(AdNetworkSettings settings)
    {
        Settings = settings;
        _random = settings.Seed is { } seed ? new Random(seed) : new Random(WallClock.FreshSeed());
    }

    public AdNetworkSettings Settings { get; }

    public AdLoadOutcome Roll()
    {
        if (_random.NextDouble() < Settings.FailureRate) return AdLoadOutcome.NetworkError;
        return _random.NextDouble() < Settings.FillRate ? AdLoadOutcome.Filled : AdLoadOutcome.NoFill;
    }

    public static string Describe(AdLoadOutcome outcome) => outcome switch
    {
        AdLoadOutcome.NoFill => "no fill: the network had no ad to give",
        AdLoadOutcome.NetworkError => "network error (simulated)",
        _ => "",
    };
}

/// <summary>Picks the house ads in turn.</summary>
internal sealed class CreativeRotation(IReadOnlyList<AdCreative> creatives)
{
    private int _next;

    /// <summary>The next house ad in turn that <paramref name="suits"/> (any when none does).</summary>
    public AdCreative Next(Func<AdCreative, bool>? suits = null)
    {
        if (creatives.Count == 0) return new AdCreative("Advertisement", "", "Close", Rgba.Grey);
        for (int tried = 0; tried < creatives.Count; tried++)
        {
            var c = creatives[(_next + tried) % creatives.Count];
            if (suits is not null && !suits(c)) continue;
            _next += tried + 1;
            return c;
        }
        return creatives[_next++ % creatives.Count];
    }
}
