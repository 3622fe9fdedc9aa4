using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Services;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// The house ads the stand-in networks show: features of this game. Each names where its button takes the player
/// (a scene, and on the main menu one of its panels); only the ads whose place exists in this build are shown.
/// </summary>
public static class HouseAds
{
    /// <summary>Destinations: a scene name, or the main menu with one of its panels.</summary>
    public const string ToGarage = "PlayerSelection", ToPrizeWheel = "MainMenu#wheel", ToDailyRewards = "MainMenu#daily";

    public static readonly AdCreative Garage = new(
        "Make it yours in the Garage",
        "Nine body colours, free-hand paint and decals, ten wheel sets, coloured exhaust smoke and parking sensors.",
        "Visit the Garage",
        new Rgba(0.95f, 0.55f, 0.1f),
        "Colours, decals, wheels and sensors.",
        ToGarage,
        HudArt.Car);

    public static readonly AdCreative PrizeWheel = new(
        "Spin the Prize Wheel",
        "Watch a short video and spin: coins on every slice.",
        "Spin now",
        new Rgba(0.55f, 0.3f, 0.9f),
        "A short video, a spin, coins.",
        ToPrizeWheel,
        HudArt.PrizeWheel);

    public static readonly AdCreative DailyRewards = new(
        "Daily Rewards",
        "Come back every day: each day's card pays more coins than the last.",
        "Claim today's reward",
        new Rgba(0.15f, 0.7f, 0.4f),
        "More coins every day you come back.",
        ToDailyRewards,
        HudArt.Gift);

    public static readonly IReadOnlyList<AdCreative> All = [Garage, PrizeWheel, DailyRewards];

    /// <summary>The ads of <paramref name="creatives"/> whose destination exists on <paramref name="engine"/>.</summary>
    public static IReadOnlyList<AdCreative> Available(Engine engine, IReadOnlyList<AdCreative> creatives) =>
        creatives.Where(c => c.Destination is null || engine.Scenes.Has(SceneOf(c.Destination))).ToArray();

    /// <summary>False for an ad whose button leads to the very screen the player is on (a scene without a panel),
    /// and for the daily rewards' ad while today's reward has been claimed (it would promise a reward not there).</summary>
    public static bool Suits(Engine engine, AdCreative creative)
    {
        if (creative.Destination is not { } destination) return true;
        if (destination == ToDailyRewards && !TVL_DailyRewards.RewardDue()) return false;
        return PanelOf(destination) is not null
            || !string.Equals(SceneOf(destination), engine.Scenes.ActiveScene, StringComparison.Ordinal);
    }

    private static string SceneOf(string destination) => destination.Split('#')[0];

    /// <summary>The panel of the destination's scene to open, if it names one ("wheel", "daily").</summary>
    public static string? PanelOf(string destination) => destination.Split('#') is [_, var panel] ? panel : null;

    /// <summary>Takes the player where the ad's button says: the scene loads (the game's time runs again first),
    /// and the main menu opens the panel named, once.</summary>
    public static void Go(Engine engine, AdCreative creative)
    {
        if (creative.Destination is not { } destination) return;
        var scene = SceneOf(destination);
        if (!engine.Scenes.Has(scene)) return;
        Log.Debug($"house ad: to {destination}");
        // on the main menu already: its panel opens in place, without loading the menu again behind it
        if (string.Equals(scene, engine.Scenes.ActiveScene, StringComparison.Ordinal)
            && Menus.TVL_MainMenu.Instance is { IsDestroyed: false } menu && menu.Engine == engine && menu.OpenPanel(PanelOf(destination)))
            return;
        var run = Core.GameManager.Instance;
        if (!run.carMode && !run.BusMode && !run.TruckMode) run.carMode = true;
        run.menuPanelToOpen = PanelOf(destination);
        engine.Clock.TimeScale = 1f;
        engine.Scenes.LoadInBackground(scene);
    }
}
