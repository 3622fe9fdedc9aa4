using System.Diagnostics;
using Raylib_cs;
using Zandrivo.Desktop;
using Zandrivo.Desktop.Hosting;
using Zandrivo.Desktop.Input;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Desktop.UiDrawing;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Bench;

/// <summary>
/// A real level driven by the autopilot in a window, drawn as the game draws it (scene, HUD, mini map and mirror),
/// with the frame rate, the graphics level the game settled on, the cost of each drawing pass and, in the same
/// run, a bare raylib loop replaying the same mesh draws. Needs a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Zandrivo.Bench -- play 3 --graphics low
/// A scene name in place of the level number ("play MainMenu") times that scene as it stands; with --showroom it
/// also times the menus' hall against the bare stage it replaced, in turns.
/// Options: --graphics low|medium|high (default: automatic, adapting as the game does), --frames N (default 900),
/// --size WxH (default 1280x720), --lamp-loops (the low shader's form without lamp loops against the one with them,
/// in turns). The pass breakdown waits for the driver after each pass, so it is taken on a
/// separate stretch of frames after the timed one.
/// </summary>
internal static class PlayBenchmark
{
    public static int Run(string[] args)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        int level = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 3;
        // a scene by name instead of a level ("play MainMenu", "play PlayerSelection"): the menus' showroom
        string? scene = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) && !int.TryParse(args[0], out _) ? args[0] : null;
        string? forced = Value(args, "--graphics") is { } g && g != "auto" ? g : null;
        int frames = int.TryParse(Value(args, "--frames"), out int f) ? f : 900;
        var size = (Value(args, "--size") ?? "1280x720").Split('x');
        int width = int.Parse(size[0]), height = int.Parse(size[1]);

        string dataDir = EngineSetup.FreshTemporaryFolder();
        var graphics = GraphicsDirector.BeforeWindow(dataDir, forced, adapt: true);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(graphics.WantsMsaa(true, true) ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Zandrivo bench");
        Raylib.SetTargetFPS(0);

        var engine = EngineSetup.Create(new EngineOptions
        {
            Input = new RaylibInput(),
            Audio = new SilentAudioBackend(),
            DataDir = dataDir,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        var renderer = new SceneRenderer();
        renderer.Load();
        var ui = new UiRenderer(renderer.Textures);
        string first = GameLaunch.Boot(engine, scene is null ? new LaunchOptions { Level = level, Autoplay = true } : new LaunchOptions { Scene = scene });
        engine.Scenes.LoadImmediately(first);
        graphics.Start(GameSettings.For(engine), renderer, engine.Services.Find<Preferences>());
        float budget = 1f / 60f;

        var logic = new List<double>();
        var uiCpu = new List<double>();
        // 0: the interface as the game draws it, 1: squeezed onto one pixel (its vertices and draws without its pixels), 2: none
        int uiMode = 0;
        void Frame()
        {
            long before = Stopwatch.GetTimestamp();
            engine.RunFrame(1f / 60f);
            logic.Add(Stopwatch.GetElapsedTime(before).TotalMilliseconds);
            renderer.Prepare(engine);
            Raylib.BeginDrawing();
            renderer.DrawWindow(engine);
            long uiStart = Stopwatch.GetTimestamp();
            if (uiMode == 1) Rlgl.Viewport(0, 0, 1, 1);
            if (uiMode != 2) ui.Draw(engine);
            if (uiMode == 1) Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            uiCpu.Add(Stopwatch.GetElapsedTime(uiStart).TotalMilliseconds);
            renderer.Passes?.Mark("interface");
            Raylib.EndDrawing();
            renderer.Passes?.Mark("swap");
        }

        // the level's first seconds build its art and settle the camera
        var firstFrames = new List<double>();
        var firstPasses = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            long start = Stopwatch.GetTimestamp();
            var early = i < 8 && args.Contains("--first-passes") ? new PassClock() : null;
            renderer.Passes = early;
            early?.BeginFrame();
            Frame();
            renderer.Passes = null;
            firstFrames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (early is not null) firstPasses.Add($"    frame {i}: " + string.Join(", ", early.PerFrame().Where(p => p.Milliseconds >= 1).Select(p => $"{p.Pass} {p.Milliseconds:0}")));
        }
        foreach (var line in firstPasses) Console.WriteLine(line);
        Console.WriteLine($"  first frames: {string.Join(" ", firstFrames.Take(12).Select(v => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} ms; frames 12-60: median {Median(firstFrames.Skip(12)):0.0} ms, slowest {firstFrames.Skip(12).Max():0} ms");
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        long lastReport = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            Frame();
            double seconds = watch.Elapsed.TotalSeconds;
            times.Add(seconds * 1000);
            graphics.Update((float)seconds, budget, showcase: engine.Rendering.MainCamera is { Showcase: true });
            if (Stopwatch.GetElapsedTime(lastReport).TotalSeconds > 2)
            {
                lastReport = Stopwatch.GetTimestamp();
                Console.WriteLine($"  frame {i}: {1000 / Median(times.TakeLast(60)):0.0} fps, {graphics.Describe()}");
            }
        }
        Console.WriteLine($"{(scene is null ? $"level {level}" : scene)}, {width}x{height}, {graphics.Renderer}: {graphics.Describe()}");
        if (Value(args, "--scales") is { } list)
        {
            // render scales side by side: short blocks of frames taken in turn, so the machine's load falls on each alike
            var scales = list.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var byScale = scales.ToDictionary(v => v, _ => new List<double>());
            for (int round = 0; round < 6; round++)
                foreach (float scale in scales)
                {
                    renderer.RenderScale = scale;
                    for (int i = 0; i < 40; i++)
                    {
                        watch.Restart();
                        Frame();
                        if (i >= 5) byScale[scale].Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
            foreach (var (scale, t) in byScale)
                Console.WriteLine($"  render scale {scale:P0}: median {Median(t):0.00} ms ({1000 / Median(t):0.0} fps)");
        }
        // two ways of drawing side by side: short blocks of frames taken in turn, as above
        List<double>[] InTurns(Action<bool> set)
        {
            var byWay = new[] { new List<double>(), new List<double>() };
            for (int round = 0; round < 6; round++)
                for (int k = 0; k < 2; k++)
                {
                    set(k == 0);
                    for (int i = 0; i < 40; i++)
                    {
                        watch.Restart();
                        Frame();
                        if (i >= 5) byWay[k].Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
            set(true);
            return byWay;
        }
        if (args.Contains("--showroom") && engine.Objects.All.FirstOrDefault(o => o.Name == "Hall") is { } hall
            && engine.Objects.All.FirstOrDefault(o => o.Name == "Floor" && o.Parent == hall.Parent) is { } hallFloor)
        {
            // the menus' hall against the bare stage it replaced: an 80 m floor plane, 28-sided plates and the sky behind
            var walls = hall.GetComponent<MeshRenderer>()!;
            var floor = hallFloor.GetComponent<MeshRenderer>()!;
            var plates = engine.FindComponents<MeshRenderer>().Where(m => m.Mesh == Zandrivo.Game.Content.MeshIds.Disc).ToList();
            var camera = engine.Rendering.MainCamera!;
            var byLook = InTurns(on =>
            {
                walls.Visible = on;
                floor.Mesh = on ? Zandrivo.Game.Content.MeshIds.ShowroomFloor : Zandrivo.Game.Content.MeshIds.Plane;
                floor.Transform.LocalScale = on ? System.Numerics.Vector3.One : new System.Numerics.Vector3(80, 1, 80);
                foreach (var p in plates) p.Mesh = on ? Zandrivo.Game.Content.MeshIds.Disc : Zandrivo.Game.Content.MeshIds.Cylinder;
                camera.Clear = on ? CameraClear.Colour : CameraClear.Sky;
            });
            Console.WriteLine($"  showroom hall: median {Median(byLook[0]):0.00} ms, bare stage: median {Median(byLook[1]):0.00} ms");
        }
        if (args.Contains("--water"))
        {
            // the water's moving waves against flat water
            var byWaves = InTurns(on => renderer.WaterWavesEnabled = on);
            Console.WriteLine($"  moving water: median {Median(byWaves[0]):0.00} ms, flat water: median {Median(byWaves[1]):0.00} ms");
        }
        if (args.Contains("--sky"))
        {
            // the sky painted after the opaque meshes (only where they left the view open) against before them
            var bySky = InTurns(on => renderer.LateSky = on);
            Console.WriteLine($"  sky after the meshes: median {Median(bySky[0]):0.00} ms, sky first: median {Median(bySky[1]):0.00} ms");
        }
        if (args.Contains("--interface"))
        {
            // the interface drawn, squeezed onto one pixel and left out, in turns
            var byMode = new[] { new List<double>(), new List<double>(), new List<double>() };
            for (int round = 0; round < 6; round++)
                for (int mode = 0; mode < 3; mode++)
                {
                    uiMode = mode;
                    for (int i = 0; i < 40; i++)
                    {
                        watch.Restart();
                        Frame();
                        if (i >= 5) byMode[mode].Add(watch.Elapsed.TotalMilliseconds);
                    }
                }
            uiMode = 0;
            Console.WriteLine($"  interface: drawn {Median(byMode[0]):0.00} ms, on one pixel {Median(byMode[1]):0.00} ms, none {Median(byMode[2]):0.00} ms a frame; its drawing calls {Median(uiCpu.TakeLast(200)):0.00} ms of processor time");
        }
        if (args.Contains("--shaders") && graphics.Profile.Level == GraphicsLevel.Low)
        {
            // the low level's vertex-lit shader against the full one
            var byShader = InTurns(on =>
            {
                renderer.VertexLitOnLow = on;
                renderer.Apply(graphics.Profile, stripped: false);
            });
            Console.WriteLine($"  vertex-lit shader: median {Median(byShader[0]):0.00} ms, full shader: median {Median(byShader[1]):0.00} ms");
        }
        if (args.Contains("--shadow-forms") && graphics.Profile.Level == GraphicsLevel.Low)
        {
            // draws beyond the sun's shadow square with the low shader's form that reads no shadow map, against every draw reading it
            var byForm = InTurns(on => renderer.ShadowlessFormOnLow = on);
            Console.WriteLine($"  shadow read only where the shadow square reaches: median {Median(byForm[0]):0.00} ms, in every draw: median {Median(byForm[1]):0.00} ms");
        }
        if (int.TryParse(Value(args, "--spikes"), out int spikeFrames))
        {
            // frame by frame: the passes of the frames that ran much longer than the rest, with the collections meanwhile
            var perFrame = new List<(double Ms, string Passes, int Gen0, int Gen2)>();
            for (int i = 0; i < spikeFrames; i++)
            {
                var frameClock = new PassClock();
                renderer.Passes = frameClock;
                int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
                watch.Restart();
                frameClock.BeginFrame();
                Frame();
                double ms = watch.Elapsed.TotalMilliseconds;
                graphics.Update((float)(ms / 1000), budget, showcase: engine.Rendering.MainCamera is { Showcase: true });
                if (frameClock.PerFrame().Any(p => p.Pass.Contains("minimap", StringComparison.Ordinal) && p.Milliseconds > 3))
                    Console.WriteLine($"    frame {i}: the map's picture drawn again");
                perFrame.Add((ms, string.Join(", ", frameClock.PerFrame().Where(p => p.Milliseconds >= 0.5).Select(p => $"{p.Pass} {p.Milliseconds:0.0}")),
                    GC.CollectionCount(0) - gen0, GC.CollectionCount(2) - gen2));
            }
            renderer.Passes = null;
            double typical = Median(perFrame.Select(p => p.Ms));
            Console.WriteLine($"  frames with their passes waited for: median {typical:0.0} ms, slowest tenth from {Percentile(perFrame.Select(p => p.Ms), 0.9):0.0} ms; {graphics.Describe()}");
            for (int i = 0; i < perFrame.Count; i++)
                if (perFrame[i].Ms > typical * 1.6)
                    Console.WriteLine($"    frame {i}: {perFrame[i].Ms:0.0} ms (gc {perFrame[i].Gen0}/{perFrame[i].Gen2}): {perFrame[i].Passes}");
        }
        if (args.Contains("--lamp-loops") && graphics.Profile.Level == GraphicsLevel.Low)
        {
            // the low shader's form without lamp loops (used for views with no lamp lit) against the form with them
            var byForm = InTurns(on => renderer.LampFreeFormOnLow = on);
            Console.WriteLine($"  shader form without lamp loops: median {Median(byForm[0]):0.00} ms, with them: median {Median(byForm[1]):0.00} ms");
        }
        Console.WriteLine($"  {frames} frames: median {Median(times):0.00} ms ({1000 / Median(times):0.0} fps), mean {times.Average():0.00} ms ({1000 / times.Average():0.0} fps), slowest tenth from {Percentile(times, 0.9):0.00} ms");
        Console.WriteLine($"  game logic and physics (the engine's frame, before drawing): median {Median(logic):0.00} ms");
        Console.WriteLine($"  last frame: {renderer.DrawCalls} draw calls, {renderer.MeshesDrawn} meshes lit ({renderer.ShadowlessDraws} without the shadow read), {renderer.TrianglesDrawn} triangles");

        // where the time goes, pass by pass
        var clock = new PassClock();
        renderer.Passes = clock;
        for (int i = 0; i < 120; i++)
        {
            clock.BeginFrame();
            Frame();
        }
        renderer.Passes = null;
        double total = clock.PerFrame().Sum(p => p.Milliseconds);
        Console.WriteLine($"  passes (waiting for the driver after each; {total:0.00} ms a frame in all):");
        foreach (var (pass, ms) in clock.PerFrame())
            Console.WriteLine($"    {pass,-30} {ms,7:0.00} ms  {ms / total,4:P0}");

        // the same mesh draws in a bare loop
        var recorded = new List<RecordedDraw>();
        renderer.Recording = recorded;
        Frame();
        renderer.Recording = null;
        Console.WriteLine("  triangles by mesh in the window's view (lit + shadow pass):");
        foreach (var group in recorded.GroupBy(d => d.Id).OrderByDescending(g => g.Sum(d => d.Mesh.TriangleCount)).Take(12))
            Console.WriteLine($"    {group.Key,-22} {group.Count(d => !d.Shadow),4} lit {group.Count(d => d.Shadow),4} shadow {group.Sum(d => d.Mesh.TriangleCount),8} triangles");
        Console.WriteLine("  draws by mesh (lit + shadow pass), most first:");
        Console.WriteLine("    " + string.Join(", ", recorded.GroupBy(d => d.Id).OrderByDescending(g => g.Count()).Take(16).Select(g => $"{g.Key} {g.Count(d => !d.Shadow)}+{g.Count(d => d.Shadow)}")));
        var bare = new RenderBenchmark.BareLoop(renderer, recorded, engine.Rendering.MainCamera!);
        for (int i = 0; i < 30; i++) bare.Frame();
        var bareTimes = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            watch.Restart();
            bare.Frame();
            bareTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        double BareTime(bool flat, bool shadow, bool pixels)
        {
            var t = new List<double>();
            for (int i = 0; i < 60; i++)
            {
                watch.Restart();
                bare.Frame(flat, shadow, pixels);
                t.Add(watch.Elapsed.TotalMilliseconds);
            }
            return Median(t);
        }
        Console.WriteLine($"  bare loop split: all {BareTime(false, true, true):0.00} ms, no shadow pass {BareTime(false, false, true):0.00} ms, trivial fragment shader {BareTime(true, false, true):0.00} ms, one pixel (draws and vertices only) {BareTime(false, false, false):0.00} ms");
        // what one draw costs by itself: the same small mesh drawn many times onto one pixel
        var cube = recorded.FirstOrDefault(d => !d.Shadow && d.Id == "cube");
        if (cube.Mesh.VertexCount > 0)
        {
            var t = new List<double>();
            for (int i = 0; i < 30; i++)
            {
                watch.Restart();
                Raylib.BeginDrawing();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, 0, 1, 1);
                for (int k = 0; k < 250; k++)
                {
                    Raylib.SetShaderValue(renderer.LitShader, Raylib.GetShaderLocation(renderer.LitShader, "uvScale"), new System.Numerics.Vector2(1 + k % 2, 1), ShaderUniformDataType.Vec2);
                    Raylib.DrawMesh(cube.Mesh, renderer.LitMaterial, cube.Transform);
                }
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                Raylib.EndDrawing();
                t.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  250 draws of a 12-triangle cube onto one pixel: {Median(t):0.00} ms ({Median(t) * 1000 / 250:0} us a draw)");
        }
        var gameTimes = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            watch.Restart();
            Frame();
            gameTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"  same run: game frame {Median(gameTimes):0.00} ms, bare raylib loop of its {recorded.Count(d => !d.Shadow)} lit + {recorded.Count(d => d.Shadow)} shadow draws at full size (no sky, no interface) {Median(bareTimes):0.00} ms");

        EngineSetup.Shutdown(engine);
        ui.Dispose();
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Median(IEnumerable<double> v) => Percentile(v, 0.5);

    private static double Percentile(IEnumerable<double> v, double p)
    {
        var s = v.Order().ToList();
        return s.Count == 0 ? 0 : s[Math.Min(s.Count - 1, (int)(s.Count * p))];
    }
}
