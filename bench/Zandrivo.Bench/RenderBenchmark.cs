/*
 * Times the game's full frame against a replay of that frame's own draw calls and prints both,
 * with their ratio. Run sets up the window, engine and renderer, captures one frame through
 * renderer.Recording, and hands the list to BareLoop, which reissues those draws with the
 * renderer's own materials and shadow map. The capture has to follow scene loading and camera
 * settling, because BareLoop keeps the draws and the camera matrices it was built with. Time and
 * Median then turn alternating blocks of frames into one figure per side. BareLoop borrows the
 * renderer's GPU resources, so the renderer must outlive it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Hosting;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Desktop.Showroom;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Bench;

/// <summary>
/// Frame cost of the game's renderer on a busy scene against a bare raylib loop that draws the same meshes with
/// the same shaders (shadow pass included) in the same window and the same run. Needs a display:
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Zandrivo.Bench -- render [--graphics low|medium|high]
/// Goals: game / bare at most 1.2, and at least 60 fps at 1280x720.
/// </summary>
internal static class RenderBenchmark
{
    private const int Warmup = 60, Rounds = 5;
    /// <summary>
    /// Frames averaged into one timing. Not const because --block replaces it; with the defaults
    /// each side is timed for 5 x 120 = 600 frames.
    /// </summary>
    private static int Block = 120;

    public static int Run(string[] args)
    {
        // Handled ahead of the display check: the counts come from mesh data alone, so no window
        // is opened.
        if (args.Contains("--counts"))
        {
            foreach (var id in MeshIds.All)
            {
                var d = MeshIds.IsVehicle(id) ? Zandrivo.Desktop.Art.VehicleArt.Build(id) : Zandrivo.Desktop.Art.PropArt.Build(id);
                // Three indices make one triangle, so 3,600 indices print as 1,200. Only vehicles
                // have the two reduced versions; an id whose Build gives null prints blank
                // columns.
                string far = d is not null && MeshIds.IsVehicle(id)
                    ? $"   low detail: {Zandrivo.Desktop.Art.VehicleArt.BuildLowDetail(id).Indices.Count / 3,6}, far: {Zandrivo.Desktop.Art.VehicleArt.BuildCoarse(id).Indices.Count / 3,6}" : "";
                Console.WriteLine($"{id,-20} {d?.VertexCount,7} vertices {d?.Indices.Count / 3,7} triangles{far}");
            }
            return 0;
        }
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }
        bool msaa = !args.Contains("--no-msaa");
        int bi = Array.IndexOf(args, "--block");
        if (bi >= 0 && bi + 1 < args.Length) Block = int.Parse(args[bi + 1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must precede InitWindow: the multisampling hint is read when the window is created and
        // has no effect afterwards.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        bool small = args.Contains("--small");
        Raylib.InitWindow(small ? 640 : 1280, small ? 360 : 720, "Zandrivo bench");
        // Zero removes raylib's frame cap; with a cap, EndDrawing would wait and both loops would
        // measure the wait.
        Raylib.SetTargetFPS(0);

        var engine = EngineSetup.Create(new EngineOptions
        {
            Input = new ScriptedInput(),
            Audio = new SilentAudioBackend(),
            DataDir = EngineSetup.FreshTemporaryFolder(),
        });
        var renderer = new SceneRenderer();
        int gi = Array.IndexOf(args, "--graphics");
        // A missing or unknown level name skips Apply, and the renderer keeps the settings it was
        // constructed with.
        if (gi >= 0 && gi + 1 < args.Length && Enum.TryParse<GraphicsLevel>(args[gi + 1], ignoreCase: true, out var level))
            renderer.Apply(QualityProfile.For(level), stripped: false);
        renderer.Load(allArt: true);
        renderer.ShadowsEnabled = !args.Contains("--no-shadows");
        renderer.PointLightsEnabled = !args.Contains("--no-lamps");
        renderer.BloomEnabled = !args.Contains("--no-glow");
        engine.Scenes.Register("Busy", BuildBusyScene);
        engine.Scenes.LoadImmediately("Busy");
        // cameras that draw into textures (the showroom's map) have no counterpart in the bare loop
        foreach (var c in engine.Rendering.Cameras.ToList())
            if (c.Target is not null) c.Object.SetActive(false);
        for (int i = 0; i < 30; i++) GameFrame(engine, renderer); // let the camera settle

        // record one frame's draws for the bare loop
        var recorded = new List<RecordedDraw>();
        // Recording is on for exactly one frame, so the list holds one frame's draws, shadow and
        // lit together; left on, it would also burden the timed frames.
        renderer.Recording = recorded;
        GameFrame(engine, renderer);
        renderer.Recording = null;
        // Read right after the recorded frame, so that the bare loop looks from where those draws
        // were made.
        var cam = engine.Rendering.MainCamera!;
        var bare = new BareLoop(renderer, recorded, cam);

        for (int i = 0; i < Warmup; i++) { GameFrame(engine, renderer); bare.Frame(); }
        var game = new List<double>();
        var raw = new List<double>();
        // The two sides alternate block by block, so a machine that slows down midway affects both
        // and the ratio suffers less.
        for (int r = 0; r < Rounds; r++)
        {
            game.Add(Time(() => GameFrame(engine, renderer)));
            raw.Add(Time(bare.Frame));
        }
        if (args.Contains("--flat"))
        {
            // the same draws with the trivial depth shader: how much of the frame is the lit shader's per-pixel work
            var flat = Time(() => bare.Frame(flatShading: true));
            Console.WriteLine($"bare loop with a trivial shader: {flat:0.00} ms");
        }
        // The floor under both figures: what clearing and swapping cost with nothing drawn.
        double empty = Time(() => { Raylib.BeginDrawing(); Raylib.ClearBackground(Color.SkyBlue); Raylib.EndDrawing(); });
        double g = Median(game), b = Median(raw);
        Console.WriteLine($"an empty frame (clear and swap only): {empty:0.00} ms");
        int lit = recorded.Count(d => !d.Shadow), shadow = recorded.Count(d => d.Shadow);
        Console.WriteLine($"busy scene: {engine.Rendering.Renderers.Count} mesh renderers, {lit} drawn lit + {shadow} in the shadow pass, MSAA {(msaa ? "4x" : "off")}, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        Console.WriteLine($"zandrivo frame: {g:0.00} ms ({1000 / g:0} fps)   bare raylib loop: {b:0.00} ms ({1000 / b:0} fps)   ratio {g / b:0.00}");
        // At 5.5 ms against 5.0 ms the ratio is 1.10 and the rate 182 fps, so both goals print as
        // met. A missed goal only shows in the text; the exit code stays 0.
        Console.WriteLine($"goals: ratio <= 1.2 {(g / b <= 1.2 ? "met" : "MISSED")}, >= 60 fps {(1000 / g >= 60 ? "met" : "MISSED")}");

        // Disposed before the window closes, since CloseWindow destroys the graphics context its
        // GPU resources belong to.
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// One complete game frame, simulation included, so the ratio charges the engine's update to
    /// the game's side. The step is a fixed 1/60 s whatever the real frame time, which keeps the
    /// simulated time per block equal on fast and slow machines.
    /// </summary>
    private static void GameFrame(Engine engine, SceneRenderer renderer)
    {
        engine.RunFrame(1f / 60f);
        renderer.Prepare(engine);
        Raylib.BeginDrawing();
        renderer.DrawWindow(engine);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Mean milliseconds per frame over one block: 600 ms for 120 frames gives 5 ms.
    /// </summary>
    private static double Time(Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) frame();
        return sw.Elapsed.TotalMilliseconds / Block;
    }

    /// <summary>
    /// Sorts a copy and takes the middle; with five rounds that is index 2. An even count would
    /// give the upper of the two middle values, and an empty list throws.
    /// </summary>
    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s[s.Count / 2];
    }

    /// <summary>The showroom with extra traffic, cones and trees in view.</summary>
    private static void BuildBusyScene(Engine e)
    {
        ShowroomScene.Build(e);
        string[] looks = [MeshIds.Hatchback, MeshIds.Sedan, MeshIds.Suv, MeshIds.Sports, MeshIds.Van, MeshIds.Taxi];
        // Twelve cars from x = -30 to 30.5, each of the six looks used twice. Even and odd cars
        // stand in two lanes, z = -24.5 and -21.5, turned a quarter turn in opposite directions.
        for (int i = 0; i < 12; i++)
        {
            var o = e.Create("Traffic", new Vector3(-30 + i * 5.5f, 0, -24.5f + (i % 2) * 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * (i % 2 == 0 ? 1 : -1)));
            o.AddComponent(new MeshRenderer { Mesh = looks[i % looks.Length], Colour = new Rgba(0.2f + 0.06f * i, 0.3f, 0.8f - 0.05f * i) });
            o.AddComponent<VehicleLights>().Headlights = true;
            var shape = MeshIds.Vehicles[looks[i % looks.Length]];
            foreach (var p in shape.WheelPositions)
            {
                // Wheels are children of the car, so the shape's positions apply in the car's
                // space. Each has its own renderer, which raises the number of draws.
                var w = e.Create("Wheel", o);
                w.Transform.LocalPosition = p;
                w.Transform.LocalScale = shape.WheelScale;
                w.AddComponent(new MeshRenderer { Mesh = MeshIds.Wheel });
            }
        }
        // Two rows of twenty: i % 20 restarts x at -14 for cone 20, and the row ends at 12.6.
        for (int i = 0; i < 40; i++)
            ShowroomScene.Prop(e, "Cone", MeshIds.Cone, new Vector3(-14 + (i % 20) * 1.4f, 0.03f, i < 20 ? 4.5f : -2.5f), new Vector3(0.7f), Rgba.White);
    }

    /// <summary>What a hand-written raylib program would do to draw the recorded meshes: no scene graph, no culling.</summary>
    internal sealed unsafe class BareLoop
    {
        private readonly SceneRenderer _r;
        private readonly List<RecordedDraw> _draws;
        private readonly Matrix4x4 _view, _proj;
        private readonly int _uvLoc, _scaleLoc, _surfaceLoc;

        public BareLoop(SceneRenderer r, List<RecordedDraw> draws, Zandrivo.Platform.Rendering.Camera cam)
        {
            _r = r;
            _draws = draws;
            var pos = cam.Transform.Position;
            _view = Raymath.MatrixLookAt(pos, pos + cam.Transform.Forward, cam.Transform.Up);
            // The field of view is converted from degrees to radians; the aspect is divided as
            // double, since 1280 / 720 in integers would give 1.
            _proj = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, Raylib.GetRenderWidth() / (double)Raylib.GetRenderHeight(), cam.Near, cam.Far);
            _uvLoc = Raylib.GetShaderLocation(r.LitShader, "uvScale");
            _scaleLoc = Raylib.GetShaderLocation(r.LitShader, "objScale");
            _surfaceLoc = Raylib.GetShaderLocation(r.LitShader, "surface");
        }

        /// <summary>
        /// The overload without parameters lets the method be passed to Time as an Action.
        /// </summary>
        public void Frame() => Frame(false);

        public void Frame(bool flatShading) => Frame(flatShading, shadowPass: true, pixels: true);

        /// <summary>With <paramref name="pixels"/> off the window's draws land on one pixel: what is left is the
        /// cost of the draws and their vertices.</summary>
        public void Frame(bool flatShading, bool shadowPass, bool pixels)
        {
            var depth = _r.DepthMaterial;
            var lit = _r.LitMaterial;
            Raylib.BeginTextureMode(_r.ShadowMap);
            Raylib.ClearBackground(Color.White);
            Rlgl.EnableDepthTest();
            int cell = _r.ShadowCellSize;
            // Cascades sit side by side in one texture: with a cell of 1024, cascade 2 starts at x
            // = 2048. With shadowPass off the map is still bound and cleared, but nothing is drawn
            // into it.
            for (int c = 0; c < _r.ShadowCascades && shadowPass; c++)
            {
                Rlgl.Viewport(c * cell, 0, cell, cell);
                Rlgl.SetMatrixProjection(_r.CascadeProjection(c));
                Rlgl.SetMatrixModelView(_r.CascadeView(c));
                foreach (var d in _draws)
                    if (d.Shadow && d.Cascade == c) Raylib.DrawMesh(d.Mesh, depth, d.Transform);
            }
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(180, 210, 240, 255));
            // Set after EndTextureMode and BeginDrawing, which both reset rlgl's matrices;
            // DrawMesh uses whatever matrices are current.
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            if (!pixels)
            {
                // Enabled after the clear, so the whole window is still cleared and only the
                // meshes' pixels are cut away.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(0, 0, 1, 1);
            }
            // Maps is a pointer, so this and the albedo writes below change the renderer's own
            // material, not a private copy.
            lit.Maps[(int)MaterialMapIndex.Brdf].Texture = _r.ShadowMap.Depth;
            foreach (var d in _draws)
            {
                if (d.Shadow) continue;
                // DrawMesh draws at once with the shader's current uniforms, so they are set anew
                // before each mesh. Flat shading sets them too, which keeps the CPU work per draw
                // comparable.
                Raylib.SetShaderValue(_r.LitShader, _uvLoc, d.UvScale, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(_r.LitShader, _scaleLoc, d.ObjScale, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(_r.LitShader, _surfaceLoc, d.Surface, ShaderUniformDataType.Vec2);
                lit.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                lit.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
                Raylib.DrawMesh(d.Mesh, flatShading ? depth : lit, d.Transform);
            }
            // Flushes whatever rlgl has batched while the depth and scissor state still applies;
            // both are then switched off so they don't carry over into later frames.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
            Rlgl.DisableDepthTest();
            Raylib.EndDrawing();
        }
    }
}
