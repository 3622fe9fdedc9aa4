using System.Collections;
using System.Collections.Concurrent;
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
/// an object copies its components' fields.</para>
/// <para>The per-frame callbacks (update, late update, fixed update) a type leaves as they are here are found out as
/// the engine calls them: the first call that reaches the empty body below takes the component off that list, and
/// components of that type made later never join it. So an override must not call the base method of this class
/// (there is nothing in it to call).</para>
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

    /// <summary>Order of making among the engine's components (-1: not registered); the callback lists keep it.</summary>
    internal long MadeOrder = -1;

    /// <summary>The callback lists this component is on now.</summary>
    internal CallbackKinds Listed;

    /// <summary>The per-frame callbacks whose empty body here was reached: this component's type does not override them.</summary>
    internal CallbackKinds EmptyCallbacks;

    // ---- callbacks ----
    protected internal virtual void OnAwake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() => EmptyCallbacks |= CallbackKinds.Update;
    protected internal virtual void OnLateUpdate() => EmptyCallbacks |= CallbackKinds.LateUpdate;
    protected internal virtual void OnFixedUpdate() => EmptyCallbacks |= CallbackKinds.FixedUpdate;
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
            engine.Objects.OnComponentDeactivated();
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
        MadeOrder = -1;
        Listed = CallbackKinds.None;
        EmptyCallbacks = CallbackKinds.None;
    }
}

/// <summary>The per-frame callbacks, as flags.</summary>
[Flags]
internal enum CallbackKinds : byte { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

/// <summary>
/// The per-frame callbacks each component type was seen to leave empty (see <see cref="Component"/>), shared by every
/// engine of the process: a new component of such a type is not put on those lists at all.
/// </summary>
internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, CallbackKinds> Empty = new();

    public static CallbackKinds EmptyIn(Type componentType) => Empty.TryGetValue(componentType, out var kinds) ? kinds : CallbackKinds.None;

    public static void NoteEmpty(Type componentType, CallbackKinds kind) =>
        Empty.AddOrUpdate(componentType, static (_, added) => added, static (_, known, added) => known | added, kind);
}
