using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Effects;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.Tweens;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Hosting;

/// <summary>What a host hands the engine: its input and audio backends, the data folder and the screen size.</summary>
public sealed class EngineOptions
{
    public required IInputBackend Input { get; init; }
    public required IAudioBackend Audio { get; init; }

    /// <summary>The per-user data folder (see <see cref="DataFolder.DefaultRoot"/>).</summary>
    public required string DataDir { get; init; }

    /// <summary>The folder of shipped resources; "Content" next to the program when null.</summary>
    public string? ResourceDir { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Also write the log to "zandrivo.log" in the data folder (the desktop and the headless game do; tests do not).</summary>
    public bool WriteLogFile { get; init; }

    /// <summary>Every console line of the log goes to standard error, keeping standard output for a run's result (headless runs).</summary>
    public bool ConsoleToStandardError { get; init; }

    public InputBindings? Bindings { get; init; }
}

/// <summary>
/// Builds a ready engine: every service and system the game relies on, in one place.
/// A new engine-wide piece is one line in <see cref="Install"/>.
/// </summary>
public static class EngineSetup
{
    public static Engine Create(EngineOptions options)
    {
        var engine = new Engine();
        Install(engine, options);
        return engine;
    }

    public static void Install(Engine engine, EngineOptions options)
    {
        var data = new DataFolder(options.DataDir);
        engine.Services.Set(data);
        engine.Log.ConsoleToStandardError = options.ConsoleToStandardError;
        if (options.WriteLogFile) engine.Log.OpenFile(data.Root);
        engine.Services.Set(new ResourceFolder(options.ResourceDir));
        engine.Services.Set(new DeviceInfo(options.ScreenWidth, options.ScreenHeight));
        engine.Services.Set(new UrlOpener());
        engine.Services.Set(options.Audio);

        Register(engine, new InputService(options.Input, options.Bindings));
        Register(engine, new Preferences(data));
        Register(engine, new AudioSystem(options.Audio));
        Register(engine, new TweenSystem(engine.Clock));
        Register(engine, new PhysicsWorld());
        Register(engine, new ParticleSimulator());
        Register(engine, new UiSystem(engine));
    }

    /// <summary>Call when the game closes: writes unsaved preferences and closes the log file.</summary>
    public static void Shutdown(Engine engine)
    {
        if (engine.Services.Find<Preferences>() is { HasUnsavedChanges: true } prefs) prefs.Save();
        engine.Log.CloseFile();
    }

    /// <summary>Adds <paramref name="system"/> to the frame loop and as a service under its own type.</summary>
    public static T Register<T>(Engine engine, T system) where T : class, IEngineSystem
    {
        engine.Services.Set(system);
        engine.AddSystem(system);
        return system;
    }

    /// <summary>
    /// A windowless engine with scripted input and silent audio, for tests and the game's headless mode.
    /// Without <paramref name="dataDir"/> it uses a fresh empty folder under the temporary folder, so a run never
    /// touches the player's progress; the headless game passes the real data folder.
    /// </summary>
    public static HeadlessHost CreateHeadless(string? dataDir = null, float frameSeconds = 1f / 60f, int screenWidth = 1280, int screenHeight = 720, bool writeLogFile = false,
        bool consoleToStandardError = false)
    {
        var input = new ScriptedInput();
        var audio = new SilentAudioBackend();
        var engine = Create(new EngineOptions
        {
            Input = input,
            Audio = audio,
            DataDir = dataDir ?? FreshTemporaryFolder(),
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            WriteLogFile = writeLogFile,
            ConsoleToStandardError = consoleToStandardError,
        });
        engine.Services.Set(input);
        engine.Services.Set(audio);
        return new HeadlessHost(engine, frameSeconds);
    }

    /// <summary>A new, empty folder under the system's temporary folder.</summary>
    public static string FreshTemporaryFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zandrivo-headless", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

public static class HeadlessHostAccess
{
    extension(HeadlessHost host)
    {
        /// <summary>The scripted input of a host made by <see cref="EngineSetup.CreateHeadless"/>.</summary>
        public ScriptedInput Input => host.Engine.Services.Get<ScriptedInput>();

        /// <summary>The silent audio backend of a host made by <see cref="EngineSetup.CreateHeadless"/>.</summary>
        public SilentAudioBackend SilentAudio => host.Engine.Services.Get<SilentAudioBackend>();
    }
}
