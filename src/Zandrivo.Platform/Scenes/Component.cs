using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Physics;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. Settings are public fields (what a scene editor would fill in);
/// the engine calls the <c>On…</c> methods in this order: awake (once, the first time the object is active),
/// enable, start (once, before the first update), then update, late update and fixed update every frame or step,
/// disable whenever the object or the component stops being active, and destroy at the end.
/// <para>Every component type keeps its fields and methods in a trimmed or ahead-of-time compiled build: copying
/// an object copies its components' fields, and which callbacks a type overrides is looked up once per type.</para>
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>The members of every component type that the engine reads by reflection.</summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields |
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private SceneObject? _object;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    internal SceneObject? ObjectOrNull => _object;

    public Transform Transform => Object.Transform;

    /// <summary>The engine of the object; throws for a component on a template.</summary>
    public Engine Engine => Object.Engine ?? throw new InvalidOperationException($"{GetType().Name} on template '{Object.Name}' has no engine");

    public Clock Clock => Engine.Clock;

    public string Tag => Object.Tag;

    /// <summary>Turns this component's updates on or off without touching the object.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    public bool IsDestroyed { get; private set; }

    internal bool Awoken;
    internal bool Started;
    internal int UpdateSlot = -1;

    // ---- callbacks ----
    protected internal virtual void OnAwake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(TriggerContact contact) { }
    protected internal virtual void OnTriggerStay(TriggerContact contact) { }
    protected internal virtual void OnTriggerExit(TriggerContact contact) { }
    protected internal virtual void OnCollisionEnter(CollisionContact contact) { }
    protected internal virtual void OnCollisionExit(CollisionContact contact) { }

    /// <summary>Called on the copy after <see cref="Engine.Instantiate"/> copied the settings, before it wakes.
    /// Override to deep-copy settings that must not be shared with the template.</summary>
    protected internal virtual void OnCopied(Component original) { }

    // ---- routines and timed calls ----

    /// <summary>Starts a routine that runs until its first wait now, and resumes between frames.</summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Object.Engine?.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds.</summary>
    public TimedCall Invoke(Action action, float delay) => Engine.Routines.Schedule(this, action, delay, -1, realTime: false);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds and then every <paramref name="interval"/>.</summary>
    public TimedCall InvokeRepeating(Action action, float delay, float interval) =>
        Engine.Routines.Schedule(this, action, delay, Math.Max(interval, 1e-4f), realTime: false);

    /// <summary>Cancels this component's timed calls of <paramref name="action"/>, or all of them when null.</summary>
    public void CancelInvoke(Action? action = null) => Object.Engine?.Routines.Cancel(this, action);

    public bool IsInvoking(Action? action = null) => Object.Engine?.Routines.IsInvoking(this, action) ?? false;

    // ---- plumbing ----

    internal void Attach(SceneObject owner) => _object = owner;

    internal void RefreshEnabledState()
    {
        if (_object is null || _object.IsTemplate) return;
        bool now = _enabled && !IsDestroyed && _object.ActiveInHierarchy;
        if (now && !Awoken)
        {
            Awoken = true;
            OnAwake();
            now = _enabled && !IsDestroyed && _object.ActiveInHierarchy;
        }
        if (now == IsActiveAndEnabled) return;
        IsActiveAndEnabled = now;
        var engine = _object.Engine!;
        if (now)
        {
            engine.Objects.OnComponentActivated(this);
            OnEnable();
        }
        else
        {
            engine.Routines.StopAll(this);
            OnDisable();
        }
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Clears the engine's bookkeeping on a fresh copy made by memberwise cloning.</summary>
    internal void ResetForCopy()
    {
        _object = null;
        Awoken = false;
        Started = false;
        IsActiveAndEnabled = false;
        IsDestroyed = false;
        UpdateSlot = -1;
    }

    /// <summary>True when this component's type overrides the named callback (checked once per type).</summary>
    internal bool Overrides(CallbackKind kind) => CallbackTable.Of(GetType()).Has(kind);
}

internal enum CallbackKind { Update, LateUpdate, FixedUpdate }

internal sealed class CallbackTable
{
    private static readonly Dictionary<Type, CallbackTable> Cache = new();
    private readonly bool _update, _late, _fixed;

    private CallbackTable([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        _update = Declared(t, nameof(Component.OnUpdate));
        _late = Declared(t, nameof(Component.OnLateUpdate));
        _fixed = Declared(t, nameof(Component.OnFixedUpdate));
    }

    public bool Has(CallbackKind k) => k switch
    {
        CallbackKind.Update => _update,
        CallbackKind.LateUpdate => _late,
        _ => _fixed,
    };

    public static CallbackTable Of([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(t, out var table)) Cache[t] = table = new CallbackTable(t);
            return table;
        }
    }

    private static bool Declared([DynamicallyAccessedMembers(Component.Reflected)] Type t, string name)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
