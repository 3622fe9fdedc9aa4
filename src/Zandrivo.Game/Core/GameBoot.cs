using Zandrivo.Game.Content;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Game.Scenes;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Game.Core;

/// <summary>Choices the executable (or a test) makes before the game starts.</summary>
public sealed class GameBootOptions
{
    /// <summary>Ad ids, priority and how the stand-in networks behave.</summary>
    public AdsSettings Ads { get; init; } = new();

    /// <summary>Puts ads on the screen; the game's UI panels when null.</summary>
    public IAdPresenter? AdPresenter { get; init; }
}

/// <summary>
/// Sets the game up on an engine, once per engine: every scene of this assembly is registered, the save file's
/// folder is fixed, and the process-wide services and objects are put in place (analytics, the two ad networks,
/// the ads object). The host then loads <see cref="FirstScene"/>.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene => Zandrivo.Game.Scenes.ConsentScene.SceneName;

    /// <summary>
    /// The engine the game was last set up on. The game's records and scene controllers are process-wide by design,
    /// so they belong to this engine; an object of an engine left behind (an earlier test) no longer counts.
    /// </summary>
    public static Engine? Running { get; private set; }

    /// <summary>True when <paramref name="engine"/> is the one the game runs on (any engine, before the game is set up).</summary>
    public static bool IsRunning(Engine? engine) => engine is not null && (Running is null || engine == Running);

    public static void Configure(Engine engine, GameBootOptions? options = null)
    {
        options ??= new GameBootOptions();
        Running = engine;
        var data = engine.Services.Find<DataFolder>();
        TVL_SaveLoad.UseFolder(data?.Root ?? DataFolder.DefaultRoot());

        // the objects that outlive scenes belong to one engine; a new engine (a test, a restart) starts without them
        MyAdsManager.instance = null;
        DontDestroySFX.instance = null;

        // without a sound device the clips still last as long as the real ones, so the game's timing is the same
        if (engine.Services.Find<IAudioBackend>() is SilentAudioBackend silent) silent.AddClipLengths(ClipIds.DefaultLengths);

        foreach (var scene in FindScenes()) engine.Scenes.Register(scene);
        Menus.Settings.GameSettings.For(engine);

        EngineSetup.Register(engine, new AnalyticsClient(Path.Combine(TVL_SaveLoad.DataFolder, AnalyticsClient.FileName)));
        var analytics = engine.Create("Analytics");
        analytics.KeepAcrossLoads();
        analytics.AddComponent<AnalyticsBridge>();
        AnalyticsOverlay.Create(engine);
        NoticeToast.Create(engine);
        ShowMissedReminders(EngineSetup.Register(engine, new LocalNotifications(Path.Combine(TVL_SaveLoad.DataFolder, LocalNotifications.FileName))));

        // the icons (adverts show theirs on every screen); each is painted when first drawn
        Level.Hud.HudArt.Ensure(engine);
        var presenter = options.AdPresenter ?? new UiAdPresenter(engine) { VideoIcon = Level.Hud.HudArt.Play };
        if (presenter is UiAdPresenter screen)
        {
            screen.CallToActionPressed += creative => HouseAds.Go(engine, creative);
            screen.BannerPressed += creative => BannerPress.Handle(engine, creative);
        }
        var ads = options.Ads;
        // only the features this build has are advertised
        var creatives = HouseAds.Available(engine, ads.Creatives);
        var primary = EngineSetup.Register(engine, new PrimaryAdNetwork(ads.Primary, presenter, creatives));
        var secondary = EngineSetup.Register(engine, new SecondaryAdNetwork(ads.Secondary, presenter, creatives));
        // an ad for the garage is not shown in the garage
        primary.Suits = secondary.Suits = c => HouseAds.Suits(engine, c);
        engine.Create("Ads").AddComponent<MyAdsManager>(m => m.Apply(ads));
        Menus.BannerSpace.Create(engine);

        Log.Debug($"game set up: data in {TVL_SaveLoad.DataFolder}, scenes: {string.Join(", ", engine.Scenes.Names)}");
    }

    /// <summary>The names of the game's own scenes (what --scene accepts besides the desktop's extras).</summary>
    public static IEnumerable<string> FindSceneNames() => FindScenes().Select(s => s.Name);

    /// <summary>The daily reminders that came due while the game was closed greet the player as notices.</summary>
    private static void ShowMissedReminders(LocalNotifications reminders)
    {
        foreach (var missed in reminders.TakeMissed()) PlayerNotices.Post(missed.Text);
    }

    /// <summary>
    /// Every scene of the game, in name order. Written out rather than found by looking through the assembly, so
    /// the executable compiled ahead of time (which keeps no list of types) registers the same scenes; a test checks
    /// that no <see cref="SceneDefinition"/> of the game is missing here.
    /// </summary>
    internal static IEnumerable<SceneDefinition> FindScenes() =>
    [
        new ConsentScene(),
        new GamePlayScene(),
        new LevelSelectionScene(),
        new MainMenuScene(),
        new PlayerSelectionScene(),
        new SplashScreenScene(),
        new TransportGamePlayScene(),
    ];
}
