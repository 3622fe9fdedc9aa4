using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Physics;

/// <summary>
/// The physics of an engine: rigid bodies and colliders over the Jitter2 library, stepped once per fixed step of
/// game time on the calling thread (so two runs with the same inputs give the same result), with trigger volumes,
/// collision reports, layers, ray casts and overlap queries.
/// Each step: bodies follow their objects where code moved them, the world steps, objects follow their dynamic
/// bodies, then trigger and collision reports go out to the components of the objects involved.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>A move of a static or kinematic object longer than this (or a turn over 45°) is a teleport, not a push.</summary>
    private const float TeleportDistance = 2f;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _still = new(), _moving = new(), _touched = new();
    private bool _sorted;
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<Collider> _triggers = new();
    private readonly uint[] _matrix = new uint[32];
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly List<RigidBodyShape> _movableShapes = new(64);

    // sized up front: the first trigger or contact of a level is a moment of play, not the time to grow tables
    private Dictionary<(SceneObject, SceneObject), TriggerPair> _triggerPairs = new(16);
    private Dictionary<(SceneObject, SceneObject), TriggerPair> _triggerScratch = new(16);
    private Dictionary<(PhysicsBody, PhysicsBody), ContactPair> _contactPairs = new(64, BodyPairs.Comparer);
    private Dictionary<(PhysicsBody, PhysicsBody), ContactPair> _contactScratch = new(64, BodyPairs.Comparer);
    // the two tables' keys in the order they were found (the tables' own order): walking them copies two references
    // a pair, where walking a table copies the whole report
    private List<(PhysicsBody, PhysicsBody)> _contactKeys = new(64), _contactScratchKeys = new(64);
    private readonly List<PendingEvent> _events = new(32);
    private readonly List<(SceneObject, SceneObject)> _staleTriggerKeys = new();
    private readonly List<(PhysicsBody, PhysicsBody)> _staleContactKeys = new();
    private bool _somethingDetached;
    private bool _dispatching;
    private int _nextBodyId;

    // ray-cast state read by the cached filter delegates (one cast at a time, on the main thread)
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostFirst;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private int _rayMask;
    private TriggerInteraction _rayTriggers;
    private PhysicsBody? _rayIgnore;
    private Vector3 _rayOrigin, _rayDirection;
    private float _rayMax;
    private List<RayHit>? _rayHits;
    private static readonly Comparison<RayHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    public PhysicsWorld()
    {
        _world = new World();
        // the library's own pair table is sized for big worlds and walked whole on every step
        PairTableSize.Shrink(_world);
        _world.SubstepCount = 1;
        _world.SolverIterations = (8, 4);
        // the tree of boxes is rebuilt a little on every step to keep it balanced for big worlds that change a lot:
        // ours hold a few dozen shapes, most of them never moving, and the walk costs more than it ever saves
        _world.DynamicTree.EnableAutomaticOptimization = false;
        _world.DynamicTree.AutomaticOptimizationBudget = 0;
        _world.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(_matrix, uint.MaxValue);
        for (int layer = 0; layer < 32; layer++) SetLayerCollision(Layers.CameraBlocker, layer, false);
        _rayPre = RayPre;
        _rayPostFirst = RayPostFirst;
        _rayPostAll = RayPostAll;
    }

    /// <summary>The physics of <paramref name="engine"/>, made and registered as a system and a service on first use.</summary>
    public static PhysicsWorld For(Engine engine)
    {
        var world = engine.Services.Find<PhysicsWorld>();
        if (world is not null) return world;
        world = new PhysicsWorld();
        engine.Services.Set(world);
        engine.AddSystem(world);
        return world;
    }

    public int Order => 100;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Solver passes per step; raise for tall stacks.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Physics steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world, static collider bodies included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Slots of the library's broad-phase pair table, which every step walks whole.</summary>
    internal int PairTableSlots => PairTableSize.SlotsOf(_world);

    // ---- layers ----

    /// <summary>Turns collisions between two layers on or off (both directions). At first every layer collides with
    /// every other, except <see cref="Layers.CameraBlocker"/>, which collides with none.</summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        layerA = Math.Clamp(layerA, 0, 31);
        layerB = Math.Clamp(layerB, 0, 31);
        if (collide)
        {
            _matrix[layerA] |= 1u << layerB;
            _matrix[layerB] |= 1u << layerA;
        }
        else
        {
            _matrix[layerA] &= ~(1u << layerB);
            _matrix[layerB] &= ~(1u << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (_matrix[layerA & 31] & (1u << (layerB & 31))) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int CollisionMaskOf(int layer) => unchecked((int)_matrix[layer & 31]);

    // ---- the frame ----

    public void BeginFrame(Engine engine)
    {
        PurgeDetached();
        SortBodies();
        // code moved objects since the last step: dynamic bodies jump there, fresh bodies take their start pose
        for (int i = 0; i < _moving.Count; i++)
        {
            var pb = _moving[i];
            if (pb.IsDynamic || !pb.Stepped) FollowTransform(pb, 0f);
        }
    }

    public void FixedStep(Engine engine, float dt)
    {
        if (dt <= 0) return;
        PurgeDetached();
        SortBodies();
        // the ground, walls and parked props cost one look each: only those that code moved (or put on another
        // layer) since the last step are followed this step
        _touched.Clear();
        for (int i = 0; i < _still.Count; i++)
        {
            var pb = _still[i];
            if (pb.OwnerTransform.ChangeStamp == pb.SeenStamp) continue;
            _touched.Add(pb);
        }
        for (int i = 0; i < _touched.Count; i++) BeforeStep(_touched[i], dt);
        for (int i = 0; i < _moving.Count; i++) BeforeStep(_moving[i], dt);

        _world.Step(dt, false);
        StepCount++;
        // the step walks the whole pair table: keep it sized to the pairs there are
        PairTableSize.Fit(_world);

        for (int i = 0; i < _touched.Count; i++) _touched[i].ReadPose();
        for (int i = 0; i < _moving.Count; i++)
        {
            var pb = _moving[i];
            pb.ReadPose();
            if (!pb.IsDynamic || !pb.Body.IsActive) continue;
            var t = pb.Owner.Transform;
            t.SetPose(pb.CurrentPosition, pb.CurrentRotation);
            pb.SyncedPosition = t.Position;
            pb.SyncedRotation = t.Rotation;
        }

        ScanContacts();
        ScanTriggers();
        Dispatch();
    }

    private void BeforeStep(PhysicsBody pb, float dt)
    {
        // what the body is about to follow: a move after this is seen at the next step, even if it turns still meanwhile
        pb.SeenStamp = pb.OwnerTransform.ChangeStamp;
        bool wasStatic = pb.IsStatic;
        DropContactsOnLayerChange(pb);
        FollowTransform(pb, dt);
        if (wasStatic != pb.IsStatic) _sorted = false;
        pb.RefreshMassIfNeeded();
        if (pb.IsDynamic && pb.Body.IsActive) ApplyDrag(pb, dt);
        pb.PreviousPosition = pb.CurrentPosition;
        pb.PreviousRotation = pb.CurrentRotation;
        pb.VelocityBeforeStep = pb.Body.Velocity.ToV();
        if (!pb.Stepped) _sorted = false;
        pb.Stepped = true;
    }

    /// <summary>Splits the bodies into the still ones (static, stepped once) and the rest, after bodies came or went.</summary>
    private void SortBodies()
    {
        if (_sorted) return;
        _sorted = true;
        _still.Clear();
        _moving.Clear();
        foreach (var pb in _bodies)
        {
            if (pb.IsStatic && pb.Stepped) _still.Add(pb);
            else _moving.Add(pb);
        }
    }

    public void Update(Engine engine) => PurgeDetached();

    private void FollowTransform(PhysicsBody pb, float dt)
    {
        var t = pb.Owner.Transform;
        var p = t.Position;
        var q = t.Rotation;
        if (p == pb.SyncedPosition && q == pb.SyncedRotation)
        {
            if (dt > 0 && pb.IsKinematic)
            {
                pb.Body.Velocity = JVector.Zero;
                pb.Body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (pb.IsDynamic || !pb.Stepped || dt <= 0)
        {
            pb.TeleportToTransform();
            return;
        }

        // a static or kinematic object moved by code: glide there over this step so it carries what it touches
        float turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(q, pb.CurrentRotation)), 0f, 1f));
        if (Vector3.Distance(p, pb.CurrentPosition) > TeleportDistance || turn > MathF.PI / 4)
        {
            pb.TeleportToTransform();
            if (pb.IsKinematic)
            {
                pb.Body.Velocity = JVector.Zero;
                pb.Body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (pb.Component is null && !pb.MovedByCode)
        {
            pb.MovedByCode = true;
            pb.ApplyMotionType();
        }
        pb.Body.Velocity = ((p - pb.Body.Position.ToV()) / dt).ToJ();
        var dq = q * Quaternion.Inverse(pb.Body.Orientation.ToQ());
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        var axis = s > 1e-6f ? new Vector3(dq.X, dq.Y, dq.Z) / s : Vector3.Zero;
        pb.Body.AngularVelocity = (axis * (angle / dt)).ToJ();
        pb.Body.SetActivationState(true);
        pb.SyncedPosition = p;
        pb.SyncedRotation = q;
    }

    /// <summary>An object moved to another layer keeps its contacts until they are dropped; then the layer matrix applies.</summary>
    private static void DropContactsOnLayerChange(PhysicsBody pb)
    {
        var colliders = pb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int layer = c.Object.Layer;
            if (layer == c.AttachedLayer) continue;
            c.AttachedLayer = layer;
            pb.Body.ClearContactCache();
            pb.Wake();
        }
    }

    private static void ApplyDrag(PhysicsBody pb, float dt)
    {
        var rb = pb.Component!;
        if (rb.Drag > 0) pb.Body.Velocity = pb.Body.Velocity * (1f / (1f + rb.Drag * dt));
        if (rb.AngularDrag > 0) pb.Body.AngularVelocity = pb.Body.AngularVelocity * (1f / (1f + rb.AngularDrag * dt));
    }

    // ---- bodies and colliders ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body is not null) return;
        var body = _world.CreateRigidBody();
        var pb = new PhysicsBody(this, body, rb.Object, rb, _nextBodyId++);
        rb.Body = pb;
        pb.TeleportToTransform();
        var (v, w) = rb.TakePendingVelocity();
        if (!rb.IsKinematic)
        {
            body.Velocity = v.ToJ();
            body.AngularVelocity = w.ToJ();
        }
        if (!rb.CanSleep) body.DeactivationTime = TimeSpan.FromDays(3650);
        _bodies.Add(pb);
        _sorted = false;

        // colliders below that now belong to this body move over to it
        foreach (var c in rb.Object.GetComponentsInChildren<Collider>())
        {
            if (c.Body is null || c.Body == pb) continue;
            if (NearestBody(c.Object) != rb) continue;
            Detach(c);
            Attach(c);
        }
        pb.MarkMassDirty();
        pb.RefreshMassIfNeeded();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body is not { } pb) return;
        var colliders = pb.Colliders.ToArray();
        foreach (var c in colliders) RemoveShapes(pb, c);
        pb.Colliders.Clear();
        _world.Remove(pb.Body);
        _bodies.Remove(pb);
        _sorted = false;
        pb.Removed = true;
        rb.Body = null;
        _somethingDetached = true;
        // colliders that stay active fall back to the next body up, or become static
        foreach (var c in colliders)
            if (c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy) Attach(c);
    }

    private static RigidBody? NearestBody(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            var rb = x.GetComponent<RigidBody>();
            if (rb is { Body: not null }) return rb;
        }
        return null;
    }

    internal void Attach(Collider c)
    {
        if (c.Body is not null) return;
        PhysicsBody pb;
        if (NearestBody(c.Object) is { } rb) pb = rb.Body!;
        else
        {
            var body = _world.CreateRigidBody();
            pb = new PhysicsBody(this, body, c.Object, null, _nextBodyId++);
            pb.TeleportToTransform();
            _bodies.Add(pb);
            _sorted = false;
        }

        var owner = pb.Owner.Transform;
        Vector3 offset = Vector3.Zero;
        Quaternion rotation = Quaternion.Identity;
        if (pb.Owner != c.Object)
        {
            var inv = Quaternion.Inverse(owner.Rotation);
            offset = Vector3.Transform(c.Transform.Position - owner.Position, inv);
            rotation = Quaternion.Normalize(inv * c.Transform.Rotation);
        }
        c.Shapes.Clear();
        try
        {
            c.BuildShapes(c.Shapes, offset, rotation, c.Transform.LossyScale);
        }
        catch (Exception e)
        {
            Log.Error($"collider {c.GetType().Name} on '{c.Object.Name}' could not be built: {e.Message}");
            c.Shapes.Clear();
        }
        c.Body = pb;
        c.AttachedAsTrigger = c.IsTrigger;
        c.AttachedLayer = c.Object.Layer;
        pb.Colliders.Add(c);
        foreach (var s in c.Shapes)
        {
            pb.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners[s.ShapeId] = c;
        }
        if (c.Material is { } m && !c.IsTrigger)
        {
            pb.Body.Friction = m.Friction;
            pb.Body.Restitution = m.Bounciness;
        }
        if (c.AttachedAsTrigger) _triggers.Add(c);
        pb.MarkMassDirty();
        pb.Wake();
    }

    internal void Detach(Collider c)
    {
        if (c.Body is not { } pb) return;
        RemoveShapes(pb, c);
        pb.Colliders.Remove(c);
        _somethingDetached = true;
        if (pb.Component is null && pb.Colliders.Count == 0)
        {
            _world.Remove(pb.Body);
            _bodies.Remove(pb);
            _sorted = false;
            pb.Removed = true;
        }
        else
        {
            pb.MarkMassDirty();
            pb.Wake();
        }
    }

    private void RemoveShapes(PhysicsBody pb, Collider c)
    {
        foreach (var s in c.Shapes)
        {
            if (pb.Body.IsValid) pb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            _shapeOwners.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
        if (c.AttachedAsTrigger) _triggers.Remove(c);
        c.AttachedAsTrigger = false;
        c.Body = null;
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s) return null;
        // most bodies carry one collider: all their shapes are its own
        if (s.RigidBody?.Tag is PhysicsBody { Colliders: [var only] } && only.Shapes.Count == s.RigidBody.Shapes.Count) return only;
        return _shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;
    }

    // ---- contacts and triggers ----

    private void ScanContacts()
    {
        var current = _contactScratch;
        var currentKeys = _contactScratchKeys;
        current.Clear();
        currentKeys.Clear();
        // contacts always involve a body that is not static: the still ones need no look (same order as all bodies)
        var bodies = _sorted ? _moving : _bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            if (pb.IsStatic) continue;
            foreach (var arbiter in pb.Body.Contacts)
            {
                if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) continue;
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                var key = b1.Id < b2.Id ? (b1, b2) : (b2, b1);
                // one look-up finds the pair or makes its place
                ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(current, key, out bool seen);
                if (seen) continue;
                ref var contact = ref data.Contact0;
                var point = arbiter.Body1.Position.ToV() + contact.RelativePosition1.ToV();
                var normal = contact.Normal.ToV(); // from body 1 towards body 2
                var towardsFirst = key.Item1 == b1 ? -normal : normal;
                _shapeOwners.TryGetValue(data.Key.Key1, out var c1);
                _shapeOwners.TryGetValue(data.Key.Key2, out var c2);
                if (c1 is not null && c1.Body != key.Item1) (c1, c2) = (c2, c1);
                float speed = (key.Item1.VelocityBeforeStep - key.Item2.VelocityBeforeStep).Length();
                slot = new ContactPair(key.Item1, key.Item2, point, towardsFirst, speed, c1, c2);
                currentKeys.Add(key);
            }
        }
        for (int i = 0; i < currentKeys.Count; i++)
            if (!_contactPairs.ContainsKey(currentKeys[i])) QueueCollision(EventKind.CollisionEnter, current[currentKeys[i]]);
        for (int i = 0; i < _contactKeys.Count; i++)
            if (!current.ContainsKey(_contactKeys[i])) QueueCollision(EventKind.CollisionExit, _contactPairs[_contactKeys[i]]);
        (_contactPairs, _contactScratch) = (current, _contactPairs);
        (_contactKeys, _contactScratchKeys) = (currentKeys, _contactKeys);
    }

    private void ScanTriggers()
    {
        var current = _triggerScratch;
        current.Clear();
        if (_triggers.Count > 0) GatherMovableShapes();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (trigger.Body is not { } tb) continue;
            var tPos = tb.Body.Position;
            var tRot = tb.Body.Orientation;
            foreach (var shape in trigger.Shapes)
            {
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                // a still trigger only ever reports bodies that are not still, and most of the time none or one of
                // them is near: then that one is the only candidate; two or more are taken from the world's tree,
                // in its own order, as the reports go out in the order they are found
                if (!tb.IsStatic || NearMovable(in box) > 1) _world.DynamicTree.Query(_candidates, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape other) continue;
                    // a still trigger never reports the ground and walls it lies on: skip them before any look-up
                    if (tb.IsStatic && other.RigidBody.Tag is PhysicsBody { IsStatic: true }) continue;
                    if (ColliderOf(other) is not { } oc || oc.AttachedAsTrigger) continue;
                    var ob = oc.Body!;
                    if (ob == tb || (tb.IsStatic && ob.IsStatic)) continue;
                    if (!LayersCollide(trigger.Object.Layer, oc.Object.Layer)) continue;
                    var key = (trigger.Object, oc.Object);
                    if (current.ContainsKey(key)) continue;
                    var oPos = ob.Body.Position;
                    var oRot = ob.Body.Orientation;
                    RigidBodyShape a = shape;
                    if (!NarrowPhase.Overlap(a, other, tRot, oRot, tPos, oPos)) continue;
                    current[key] = new TriggerPair(trigger, oc, tb.Owner, ob.Owner);
                }
            }
        }
        foreach (var (key, pair) in current)
            QueueTrigger(_triggerPairs.ContainsKey(key) ? EventKind.TriggerStay : EventKind.TriggerEnter, pair);
        foreach (var (key, pair) in _triggerPairs)
            if (!current.ContainsKey(key)) QueueTrigger(EventKind.TriggerExit, pair);
        (_triggerPairs, _triggerScratch) = (current, _triggerPairs);
    }

    /// <summary>The shapes of the bodies that are not still (moving, kinematic or asleep), for the triggers' look this step.</summary>
    private void GatherMovableShapes()
    {
        _movableShapes.Clear();
        var bodies = _sorted ? _moving : _bodies;
        for (int i = 0; i < bodies.Count && _movableShapes.Count <= MovableShapesLimit; i++)
        {
            var pb = bodies[i];
            if (pb.IsStatic) continue;
            foreach (var shape in pb.Body.Shapes) _movableShapes.Add(shape);
        }
    }

    /// <summary>
    /// How many colliders of bodies that are not still have shapes whose bounds touch <paramref name="box"/>, counted
    /// up to two (the world's tree is asked from two on: the order the candidates come in then matters); with a crowd
    /// of such bodies the tree is asked anyway. When there is just one collider, its shapes there are put among the
    /// candidates (whichever of them meets the trigger first, the report is the same).
    /// </summary>
    private int NearMovable(in JBoundingBox box)
    {
        if (_movableShapes.Count > MovableShapesLimit) return 2;
        Collider? near = null;
        for (int i = 0; i < _movableShapes.Count; i++)
        {
            var shape = _movableShapes[i];
            if (JBoundingBox.Disjoint(shape.WorldBoundingBox, box)) continue;
            var c = ColliderOf(shape);
            if (near is not null && c != near)
            {
                _candidates.Clear();
                return 2;
            }
            near = c;
            _candidates.Add(shape);
        }
        return near is null ? 0 : 1;
    }

    /// <summary>Beyond this many shapes of bodies that are not still, each trigger asks the world's tree.</summary>
    private const int MovableShapesLimit = 48;

    /// <summary>Ends the reports of colliders and bodies that left the world (disabled, destroyed) since the last look.</summary>
    private void PurgeDetached()
    {
        if (!_somethingDetached || _dispatching) return;
        QueueStaleExits();
        Dispatch();
    }

    private void QueueStaleExits()
    {
        _somethingDetached = false;
        _staleTriggerKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
            if (pair.Trigger.Body is null || pair.Other.Body is null) _staleTriggerKeys.Add(key);
        foreach (var key in _staleTriggerKeys)
        {
            QueueTrigger(EventKind.TriggerExit, _triggerPairs[key]);
            _triggerPairs.Remove(key);
        }
        _staleContactKeys.Clear();
        foreach (var (key, pair) in _contactPairs)
            if (pair.A.Removed || pair.B.Removed) _staleContactKeys.Add(key);
        foreach (var key in _staleContactKeys)
        {
            QueueCollision(EventKind.CollisionExit, _contactPairs[key]);
            _contactPairs.Remove(key);
            _contactKeys.Remove(key);
        }
    }

    private void QueueTrigger(EventKind kind, in TriggerPair p)
    {
        _events.Add(new PendingEvent(kind, p.Trigger.Object, p.TriggerOwner, new TriggerContact(p.Other.Object, p.Other), default));
        _events.Add(new PendingEvent(kind, p.Other.Object, p.OtherOwner, new TriggerContact(p.Trigger.Object, p.Trigger), default));
    }

    private void QueueCollision(EventKind kind, in ContactPair p)
    {
        _events.Add(new PendingEvent(kind, p.A.Owner, p.ColliderA?.Object, default,
            new CollisionContact(p.B.Owner, p.Point, p.NormalTowardsA, p.Speed, p.ColliderB)));
        _events.Add(new PendingEvent(kind, p.B.Owner, p.ColliderB?.Object, default,
            new CollisionContact(p.A.Owner, p.Point, -p.NormalTowardsA, p.Speed, p.ColliderA)));
    }

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // callbacks may disable or destroy objects: their exits join the queue and go out in the same pass
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                Send(e.Target, e);
                if (e.Second is { } second && second != e.Target) Send(second, e);
                if (_somethingDetached) QueueStaleExits();
            }
        }
        finally
        {
            _events.Clear();
            _dispatching = false;
        }
    }

    private static void Send(SceneObject target, in PendingEvent e)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(e.Trigger); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(e.Trigger); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(e.Trigger); break;
                    case EventKind.CollisionEnter: c.OnCollisionEnter(e.Collision); break;
                    case EventKind.CollisionExit: c.OnCollisionExit(e.Collision); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{e.Kind} of {c.GetType().Name} on '{target.Name}' failed: {ex}");
            }
        }
    }

    /// <summary>True while <paramref name="a"/> and <paramref name="b"/> touch (solid colliders, as of the last step).</summary>
    public bool AreTouching(SceneObject a, SceneObject b)
    {
        foreach (var (_, p) in _contactPairs)
            if ((p.A.Owner == a && p.B.Owner == b) || (p.A.Owner == b && p.B.Owner == a)) return true;
        return false;
    }

    /// <summary>True while a solid collider of <paramref name="other"/> is inside a trigger of <paramref name="trigger"/> (as of the last step).</summary>
    public bool IsInsideTrigger(SceneObject trigger, SceneObject other) => _triggerPairs.ContainsKey((trigger, other));

    // ---- queries ----

    /// <summary>The nearest hit along a ray. Colliders that contain the origin are not hit.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore, RigidBody? ignore = null)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, ignore)) return false;
        bool found = float.IsPositiveInfinity(_rayMax)
            ? _world.DynamicTree.RayCast(origin.ToJ(), _rayDirection.ToJ(), _rayPre, _rayPostFirst, out var proxy, out var n, out var lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), _rayDirection.ToJ(), _rayMax, _rayPre, _rayPostFirst, out proxy, out n, out lambda);
        _rayIgnore = null;
        if (!found || proxy is null || ColliderOf(proxy) is not { } c) return false;
        hit = new RayHit(origin + _rayDirection * lambda, n.ToV(), lambda, c);
        return true;
    }

    /// <summary>
    /// Gathers into <paramref name="into"/> the colliders whose bounds come near the box from <paramref name="min"/> to
    /// <paramref name="max"/> and that a ray cast with these filters would look at, for
    /// <see cref="RayCast(RayNeighbourhood, Vector3, Vector3, out RayHit, float)"/> to cast rays inside that box among
    /// them. Gather again after the world steps or moves (the rays fall back to the whole world otherwise).
    /// </summary>
    public void Gather(RayNeighbourhood into, Vector3 min, Vector3 max, int layerMask = LayerMask.Everything,
        TriggerInteraction triggers = TriggerInteraction.Ignore, RigidBody? ignore = null)
    {
        into.Shapes.Clear();
        into.Colliders.Clear();
        into.Min = Vector3.Min(min, max);
        into.Max = Vector3.Max(min, max);
        into.LayerMask = layerMask;
        into.Triggers = triggers;
        into.Ignore = ignore;
        into.Step = StepCount;
        // a shape the ray meets holds the point it is met at: any shape whose bounds reach within a margin of the box
        var margin = new Vector3(NeighbourhoodMargin);
        var box = new JBoundingBox((into.Min - margin).ToJ(), (into.Max + margin).ToJ());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        _rayMask = layerMask;
        _rayTriggers = triggers;
        _rayIgnore = ignore?.Body;
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not RigidBodyShape shape || !RayPre(shape)) continue;
            into.Shapes.Add(shape);
            into.Colliders.Add(ColliderOf(shape)!);
        }
        _rayIgnore = null;
    }

    /// <summary>How far beyond a gathered box a collider's bounds may lie and still be gathered (metres).</summary>
    private const float NeighbourhoodMargin = 0.05f;

    /// <summary>
    /// The nearest hit along a ray among the colliders gathered into <paramref name="among"/>, with the filters they were
    /// gathered with: the same hit <see cref="RayCast(Vector3, Vector3, out RayHit, float, int, TriggerInteraction, RigidBody?)"/>
    /// gives. A ray outside the gathered box, or cast after the world stepped, is cast in the whole world.
    /// </summary>
    public bool RayCast(RayNeighbourhood among, Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance)
    {
        float len = direction.Length();
        if (among.Step != StepCount || !(maxDistance > 0) || float.IsPositiveInfinity(maxDistance) || !(len > 1e-9f) || !float.IsFinite(len)
            || !among.Holds(origin, origin + direction / len * maxDistance, NeighbourhoodMargin * 0.2f))
            return RayCast(origin, direction, out hit, maxDistance, among.LayerMask, among.Triggers, among.Ignore);
        hit = default;
        var d = direction / len;
        var o = origin.ToJ();
        var dj = d.ToJ();
        var end = origin + d * maxDistance;
        var margin = new Vector3(NeighbourhoodMargin);
        var reach = new JBoundingBox((Vector3.Min(origin, end) - margin).ToJ(), (Vector3.Max(origin, end) + margin).ToJ());
        float best = maxDistance;
        int found = -1;
        bool tied = false;
        JVector bestNormal = default;
        var shapes = among.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (JBoundingBox.Disjoint(shape.WorldBoundingBox, reach)) continue;
            if (!shape.RayCast(o, dj, out var n, out float lambda) || lambda > best) continue;
            // a ray starting inside a shape reports it at distance 0 with no normal: that is not a hit
            if (!(lambda > 0 || n.LengthSquared() > 0)) continue;
            if (lambda == best)
            {
                // two shapes met at the very same distance (a slab flush with the ground): which one the world's cast
                // names depends on the order it walks its tree in, so let it answer
                tied |= found >= 0;
                continue;
            }
            best = lambda;
            bestNormal = n;
            found = i;
            tied = false;
        }
        if (tied) return RayCast(origin, direction, out hit, maxDistance, among.LayerMask, among.Triggers, among.Ignore);
        if (found < 0) return false;
        hit = new RayHit(origin + d * best, bestNormal.ToV(), best, among.Colliders[found]);
        return true;
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="hits"/> (cleared first); returns the count.</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, List<RayHit> hits, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore, RigidBody? ignore = null)
    {
        hits.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, triggers, ignore)) return 0;
        _rayHits = hits;
        if (float.IsPositiveInfinity(_rayMax))
            _world.DynamicTree.RayCast(origin.ToJ(), _rayDirection.ToJ(), _rayPre, _rayPostAll, out _, out _, out _);
        else
            _world.DynamicTree.RayCast(origin.ToJ(), _rayDirection.ToJ(), _rayMax, _rayPre, _rayPostAll, out _, out _, out _);
        _rayHits = null;
        _rayIgnore = null;
        hits.Sort(ByDistance);
        return hits.Count;
    }

    private bool BeginRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerInteraction triggers, RigidBody? ignore)
    {
        float len = direction.Length();
        if (!(len > 1e-9f) || !float.IsFinite(len) || !(maxDistance > 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        _rayOrigin = origin;
        _rayDirection = direction / len;
        _rayMax = maxDistance;
        _rayMask = layerMask;
        _rayTriggers = triggers;
        _rayIgnore = ignore?.Body;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (ColliderOf(proxy) is not { } c) return false;
        if (c.AttachedAsTrigger && _rayTriggers == TriggerInteraction.Ignore) return false;
        if (!LayerMask.Contains(_rayMask, c.Object.Layer)) return false;
        return _rayIgnore is null || c.Body != _rayIgnore;
    }

    // a ray starting inside a shape reports it at distance 0 with no normal: that is not a hit
    private bool RayPostFirst(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (RayPostFirst(r) && r.Entity is { } entity && ColliderOf(entity) is { } c)
            _rayHits!.Add(new RayHit(_rayOrigin + _rayDirection * r.Lambda, r.Normal.ToV(), r.Lambda, c));
        return false; // keep going: collect them all
    }

    /// <summary>Colliders touching a ball, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything,
        TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        var r = new Vector3(MathF.Max(radius, 1e-4f));
        var shape = new SphereShape(r.X);
        return Overlap(shape, center, Quaternion.Identity, center - r, center + r, results, layerMask, triggers);
    }

    /// <summary>Colliders touching a turned box of <paramref name="halfExtents"/>, into <paramref name="results"/>; returns the count.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = LayerMask.Everything, TriggerInteraction triggers = TriggerInteraction.Ignore)
    {
        var h = Vector3.Max(Collider.Abs(halfExtents), new Vector3(1e-4f));
        var shape = new BoxShape((2 * h).ToJ());
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return Overlap(shape, center, rotation, center - e, center + e, results, layerMask, triggers);
    }

    private int Overlap(RigidBodyShape probe, Vector3 center, Quaternion rotation, Vector3 min, Vector3 max,
        List<Collider> results, int layerMask, TriggerInteraction triggers)
    {
        results.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        var pos = center.ToJ();
        var rot = rotation.ToJ();
        for (int k = 0; k < _candidates.Count; k++)
        {
            if (_candidates[k] is not RigidBodyShape other || ColliderOf(other) is not { } c) continue;
            if (c.AttachedAsTrigger && triggers == TriggerInteraction.Ignore) continue;
            if (!LayerMask.Contains(layerMask, c.Object.Layer) || results.Contains(c)) continue;
            var ob = c.Body!.Body;
            var oRot = ob.Orientation;
            var oPos = ob.Position;
            if (NarrowPhase.Overlap(probe, other, rot, oRot, pos, oPos)) results.Add(c);
        }
        return results.Count;
    }

    public void Dispose() => _world.Dispose();

    // ---- plumbing ----

    private enum EventKind { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly record struct PendingEvent(EventKind Kind, SceneObject Target, SceneObject? Second, TriggerContact Trigger, CollisionContact Collision);

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, SceneObject TriggerOwner, SceneObject OtherOwner);

    private readonly record struct ContactPair(PhysicsBody A, PhysicsBody B, Vector3 Point, Vector3 NormalTowardsA, float Speed, Collider? ColliderA, Collider? ColliderB);

    /// <summary>Body pairs compared by the bodies' numbers: cheaper than hashing the two objects.</summary>
    private sealed class BodyPairs : IEqualityComparer<(PhysicsBody, PhysicsBody)>
    {
        public static readonly BodyPairs Comparer = new();

        public bool Equals((PhysicsBody, PhysicsBody) x, (PhysicsBody, PhysicsBody) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);

        public int GetHashCode((PhysicsBody, PhysicsBody) pair) => pair.Item1.Id * 16777619 ^ pair.Item2.Id;
    }

    /// <summary>Keeps triggers out of contact solving and applies the layer matrix.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            var ca = world.ColliderOf(a);
            var cb = world.ColliderOf(b);
            if (ca is null || cb is null) return true;
            if (ca.AttachedAsTrigger || cb.AttachedAsTrigger) return false;
            return world.LayersCollide(ca.Object.Layer, cb.Object.Layer);
        }
    }
}
