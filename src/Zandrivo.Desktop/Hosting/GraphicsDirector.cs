using Raylib_cs;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Game.Menus.Settings;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Storage;

namespace Zandrivo.Desktop.Hosting;

/// <summary>
/// Chooses the graphics level and keeps it: before the window opens (anti-aliasing is fixed then) from the
/// player's setting and what the last run learnt about the graphics driver; once the window is up from the
/// driver's own name; and while playing, on the automatic setting, by lowering or raising the render scale as
/// frames run long or on time.
/// </summary>
internal sealed class GraphicsDirector
{
    /// <summary>Whether the last run found a software rasteriser (1), a graphics chip (0), or has not looked (-1).</summary>
    public const string SoftwareKey = "graphics.softwareRenderer";

    private readonly string? _forced;
    private readonly bool _adapt;
    private GameSettings? _settings;
    private SceneRenderer? _renderer;
    private AdaptiveQuality? _adaptive;
    private int _choice = -1;
    private bool _software;

    private GraphicsDirector(string? forced, bool adapt, bool software, QualityProfile start)
    {
        _forced = forced;
        _adapt = adapt;
        _software = software;
        Profile = start;
    }

    public QualityProfile Profile { get; private set; }

    /// <summary>The driver's name, once the window is open.</summary>
    public string Renderer { get; private set; } = "";

    public bool Automatic => _forced is null && (_settings?.Graphics ?? GameSettings.GraphicsAuto) == GameSettings.GraphicsAuto;

    /// <summary>Before the window: the level to open it at, from the command line, the setting and the last run.</summary>
    public static GraphicsDirector BeforeWindow(string dataDir, string? forced, bool adapt)
    {
        var prefs = new Preferences(new DataFolder(dataDir));
        int remembered = prefs.GetInt(SoftwareKey, -1);
        bool software = remembered >= 0 ? remembered == 1 : GraphicsProbe.LooksSoftwareBeforeWindow();
        var level = Resolve(forced, GameSettings.StoredGraphics(prefs), software);
        return new GraphicsDirector(forced, adapt, software, QualityProfile.For(level));
    }

    /// <summary>Whether the window should ask for anti-aliasing.</summary>
    public bool WantsMsaa(bool allowed, bool stored) => allowed && stored && Profile.Msaa;

    /// <summary>After the window opened: reads the driver, settles the level and remembers what it learnt.</summary>
    public void Start(GameSettings settings, SceneRenderer renderer, Preferences? prefs)
    {
        _settings = settings;
        _renderer = renderer;
        Renderer = GraphicsProbe.RendererName() ?? "";
        if (Renderer.Length > 0) _software = GraphicsProbe.IsSoftware(Renderer);
        prefs?.SetInt(SoftwareKey, _software ? 1 : 0);
        Choose();
        Log.Debug($"graphics: {(Renderer.Length > 0 ? Renderer : "unknown driver")}{(_software ? " (software)" : "")}, level {Profile.Level}{(Automatic ? " (automatic)" : "")}");
    }

    /// <summary>
    /// Once per displayed frame, with the seconds it took and the seconds it should take; <paramref name="showcase"/>
    /// while the view is a close-up of a model (the showroom), which keeps its full size: a smaller picture shows there.
    /// </summary>
    public void Update(float frameSeconds, float budget, bool showcase = false)
    {
        if (_settings is null || _renderer is null) return;
        if (_settings.Graphics != _choice) Choose();
        if (_adaptive is null || !_adapt) return;
        bool changed = _adaptive.SetFloor(showcase ? Profile.MaxRenderScale : 0f);
        changed |= _adaptive.Feed(frameSeconds, budget);
        if (!changed) return;
        var rung = _adaptive.Rung;
        _renderer.RenderScale = rung.Scale;
        _renderer.Apply(rung.Applied(Profile), rung.Stripped, rung.Lean);
        Log.Debug($"graphics: render scale {rung.Scale:P0}{(rung.Lean ? ", far forms nearer" : "")}{(rung.SmallShadows ? ", smaller shadow map" : "")}{(rung.Stripped ? ", lamps and soft shadows off" : "")}");
    }

    /// <summary>For the timing overlay.</summary>
    public string Describe()
    {
        float scale = _renderer?.RenderScale ?? 1f;
        return $"graphics {Profile.Level.ToString().ToUpperInvariant()}{(Automatic ? " auto" : "")}  scale {scale:P0}{(_adaptive?.Lean == true ? " lean" : "")}{(_adaptive?.SmallShadows == true ? " small-shadows" : "")}{(_adaptive?.Stripped == true ? " stripped" : "")}";
    }

    private void Choose()
    {
        _choice = _settings!.Graphics;
        Profile = QualityProfile.For(Resolve(_forced, _choice, _software));
        _adaptive = Automatic ? new AdaptiveQuality(Profile) : null;
        _renderer!.RenderScale = _adaptive?.RenderScale ?? Profile.MaxRenderScale;
        _renderer.Apply(Profile, stripped: false);
    }

    private static GraphicsLevel Resolve(string? forced, int choice, bool software) => forced switch
    {
        "low" => GraphicsLevel.Low,
        "medium" => GraphicsLevel.Medium,
        "high" => GraphicsLevel.High,
        _ => choice switch
        {
            GameSettings.GraphicsLow => GraphicsLevel.Low,
            GameSettings.GraphicsMedium => GraphicsLevel.Medium,
            GameSettings.GraphicsHigh => GraphicsLevel.High,
            _ => GraphicsProbe.Automatic(software),
        },
    };

    /// <summary>The frame time the display wants.</summary>
    public static float Budget()
    {
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return 1f / (refresh is >= 30 and <= 360 ? refresh : 60);
    }
}
