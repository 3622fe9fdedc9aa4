using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Scenes;

/// <summary>
/// The scene registry and loader. A load replaces the scene at the end of the frame: every object not marked to
/// survive loads is destroyed, then the new scene is built and <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneLoader
{
    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private SceneLoadOperation? _pending;

    internal SceneLoader(Engine engine) => _engine = engine;

    /// <summary>Name of the scene that was built last; empty before the first load.</summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>
    /// A background load shows its bar for at least this long (real seconds). None by default: a load that is
    /// quick is not held back, the player gets the new scene as soon as it is ready.
    /// </summary>
    public float MinimumLoadSeconds { get; set; }

    /// <summary>
    /// Real seconds of preparation a background load may take in one frame before the frame goes on. A test that
    /// counts a load's frames raises it, so the count does not hang on how fast the machine runs that day.
    /// </summary>
    public double FrameBudgetSeconds { get; set; } = 0.006;

    /// <summary>Scenes built so far in this run (0 while the first one is being built).</summary>
    public int ScenesBuilt { get; private set; }

    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>The load under way, if any.</summary>
    public SceneLoadOperation? Pending => _pending;

    public void Register(SceneDefinition scene) => _scenes[scene.Name] = scene;

    public void Register(string name, Action<Engine> build) => Register(new DelegateScene(name, build));

    public bool Has(string name) => _scenes.ContainsKey(name);

    /// <summary>Loads <paramref name="name"/> at the end of this frame. An unknown name is logged and ignored.</summary>
    public SceneLoadOperation? Load(string name) => Begin(name, background: false);

    /// <summary>Loads <paramref name="name"/> over several frames while the current scene keeps running; watch its progress.</summary>
    public SceneLoadOperation? LoadInBackground(string name) => Begin(name, background: true);

    private SceneLoadOperation? Begin(string name, bool background)
    {
        if (!_scenes.TryGetValue(name, out var scene))
        {
            Log.Error($"scene '{name}' is not registered; known scenes: {string.Join(", ", _scenes.Keys)}");
            return null;
        }
        if (_pending is { IsDone: false })
            Log.Warning($"scene '{_pending.SceneName}' was still loading when '{name}' was asked for; the newer request wins");
        _pending = new SceneLoadOperation(scene, background, _engine.Clock.RealTime, background ? MinimumLoadSeconds : 0f, FrameBudgetSeconds, _engine);
        return _pending;
    }

    /// <summary>Builds the scene now, outside the frame loop (the host's first scene, tests).</summary>
    public void LoadImmediately(string name)
    {
        if (Load(name) is { } op)
        {
            op.RunToEnd();
            Finish(op);
        }
    }

    internal void Tick()
    {
        var op = _pending;
        if (op is null) return;
        if (op.Step(_engine.Clock.RealTime)) Finish(op);
    }

    private void Finish(SceneLoadOperation op)
    {
        if (_pending == op) _pending = null;
        var roots = _engine.Objects.Roots;
        for (int i = roots.Count - 1; i >= 0; i--)
            if (!roots[i].SurvivesLoads) _engine.Destroy(roots[i]);
        _engine.Objects.FlushDestroys();
        ActiveScene = op.SceneName;
        try
        {
            op.Scene.Build(_engine);
        }
        catch (Exception e)
        {
            Log.Error($"scene '{op.SceneName}' failed to build: {e}");
        }
        ScenesBuilt++;
        op.Complete();
        Log.Debug($"scene loaded: {op.SceneName}");
        SceneLoaded?.Invoke(op.SceneName);
    }
}

/// <summary>A scene load under way; <see cref="Progress"/> runs from 0 to 1 for a loading bar.</summary>
public sealed class SceneLoadOperation
{
    private readonly IEnumerator<float> _prepare;
    private readonly bool _background;
    private readonly double _startedAt;
    private readonly float _minimumSeconds;
    private readonly double _frameBudget;
    private bool _prepared;
    private float _prepareProgress;
    private int _fullFrames, _steps;

    internal SceneLoadOperation(SceneDefinition scene, bool background, double now, float minimumSeconds, double frameBudget, Engine engine)
    {
        Scene = scene;
        _background = background;
        _startedAt = now;
        _minimumSeconds = minimumSeconds;
        _frameBudget = frameBudget;
        _prepare = scene.Prepare(engine).GetEnumerator();
    }

    internal SceneDefinition Scene { get; }

    public string SceneName => Scene.Name;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; reaches 1 when the new scene has been built.</summary>
    public float Progress { get; private set; }

    /// <summary>Raised once the scene has been built.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>
    /// Whether a loading bar was on screen before this load began (so by default): a load ready in the frame that
    /// asked for it then still shows its full bar for a frame before the switch. A screen that puts its bar up in
    /// that same frame sets it false: a quick load then switches at once, at the end of that frame, and the bar is
    /// never drawn.
    /// </summary>
    public bool BarOnScreen { get; set; } = true;


    /// <summary>Advances one frame's worth; true when the scene should now be built.</summary>
    internal bool Step(double now)
    {
        if (!_background)
        {
            RunToEnd();
            return true;
        }
        // as many preparation steps as fit in this frame's budget: a quick load is done in one frame
        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!_prepared)
        {
            if (_prepare.MoveNext()) _prepareProgress = Math.Clamp(_prepare.Current, 0f, 1f);
            else { _prepared = true; _prepareProgress = 1f; }
            if (System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalSeconds >= _frameBudget) break;
        }
        _steps++;
        float timeShare = _minimumSeconds <= 0 ? 1f : (float)Math.Clamp((now - _startedAt) / _minimumSeconds, 0, 1);
        bool ready = _prepared && timeShare >= 1f;
        // show the full bar for one drawn frame before the scene switches, so a loading screen never stops short:
        // the screens read the progress before this runs, so the full bar reaches the screen in the next frame
        // (unless no bar was ever drawn: see BarOnScreen)
        Progress = ready ? 1f : 0.95f * Math.Min(_prepareProgress, timeShare);
        if (ready && (BarOnScreen || _steps > 1) && _fullFrames < 2)
        {
            _fullFrames++;
            return false;
        }
        return ready;
    }

    internal void RunToEnd()
    {
        while (!_prepared)
        {
            if (!_prepare.MoveNext()) _prepared = true;
        }
    }

    internal void Complete()
    {
        IsDone = true;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
