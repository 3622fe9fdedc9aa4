using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Camera = Zandrivo.Platform.Rendering.Camera;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Draws the engine's render model: a shadow map from the sun, then every camera (targets first, then the window's
/// cameras in depth order) with the sky, the opaque meshes, the see-through ones back to front and the particles.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxPointLights = 8;
    private const int LowPointLights = 3;
    private int _maxPointLights = MaxPointLights;
    /// <summary>How far from the camera the low graphics level still draws street furniture, in metres.</summary>
    private const float LowDressingRange = 45f;
    /// <summary>How far the low graphics level still draws a shop's or a yard's name board (one small draw that tells the place), in metres.</summary>
    private const float LowBoardRange = 95f;

    /// <summary>The square of how far from the camera the low graphics level draws a piece of dressing.</summary>
    private static float DressingRange(string mesh) =>
        MeshIds.IsNameBoard(mesh) ? LowBoardRange * LowBoardRange : LowDressingRange * LowDressingRange;

    /// <summary>How far behind the low graphics level's rear mirror still shows things, in metres.</summary>
    private const float LowMirrorReach = 60f;
    /// <summary>
    /// Within this many metres the low graphics level draws a driven vehicle (the player's, the rival's, the garage's)
    /// in full; beyond it, and every parked one at any distance, in its low-detail form.
    /// </summary>
    private const float LowNearRange = 22f;
    /// <summary>Beyond this many metres the low graphics level draws vehicles (wheels and all), trees and spheres in their far form.</summary>
    private const float LowFarRange = 40f;

    private int _shadowSize = 2048;
    private int _cascades = 2;
    private bool _filteredShadows;
    private RenderTexture2D _sceneTarget;

    private readonly MeshLibrary _meshes = new();
    private readonly StaticBatches _batches = new();
    private readonly TextureLibrary _textures = new();
    private readonly BloomPass _bloom = new();
    private Shader _lit, _lowLit, _lowDay, _depth;
    /// <summary>The low level's two vertex forms again, without the shadow-map read in their pixels.</summary>
    private Shader _lowLitShadowless, _lowDayShadowless;
    private Material _litMat, _depthMat;
    private RenderTexture2D _shadowMap;
    private bool _shadowsReady;
    private readonly Uniforms _fullUniforms = new(), _lowUniforms = new(), _lowDayUniforms = new(), _lowShadowlessUniforms = new(), _lowDayShadowlessUniforms = new();
    /// <summary>The uniforms of the surface shader in force: the full one, or the low level's vertex-lit one.</summary>
    private Uniforms _u;
    private readonly List<(MeshRenderer R, float Depth)> _transparent = new(64);
    private readonly List<(MeshRenderer R, float Key, GpuMesh Mesh, Matrix4x4 World)> _opaque = new(256);
    private readonly Vector3[] _plPos = new Vector3[MaxPointLights];
    private readonly Vector3[] _plCol = new Vector3[MaxPointLights];
    private readonly float[] _plRange = new float[MaxPointLights];
    private readonly float[] _plDown = new float[MaxPointLights];
    private readonly List<(PointLight L, float Score)> _lightPick = new();
    private readonly Matrix4x4[] _cascadeVP = [Matrix4x4.Identity, Matrix4x4.Identity];
    private readonly Matrix4x4[] _cascadeView = new Matrix4x4[2];
    private readonly Matrix4x4[] _cascadeProjection = new Matrix4x4[2];
    private Vector2 _cascadeTexelMetres;
    private readonly Stopwatch _watch = new();
    private static readonly Atmosphere DefaultAtmosphere = new();

    public SceneRenderer()
    {
        _u = _fullUniforms;
        _meshBounds = id =>
        {
            var gm = _meshes.Get(id);
            return (gm.Centre, gm.Radius);
        };
    }

    public ParticleDrawer Particles { get; } = new();

    public TextureLibrary Textures => _textures;

    /// <summary>
    /// Makes all the art not made yet on workers (call once the first frame is on screen); then, on each call of
    /// <see cref="UploadWarmedArt"/>, one mesh and one texture go to the card, so a level's first frame finds them.
    /// </summary>
    public void WarmArtInBackground()
    {
        _meshes.WarmInBackground();
        _textures.WarmInBackground();
        _warming = true;
        if (Quality.Level == GraphicsLevel.Low) _meshes.WarmLowFormsInBackground();
    }

    /// <summary>
    /// Makes the art of an engine's scene on workers, without the graphics card, so that its first frame only puts it
    /// on the card: the meshes its renderers name (in the forms the graphics level draws), their textures and the
    /// pictures still to be painted. The start makes the first scene's art so while the window is still opening. The
    /// names are read at once, on the caller's thread (the one that runs the engine); names of an earlier call are
    /// left out.
    /// </summary>
    public Task MakeAhead(Engine engine, bool lowForms)
    {
        var world = engine.Rendering;
        var pictures = engine.Textures.Painted.Where(p => p.Unpainted).ToArray();
        var meshes = new List<string>();
        var textures = new List<string>();
        if (_texturesAhead.Add(TextureArt.Soft)) textures.Add(TextureArt.Soft); // sun, contact shadows, glows
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (_meshesAhead.Add(r.Mesh)) meshes.Add(r.Mesh);
            string? texture = r.Texture ?? r.Mesh switch
            {
                MeshIds.Road => TextureArt.RoadMarkings,
                MeshIds.Kerb => TextureArt.KerbStripes,
                MeshIds.Building => TextureArt.Windows,
                var skyline when skyline.StartsWith(CityBackdrop, StringComparison.Ordinal) => TextureArt.Windows,
                _ => null,
            };
            if (texture is not null && _texturesAhead.Add(texture)) textures.Add(texture);
        }
        if (meshes.Count == 0 && textures.Count == 0 && pictures.Length == 0) return Task.CompletedTask;
        return Task.Run(() => Parallel.Invoke(
            () => _meshes.MakeAhead(meshes, lowForms),
            () => _textures.MakeAhead(textures),
            () => Parallel.ForEach(pictures, static p => _ = p.Pixels)));
    }

    private readonly HashSet<string> _meshesAhead = new(StringComparer.Ordinal), _texturesAhead = new(StringComparer.Ordinal);

    private bool _warming;

    /// <summary>Puts at most one mesh and one texture made ahead on the card; call once a frame, outside drawing.</summary>
    public void UploadWarmedArt()
    {
        _meshes.UploadOneWarmed();
        _textures.UploadOneWarmed();
    }

    /// <summary>Draw calls of the last frame (meshes and particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws of the last frame that took the low shader's form without the shadow read.</summary>
    public int ShadowlessDraws { get; private set; }

    /// <summary>Meshes drawn and meshes skipped by culling in the last frame.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Triangles sent in the last frame, shadow pass included.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Seconds the last frame spent drawing the scene (CPU side).</summary>
    public double DrawSeconds { get; private set; }

    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>The window's cameras draw at this share of the window's pixels (then stretched to it): 1 is full size.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The graphics level in force (shown by the timing overlay).</summary>
    public QualityProfile Quality { get; private set; } = QualityProfile.For(GraphicsLevel.High);

    /// <summary>Soft (four-tap) shadow edges; off samples the shadow map once per pixel.</summary>
    public bool SoftShadows { get; set; } = true;

    /// <summary>
    /// Puts a graphics level's shadow map size, shadow edges and lamps in force; <paramref name="stripped"/> turns
    /// the extras off, <paramref name="lean"/> brings the low level's far forms and the end of its street furniture
    /// nearer the camera.
    /// </summary>
    public void Apply(QualityProfile quality, bool stripped, bool lean = false)
    {
        Quality = quality;
        _stripped = stripped;
        _reach = lean ? LeanReach : 1f;
        UseShader(LitShaderFor(quality.Level));
        _textures.OneMipLevel = quality.Level == GraphicsLevel.Low;
        if (_warming && quality.Level == GraphicsLevel.Low) _meshes.WarmLowFormsInBackground();
        SoftShadows = quality.SoftShadows && !stripped;
        PointLightsEnabled = quality.PointLights && !stripped;
        // the low level has no glow pass (lamps get glow sprites instead) and lights the ground from fewer lamps
        BloomEnabled = quality.Level != GraphicsLevel.Low && !stripped;
        _maxPointLights = quality.Level == GraphicsLevel.Low ? LowPointLights : MaxPointLights;
        bool remake = quality.ShadowSize != _shadowSize || quality.ShadowCascades != _cascades;
        _shadowSize = quality.ShadowSize;
        _cascades = Math.Clamp(quality.ShadowCascades, 1, 2);
        if (remake && _loaded) CreateShadowMap();
    }

    /// <summary>The surface shader a graphics level draws with: the low one lights at the vertices when it can.</summary>
    private Shader LitShaderFor(GraphicsLevel level) =>
        level == GraphicsLevel.Low && VertexLitOnLow && _lowLit.Id != 0 ? _lowLit : FullLit();

    /// <summary>
    /// The full surface shader, compiled the first time a level draws with it: the low level never does, and a
    /// software driver keeps a good deal of memory for each program it holds.
    /// </summary>
    private Shader FullLit()
    {
        if (_lit.Id != 0 || !_loaded) return _lit;
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragmentFor(_filteredShadows));
        if (!Raylib.IsShaderValid(lit))
        {
            if (_lowLit.Id == 0) throw new InvalidOperationException("the graphics driver rejected our shaders (OpenGL 3.3 is needed)");
            Zandrivo.Platform.Diagnostics.Log.Warning("the graphics driver rejected the full surface shader: drawing with the low level's");
            return _lowLit;
        }
        lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(lit, "matModel");
        lit.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(lit, "viewPos");
        lit.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(lit, "shadowMap");
        _fullUniforms.Bind(lit);
        return _lit = lit;
    }

    private bool _loaded;

    /// <summary>Lamps light the scene; off costs nothing per pixel.</summary>
    public bool PointLightsEnabled { get; set; } = true;

    /// <summary>Open water moves with its waves, mirrors the sky and glitters in the sun (full shader only); off, it lies flat and matt.</summary>
    public bool WaterWavesEnabled { get; set; } = true;

    /// <summary>The low level lights at the vertices (<see cref="LowShaders"/>); off, it uses the full shader (the benchmark compares both).</summary>
    internal bool VertexLitOnLow { get; set; } = true;

    /// <summary>The low level draws views without lit lamps with its shader's form that has no lamp loops; off, every
    /// view takes the form with them (the benchmark compares both).</summary>
    internal bool LampFreeFormOnLow { get; set; } = true;

    /// <summary>When set, each pass of the frame is timed on its own (the benchmark's breakdown).</summary>
    internal PassClock? Passes { get; set; }

    /// <summary>When set, every mesh drawn is recorded here (the benchmark replays them in a bare loop).</summary>
    internal List<RecordedDraw>? Recording { get; set; }

    internal Material LitMaterial => _litMat;
    internal Material DepthMaterial => _depthMat;
    internal Shader LitShader => _litMat.Shader;
    internal RenderTexture2D ShadowMap => _shadowMap;

    /// <summary>Shadow cascades in the map (cells side by side, each <see cref="ShadowCellSize"/> square).</summary>
    internal int ShadowCascades => _cascades;
    internal int ShadowCellSize => _shadowSize;
    internal Matrix4x4 CascadeView(int i) => _cascadeView[i];
    internal Matrix4x4 CascadeProjection(int i) => _cascadeProjection[i];

    /// <summary>Compiles the shaders and makes the shadow map; with <paramref name="allArt"/> every mesh and texture is built now, otherwise each on first use.</summary>
    public void Load(bool allArt = false)
    {
        if (allArt)
        {
            _meshes.BuildAll();
            _textures.BuildAll();
        }
        _filteredShadows = DepthCompare.Available;
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        if (!Raylib.IsShaderValid(_depth))
            throw new InvalidOperationException("the graphics driver rejected our shaders (OpenGL 3.3 is needed)");
        _loaded = true;
        _lowLit = LoadLowShader(lamps: true, _lowUniforms);
        _lowDay = _lowLit.Id != 0 ? LoadLowShader(lamps: false, _lowDayUniforms) : default;
        _lowLitShadowless = _lowLit.Id != 0 ? LoadLowShader(lamps: true, _lowShadowlessUniforms, shadows: false) : default;
        _lowDayShadowless = _lowDay.Id != 0 ? LoadLowShader(lamps: false, _lowDayShadowlessUniforms, shadows: false) : default;
        if (_lowLit.Id == 0) Zandrivo.Platform.Diagnostics.Log.Warning("the graphics driver rejected the low level's shader: drawing Low with the full one");

        _litMat = Raylib.LoadMaterialDefault();
        UseShader(LitShaderFor(Quality.Level));
        _depthMat = Raylib.LoadMaterialDefault();
        _depthMat.Shader = _depth;

        CreateShadowMap();
    }

    private bool _lampsFormCold = true;

    private Shader LoadLowShader(bool lamps, Uniforms uniforms, bool shadows = true)
    {
        var shader = Raylib.LoadShaderFromMemory(LowShaders.VertexFor(lamps), LowShaders.FragmentFor(_filteredShadows, shadows));
        if (!Raylib.IsShaderValid(shader)) return default;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
        shader.Locs[(int)ShaderLocationIndex.VectorView] = Raylib.GetShaderLocation(shader, "viewPos");
        shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib.GetShaderLocation(shader, "shadowMap");
        uniforms.Bind(shader);
        return shader;
    }

    private void UseShader(Shader shader)
    {
        // the shadow map's state belongs to the frame, not to a shader
        int shadowOn = _u.ShadowOn;
        _u = UniformsOf(shader);
        _u.ShadowOn = shadowOn;
        if (_litMat.Maps != null) _litMat.Shader = shader;
    }

    private Uniforms UniformsOf(Shader shader) =>
        shader.Id == 0 ? _fullUniforms
        : shader.Id == _lowLit.Id ? _lowUniforms
        : shader.Id == _lowDay.Id ? _lowDayUniforms
        : shader.Id == _lowLitShadowless.Id ? _lowShadowlessUniforms
        : shader.Id == _lowDayShadowless.Id ? _lowDayShadowlessUniforms
        : _fullUniforms;

    /// <summary>The low level's form of <paramref name="form"/> that reads no shadow map (none: the full shader).</summary>
    private Shader ShadowlessOf(Shader form) =>
        form.Id == 0 ? default : form.Id == _lowLit.Id ? _lowLitShadowless : form.Id == _lowDay.Id ? _lowDayShadowless : default;

    /// <summary>The surface shader the view draws with (on the low level, its form with shadows).</summary>
    private Shader _viewForm;

    /// <summary>Whether the view reads the sun's shadow map at all.</summary>
    private bool _viewShadows;

    /// <summary>
    /// On the low level, draws that lie wholly outside the sun's shadow square (or a view without shadows) take the
    /// form of the shader that reads no shadow map; off, every draw reads it (the benchmark compares both).
    /// </summary>
    internal bool ShadowlessFormOnLow { get; set; } = true;

    /// <summary>
    /// Puts in force, for a draw whose bounds are <paramref name="centre"/> and <paramref name="radius"/>, the view's
    /// form with or without the shadow read: without it only where no texel of the shadow square can reach the draw.
    /// </summary>
    private void ChooseShadowForm(Vector3 centre, float radius)
    {
        var bare = ShadowlessOf(_viewForm);
        if (bare.Id == 0 || !ShadowlessFormOnLow) return;
        var form = _viewShadows && _shadowSquare.Reaches(centre, radius) ? _viewForm : bare;
        if (form.Id == bare.Id) ShadowlessDraws++;
        if (_litMat.Shader.Id != form.Id) UseShader(form);
    }

    /// <summary>
    /// The near shadow square on the ground (cascade 0): its centre, the light's right and up and half its side. The
    /// low shader fades the shadows out from 0.80 to 0.94 of the half side, so beyond that nothing is shadowed.
    /// </summary>
    private readonly record struct ShadowSquare(Vector3 Centre, Vector3 Right, Vector3 Up, float Half)
    {
        /// <summary>Whether a sphere reaches into the shadowed part (with half a metre to spare for the lookups' offsets).</summary>
        public bool Reaches(Vector3 centre, float radius)
        {
            var c = centre - Centre;
            float reach = Half * 0.94f + radius + 0.5f;
            return MathF.Abs(Vector3.Dot(c, Right)) <= reach && MathF.Abs(Vector3.Dot(c, Up)) <= reach;
        }
    }

    private ShadowSquare _shadowSquare;

    /// <summary>
    /// On the low level, the form of its shader for a view with <paramref name="lamps"/> lit (point lamps or headlight
    /// beams) or none. The form with lamps is drawn once, unseen, with the first view that has none, so the driver
    /// has made it ready before a lamp first comes on in play (a level's closing light, dusk).
    /// </summary>
    private void ChooseLowForm(bool lamps)
    {
        if (Quality.Level != GraphicsLevel.Low || !VertexLitOnLow || _lowLit.Id == 0 || _lowDay.Id == 0)
        {
            _viewForm = LitShaderFor(Quality.Level);
            if (_litMat.Shader.Id != _viewForm.Id) UseShader(_viewForm);
            return;
        }
        var form = lamps || !LampFreeFormOnLow ? _lowLit : _lowDay;
        _viewForm = form;
        if (_litMat.Shader.Id != form.Id) UseShader(form);
    }


    private void CreateShadowMap()
    {
        if (_shadowMap.Id != 0) Raylib.UnloadRenderTexture(_shadowMap);
        // the cascades lie side by side in one depth texture, so the lit shader samples one map
        int width = _shadowSize * _cascades;
        _shadowMap = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _shadowMap.Texture.Width = width;
        _shadowMap.Texture.Height = _shadowSize;
        _shadowMap.Depth.Width = width;
        _shadowMap.Depth.Height = _shadowSize;
        _shadowMap.Depth.Mipmaps = 1;
        _shadowMap.Depth.Format = (PixelFormat)19;
        // 16-bit depth where the driver takes it (half the memory: 16 MiB less for the two 2048 cascades), else raylib's own
        _shadowsReady = AttachShadowDepth(DepthCompare.LoadDepth16(width, _shadowSize))
            || AttachShadowDepth(Rlgl.LoadTextureDepth(width, _shadowSize, false));
        if (_filteredShadows && _shadowsReady) DepthCompare.Enable(_shadowMap.Depth.Id);
        if (!_shadowsReady) Zandrivo.Platform.Diagnostics.Log.Warning("shadow map framebuffer is not complete: drawing without sun shadows");
    }

    /// <summary>Attaches <paramref name="depth"/> (a depth texture, 0: none made) to the shadow map; false, and the texture let go, when the framebuffer will not take it.</summary>
    private bool AttachShadowDepth(uint depth)
    {
        if (depth == 0) return false;
        Rlgl.EnableFramebuffer(_shadowMap.Id);
        Rlgl.FramebufferAttach(_shadowMap.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(_shadowMap.Id);
        if (!complete) Rlgl.FramebufferAttach(_shadowMap.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        if (complete) _shadowMap.Depth.Id = depth;
        else Rlgl.UnloadTexture(depth);
        return complete;
    }

    /// <summary>Work that must happen outside the window's drawing: uploads, the shadow map and camera targets.</summary>
    public void Prepare(Engine engine)
    {
        _watch.Restart();
        DrawCalls = 0;
        ShadowlessDraws = 0;
        MeshesDrawn = 0;
        TrianglesDrawn = 0;
        _textures.Sync(engine.Textures);
        var world = engine.Rendering;
        var main = world.MainCamera;
        var sun = world.Sun;
        bool shadows = ShadowsEnabled && _shadowsReady && sun is { CastShadows: true } && main is not null;
        _frameCount++;
        // the low level merges what stands still into a few draws
        if (Merging) _batches.Update(world.Renderers);
        else if (_batches.Batches > 0) _batches.Clear();
        if (shadows) RenderShadowMap(world, main!, sun!);
        _u.ShadowOn = shadows ? 1 : 0;
        Passes?.Mark("shadow map");

        var recording = Recording;
        Recording = null; // the benchmark replays the window's draws only
        int targetIndex = 0;
        foreach (var cam in world.Cameras)
        {
            if (cam.Target is null) continue;
            if (cam.StillMap && cam.Orthographic)
            {
                PrepareMap(engine, cam);
                Passes?.Mark(cam.Target.Id);
                continue;
            }
            if (!TargetDue(cam, targetIndex++)) continue;
            var rt = _textures.TargetFor(cam.Target);
            Raylib.BeginTextureMode(rt);
            RenderCamera(engine, cam, cam.Target.Width, cam.Target.Height);
            Raylib.EndTextureMode();
            Passes?.Mark(cam.Target.Id);
        }
        Recording = recording;
        _watch.Stop();
    }

    /// <summary>
    /// Whether a camera that draws into a texture draws this frame: always, except on the low graphics level, where
    /// the map (seen from straight above, it changes slowly) is redrawn every third frame and other targets (the
    /// mirror) every second one, each on its own frames so they do not all land on the same one.
    /// </summary>
    private bool TargetDue(Camera cam, int index)
    {
        var target = cam.Target!;
        bool drawnBefore = _targetDrawn.TryGetValue(target, out long last);
        int every = Quality.Level != GraphicsLevel.Low ? 1 : cam.Orthographic ? 3 : 2;
        // a target that was left alone for a while (its camera was off) is stale: draw it at once
        if (drawnBefore && every > 1 && _frameCount - last < every * 2 && (_frameCount + index) % every != 0) return false;
        _targetDrawn[target] = _frameCount;
        return true;
    }

    private readonly Dictionary<RenderTarget, long> _targetDrawn = new();

    /// <summary>
    /// A map camera: its still picture is drawn when the level first shows and again only when something still in
    /// it changed; the interface draws the picture and the moving things' markers where the map's image is.
    /// </summary>
    private void PrepareMap(Engine engine, Camera cam)
    {
        var map = _textures.MapFor(cam.Target!);
        var world = engine.Rendering;
        if (!map.Survey(world, cam, _frameCount, _meshBounds)) return;
        var (eye, size, pixels) = map.Frame(world, cam, cam.Transform.Position.Y, _meshBounds);
        var canvas = MapPicture.Canvas(pixels);
        Raylib.BeginTextureMode(canvas);
        RenderCamera(engine, cam, pixels, pixels, new StillView(eye, size, map.IsStill));
        Raylib.EndTextureMode();
        map.Keep(canvas);
        map.Drawn(world, cam, _frameCount);
    }

    /// <summary>A mesh id's bounds in its own space (the map's markers and extent).</summary>
    private readonly Func<string, (Vector3 Centre, float Radius)> _meshBounds;

    // The sun's shadow map is drawn afresh every frame even at the bottom of the low level: a map kept from
    // the last frame lags behind a moving car and speckles the car with its own shadow.
    private bool _stripped;

    /// <summary>Share of the low level's distances for far forms and street furniture in force (see <see cref="Apply"/>).</summary>
    private float _reach = 1f;
    private const float LeanReach = 0.6f;
    private long _frameCount;

    /// <summary>Draws the window's cameras; call between BeginDrawing and the UI.</summary>
    public void DrawWindow(Engine engine)
    {
        _watch.Start();
        _meshes.CollectBakes();
        var world = engine.Rendering;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        float scale = Math.Clamp(RenderScale, 0.25f, 1f);
        int sw = Math.Max(1, (int)(w * scale)), sh = Math.Max(1, (int)(h * scale));
        bool scaled = sw < w && sh < h;
        if (scaled)
        {
            // fewer pixels to shade: draw into a smaller picture, then stretch it over the window
            if (_sceneTarget.Id == 0 || _sceneTarget.Texture.Width != sw || _sceneTarget.Texture.Height != sh)
            {
                if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
                _sceneTarget = Raylib.LoadRenderTexture(sw, sh);
                Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
            }
            Raylib.BeginTextureMode(_sceneTarget);
            w = sw;
            h = sh;
        }
        bool any = false;
        foreach (var cam in world.Cameras)
        {
            if (cam.Target is not null) continue;
            RenderCamera(engine, cam, w, h);
            any = true;
        }
        if (!any) DrawSky(DefaultAtmosphere, 0, 0, w, h, new SkyRows(h / 2f, h * 0.42f, h * 0.3f, h * 0.1f), groundCleared: false);
        if (scaled)
        {
            Raylib.EndTextureMode();
            int ww = Raylib.GetRenderWidth(), wh = Raylib.GetRenderHeight();
            // the picture covers the window: no blending, so a software rasteriser need not read the window back
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, ww, wh), Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            DrawCalls++;
            Passes?.Mark("upscale");
        }
        if (any && BloomEnabled)
        {
            AddBloom(world.Atmosphere ?? DefaultAtmosphere, scaled ? _sceneTarget : null, w, h);
            Passes?.Mark("glow");
        }
        _watch.Stop();
        DrawSeconds = _watch.Elapsed.TotalSeconds;
    }

    /// <summary>The glow around bright lamps, lit windows and the sun (Medium and High).</summary>
    public bool BloomEnabled { get; set; } = true;

    private void AddBloom(Atmosphere atm, RenderTexture2D? scene, int w, int h)
    {
        // by day only the sun and sharp glints pass the threshold; by night the lamps and windows glow wider
        float night = Math.Clamp(atm.Night, 0f, 1f);
        float threshold = 0.95f + (0.86f - 0.95f) * night;
        float strength = 0.35f + (0.9f - 0.35f) * night;
        _bloom.Apply(scene, w, h, threshold, strength, wide: Quality.Level == GraphicsLevel.High);
        DrawCalls += _bloom.DrawCalls;
    }

    // ---- one camera ----

    /// <summary>
    /// Another view than a camera's own, for a picture drawn once (the map's whole level): where the eye is, how
    /// many metres the view spans, and which renderers it takes.
    /// </summary>
    private readonly record struct StillView(Vector3 Position, float OrthographicSize, Func<MeshRenderer, bool> Takes);

    private void RenderCamera(Engine engine, Camera cam, int surfaceW, int surfaceH, StillView? still = null)
    {
        var world = engine.Rendering;
        // a map's still picture is a map, not a view: always in the same even daylight, whatever the hour
        var atm = still is null ? world.Atmosphere ?? DefaultAtmosphere : MapDaylight;
        var rect = cam.PixelRect(new Vector2(surfaceW, surfaceH));
        int x = (int)rect.X, y = (int)rect.Y, w = (int)rect.Z, h = (int)rect.W;
        float aspect = w / (float)h;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, surfaceH - y - h, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, surfaceH - y - h, w, h);

        var pos = still?.Position ?? cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        var up = cam.Transform.Up;
        Matrix4x4 view = Raymath.MatrixLookAt(pos, pos + fwd, up);
        float near = Math.Max(cam.Near, 0.05f), far = Math.Max(cam.Far, near + 1);
        float orthoSize = still?.OrthographicSize ?? cam.OrthographicSize;
        Matrix4x4 proj = cam.Orthographic
            ? Raymath.MatrixOrtho(-orthoSize * aspect / 2, orthoSize * aspect / 2, -orthoSize / 2, orthoSize / 2, near, far)
            : Raymath.MatrixPerspective(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathF.PI / 180f, aspect, near, far);

        // clear
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        switch (cam.Clear)
        {
            case CameraClear.Sky:
                // the clear paints the ground's haze below the horizon (a clear costs a software rasteriser next to nothing)
                Raylib.ClearBackground(ToColor(BelowHorizon(atm)));
                // the sky's gradient goes in after the opaque meshes, on the far plane, so only what they left open is painted
                if (!LateSky) DrawSky(atm, 0, 0, w, h, SkyRowsOf(cam, pos, fwd, surfaceW, surfaceH), groundCleared: true);
                break;
            case CameraClear.Colour:
                Raylib.ClearBackground(ToColor(cam.ClearColour));
                break;
            default:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DrawRenderBatchActive();
        var passes = cam.Target is null ? Passes : null;
        passes?.Mark(LateSky && cam.Clear == CameraClear.Sky ? "clear" : "sky");

        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        SetFrameUniforms(engine, cam, atm, pos, mapLight: still is not null);
        var frustum = new Frustum(cam, pos, fwd, up, aspect, near, far, orthoSize);
        if (cam.Clear == CameraClear.Sky && !cam.Orthographic && !LateSky) DrawSun(world, atm, pos, fwd, up, far);

        _transparent.Clear();
        _opaque.Clear();
        bool mirror = cam.Target is not null && !cam.Orthographic;
        // (a map's still picture picks its own meshes one by one)
        bool merging = Merging && still is null;
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || !cam.Draws(r.Object.Layer)) continue;
            if (still is { } only && !only.Takes(r)) continue;
            if (merging && _batches.Merged(r)) continue;
            var world4 = r.WorldMatrix;
            var gm = MeshFor(r.Mesh);
            var centre = Vector3.Transform(gm.Centre, world4);
            float radius = gm.Radius * MaxScale(world4);
            if (!frustum.Sees(centre, radius)) continue;
            if (Quality.Level == GraphicsLevel.Low)
            {
                float away = Vector3.DistanceSquared(centre, pos);
                // the low level draws street furniture only near the camera, and far vehicles in their cheap form
                if (MeshIds.IsDressing(r.Mesh) && away > DressingRange(r.Mesh) * _reach * _reach) continue;
                // window sills and heads in relief are for the full levels: the low one keeps the painted ones
                if (MeshIds.IsFacadeTrim(r.Mesh)) continue;
                // a mirror shows what is close behind: whole things beyond its reach are left out
                if (mirror && away > LowMirrorReach * LowMirrorReach && radius < LowMirrorReach) continue;
                // the far silhouettes go too once the frame rate has stripped the low level's extras
                if (_stripped && MeshIds.IsBackdrop(r.Mesh)) continue;
                if (!LowForm(r, away, pos, ref gm)) continue;
            }
            if (r.IsTransparent)
            {
                _transparent.Add((r, Vector3.DistanceSquared(world4.Translation, pos)));
                continue;
            }
            _opaque.Add((r, Vector3.Distance(centre, pos) + radius, gm, world4));
        }
        // near and small first, the ground last: hidden fragments then fail the depth test before shading
        _opaque.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        passes?.Mark("sun, culling");
        foreach (var (r, _, gm, world4) in _opaque) DrawLit(engine, r, gm, world4);
        if (_lampsFormCold && cam.Target is null && still is null && _lowDay.Id != 0 && _viewForm.Id == _lowDay.Id && _opaque.Count > 0)
        {
            // one draw onto a single pixel with each form not used yet (lamps, no shadow read), so a first real
            // use (a level's closing light, dusk, a view without shadows) does not stall while the driver makes it
            _lampsFormCold = false;
            Rlgl.Scissor(x, surfaceH - y - h, 1, 1);
            var (r0, _, gm0, world0) = _opaque[0];
            foreach (var form in (ReadOnlySpan<Shader>)[_lowLit, _lowLitShadowless, _lowDayShadowless])
                if (form.Id != 0) DrawLit(engine, r0, gm0, world0, form);
            UseShader(_lowDay);
            Rlgl.Scissor(x, surfaceH - y - h, w, h);
        }
        if (merging)
            foreach (var (mesh, centre, radius, layer, shiny) in _batches.Lit())
                if (cam.Draws(layer) && frustum.Sees(centre, radius)) DrawMerged(mesh, shiny, centre, radius);
        passes?.Mark("opaque meshes");
        if (cam.Clear == CameraClear.Sky && LateSky)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
            Rlgl.SetMatrixModelView(Matrix4x4.Identity);
            DrawSky(atm, 0, 0, w, h, SkyRowsOf(cam, pos, fwd, surfaceW, surfaceH), groundCleared: true, behindAll: true);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            if (!cam.Orthographic) DrawSun(world, atm, pos, fwd, up, far, behindMeshes: true);
            passes?.Mark("sky");
        }
        DrawContactShadows();
        passes?.Mark("contact shadows");
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) DrawLit(engine, r, MeshFor(r.Mesh), r.WorldMatrix);
            Rlgl.EnableDepthMask();
        }
        // nothing drawn with the lit shader after the scene (a benchmark's replay) is water unless it says so
        _u.SetWater(false);
        passes?.Mark("see-through meshes");

        var camRight = Vector3.Normalize(Vector3.Cross(fwd, up));
        // one additive batch of soft quads: headlight beams in the night air (not through a top-down or map
        // camera), on the low level the street lamps' and the beams' pools (its vertex-lit ground cannot show them), and a halo
        // over each lit lamp (the whole glow without the glow pass, a fainter core of it with one)
        var soft = _textures.BuiltIn(TextureArt.Soft);
        var camUp = Vector3.Cross(camRight, fwd);
        bool open = false;
        if (!cam.Orthographic && _spotCount > 0)
            DrawCalls += BeamShafts.Draw(_spotPos, _spotDir, _spotCount, pos, 0.14f * Math.Clamp(atm.Night * 1.2f, 0f, 1f) * (1f + 0.6f * atm.Wetness), BloomEnabled ? 0.5f : 1f, ref open, soft);
        if (Quality.Level == GraphicsLevel.Low && !cam.Orthographic)
        {
            if (PointLightsEnabled) DrawCalls += LampGlow.Pools(engine.Rendering.PointLights, pos, atm.Night, atm.Wetness, ref open, soft);
            DrawCalls += BeamShafts.Pools(_spotPos, _spotDir, _spotCount, 0.34f * Math.Clamp(atm.Night * 1.2f, 0f, 1f), ref open, soft);
        }
        DrawCalls += LampGlow.Halos(_opaque, pos, camRight, camUp, atm.Night, atm.Wetness, BloomEnabled ? 0.45f : 1f, ref open, soft);
        LampGlow.Close(ref open);
        Rlgl.DrawRenderBatchActive();
        passes?.Mark("lamp halos, pools, beams");
        float sunLevel = world.Sun is { } sunLight ? sunLight.Intensity : 1.1f;
        float light = Math.Clamp(atm.AmbientIntensity * 1.4f + sunLevel * 0.45f, 0.1f, 1f);
        if (still is null) DrawCalls += Particles.Draw(engine, pos, camRight, Vector3.Cross(camRight, fwd), cam.CullingMask, _textures.BuiltIn(TextureArt.Soft), light, streaks: Quality.Level != GraphicsLevel.Low);

        Rlgl.DrawRenderBatchActive();
        passes?.Mark("particles");
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, surfaceW, surfaceH, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>
    /// A soft dark patch on the ground under every vehicle, where the sun's shadow map is too coarse to show the
    /// car sitting on the road: it grounds the cars in the garage, by night and on the low graphics level too.
    /// </summary>
    private void DrawContactShadows()
    {
        bool any = false;
        foreach (var (r, _, _, world4) in _opaque)
        {
            if (!MeshIds.Vehicles.TryGetValue(r.Mesh, out var shape)) continue;
            if (!any) SoftQuads.Begin(_textures.BuiltIn(TextureArt.Soft));
            any = true;
            // the patch lies on the vehicle's own ground plane, a little wider and longer than the body
            var centre = Vector3.Transform(new Vector3(0, 0.03f, 0), world4);
            var right = Vector3.TransformNormal(new Vector3(shape.Width * 0.85f, 0, 0), world4);
            var fwd = Vector3.TransformNormal(new Vector3(0, 0, shape.Length * 0.68f), world4);
            SoftQuads.Quad(centre, right, fwd, 0, 0, 0, 210);
        }
        if (!any) return;
        SoftQuads.End();
        DrawCalls++;
    }

    private static readonly string CityBackdrop = MeshIds.Backdrop("city", 0)[..^1];

    /// <param name="form">the shader to draw with; by default the view's, with or without the shadow read as the draw needs</param>
    private void DrawLit(Engine engine, MeshRenderer r, GpuMesh gm, Matrix4x4 world, Shader? form = null)
    {
        if (form is { } only) UseShader(only);
        else if (ShadowlessOf(_viewForm).Id != 0) ChooseShadowForm(Vector3.Transform(gm.Centre, world), gm.Radius * MaxScale(world));
        var colour = r.EffectiveColour;
        string? texId = r.Texture;
        var tiling = r.TextureTiling;
        var scale = ScaleOf(world);
        bool autoTile = tiling == Vector2.One;
        switch (r.Mesh)
        {
            case MeshIds.Road when texId is null:
                texId = TextureArt.RoadMarkings;
                if (autoTile) tiling = new Vector2(1, MathF.Max(scale.Z / 6f, 0.01f));
                break;
            case MeshIds.Kerb when texId is null:
                texId = TextureArt.KerbStripes;
                tiling = new Vector2(0.5f, 1);
                break;
            case MeshIds.Building when texId is null:
                texId = TextureArt.Windows;
                tiling = new Vector2(1 / 3.5f, 1 / 3f);
                break;
            case MeshIds.Plane or MeshIds.Road when texId is not null && autoTile && TextureIds.IsBuiltIn(texId):
                tiling = new Vector2(MathF.Max(scale.X / 4f, 0.01f), MathF.Max(scale.Z / 4f, 0.01f));
                break;
            case var skyline when texId is null && skyline.StartsWith(CityBackdrop, StringComparison.Ordinal):
                // the far skyline's blocks wear the same windows as the buildings up close
                texId = TextureArt.Windows;
                tiling = new Vector2(1 / 3.5f, 1 / 3f);
                break;
        }
        Texture2D tex = default;
        if (texId is null || !_textures.TryGet(texId, out tex, out _)) tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

        // lit windows by night: on the buildings, and on the far skyline's blocks a few fewer (offices go dark first)
        bool farBlocks = texId == TextureArt.Windows && r.Mesh.StartsWith(CityBackdrop, StringComparison.Ordinal);
        _u.SetWindowLights((r.Mesh == MeshIds.Building || farBlocks) && texId == TextureArt.Windows && _windowShare > 0
            ? new Vector2(_windowShare * (farBlocks ? 0.7f : 1f), WindowSeed(world.Translation)) : Vector2.Zero);
        _u.SetUvScale(tiling);
        _u.SetUvOffset(r.TextureOffset);
        _u.SetObjScale(scale);
        var e = r.Emission;
        _u.SetEmission(new Vector4(e.R * r.EmissionStrength, e.G * r.EmissionStrength, e.B * r.EmissionStrength, 0));
        bool shiny = MeshIds.IsVehicle(r.Mesh) || r.Mesh.StartsWith(MeshIds.Wheel, StringComparison.Ordinal) || r.Mesh is MeshIds.Coin or MeshIds.Ring or MeshIds.Sphere;
        var surface = shiny ? Vector2.One : new Vector2(0.3f, 0f);
        _u.SetSurface(surface);
        _u.SetWater(WaterWavesEnabled && texId == TextureIds.Water);
        SetLamps(engine, r);

        _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(colour);
        _litMat.Maps[(int)MaterialMapIndex.Brdf].Texture = _u.ShadowOn > 0 ? _shadowMap.Depth : default;
        Raylib.DrawMesh(gm.Mesh, _litMat, Matrix4x4.Transpose(world));
        DrawCalls++;
        MeshesDrawn++;
        TrianglesDrawn += gm.Mesh.TriangleCount;
        Recording?.Add(new RecordedDraw(gm.Mesh, Matrix4x4.Transpose(world), tex, ToColor(colour), tiling, scale, surface, Shadow: false, r.Mesh));
    }

    /// <summary>Whether still, plain meshes are merged into a few draws (the low graphics level).</summary>
    private bool Merging => Quality.Level == GraphicsLevel.Low && MergeStill;

    /// <summary>The low level merges still, plain meshes into a few draws; off, each draws alone (the benchmark compares both).</summary>
    internal bool MergeStill { get; set; } = true;

    /// <summary>One merged draw: world-space vertices with their colours baked in, lit as plain matt surfaces (or shiny ones: wheels).</summary>
    private void DrawMerged(GpuMesh gm, bool shiny, Vector3 centre, float radius)
    {
        ChooseShadowForm(centre, radius);
        var surface = shiny ? Vector2.One : new Vector2(0.3f, 0f);
        _u.SetWindowLights(Vector2.Zero);
        _u.SetUvScale(Vector2.One);
        _u.SetUvOffset(Vector2.Zero);
        _u.SetObjScale(Vector3.One);
        _u.SetEmission(Vector4.Zero);
        _u.SetSurface(surface);
        _u.SetWater(false);
        _u.SetLamps(Vector4.Zero, Vector4.Zero);
        var tex = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        _litMat.Maps[(int)MaterialMapIndex.Brdf].Texture = _u.ShadowOn > 0 ? _shadowMap.Depth : default;
        Raylib.DrawMesh(gm.Mesh, _litMat, Matrix4x4.Identity);
        DrawCalls++;
        MeshesDrawn++;
        TrianglesDrawn += gm.Mesh.TriangleCount;
        Recording?.Add(new RecordedDraw(gm.Mesh, Matrix4x4.Identity, tex, Color.White, Vector2.One, Vector3.One, surface, Shadow: false, "merged"));
    }

    /// <summary>A number per building (from where it stands) so each lights its own windows.</summary>
    private static float WindowSeed(Vector3 at) => MathF.Abs(MathF.Round(at.X * 0.37f + at.Z * 0.61f, 2)) % 97f + 1f;

    private void SetLamps(Engine engine, MeshRenderer r)
    {
        Vector4 a = Vector4.Zero, b = Vector4.Zero;
        if (r.Unlit) b.W = 1;
        if (MeshIds.IsVehicle(r.Mesh) && r.Object.GetComponent<VehicleLights>() is { } l)
        {
            double t = engine.Clock.RealTime;
            bool blink = VehicleLights.BlinkOn(t);
            a.X = l.Headlights ? 1 : 0;
            a.Y = l.Brake ? 1 : l.Headlights ? 0.35f : 0;
            a.Z = (l.IndicatorLeft || l.Hazard) && blink ? 1 : 0;
            a.W = (l.IndicatorRight || l.Hazard) && blink ? 1 : 0;
            b.X = l.Reverse ? 1 : 0;
            b.Y = l.Beacon ? 1 : 0;
            b.Z = t % 0.5 < 0.25 ? 1 : 0;
        }
        _u.SetLamps(a, b);
    }

    private void SetFrameUniforms(Engine engine, Camera cam, Atmosphere atm, Vector3 camPos, bool mapLight = false)
    {
        // the strongest lamps near the camera
        _lightPick.Clear();
        foreach (var l in engine.Rendering.PointLights)
        {
            float d = Vector3.Distance(l.Transform.Position, camPos);
            float strength = l.Intensity * (l.ShinesByDay ? 1f : Math.Clamp(atm.Night, 0f, 1f));
            if (strength <= 0.01f || l.Range <= 0 || d > l.Range + 90f) continue;
            _lightPick.Add((l, d / (l.Range * strength)));
        }
        _lightPick.Sort(static (a, b) => a.Score.CompareTo(b.Score));
        int n = PointLightsEnabled && !mapLight ? Math.Min(_maxPointLights, _lightPick.Count) : 0;
        float dark = PickHeadlightSpots(engine, atm, camPos);
        ChooseLowForm(lamps: n > 0 || _spotCount > 0);

        var sun = mapLight ? null : engine.Rendering.Sun;
        // the map's sun stands high, a little to one side, so walls and roofs still part
        var dir = sun?.Direction ?? (mapLight ? MapSun : Vector3.Normalize(new Vector3(-0.45f, -0.8f, 0.4f)));
        var sunCol = sun is null ? new Vector3(1f, 0.96f, 0.88f) * 1.1f : Rgb(sun.Colour) * sun.Intensity;
        float ambient = atm.AmbientIntensity;
        _viewShadows = cam.Shadows && !mapLight && _u.ShadowOn > 0;
        _clockTime = engine.Clock.RealTime;
        // from dusk on, a share of the windows is lit: a few at dusk, about half by night
        _windowShare = Math.Clamp((atm.Night - 0.2f) * 0.9f, 0f, 0.55f);

        for (int i = 0; i < n; i++)
        {
            var l = _lightPick[i].L;
            _plPos[i] = l.Transform.Position;
            _plCol[i] = Rgb(l.Colour) * l.Intensity * (l.ShinesByDay ? 1f : Math.Clamp(atm.Night, 0f, 1f));
            _plRange[i] = l.Range;
            _plDown[i] = l.ShinesDown ? 1f : 0f;
        }
        // the view's form without the shadow read takes the same light as the form with it
        var bare = ShadowlessOf(_viewForm);
        if (bare.Id != 0) SetFrameOn(UniformsOf(bare));
        SetFrameOn(_u);

        void SetFrameOn(Uniforms u)
        {
            u.SetFrame(camPos, dir, sunCol, Rgb(atm.AmbientSky) * ambient, GroundBounce(atm, dir, sunCol),
                Rgb(atm.SkyTop), Rgb(atm.SkyHorizon), Rgb(atm.FogColour),
                atm.Fog && cam.Fog ? new Vector2(atm.FogStart, Math.Max(atm.FogEnd, atm.FogStart + 1)) : Vector2.Zero,
                atm.Night, _viewShadows ? 1 : 0);
            u.SetShadows(_cascadeVP, _cascades, 1f / _shadowSize, _cascadeTexelMetres / ShadowDepthRange, _cascadeTexelMetres * 2.5f, SoftShadows);
            u.SetReflectSun(Quality.Level != GraphicsLevel.Low && atm.Night < 0.5f);
            u.SetWaveTime(engine.Clock.RealTime);
            u.SetWet(atm.Wetness);
            u.SetPointLights(n, _plPos, _plCol, _plRange, _plDown);
            u.SetSpots(_spotCount, _spotPos, _spotDir, BeamColour * dark);
        }
    }

    /// <summary>The light of a map's still picture: a clear day with an even sky, no fog.</summary>
    private static readonly Atmosphere MapDaylight = new() { AmbientIntensity = 0.62f, Fog = false };
    private static readonly Vector3 MapSun = Vector3.Normalize(new Vector3(-0.3f, -1f, 0.35f));

    private float _windowShare;

    /// <summary>The engine's real time at this frame (the stars twinkle on it).</summary>
    private double _clockTime;

    /// <summary>
    /// Light from below: the place's ground fill plus the sunlight the ground throws back up (in its own colour,
    /// strongest under a high sun), so the undersides of cars and eaves are warm by day and dark by night.
    /// </summary>
    private static Vector3 GroundBounce(Atmosphere atm, Vector3 sunDir, Vector3 sunColour)
    {
        var ground = Rgb(atm.AmbientGround);
        float height = Math.Clamp(-Vector3.Normalize(sunDir).Y, 0f, 1f);
        return ground * atm.AmbientIntensity + ground * sunColour * (height * 0.3f);
    }

    /// <summary>A head lamp's light at full night, warm white (the shaders' beam shape peaks near 0.5 on the road).</summary>
    private static readonly Vector3 BeamColour = new Vector3(1f, 0.93f, 0.8f) * 2.3f;

    private int _spotCount;
    private readonly Vector3[] _spotPos = new Vector3[4];
    private readonly Vector3[] _spotDir = new Vector3[4];

    /// <summary>The beams of the lit headlights nearest the camera (two cars at most), strongest at night; returns
    /// how strong (0 by day: no beams).</summary>
    private float PickHeadlightSpots(Engine engine, Atmosphere atm, Vector3 camPos)
    {
        const float reach = 120f * 120f;
        int count = 0;
        float dark = Math.Clamp(atm.Night * 1.2f, 0f, 1f);
        if (dark > 0.05f)
        {
            VehicleLights? first = null, second = null;
            float d1 = float.MaxValue, d2 = float.MaxValue;
            foreach (var l in engine.Rendering.VehicleLamps)
            {
                if (!l.Headlights || !l.IsActiveAndEnabled) continue;
                float d = Vector3.DistanceSquared(l.Transform.Position, camPos);
                if (d > reach) continue;
                if (d < d1) { second = first; d2 = d1; first = l; d1 = d; }
                else if (d < d2) { second = l; d2 = d; }
            }
            Beams(first);
            // the low level lights the road for the nearest car only
            if (Quality.Level != GraphicsLevel.Low) Beams(second);
        }
        _spotCount = count;
        return dark;

        void Beams(VehicleLights? l)
        {
            if (l is null) return;
            var t = l.Transform;
            // dipped: aimed about three degrees down, so the cut-off meets the road some 15 m ahead
            var dir = Vector3.Normalize(t.Forward - t.Up * 0.05f);
            foreach (float side in (ReadOnlySpan<float>)[-0.62f, 0.62f])
            {
                _spotPos[count] = t.TransformPoint(new Vector3(side, 0.75f, l.FrontOffset));
                _spotDir[count] = dir;
                count++;
            }
        }
    }

    // ---- the sun's shadow map ----

    /// <summary>Depth the shadow map spans along the sun's direction, in metres (its eye sits half of it before the area).</summary>
    private const float ShadowDepthRange = 300f;

    private void RenderShadowMap(RenderWorld world, Camera main, DirectionalLight sun)
    {
        var dir = Vector3.Normalize(sun.Direction);
        var upRef = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(dir, upRef));
        var lup = Vector3.Cross(right, dir);
        float reach = Math.Clamp(sun.ShadowDistance, 10f, 400f);

        Raylib.BeginTextureMode(_shadowMap);
        Raylib.ClearBackground(Color.White);
        Rlgl.EnableDepthTest();
        for (int i = 0; i < _cascades; i++)
        {
            // one cascade: the near one holds the car and what is close by sharply, the far one the rest of the view
            float size = _cascades == 1 ? reach * 0.75f : i == 0 ? MathF.Min(28f, reach * 0.5f) : reach * 1.3f;
            var centre = ShadowArea.Centre(main, size, right, lup, _shadowSize);
            var eye = centre - dir * (ShadowDepthRange / 2);
            var view = Raymath.MatrixLookAt(eye, centre, upRef);
            var proj = Raymath.MatrixOrtho(-size / 2, size / 2, -size / 2, size / 2, 0, ShadowDepthRange);
            _cascadeVP[i] = Raymath.MatrixMultiply(view, proj);
            _cascadeView[i] = view;
            _cascadeProjection[i] = proj;
            if (i == 0)
            {
                _cascadeTexelMetres.X = size / _shadowSize;
                _shadowSquare = new ShadowSquare(centre, right, lup, size / 2);
            }
            _cascadeTexelMetres.Y = size / _shadowSize;
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(i * _shadowSize, 0, _shadowSize, _shadowSize);
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
            DrawCasters(world, main, centre, right, lup, size, i);
        }
        if (_cascades == 1) _cascadeVP[1] = _cascadeVP[0];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    private void DrawCasters(RenderWorld world, Camera main, Vector3 centre, Vector3 right, Vector3 lup, float size, int cascade)
    {
        // the near cascade's texels are small: tiny things are worth their shadow there only
        float smallest = cascade == 0 && _cascades > 1 ? 0.2f : 0.45f;
        bool merging = Merging;
        if (merging)
            foreach (var (mesh, at, radius, layer) in _batches.Casters())
            {
                var c = at - centre;
                if (!main.Draws(layer) || MathF.Abs(Vector3.Dot(c, right)) > size / 2 + radius || MathF.Abs(Vector3.Dot(c, lup)) > size / 2 + radius) continue;
                Raylib.DrawMesh(mesh.Mesh, _depthMat, Matrix4x4.Identity);
                DrawCalls++;
                TrianglesDrawn += mesh.Mesh.TriangleCount;
                Recording?.Add(new RecordedDraw(mesh.Mesh, Matrix4x4.Identity, default, Color.White, Vector2.One, Vector3.One, Vector2.One, Shadow: true, "merged", Cascade: cascade));
            }
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || !r.CastShadows || r.Unlit || r.IsTransparent || !main.Draws(r.Object.Layer)) continue;
            if (merging && _batches.MergedCaster(r)) continue;
            if (r.Mesh is MeshIds.Plane or MeshIds.Road or MeshIds.ParkingLine) continue; // flat on the ground: nothing to cast
            if (Quality.Level == GraphicsLevel.Low && (MeshIds.IsDressing(r.Mesh) || MeshIds.IsFacadeTrim(r.Mesh) || r.Mesh.StartsWith(MeshIds.Wheel, StringComparison.Ordinal))) continue;
            var w = r.WorldMatrix;
            if (r.Mesh == MeshIds.Cube && new Vector3(w.M21, w.M22, w.M23).Length() < 0.12f) continue; // a slab of ground
            var gm = Quality.Level == GraphicsLevel.Low ? LowCaster(r) : _meshes.Get(r.Mesh);
            var c = Vector3.Transform(gm.Centre, w) - centre;
            float rad = gm.Radius * MaxScale(w);
            if (rad < smallest) continue; // small things: their shadow is lost in the texels
            if (r.Mesh.StartsWith(MeshIds.Wheel, StringComparison.Ordinal)) continue; // a wheel's shadow hides under its car's
            if (MathF.Abs(Vector3.Dot(c, right)) > size / 2 + rad || MathF.Abs(Vector3.Dot(c, lup)) > size / 2 + rad) continue;
            Raylib.DrawMesh(gm.Mesh, _depthMat, Matrix4x4.Transpose(w));
            DrawCalls++;
            TrianglesDrawn += gm.Mesh.TriangleCount;
            Recording?.Add(new RecordedDraw(gm.Mesh, Matrix4x4.Transpose(w), default, Color.White, Vector2.One, Vector3.One, Vector2.One, Shadow: true, r.Mesh, Cascade: cascade));
        }
    }

    // ---- sky ----

    /// <summary>
    /// Where the sky's colours sit in the camera's rectangle, in pixels from its top: the horizon, and the rows at
    /// <see cref="HazeDegrees"/>, <see cref="MidDegrees"/> and <see cref="ZenithDegrees"/> above it.
    /// </summary>
    private readonly record struct SkyRows(float Horizon, float Haze, float Mid, float Zenith);

    // a real sky clears from the white haze at the horizon to its blue within a few degrees: the colours go by the
    // height of the view above the horizon, not by rows of the screen, or a camera looking down sees only haze
    private const float HazeDegrees = 1.2f, MidDegrees = 4.5f, ZenithDegrees = 14f;

    private static SkyRows SkyRowsOf(Camera cam, Vector3 pos, Vector3 fwd, int surfaceW, int surfaceH)
    {
        var size = new Vector2(surfaceW, surfaceH);
        var rect = cam.PixelRect(size);
        var flat = fwd with { Y = 0 };
        if (flat.LengthSquared() < 1e-6f)
        {
            float off = fwd.Y < 0 ? -rect.W : 2 * rect.W;
            return new SkyRows(off, off, off, off);
        }
        flat = Vector3.Normalize(flat);
        float Row(float degrees, float fallback)
        {
            float e = degrees * MathF.PI / 180f;
            var far = pos + (flat * MathF.Cos(e) + Vector3.UnitY * MathF.Sin(e)) * 5000f;
            return cam.WorldToScreen(far, size) is { } p ? p.Y - rect.Y : fallback;
        }
        float horizon = Row(0, rect.W / 2);
        // a row the view cannot reach (behind the eye when it looks down steeply) lies above the picture
        return new SkyRows(horizon, Row(HazeDegrees, -rect.W), Row(MidDegrees, -2 * rect.W), Row(ZenithDegrees, -3 * rect.W));
    }

    /// <summary>
    /// The sun as a soft glowing disc in the sky (by night the stars and the moon), behind everything: drawn before
    /// the scene's meshes without depth, or after them on the far plane, so the world covers it.
    /// </summary>
    private void DrawSun(RenderWorld world, Atmosphere atm, Vector3 eye, Vector3 fwd, Vector3 up, float far, bool behindMeshes = false)
    {
        var dir = world.Sun?.Direction ?? new Vector3(-0.45f, -0.8f, 0.4f);
        if (dir.LengthSquared() < 1e-6f) return;
        var toSun = -Vector3.Normalize(dir);
        float distance = far * 0.85f;
        var centre = eye + toSun * distance;
        var right = Vector3.Normalize(Vector3.Cross(fwd, up));
        var camUp = Vector3.Cross(right, fwd);
        if (atm.Night > 0.5f)
        {
            if (!behindMeshes) Rlgl.DisableDepthTest();
            float stars = Math.Clamp((atm.Night - NightSky.StarsFrom) / (1f - NightSky.StarsFrom) * 1.6f, 0f, 1f);
            DrawCalls += NightSky.DrawStars(eye, fwd, right, camUp, distance, stars, _clockTime, _textures.BuiltIn(TextureArt.Soft));
            var toMoon = atm.MoonDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(atm.MoonDirection) : toSun;
            if (toMoon.Y > -0.02f && Vector3.Dot(toMoon, fwd) > 0.2f)
                DrawCalls += NightSky.DrawMoon(eye, toMoon, right, camUp, distance * 0.98f, wide: Quality.Level != GraphicsLevel.Low, _textures.BuiltIn(TextureArt.Soft));
            Rlgl.EnableDepthTest();
            return;
        }
        if (toSun.Y < -0.05f || Vector3.Dot(toSun, fwd) < 0.2f) return;
        var sunColour = world.Sun is { } sun ? sun.Colour : new Rgba(1f, 0.96f, 0.88f);
        var (cr, cg, cb, _) = sunColour.ToBytes();
        Rlgl.DrawRenderBatchActive();
        if (!behindMeshes) Rlgl.DisableDepthTest();
        else Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Additive);
        SoftQuads.Begin(_textures.BuiltIn(TextureArt.Soft));
        // a wide dim halo, then the bright disc
        foreach (var (size, alpha) in (ReadOnlySpan<(float, byte)>)[(0.34f, (byte)70), (0.07f, (byte)255)])
            SoftQuads.Quad(centre, right * (distance * size), camUp * (distance * size), cr, cg, cb, alpha);
        SoftQuads.End();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private static readonly Rgba CityGlow = new(0.6f, 0.4f, 0.3f);

    private static Rgba BelowHorizon(Atmosphere atm) => Rgba.Lerp(atm.SkyHorizon, atm.AmbientGround, 0.35f);

    /// <summary>
    /// The sky's gradient from its colour overhead down to a brighter haze at the horizon, and unless the caller
    /// cleared to it the ground's colour below: all opaque and without overlap, so each pixel is written once and
    /// nothing is blended (which a software rasteriser pays for).
    /// </summary>
    /// <param name="behindAll">drawn after the opaque meshes: on the far plane, where nothing was drawn yet</param>
    private static void DrawSky(Atmosphere atm, int x, int y, int w, int h, SkyRows rows, bool groundCleared, bool behindAll = false)
    {
        int hy = (int)Math.Clamp(rows.Horizon, -h, 2 * h);
        var top = ToColor(atm.SkyTop);
        var hor = ToColor(atm.SkyHorizon);
        // by day a bright haze at the horizon, by night the warm glow of the town's lights on the low sky
        var glow = ToColor(atm.Night > 0.5f ? Rgba.Lerp(atm.SkyHorizon, CityGlow, 0.42f) : Rgba.Lerp(atm.SkyHorizon, Rgba.White, 0.35f));
        // from the top of the picture down: the colour overhead, the sky's blue easing into its horizon colour, the haze
        Span<(float Row, Color Colour)> stops =
        [
            (rows.Zenith, top),
            (rows.Mid, Lerp(hor, top, 0.62f)),
            (rows.Haze, hor),
            (hy, glow),
        ];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (hy > 0)
        {
            if (behindAll)
            {
                // depth just short of the far plane: the depth test keeps every pixel a mesh covers
                Rlgl.DisableDepthMask();
                Rlgl.Begin(DrawMode.Quads);
            }
            float from = 0, bottom = Math.Min(hy, h);
            for (int i = 0; i < stops.Length && from < bottom; i++)
            {
                float to = Math.Clamp(stops[i].Row, from, bottom);
                if (to - from >= 1)
                {
                    Band(x, y + (int)from, w, (int)to - (int)from, SkyAt(stops, i, from), SkyAt(stops, i, to), behindAll);
                    from = (int)to;
                }
            }
            if (behindAll)
            {
                Rlgl.End();
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableDepthMask();
            }
        }
        if (!groundCleared && hy < h) Raylib.DrawRectangle(x, y + Math.Max(hy, 0), w, h - Math.Max(hy, 0), ToColor(BelowHorizon(atm)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The sky's colour at <paramref name="row"/> within the band that ends at stop <paramref name="i"/>.</summary>
    private static Color SkyAt(ReadOnlySpan<(float Row, Color Colour)> stops, int i, float row)
    {
        if (i == 0) return stops[0].Colour;
        var (r0, c0) = stops[i - 1];
        var (r1, c1) = stops[i];
        return Lerp(c0, c1, Math.Clamp((row - r0) / Math.Max(r1 - r0, 1e-3f), 0f, 1f));
    }

    private static void Band(int x, int y, int w, int h, Color top, Color bottom, bool behindAll)
    {
        if (h <= 0) return;
        if (behindAll) SkyBand(x, y, w, h, top, bottom);
        else Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }

    private static void SkyBand(int x, int y, int w, int h, Color top, Color bottom)
    {
        const float z = -0.99998f; // the orthographic view's depth 0..1: nearly 1
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(x, y, z);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, 255);
        Rlgl.Vertex3f(x, y + h, z);
        Rlgl.Vertex3f(x + w, y + h, z);
        Rlgl.Color4ub(top.R, top.G, top.B, 255);
        Rlgl.Vertex3f(x + w, y, z);
    }

    /// <summary>The sky is painted after the opaque meshes, only where they left the view open (off: first, under them).</summary>
    internal bool LateSky { get; set; } = true;

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    // ---- helpers ----

    /// <summary>The mesh to draw for an id at the graphics level in force (the low level takes cheaper forms).</summary>
    private GpuMesh MeshFor(string id) => Quality.Level == GraphicsLevel.Low ? _meshes.GetLowDetail(id) : _meshes.Get(id);

    /// <summary>
    /// The low graphics level's form of a mesh <paramref name="away"/> (squared metres) from the camera at
    /// <paramref name="camera"/>: false when it is not drawn at all (a wheel of a car drawn in its far form, which
    /// has its wheels in it).
    /// </summary>
    private bool LowForm(MeshRenderer r, float away, Vector3 camera, ref GpuMesh gm)
    {
        float near = LowNearRange * LowNearRange * _reach * _reach, far = LowFarRange * LowFarRange * _reach * _reach;
        string id = r.Mesh;
        if (MeshIds.IsVehicle(id))
        {
            if (away > far) gm = _meshes.GetFar(id);
            else if (away <= near && r.Object.GetComponent<VehicleLights>() is not null) gm = _meshes.Get(id);
            return true;
        }
        if (id.StartsWith(MeshIds.Wheel, StringComparison.Ordinal))
        {
            var body = BodyOf(r.Object);
            if (body is not null && Vector3.DistanceSquared(Vector3.Transform(MeshFor(body.Mesh).Centre, body.WorldMatrix), camera) > far) return false;
            // a parked car's wheels stand still under its low-detail body: the plain tyre and disc do
            if (away > near || body?.Object.GetComponent<VehicleLights>() is null) gm = _meshes.GetFar(id);
            return true;
        }
        if (away > far) gm = _meshes.GetFar(id);
        return true;
    }

    /// <summary>
    /// The low graphics level's shadow caster for a mesh: its far form, whose silhouette from the sun is the same,
    /// except for a driven car, whose shadow falls on itself right under the camera and so keeps the finer
    /// low-detail form.
    /// </summary>
    private GpuMesh LowCaster(MeshRenderer r) =>
        MeshIds.IsVehicle(r.Mesh) && r.Object.GetComponent<VehicleLights>() is not null ? _meshes.GetLowDetail(r.Mesh) : _meshes.GetFar(r.Mesh);

    /// <summary>The vehicle body a wheel turns on: the nearest of the wheel's parents that draws a vehicle.</summary>
    internal static MeshRenderer? BodyOf(SceneObject wheel)
    {
        var o = wheel.Parent;
        for (int i = 0; i < 3 && o is not null; i++, o = o.Parent)
            if (o.GetComponent<MeshRenderer>() is { } r && MeshIds.IsVehicle(r.Mesh)) return r;
        return null;
    }

    private static float MaxScale(Matrix4x4 m) =>
        MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private static Vector3 ScaleOf(Matrix4x4 m) =>
        new(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

    internal static Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        _litMat.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        _litMat.Maps[(int)MaterialMapIndex.Brdf].Texture = default;
        if (_shadowMap.Id != 0) Raylib.UnloadRenderTexture(_shadowMap);
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        if (_lit.Id != 0) Raylib.UnloadShader(_lit);
        if (_lowLit.Id != 0) Raylib.UnloadShader(_lowLit);
        if (_lowDay.Id != 0) Raylib.UnloadShader(_lowDay);
        if (_lowLitShadowless.Id != 0) Raylib.UnloadShader(_lowLitShadowless);
        if (_lowDayShadowless.Id != 0) Raylib.UnloadShader(_lowDayShadowless);
        Raylib.UnloadShader(_depth);
        _bloom.Dispose();
        _batches.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
    }

    /// <summary>Sphere test against the view volume of a camera.</summary>
    private readonly struct Frustum
    {
        private readonly Vector3 _pos, _fwd, _right, _up;
        private readonly float _near, _far, _tanX, _tanY, _halfW, _halfH;
        private readonly bool _ortho;

        public Frustum(Camera cam, Vector3 pos, Vector3 fwd, Vector3 up, float aspect, float near, float far, float orthoSize)
        {
            _pos = pos;
            _fwd = Vector3.Normalize(fwd);
            _right = Vector3.Normalize(Vector3.Cross(_fwd, up));
            _up = Vector3.Cross(_right, _fwd);
            _near = near;
            _far = far;
            _ortho = cam.Orthographic;
            _tanY = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 170f) * MathF.PI / 360f);
            _tanX = _tanY * aspect;
            _halfH = orthoSize / 2;
            _halfW = _halfH * aspect;
        }

        public bool Sees(Vector3 centre, float radius)
        {
            var d = centre - _pos;
            float z = Vector3.Dot(d, _fwd);
            if (z + radius < _near || z - radius > _far) return false;
            float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
            if (_ortho) return MathF.Abs(x) <= _halfW + radius && MathF.Abs(y) <= _halfH + radius;
            // distance to the side planes: the sphere is out when it lies wholly beyond one of them
            float cx = 1 / MathF.Sqrt(1 + _tanX * _tanX), cy = 1 / MathF.Sqrt(1 + _tanY * _tanY);
            if ((MathF.Abs(x) - z * _tanX) * cx > radius) return false;
            if ((MathF.Abs(y) - z * _tanY) * cy > radius) return false;
            return true;
        }
    }
}

/// <summary>One mesh draw as the renderer issued it: raylib-layout matrix, texture, colour and texture scales.</summary>
internal readonly record struct RecordedDraw(Mesh Mesh, Matrix4x4 Transform, Texture2D Texture, Color Colour, Vector2 UvScale, Vector3 ObjScale, Vector2 Surface, bool Shadow, string Id, int Cascade = 0);

/// <summary>Shader uniform locations and setters that skip values the shader already holds.</summary>
internal sealed unsafe class Uniforms
{
    private Shader _s;
    private int _uvScale, _uvOffset, _objScale, _emission, _lamps, _lamps2, _viewPos, _sunDir, _sunColor, _shadowOn, _shadowSoft, _shadowCascades, _shadowTexel, _shadowBias, _shadowNormalOffset, _lightVP1, _ambSky, _ambGround,
        _skyTop, _skyHorizon, _fogColor, _fogRange, _night, _lightVP, _plCount, _plPos, _plCol, _plRange, _plDown,
        _spotCount, _spotPos, _spotDir, _spotCol, _windowLights, _reflectSun, _water, _waveTime, _wet;
    private float _lastWater = float.NaN;
    private Vector2 _lastWindowLights = new(float.NaN);
    private Vector2 _lastUv = new(float.NaN), _lastUvOffset = new(float.NaN);
    private Vector3 _lastScale = new(float.NaN);
    private Vector4 _lastEmission = new(float.NaN), _lastLamps = new(float.NaN), _lastLamps2 = new(float.NaN);
    private Vector2 _lastSurface = new(float.NaN);
    private int _surface;

    public int ShadowOn;

    public void Bind(Shader s)
    {
        _s = s;
        int L(string n) => Raylib.GetShaderLocation(s, n);
        _uvScale = L("uvScale"); _uvOffset = L("uvOffset"); _objScale = L("objScale"); _emission = L("colEmission"); _lamps = L("lamps"); _lamps2 = L("lamps2");
        _viewPos = L("viewPos"); _sunDir = L("sunDir"); _sunColor = L("sunColor"); _shadowOn = L("shadowOn"); _shadowSoft = L("shadowSoft");
        _shadowCascades = L("shadowCascades"); _shadowTexel = L("shadowTexel"); _shadowBias = L("shadowBias"); _shadowNormalOffset = L("shadowNormalOffset"); _lightVP1 = L("lightVP1");
        _ambSky = L("ambSky"); _ambGround = L("ambGround"); _skyTop = L("skyTop"); _skyHorizon = L("skyHorizon");
        _fogColor = L("fogColor"); _fogRange = L("fogRange"); _night = L("night"); _lightVP = L("lightVP");
        _surface = L("surface");
        _plCount = L("plCount"); _plPos = L("plPos"); _plCol = L("plCol"); _plRange = L("plRange"); _plDown = L("plDown");
        _spotCount = L("spotCount"); _spotPos = L("spotPos"); _spotDir = L("spotDir"); _spotCol = L("spotCol");
        _windowLights = L("windowLights"); _reflectSun = L("reflectSun");
        _water = L("water"); _waveTime = L("waveTime"); _wet = L("wet");
    }

    public void SetUvScale(Vector2 v)
    {
        if (v == _lastUv) return;
        _lastUv = v;
        Raylib.SetShaderValue(_s, _uvScale, v, ShaderUniformDataType.Vec2);
    }

    public void SetUvOffset(Vector2 v)
    {
        if (v == _lastUvOffset) return;
        _lastUvOffset = v;
        Raylib.SetShaderValue(_s, _uvOffset, v, ShaderUniformDataType.Vec2);
    }

    public void SetObjScale(Vector3 v)
    {
        if (v == _lastScale) return;
        _lastScale = v;
        Raylib.SetShaderValue(_s, _objScale, v, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(Vector2 v)
    {
        if (v == _lastSurface) return;
        _lastSurface = v;
        Raylib.SetShaderValue(_s, _surface, v, ShaderUniformDataType.Vec2);
    }

    public void SetEmission(Vector4 v)
    {
        if (v == _lastEmission) return;
        _lastEmission = v;
        Raylib.SetShaderValue(_s, _emission, v, ShaderUniformDataType.Vec4);
    }

    public void SetLamps(Vector4 a, Vector4 b)
    {
        if (a != _lastLamps)
        {
            _lastLamps = a;
            Raylib.SetShaderValue(_s, _lamps, a, ShaderUniformDataType.Vec4);
        }
        if (b != _lastLamps2)
        {
            _lastLamps2 = b;
            Raylib.SetShaderValue(_s, _lamps2, b, ShaderUniformDataType.Vec4);
        }
    }

    public void SetFrame(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambSky, Vector3 ambGround, Vector3 skyTop,
        Vector3 skyHorizon, Vector3 fogColor, Vector2 fogRange, float night, int shadowOn)
    {
        Raylib.SetShaderValue(_s, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _sunDir, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _ambSky, ambSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _ambGround, ambGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _skyTop, skyTop, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _skyHorizon, skyHorizon, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_s, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_s, _night, night, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_s, _shadowOn, (float)shadowOn, ShaderUniformDataType.Float);
    }

    /// <summary>The sun's shadow cascades: their matrices, the map's texel, the depth bias and normal offset of each (metres of a texel).</summary>
    public void SetShadows(Matrix4x4[] cascadeVP, int cascades, float texel, Vector2 bias, Vector2 normalOffset, bool soft)
    {
        Raylib.SetShaderValueMatrix(_s, _lightVP, cascadeVP[0]);
        Raylib.SetShaderValueMatrix(_s, _lightVP1, cascadeVP[1]);
        Raylib.SetShaderValue(_s, _shadowCascades, cascades, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_s, _shadowTexel, new Vector2(texel), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_s, _shadowBias, bias, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_s, _shadowNormalOffset, normalOffset, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_s, _shadowSoft, soft ? 1f : 0f, ShaderUniformDataType.Float);
    }

    /// <summary>Share of a building's windows lit (0: none) and the building's pattern seed.</summary>
    public void SetWindowLights(Vector2 v)
    {
        if (v == _lastWindowLights) return;
        _lastWindowLights = v;
        Raylib.SetShaderValue(_s, _windowLights, v, ShaderUniformDataType.Vec2);
    }

    /// <summary>Whether paint and glass mirror the sun as a sharp glint (above the low graphics level).</summary>
    /// <summary>How wet the ground is (0 dry .. 1 after rain), for the frame.</summary>
    public void SetWet(float wetness) => Raylib.SetShaderValue(_s, _wet, Math.Clamp(wetness, 0f, 1f), ShaderUniformDataType.Float);

    public void SetReflectSun(bool on) => Raylib.SetShaderValue(_s, _reflectSun, on ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>Whether the next draws are open water (its own moving waves, sky and sun glitter).</summary>
    public void SetWater(bool on)
    {
        float v = on ? 1f : 0f;
        if (v == _lastWater || _water < 0) return;
        _lastWater = v;
        Raylib.SetShaderValue(_s, _water, v, ShaderUniformDataType.Float);
    }

    /// <summary>The waves' clock, seconds: it wraps every 240 s, a whole round of every wave.</summary>
    public void SetWaveTime(double seconds)
    {
        if (_waveTime >= 0) Raylib.SetShaderValue(_s, _waveTime, (float)(seconds % 240.0), ShaderUniformDataType.Float);
    }

    public void SetSpots(int count, Vector3[] pos, Vector3[] dir, Vector3 colour)
    {
        Raylib.SetShaderValue(_s, _spotCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(_s, _spotPos, pos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(_s, _spotDir, dir, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValue(_s, _spotCol, colour, ShaderUniformDataType.Vec3);
    }

    public void SetPointLights(int count, Vector3[] pos, Vector3[] col, float[] range, float[] down)
    {
        Raylib.SetShaderValue(_s, _plCount, count, ShaderUniformDataType.Int);
        if (count == 0) return;
        Raylib.SetShaderValueV(_s, _plPos, pos, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(_s, _plCol, col, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(_s, _plRange, range, ShaderUniformDataType.Float, count);
        Raylib.SetShaderValueV(_s, _plDown, down, ShaderUniformDataType.Float, count);
    }
}
