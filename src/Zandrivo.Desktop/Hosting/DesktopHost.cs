using System.Diagnostics;
using Raylib_cs;
using Zandrivo.Desktop.Audio;
using Zandrivo.Desktop.Input;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Platform.Device;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Services;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// The windowed game: opens the window, builds the art, runs the engine once per displayed frame and draws it,
/// the UI over the scene and the timing overlay over both.
/// </summary>
internal sealed class DesktopHost
{
    private readonly LaunchOptions _options;
    private readonly string _dataDir;

    public DesktopHost(LaunchOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    /// <summary>The seam where the UI is drawn over the scene each frame; the UI drawing sets it at start.</summary>
    public static Action<Engine>? DrawUi { get; set; }

    public int Run()
    {
        Func<string>? overlayGraphics = null;
        using var claimed = GameLaunch.Claim(_dataDir, out int refused);
        if (refused != 0)
        {
            ShowMessage("Zandrivo is already running", $"Another copy of the game is using the data folder\n{_dataDir}\n\nSwitch to it, or close it first. Nothing was changed.");
            return refused;
        }
        bool terminated = false;
        using var terminate = GameLaunch.OnTerminate(() => terminated = true);
        bool shooting = _options.Screenshot is not null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        long begun = StartupTimeline.Now;
        var graphics = GraphicsDirector.BeforeWindow(_dataDir, _options.Graphics, adapt: !shooting);
        if (graphics.WantsMsaa(_options.Msaa, SettingsBridge.StoredMsaa(_dataDir))) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        StartupTimeline.Mark("settings", begun);

        // Opening the window is the longest wait of the start and needs none of the game, so the game starts beside
        // it: the engine, the game's set-up, the first scene, its first frame and its art are made on workers (input
        // stays off until the window polls it), and the sound device and the UI's fonts get ready on others.
        MemorySettings.BeforeWindow();
        var audio = new RaylibAudio();
        var input = new RaylibInput { Enabled = false };
        audio.OpenInBackground(tryDevice: !shooting);
        var fontsMade = Task.Run(UiFonts.Prepare);
        var rendererMade = Task.Run(() => new SceneRenderer());
        Engine? made = null;
        bool lowForms = graphics.Profile.Level == GraphicsLevel.Low;
        var game = Task.Run(() =>
        {
            made = MakeEngine(audio, input);
            StartGame(made, rendererMade.Result, lowForms, shooting);
        });

        long step = StartupTimeline.Now;
        Raylib.InitWindow(_options.Width, _options.Height, "Zandrivo");
        if (!Raylib.IsWindowReady())
        {
            GameLaunch.SafeError("Zandrivo could not open its window (no OpenGL 3.3 driver?). Try --headless.");
            WaitQuietly(game);
            fontsMade.Result.Dispose();
            audio.Dispose();
            if (made is not null) EngineSetup.Shutdown(made);
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var icon = WindowIcon.Make(64);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        if (_options.Fullscreen == true) ToggleFullscreen();

        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(shooting ? 0 : refresh is >= 30 and <= 360 ? refresh : 60);
        StartupTimeline.Mark("window", step);

        step = StartupTimeline.Now;
        var renderer = rendererMade.Result;
        renderer.Apply(graphics.Profile, stripped: false);
        renderer.Load();
        var ui = new UiRenderer(renderer.Textures, fontsMade.Result);
        DrawUi ??= ui.Draw;
        StartupTimeline.Mark("shaders", step);

        step = StartupTimeline.Now;
        try
        {
            game.GetAwaiter().GetResult();
        }
        catch (LaunchException e)
        {
            GameLaunch.SafeError(e.Message);
            ui.Dispose();
            renderer.Dispose();
            audio.Dispose();
            if (made is not null) EngineSetup.Shutdown(made);
            Raylib.CloseWindow();
            return 2;
        }
        StartupTimeline.Mark("waiting for the game", step);
        var engine = made!;
        engine.WorkHere();
        var device = engine.Services.Get<DeviceInfo>();
        int monitor = Raylib.GetCurrentMonitor();
        device.MonitorWidth = Raylib.GetMonitorWidth(monitor);
        device.MonitorHeight = Raylib.GetMonitorHeight(monitor);

        graphics.Start(Game.Menus.Settings.GameSettings.For(engine), renderer, engine.Services.Find<Platform.Storage.Preferences>());
        overlayGraphics = graphics.Describe;
        var settings = new SettingsBridge(engine, renderer,
            applyStoredFullscreen: !shooting && _options.Fullscreen is null,
            applyStoredSize: !shooting && !_options.SizeGiven);
        var overlay = new TimingOverlay { Graphics = overlayGraphics };
        float budget = GraphicsDirector.Budget();
        var loads = new LoadTimer();
        int frame = 0, framesToShoot = _options.Frames ?? 120;
        bool pausedByMinimise = false;
        int exit = 0;
        // only drawing happens between two frames here, so a frame starts from the layout the last one was drawn with
        Platform.UI.UiSystem.For(engine).ReuseLayoutBetweenFrames = true;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested && !Volatile.Read(ref terminated))
        {
            if (Raylib.IsWindowMinimized() && !shooting)
            {
                // nothing to show: sleep instead of spinning, and keep the sound quiet
                if (!audio.Paused) { audio.Paused = true; pausedByMinimise = true; }
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.1);
                continue;
            }
            if (pausedByMinimise) { audio.Paused = false; pausedByMinimise = false; }

            bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
            settings.Update();

            device.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Enabled = shooting || Raylib.IsWindowFocused();
            float dt = shooting ? 1f / 60f : Raylib.GetFrameTime();
            graphics.Update(Raylib.GetFrameTime(), budget, showcase: engine.Rendering.MainCamera is { Showcase: true });
            loads.FrameStarts();
            if (frame > 0) engine.RunFrame(dt); // the first frame's update ran with the game's start
            loads.Updated(engine);

            if (frame > 0) renderer.UploadWarmedArt();
            renderer.Prepare(engine);
            Raylib.BeginDrawing();
            renderer.DrawWindow(engine);
            DrawUi?.Invoke(engine);
            overlay.Draw(engine, renderer);
            frame++;
            if (shooting && frame >= framesToShoot)
            {
                exit = SaveScreenshot(_options.Screenshot!) ? 0 : 1;
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
            loads.Shown(engine);
            if (frame == 1)
            {
                StartupTimeline.FirstFrameShown();
                // what later scenes will draw is made meanwhile, off the frame
                renderer.WarmArtInBackground();
            }
            if (!shooting && _options.Frames is { } limit && frame >= limit) break; // scripted runs stop by themselves
        }
        GameLaunch.SaveOnExit();
        EngineSetup.Shutdown(engine);
        // graphics and sound go before the window and its GL context do
        ui.Dispose();
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    private Engine MakeEngine(RaylibAudio audio, RaylibInput input)
    {
        long step = StartupTimeline.Now;
        var engine = EngineSetup.Create(new EngineOptions
        {
            Input = input,
            Audio = audio,
            DataDir = _dataDir,
            ScreenWidth = _options.Width,
            ScreenHeight = _options.Height,
            WriteLogFile = true,
        });
        engine.Urls.Launcher = UrlOpener.SystemBrowser;
        StartupTimeline.Mark("engine", step);
        return engine;
    }

    /// <summary>
    /// The part of the start that needs no window (run on a worker while it opens): the game's set-up, the first
    /// scene, its first frame and the art that frame draws (made on more workers beside the frame).
    /// </summary>
    private void StartGame(Engine engine, SceneRenderer renderer, bool lowForms, bool shooting)
    {
        long step = StartupTimeline.Now;
        var first = GameLaunch.Boot(engine, _options);
        if (engine.Services.Find<LocalNotifications>() is { } reminders) reminders.Deliver = DesktopNotifier.Find();
        StartupTimeline.Mark("game set-up", step);
        step = StartupTimeline.Now;
        engine.Scenes.LoadImmediately(first);
        StartupTimeline.Mark("first scene", step);
        long art = StartupTimeline.Now;
        var making = renderer.MakeAhead(engine, lowForms);
        step = StartupTimeline.Now;
        engine.RunFrame(shooting ? 1f / 60f : 0f);
        StartupTimeline.Mark("first update", step);
        // what the first frame's update added
        var more = renderer.MakeAhead(engine, lowForms);
        Task.WaitAll(making, more);
        StartupTimeline.Mark("first scene's art", art);
    }

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // the run ends anyway
        }
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(img, full))
            {
                GameLaunch.SafeError($"could not write the screenshot to {full}");
                return false;
            }
            GameLaunch.SafeOut($"screenshot saved: {full} ({img.Width}x{img.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLaunch.SafeError($"could not write the screenshot to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>A small window with one message, closed by any key, a click or its close button (or after 20 s).</summary>
    private static void ShowMessage(string title, string text)
    {
        // the same words went to standard error already
        if (!DisplayCheck.HasDisplay()) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(720, 240, "Zandrivo");
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < 20)
        {
            if (clock.Elapsed.TotalSeconds > 0.5 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 30, 44, 255));
            Raylib.DrawText(title, 32, 28, 30, new Color(255, 196, 64, 255));
            int y = 78;
            foreach (var line in text.Split('\n'))
            {
                Raylib.DrawText(line, 32, y, 20, Color.RayWhite);
                y += 26;
            }
            Raylib.DrawText("Press any key to close", 32, 240 - 34, 16, Color.Gray);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
