namespace Zandrivo.Platform.Services;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center, Custom }

/// <summary>
/// Puts the simulated networks' ads on the screen: full-screen interstitials and rewarded videos, and one banner.
/// The game's UI presenter draws panels; tests use a scripted one.
/// </summary>
public interface IAdPresenter
{
    /// <summary>True while a full-screen ad covers the game.</summary>
    bool IsShowingFullScreen { get; }

    /// <summary>Shows a full-screen ad that may be closed after <paramref name="lockSeconds"/> of real time; <paramref name="closed"/> runs once when it goes.</summary>
    void ShowInterstitial(AdCreative creative, float lockSeconds, Action closed);

    /// <summary>Shows a video of <paramref name="seconds"/> real seconds with a close button; <paramref name="closed"/> gets true only when it was watched to the end.</summary>
    void ShowRewarded(AdCreative creative, float seconds, Action<bool> closed);

    /// <summary>Shows the banner (replacing any banner on screen).</summary>
    void ShowBanner(AdCreative creative, AdPosition position);

    void HideBanner();

    bool IsBannerShown { get; }
}

/// <summary>
/// A presenter without a screen: it answers at once as if the player watched every ad to the end and closed it,
/// or, with <see cref="WatchToEnd"/> false, as if they closed it at once. It keeps count of what it showed.
/// </summary>
public sealed class InstantAdPresenter : IAdPresenter
{
    public bool WatchToEnd { get; set; } = true;
    public int InterstitialsShown { get; private set; }
    public int RewardedShown { get; private set; }
    public bool IsShowingFullScreen => false;
    public bool IsBannerShown { get; private set; }
    public AdPosition? BannerPosition { get; private set; }

    public void ShowInterstitial(AdCreative creative, float lockSeconds, Action closed)
    {
        InterstitialsShown++;
        closed();
    }

    public void ShowRewarded(AdCreative creative, float seconds, Action<bool> closed)
    {
        RewardedShown++;
        closed(WatchToEnd);
    }

    public void ShowBanner(AdCreative creative, AdPosition position)
    {
        IsBannerShown = true;
        BannerPosition = position;
    }

    public void HideBanner() => IsBannerShown = false;
}
