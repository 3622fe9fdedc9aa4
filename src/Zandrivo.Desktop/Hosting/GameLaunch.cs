using Zandrivo.Desktop.Showroom;
using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Where the desktop meets the game: the game's set-up, the scene it opens first and the headless run.
/// The window and the headless mode both go through here, so they start the game the same way.
/// </summary>
internal static class GameLaunch
{
    /// <summary>Sets the game up on <paramref name="engine"/> and returns the scene to open first.</summary>
    public static string Boot(Engine engine, LaunchOptions options)
    {
        var ads = new AdsSettings();
        if (options.Seed is { } seed)
        {
            Log.Debug($"random seed {seed}");
            ads.Primary.Seed = seed;
            ads.Secondary.Seed = seed + 1;
        }
        GameBoot.Configure(engine, new GameBootOptions { Ads = ads });
        ShowroomScene.Register(engine);
        UiGallery.Register(engine);

        if (options.Level is { } level) return LevelLaunch.Choose(level, options.Autoplay);
        if (options.Scene is { } scene)
        {
            if (!engine.Scenes.Has(scene))
                throw new LaunchException($"--scene {scene}: no such scene; known scenes: {string.Join(", ", engine.Scenes.Names.Order(StringComparer.Ordinal))}");
            return scene;
        }
        return GameBoot.FirstScene;
    }

    /// <summary>Runs without a window on the fixed clock; returns the process exit code.</summary>
    public static int RunHeadless(LaunchOptions options, string dataDir)
    {
        var host = EngineSetup.CreateHeadless(dataDir);
        string first;
        try
        {
            first = Boot(host.Engine, options);
        }
        catch (LaunchException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.Level is { } level)
        {
            var outcome = LevelLaunch.Play(host, level, options.Autoplay);
            Console.WriteLine(outcome.ToString());
            return outcome.Result == LevelResult.Completed ? 0 : 1;
        }
        host.LoadScene(first);
        int frames = options.Frames ?? 600;
        int ran = 0;
        while (ran < frames && !host.Engine.QuitRequested)
        {
            host.Step();
            ran++;
        }
        EngineSetup.Shutdown(host.Engine);
        Console.WriteLine($"headless: ran {ran} frames, ending in scene {host.Engine.Scenes.ActiveScene}");
        return 0;
    }
}

/// <summary>A start-up request that cannot be met (an unknown scene); the message is for the player.</summary>
internal sealed class LaunchException(string message) : Exception(message);
