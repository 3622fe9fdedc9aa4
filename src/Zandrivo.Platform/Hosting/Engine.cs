using System.Diagnostics;
using System.Numerics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Hosting;

/// <summary>
/// The engine: the clock, the live scene objects, routines, the scene loader, the systems, the services and the log.
/// Nothing of it is shared between engines, so engines (parallel tests) run side by side; the host calls
/// <see cref="RunFrame"/> once per frame.
/// </summary>
public sealed class Engine
{
    private readonly List<IEngineSystem> _systems = new();

    public Engine()
    {
        Clock = new Clock();
        Objects = new ObjectRegistry(this);
        Routines = new RoutineScheduler(Clock);
        Scenes = new SceneLoader(this);
        Diagnostics.Log.Use(Log);
    }

    /// <summary>This engine's debug log (the static <see cref="Diagnostics.Log"/> writes here while this engine is at work).</summary>
    public Diagnostics.LogBook Log { get; } = new();

    /// <summary>
    /// Puts this engine at work on the calling flow of execution (the static log writes to its log from now on), as
    /// making it and each frame do: for a host that made the engine on another thread than the one that runs it.
    /// </summary>
    public void WorkHere() => Diagnostics.Log.Use(Log);

    /// <summary>
    /// True when nothing will ever draw this engine's scenes (a run without a window): components whose work only
    /// shows on screen (posing a figure's limbs) may leave it out. Off by default, so tests see the full work.
    /// </summary>
    public bool Unseen { get; set; }

    private int _seeds;

    /// <summary>A new seed for something random that was given none (each emitter its own): 1, 2, 3... per engine, so a run repeats.</summary>
    public int NextSeed() => Interlocked.Increment(ref _seeds);

    public Clock Clock { get; }
    public ObjectRegistry Objects { get; }
    public RoutineScheduler Routines { get; }
    public SceneLoader Scenes { get; }
    public ServiceRegistry Services { get; } = new();

    /// <summary>Seconds spent in the last frame's phases, for the timing overlay.</summary>
    public FrameTimings LastTimings { get; private set; }

    /// <summary>Set when something asked the game to close (the exit dialog, the window's close button).</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- objects ----

    /// <summary>Creates an empty active object at the root of the scene.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        Objects.Add(o);
        o.RefreshActive();
        if (parent is not null) o.SetParent(parent);
        return o;
    }

    /// <summary>Creates an object at a world position.</summary>
    public SceneObject Create(string name, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null)
    {
        var o = Create(name, parent);
        o.Transform.SetPose(position, rotation ?? Quaternion.Identity);
        return o;
    }

    /// <summary>Makes a live, independent copy of a template (or of a live object) with its children and component settings.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null, Vector3? position = null, Quaternion? rotation = null) =>
        TemplateCopier.Copy(this, template, parent, position, rotation);

    /// <summary>Destroys the object and its children at the end of the frame (after <paramref name="delay"/> game seconds when given).</summary>
    public void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj is null || obj.IsDestroyed || obj.IsTemplate) return;
        if (delay > 0)
        {
            DelayedDestroyer.Schedule(this, obj, delay);
            return;
        }
        Objects.QueueDestroy(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        Objects.QueueDestroy(component);
    }

    // ---- finding (live, active objects unless said otherwise) ----

    public SceneObject? Find(string name)
    {
        var all = Objects.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveInHierarchy && !all[i].IsDestroyed && all[i].Name == name) return all[i];
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        var all = Objects.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].ActiveInHierarchy && !all[i].IsDestroyed && all[i].CompareTag(tag)) return all[i];
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in Objects.All)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.CompareTag(tag)) list.Add(o);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in Objects.All)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in Objects.All)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    // ---- the frame ----

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(float realSeconds)
    {
        Diagnostics.Log.Use(Log);
        long t0 = Stopwatch.GetTimestamp();
        Clock.Advance(realSeconds);

        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame(this);
        Objects.RunStarts();

        long tp = Stopwatch.GetTimestamp();
        int steps = Clock.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            Clock.InFixedStep = true;
            Objects.RunFixedUpdates();
            for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(this, Clock.FixedStep);
            Clock.InFixedStep = false;
        }
        long physics = Stopwatch.GetTimestamp() - tp;

        Objects.RunStarts();
        Objects.RunUpdates();
        Routines.Tick();
        for (int i = 0; i < _systems.Count; i++) _systems[i].Update(this);
        Objects.RunLateUpdates();
        Objects.FlushDestroys();
        Scenes.Tick();
        Objects.FlushDestroys();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame(this);

        long total = Stopwatch.GetTimestamp() - t0;
        LastTimings = new FrameTimings(
            (total - physics) / (double)Stopwatch.Frequency,
            physics / (double)Stopwatch.Frequency,
            steps);
    }
}

/// <summary>Where a frame's time went: game logic (components, routines, systems) and physics steps.</summary>
public readonly record struct FrameTimings(double LogicSeconds, double PhysicsSeconds, int PhysicsSteps);

/// <summary>Destroys an object after a delay in game time.</summary>
internal sealed class DelayedDestroyer : Component
{
    private SceneObject? _target;
    private double _due;

    public static void Schedule(Engine engine, SceneObject target, float delay)
    {
        var holder = engine.Create("destroy timer");
        holder.AddComponent<DelayedDestroyer>(d => { d._target = target; d._due = engine.Clock.GameTime + delay; });
    }

    protected internal override void OnUpdate()
    {
        if (Clock.GameTime + 1e-9 < _due) return;
        Engine.Destroy(_target);
        Engine.Destroy(Object);
    }
}
