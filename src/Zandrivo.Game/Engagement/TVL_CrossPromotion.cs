using System.Collections;
using System.Xml;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Time;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

/// <summary>The publisher accounts whose games the promotion can show; the names are also resource folder and file names.</summary>
public enum Developers
{
    Palvane = 0,
    Dremix = 1,
    Oskato = 2,
    Wenloft = 3,
    Tembrow = 4,
}

public enum Promo
{
    Banner = 0,
    Frame = 1,
}

/// <summary>One promoted game.</summary>
public sealed record Games(string Name, string? Icon, string BundleID, string AppID);

/// <summary>
/// Shows the publisher's other games one after another in a banner or a frame and opens the shown game's store page
/// when tapped. The list is read once per process from the game's resources and shared by every promotion.
/// </summary>
public sealed class TVL_CrossPromotion : Component
{
    public const string ListFolder = "CrossPromotion/Developers/";
    public const string IconFolder = "CrossPromotion/Icons/";

    /// <summary>The store's details-page address; the bundle id is appended. A setting: a harmless page of our own.</summary>
    public static string StoreDetailsPage = "https://www.example.com/zandrivo/store/details?id=";

    public bool EnabePromotion = true;
    public Developers Developr;
    public Promo PromoType;
    public float RepeatRate = 5f;
    public SceneObject? PromotionPanel;
    public SceneObject? BannerPanel, FramePanel;
    public UiImage? Icon_banner, Icon_frame;
    public UiText? Name_banner;
    public string? DeveloperFile;

    public static bool Initialized;
    public static List<Games> PromoGames = new();

    public string promoLink = "";
    public string promoName = "";
    public int index;

    protected override void OnStart()
    {
        if (!Initialized) GetGames();
        if (EnabePromotion)
        {
            InvokeRepeating(RepeatPromo, 1f, RepeatRate);
            PromotionPanel?.SetActive(true);
            BannerPanel?.SetActive(PromoType == Promo.Banner);
            FramePanel?.SetActive(PromoType == Promo.Frame);
        }
        else
        {
            PromotionPanel?.SetActive(false);
        }
    }

    /// <summary>Reads the publisher's list. A missing or unreadable list leaves the promotion empty (and says why in the log).</summary>
    public void GetGames()
    {
        var resources = Engine.Resources;
        var name = Developr.ToString();
        DeveloperFile = resources.Exists(ListFolder + name + ".xml") ? resources.ReadText(ListFolder + name + ".xml") : null;
        if (DeveloperFile is null) Log.Debug($"no cross-promotion list for {name}; nothing is promoted");
        var games = DeveloperFile is null ? [] : ReadGames(DeveloperFile, name);
        foreach (var g in games)
            if (g.Icon is { } icon) CrossPromotionArt.Load(Engine, icon);
        PromoGames = games;
        Initialized = true;
    }

    /// <summary>
    /// The games of a publisher list: each element under the top element is a game with "name", "bundleid" and
    /// "appid" children. Comments and other nodes are skipped, a missing child reads as empty, a game without a name or
    /// with a bundle id of anything but letters, digits, "." and "_" is left out. Document types and entities are refused.
    /// </summary>
    public static List<Games> ReadGames(string xml, string publisher)
    {
        var games = new List<Games>();
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, IgnoreComments = true, MaxCharactersInDocument = 1 << 20 };
        var doc = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(xml), settings);
            doc.Load(reader);
        }
        catch (XmlException e)
        {
            Log.Warning($"the cross-promotion list of {publisher} cannot be read: {e.Message}");
            return games;
        }
        if (doc.DocumentElement is not { } top) return games;
        foreach (XmlNode node in top.ChildNodes)
        {
            if (node is not XmlElement game) continue;
            string name = Child(game, "name"), bundle = Child(game, "bundleid"), app = Child(game, "appid");
            if (name.Length == 0 || !IsBundleId(bundle))
            {
                Log.Debug($"cross-promotion entry '{name}' of {publisher} left out: it needs a name and a bundle id of letters, digits, '.' and '_'");
                continue;
            }
            games.Add(new Games(name, IconFolder + publisher + "/" + bundle + ".png", bundle, app));
        }
        return games;
    }

    private static string Child(XmlElement game, string name) => (game[name]?.InnerText ?? "").Trim();

    public static bool IsBundleId(string id)
    {
        if (id.Length == 0 || id.Length > 200) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return false;
        return true;
    }

    public void RepeatPromo()
    {
        if (PromoGames.Count == 0) return;
        if (index >= PromoGames.Count) index = 0;
        var game = PromoGames[index];
        if (PromoType == Promo.Banner)
        {
            CrossPromotionArt.Show(Icon_banner, game.Icon);
            promoName = game.Name;
            if (Name_banner is not null) Name_banner.Text = promoName;
        }
        if (PromoType == Promo.Frame)
        {
            CrossPromotionArt.Show(Icon_frame, game.Icon);
            promoName = game.Name;
        }
        promoLink = StoreDetailsPage + game.BundleID;
        index = index == PromoGames.Count - 1 ? 0 : index + 1;
    }

    /// <summary>Opens the shown game's store page; before the first game was shown there is nothing to open.</summary>
    public void OpenPromoGame()
    {
        if (promoLink.Length == 0) return;
        Menus.MenuLinks.Open(Engine, promoLink, "game's store page");
    }

    /// <summary>Forgets the list (tests only).</summary>
    internal static void ResetForTests()
    {
        Initialized = false;
        PromoGames = new();
    }
}

/// <summary>One entry of the icon ad: a title, an icon and the page a tap opens.</summary>
public sealed record CrossPromotionAd(string title, string? icon, string url);

/// <summary>
/// The icon ad: one randomly chosen entry shown on an icon button, changed about every 31 seconds; a tap opens the
/// entry's page (web addresses only) and is reported as "cp_icon_click".
/// </summary>
public sealed class CrossPromotionAdHandler : Component
{
    public CrossPromotionAd[] ads = [];
    public int adIndexToShow;
    public bool randomShow = true;
    public UiImage? iconHolder;
    public UiText? titleText;
    public UiButton? urlOpenerBtn;

    public Func<int, int> Pick = new Random(WallClock.FreshSeed()).Next;

    protected override void OnStart() => StartRoutine(DisplayAd());

    private IEnumerator DisplayAd()
    {
        while (true)
        {
            if (ads.Length == 0)
            {
                Log.Debug("the icon ad has no entries; it stays empty");
                yield break;
            }
            adIndexToShow = Pick(ads.Length);
            yield return Wait.RealSeconds(1f);
            var ad = ads[Math.Clamp(adIndexToShow, 0, ads.Length - 1)];
            CrossPromotionArt.Show(iconHolder, ad.icon);
            if (titleText is not null) titleText.Text = ad.title;
            if (urlOpenerBtn is not null)
            {
                urlOpenerBtn.ClearClicked();
                urlOpenerBtn.Clicked += () => OpenURL(ad.url, ad.title);
            }
            yield return Wait.RealSeconds(30f);
        }
    }

    public void OpenURL(string url, string gamename)
    {
        if (!UrlOpener.TryAccept(url, out _, out var reason))
        {
            Log.Warning($"icon ad link not opened ({reason})");
            return;
        }
        // the page opens outside the game: say so on screen, or say why it could not
        Menus.MenuLinks.Open(Engine, url, $"{gamename} page");
        LogEvents.Instance.Event(AnalyticsEventNames.CrossPromotionClick, AnalyticsEventNames.CrossPromotionClick, AnalyticsEventNames.CrossPromotionValue(gamename));
    }
}

/// <summary>Icons of promoted games: PNG resources turned into textures once, by their resource path.</summary>
internal static class CrossPromotionArt
{
    public static void Load(Platform.Hosting.Engine engine, string path)
    {
        if (engine.Textures.FindPainted(path) is not null) return;
        if (!engine.Resources.Exists(path)) return;   // a missing icon leaves the picture empty
        if (engine.Resources.ReadBytes(path) is not { } bytes) return;
        try
        {
            engine.Textures.Add(PaintTexture.DecodePng(path, bytes));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            Log.Warning($"icon {path} cannot be read: {e.Message}");
        }
    }

    public static void Show(UiImage? image, string? icon)
    {
        if (image is null) return;
        if (icon is not null && image.Object.Engine is { } engine) Load(engine, icon);
        image.Sprite = icon is not null && image.Object.Engine?.Textures.FindPainted(icon) is not null ? icon : null;
        // without its picture the image would be a blank white tile: it shows only with one
        image.Enabled = image.Sprite is not null;
    }
}
