using Zandrivo.Platform.Device;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The web addresses the menus open. They are settings: harmless placeholder pages until the publisher's real
/// ones are filled in. Every address goes through the engine's URL opener, which only accepts http and https.
/// </summary>
public static class MenuLinks
{
    public const string PrivacyPolicy = "https://www.example.com/zandrivo/privacy-policy";
    public const string TermsAndConditions = "https://www.example.com/zandrivo/terms-and-conditions";

    /// <summary>The store page the level map's rate button opens.</summary>
    public const string StorePage = "https://www.example.com/zandrivo/store";

    /// <summary>The maker's developer page (the main menu's "more games").</summary>
    public const string DeveloperPage = "https://www.example.com/zandrivo/more-games";

    /// <summary>Opens <paramref name="url"/> and tells the player so: the page opens in the browser, outside the
    /// game, so the button would otherwise seem to do nothing (or says why it could not).</summary>
    public static void Open(Platform.Hosting.Engine engine, string url, string what)
    {
        if (engine.Urls.Open(url)) Core.PlayerNotices.Post($"Opening the {what} in your web browser.");
        else Core.PlayerNotices.Post($"The {what} could not be opened: no web browser answered. It is at {url}", Core.NoticeKind.Warning);
    }
}
