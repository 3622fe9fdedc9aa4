using Zandrivo.Desktop.Showroom;
using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Game.Level;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Storage;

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

    // ---- exit codes (listed in --help and the README) ----
    public const int Completed = 0, Failed = 1, BadArguments = 2, NotSaved = 3, LevelNotInBuild = 4, AlreadyRunning = 5;

    /// <summary>Why the request cannot be met, checked before the data folder is touched; null when it can.</summary>
    public static string? CheckRequest(LaunchOptions options)
    {
        if (options.Scene is { } scene && !KnownScenes().Contains(scene))
            return $"--scene {scene}: no such scene; known scenes: {string.Join(", ", KnownScenes().Order(StringComparer.Ordinal))}";
        return null;
    }

    private static HashSet<string> KnownScenes()
    {
        var names = new HashSet<string>(GameBoot.FindSceneNames(), StringComparer.Ordinal) { ShowroomScene.Name, UiGallery.SceneName };
        return names;
    }

    /// <summary>
    /// Takes the data folder for this process and clears what killed saves left in it; null (the player told) when
    /// another copy of the game uses it. The lock lives until the process ends.
    /// </summary>
    public static DataFolderLock? Claim(string dataDir, out int exitCode)
    {
        exitCode = 0;
        var claimed = DataFolderLock.TryAcquire(dataDir, out bool other, out var problem);
        if (claimed is null && other)
        {
            SafeError($"Zandrivo is already running with the data folder {dataDir}; close it first (nothing was changed).");
            exitCode = AlreadyRunning;
            return null;
        }
        if (claimed is null)
        {
            // a folder the game cannot lock cannot be saved to either: the game still runs and says so when it saves
            SafeError($"[warning] {problem}");
            return null;
        }
        AtomicFile.RemoveStaleTemporaryFiles(claimed.Root);
        return claimed;
    }

    /// <summary>Writes the progress in memory once more as the game closes (window closed, terminate signal).</summary>
    public static void SaveOnExit()
    {
        if (GameManager.Instance.Initialized) TVL_SaveLoad.SaveIfChanged();
    }

    /// <summary>Runs without a window on the fixed clock; returns the process exit code.</summary>
    public static int RunHeadless(LaunchOptions options, string dataDir)
    {
        if (options.Level is { } wanted && wanted > Zandrivo.Game.Scenes.GamePlayScene.AvailableLevels)
        {
            SafeOut($"level {wanted}: not in this build: it has levels 1 to {Zandrivo.Game.Scenes.GamePlayScene.AvailableLevels}");
            return LevelNotInBuild;
        }
        if (options.Level is not null) LevelLaunch.PrepareInBackground();
        using var claimed = Claim(dataDir, out int refused);
        if (refused != 0) return refused;
        using var terminate = OnTerminate(() => _terminated = true);
        var host = EngineSetup.CreateHeadless(dataDir, writeLogFile: true, consoleToStandardError: true);
        host.Engine.Unseen = true;
        string first;
        try
        {
            first = Boot(host.Engine, options);
        }
        catch (LaunchException e)
        {
            SafeError(e.Message);
            return BadArguments;
        }
        if (options.Level is { } level)
        {
            var outcome = LevelLaunch.Play(host, level, options.Autoplay, stop: () => _terminated);
            SaveOnExit();
            EngineSetup.Shutdown(host.Engine);
            var notSaved = TVL_SaveLoad.LastSaveError;
            if (outcome.Result == LevelResult.NotStarted && outcome.Problem is { } p && p.Contains("comes later", StringComparison.Ordinal))
            {
                SafeOut(outcome.ToString());
                return LevelNotInBuild;
            }
            if (notSaved is not null)
            {
                SafeOut($"{outcome}; the result could not be saved: {notSaved}");
                return NotSaved;
            }
            SafeOut(outcome.ToString());
            return outcome.Result == LevelResult.Completed ? Completed : Failed;
        }
        host.LoadScene(first);
        int frames = options.Frames ?? 600;
        int ran = 0;
        while (ran < frames && !host.Engine.QuitRequested && !_terminated)
        {
            host.Step();
            ran++;
        }
        SaveOnExit();
        EngineSetup.Shutdown(host.Engine);
        SafeOut($"headless: ran {ran} frames, ending in scene {host.Engine.Scenes.ActiveScene}");
        return TVL_SaveLoad.LastSaveError is null ? Completed : NotSaved;
    }

    private static volatile bool _terminated;

    /// <summary>
    /// Turns a terminate signal (SIGTERM, or the console's close) into a normal end of the run, which saves, instead of
    /// a kill; <paramref name="request"/> runs on the signal's thread and should only set a flag.
    /// </summary>
    public static IDisposable OnTerminate(Action request)
    {
        var registrations = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGTERM, System.Runtime.InteropServices.PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    request();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // this system has no such signal
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<System.Runtime.InteropServices.PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
        }
    }

    /// <summary>Writes a line to standard output; a closed or full console costs the line, never the game.</summary>
    public static void SafeOut(string line) => Safe(Console.Out, line);

    /// <summary>Writes a line to standard error; a closed or full console costs the line, never the game.</summary>
    public static void SafeError(string line) => Safe(Console.Error, line);

    private static void Safe(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            // nobody is listening
        }
    }
}

/// <summary>A start-up request that cannot be met (an unknown scene); the message is for the player.</summary>
internal sealed class LaunchException(string message) : Exception(message);
