using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Scenes;

/// <summary>
/// Every live object and component of an engine, and the per-callback lists the frame loop walks.
/// The lists are walked by index up to the count taken at the start of a pass, so objects made during a pass
/// join in the next one, and destroyed entries are skipped and compacted at the end of the frame.
/// <para>A list holds its components in the order they were made. Components switched off (a hidden panel, a level
/// part not reached yet) leave the lists at the end of the frame and come back in their place when switched on again,
/// at once, so a pass reaches the same components in the same order as if they had stayed on the list all along.</para>
/// </summary>
public sealed class ObjectRegistry
{
    private readonly Engine _engine;
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private bool _needsCompaction;
    private long _nextSequence;

    // the pass under way: its list, where it is and where it stops (components made from here on wait for the next)
    private List<Component>? _running;
    private int _runIndex, _runCount;
    private long _runSequenceLimit;

    internal ObjectRegistry(Engine engine) => _engine = engine;

    /// <summary>Live objects, roots and children, in creation order.</summary>
    public IReadOnlyList<SceneObject> All => _objects;

    /// <summary>Live root objects in creation order (drawing and hit testing follow it).</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public int Count => _objects.Count;

    internal void Add(SceneObject o)
    {
        _objects.Add(o);
        _roots.Add(o);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void RegisterComponent(Component c)
    {
        c.MadeOrder = _nextSequence++;
        // a type seen to leave a callback empty does not join its list
        var empty = CallbackTable.EmptyIn(c.GetType());
        if ((empty & CallbackKinds.Update) == 0) { c.UpdateSlot = 0; _updaters.Add(c); c.Listed |= CallbackKinds.Update; }
        if ((empty & CallbackKinds.LateUpdate) == 0) { _lateUpdaters.Add(c); c.Listed |= CallbackKinds.LateUpdate; }
        if ((empty & CallbackKinds.FixedUpdate) == 0) { _fixedUpdaters.Add(c); c.Listed |= CallbackKinds.FixedUpdate; }
        c.RefreshEnabledState();
    }

    internal void OnComponentActivated(Component c)
    {
        if (!c.Started) _pendingStart.Add(c);
        if (c.MadeOrder < 0) return;
        var wanted = ~(c.EmptyCallbacks | CallbackTable.EmptyIn(c.GetType()) | c.Listed);
        if ((wanted & CallbackKinds.Update) != 0) Relist(_updaters, c, CallbackKinds.Update);
        if ((wanted & CallbackKinds.LateUpdate) != 0) Relist(_lateUpdaters, c, CallbackKinds.LateUpdate);
        if ((wanted & CallbackKinds.FixedUpdate) != 0) Relist(_fixedUpdaters, c, CallbackKinds.FixedUpdate);
    }

    /// <summary>A switched-off component left the lists at the end of the frame (they hold only what may be called).</summary>
    internal void OnComponentDeactivated() => _needsCompaction = true;

    /// <summary>Puts a component switched on again back in its place on a list (the lists are in the order components were made).</summary>
    private void Relist(List<Component> list, Component c, CallbackKinds kind)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].MadeOrder < c.MadeOrder) lo = mid + 1;
            else hi = mid;
        }
        list.Insert(lo, c);
        c.Listed |= kind;
        if (!ReferenceEquals(list, _running)) return;
        // the pass under way reaches it if it lies ahead, as it would have had it stayed on the list
        if (c.MadeOrder < _runSequenceLimit) _runCount++;
        if (lo <= _runIndex) _runIndex++;
    }

    // ---- frame passes ----

    internal void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // starting may add more components; they start in the same pass, as they would before their first update
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "start", static x => x.OnStart());
        }
        // one switched off again before it started comes back here when it is switched on (see OnComponentActivated),
        // so it need not be looked at every frame meanwhile
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed || !c.IsActiveAndEnabled);
    }

    internal void RunUpdates() => _needsCompaction |= Run<UpdateCall>(_updaters);
    internal void RunLateUpdates() => _needsCompaction |= Run<LateUpdateCall>(_lateUpdaters);
    internal void RunFixedUpdates() => _needsCompaction |= Run<FixedUpdateCall>(_fixedUpdaters);

    // one protected region around the whole pass (re-entered after a failure) keeps the loop tight;
    // the struct parameter lets the compiler emit one specialised loop per callback. True when a component turned
    // out to leave the callback empty: it is skipped from now on and leaves the list at the end of the frame.
    // The place in the list is kept in fields, so that a component switched on again by a callback can be put back
    // in the list without the pass losing its place (see Relist).
    private bool Run<TCall>(List<Component> list) where TCall : struct, ICallback
    {
        var kind = default(TCall).Kind;
        bool emptyFound = false;
        var outer = (_running, _runIndex, _runCount, _runSequenceLimit);
        _running = list;
        _runCount = list.Count;
        _runIndex = 0;
        _runSequenceLimit = _nextSequence;
        try
        {
            while (_runIndex < _runCount)
            {
                try
                {
                    for (; _runIndex < _runCount; _runIndex++)
                    {
                        var c = list[_runIndex];
                        if (!c.Started || !c.IsActiveAndEnabled || c.ObjectOrNull!.IsDestroyed || (c.EmptyCallbacks & kind) != 0) continue;
                        default(TCall).Invoke(c);
                        if ((c.EmptyCallbacks & kind) != 0)
                        {
                            CallbackTable.NoteEmpty(c.GetType(), kind);
                            emptyFound = true;
                        }
                    }
                }
                catch (Exception e)
                {
                    var c = list[_runIndex];
                    Log.Error($"{default(TCall).Name} of {c.GetType().Name} on '{c.ObjectOrNull?.Name}' failed: {e}");
                    _runIndex++;
                }
            }
        }
        finally
        {
            (_running, _runIndex, _runCount, _runSequenceLimit) = outer;
        }
        return emptyFound;
    }

    private interface ICallback
    {
        string Name { get; }
        CallbackKinds Kind { get; }
        void Invoke(Component c);
    }

    private readonly struct UpdateCall : ICallback
    {
        public string Name => "Update";
        public CallbackKinds Kind => CallbackKinds.Update;
        public void Invoke(Component c) => c.OnUpdate();
    }

    private readonly struct LateUpdateCall : ICallback
    {
        public string Name => "LateUpdate";
        public CallbackKinds Kind => CallbackKinds.LateUpdate;
        public void Invoke(Component c) => c.OnLateUpdate();
    }

    private readonly struct FixedUpdateCall : ICallback
    {
        public string Name => "FixedUpdate";
        public CallbackKinds Kind => CallbackKinds.FixedUpdate;
        public void Invoke(Component c) => c.OnFixedUpdate();
    }

    internal static void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{what} of {c.GetType().Name} on '{c.ObjectOrNull?.Name}' failed: {e}"); }
    }

    // ---- destruction ----

    internal void QueueDestroy(SceneObject o)
    {
        if (o.IsDestroyed) return;
        foreach (var d in o.SelfAndDescendants()) d.MarkDestroyed();
        _destroyQueue.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.MarkDestroyed();
        _componentDestroyQueue.Add(c);
    }

    /// <summary>True while objects wait for the end of the frame to be destroyed.</summary>
    internal bool HasPendingDestroys => _destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0;

    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                c.RefreshEnabledState();
                if (c.Awoken) Guard(c, "destroy", static x => x.OnDestroy());
                c.ObjectOrNull?.RemoveComponent(c);
            }
            _componentDestroyQueue.Clear();

            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var root in batch) DestroyNow(root);
            _needsCompaction = true;
        }
        if (_needsCompaction) Compact();
    }

    private void DestroyNow(SceneObject root)
    {
        // disable the whole tree first, then destroy children before parents
        root.DetachFromParentForDestroy();
        _roots.Remove(root);
        root.RefreshActive();
        DestroyTree(root);
    }

    private void DestroyTree(SceneObject o)
    {
        for (int i = o.ChildList.Count - 1; i >= 0; i--) DestroyTree(o.ChildList[i]);
        foreach (var c in o.Components)
        {
            c.MarkDestroyed();
            if (c.Awoken) Guard(c, "destroy", static x => x.OnDestroy());
        }
        _engine.Routines.StopAll(o);
    }

    private static bool Empty(Component c, CallbackKinds kind) =>
        (c.EmptyCallbacks & kind) != 0 || (CallbackTable.EmptyIn(c.GetType()) & kind) != 0;

    private static bool Unlisted(Component c, CallbackKinds kind)
    {
        if (!c.IsDestroyed && c.IsActiveAndEnabled && !Empty(c, kind)) return false;
        c.Listed &= ~kind;
        return true;
    }

    private void Compact()
    {
        _needsCompaction = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _roots.RemoveAll(static o => o.IsDestroyed);
        // a component whose type was seen to leave the callback empty leaves the list, called or not; a switched-off
        // one leaves it until it is switched on again
        _updaters.RemoveAll(static c => Unlisted(c, CallbackKinds.Update));
        _lateUpdaters.RemoveAll(static c => Unlisted(c, CallbackKinds.LateUpdate));
        _fixedUpdaters.RemoveAll(static c => Unlisted(c, CallbackKinds.FixedUpdate));
        _pendingStart.RemoveAll(static c => c.IsDestroyed);
    }
}
