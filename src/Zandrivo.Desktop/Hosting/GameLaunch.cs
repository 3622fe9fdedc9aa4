using Zandrivo.Desktop.Showroom;
using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Where the desktop meets the game: the scenes it registers, the scene it opens first and the headless run.
/// The window and the headless mode both go through here, so they start the game the same way.
/// </summary>
internal static class GameLaunch
{
    /// <summary>Registers every scene and returns the one to open first.</summary>
    public static string Boot(Engine engine, LaunchOptions options)
    {
        if (options.Seed is { } seed) Log.Debug($"random seed {seed}");
        ShowroomScene.Register(engine);
        UiGallery.Register(engine);
        string first = ShowroomScene.Name;
        if (options.Level is { } level)
        {
            if (!engine.Scenes.Has(nameof(Game.Core.Scenes.GamePlay))) Game.Core.GameBoot.Configure(engine);
            first = Game.Level.LevelLaunch.Choose(level, options.Autoplay);
        }
        if (options.Scene is { } scene)
        {
            if (engine.Scenes.Has(scene)) first = scene;
            else throw new LaunchException($"--scene {scene}: no such scene; known scenes: {string.Join(", ", engine.Scenes.Names.Order())}");
        }
        return first;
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
        if (options.Level is { } number)
        {
            var outcome = Game.Level.LevelLaunch.Play(host, number, options.Autoplay);
            Console.WriteLine(outcome.ToString());
            return outcome.Result == Game.Level.LevelResult.Completed ? 0 : 1;
        }
        host.LoadScene(first);
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && !host.Engine.QuitRequested; i++) host.Step();
        EngineSetup.Shutdown(host.Engine);
        Console.WriteLine($"headless: ran {frames} frames of {host.Engine.Scenes.ActiveScene}");
        return 0;
    }
}

/// <summary>A start-up request that cannot be met (an unknown scene); the message is for the player.</summary>
internal sealed class LaunchException(string message) : Exception(message);
