using System.Numerics;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tweens;

/// <summary>
/// Runs tweens once per frame, after the components' updates and routines. A tween reads its start value when
/// it starts (after its delay), moves to its end value over its duration on game time (or real time), and
/// lands exactly on the end value. A tween made during a frame first moves in the next frame. Tweens are
/// pooled: a steady stream of them allocates nothing but the delegates the caller passes in.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> _active = new(64);
    private readonly Stack<Tween> _pool = new(64);
    private readonly Time.Clock _clock;

    public TweenSystem(Time.Clock clock) => _clock = clock;

    public int Order => 100;

    /// <summary>Tweens that have neither finished nor been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (_active[i].Alive) n++;
            return n;
        }
    }

    // ---- making tweens from getters and setters (any property of any object) ----

    /// <summary>Tweens a float from its current value (read by <paramref name="get"/> when the tween starts) to <paramref name="to"/>.</summary>
    public TweenHandle Float(Func<float> get, Action<float> set, float to, float duration) =>
        Make(TweenKind.Float, null, get, set, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Tweens a plain value from <paramref name="from"/> to <paramref name="to"/>, reporting each step.</summary>
    public TweenHandle Float(float from, float to, float duration, Action<float> set) =>
        Make(TweenKind.Float, null, null, set, new Vector4(to, 0, 0, 0), duration).From(from);

    public TweenHandle Vector(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration) =>
        Make(TweenKind.Vector3, null, get, set, new Vector4(to, 0), duration);

    public TweenHandle Rotation(Func<Quaternion> get, Action<Quaternion> set, Quaternion to, float duration) =>
        Make(TweenKind.Quaternion, null, get, set, ToVector(to), duration);

    public TweenHandle Color(Func<Rgba> get, Action<Rgba> set, Rgba to, float duration) =>
        Make(TweenKind.Color, null, get, set, to.ToVector4(), duration);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (game time unless made real-time).</summary>
    public TweenHandle Call(float delay, Action action) =>
        Make(TweenKind.Call, null, null, null, default, 0).SetDelay(delay).OnComplete(action);

    // ---- killing ----

    /// <summary>Kills every tween of <paramref name="target"/> (the object passed to a shortcut, or a scene object whose transform
    /// or components are tweened); with <paramref name="complete"/> they jump to their end first. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || !Belongs(t, target)) continue;
            End(t, complete);
            n++;
        }
        return n;
    }

    public void KillAll(bool complete = false)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
            if (_active[i].Alive) End(_active[i], complete);
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Alive && Belongs(_active[i], target)) return true;
        return false;
    }

    // ---- the frame ----

    public void Update(Engine engine)
    {
        long frame = _clock.FrameCount;
        float gameDt = engine.Clock.DeltaTime, realDt = engine.Clock.UnscaledDeltaTime;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.Alive || t.Paused || t.CreatedFrame == frame) continue;
            if (t.Link is { IsDestroyed: true }) { t.Alive = false; continue; }
            Advance(t, t.RealTime ? realDt : gameDt);
        }
        Compact();
    }

    internal TweenHandle Make(TweenKind kind, object? target, Delegate? get, Delegate? set, Vector4 to, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset();
        t.Alive = true;
        t.Kind = kind;
        t.Target = target;
        t.Getter = get;
        t.Setter = set;
        t.To = to;
        t.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        t.CreatedFrame = _clock.FrameCount;
        if (target is Scenes.Transform tr) t.Link = tr.Object;
        else if (target is Component c) t.Link = c.ObjectOrNull;
        else if (target is SceneObject so) t.Link = so;
        _active.Add(t);
        return new TweenHandle(t);
    }

    private static void Advance(Tween t, float dt)
    {
        if (t.DelayLeft > 0)
        {
            t.DelayLeft -= dt;
            if (t.DelayLeft > 0) return;
            dt = -t.DelayLeft;
            t.DelayLeft = 0;
        }
        if (!t.Started) Begin(t);
        if (t.Kind == TweenKind.Call || t.Duration <= 0)
        {
            End(t, complete: true);
            return;
        }
        t.Elapsed += dt;
        t.LoopTime += dt;
        while (t.LoopTime >= t.Duration)
        {
            t.LoopsDone++;
            if (t.Loops > 0 && t.LoopsDone >= t.Loops)
            {
                End(t, complete: true);
                return;
            }
            t.LoopTime -= t.Duration;
        }
        float p = t.LoopTime / t.Duration;
        if (t.LoopMode == LoopMode.PingPong && (t.LoopsDone & 1) == 1) p = 1f - p;
        Apply(t, Evaluate(t, Easing.Evaluate(t.Ease, p)));
    }

    private static void Begin(Tween t)
    {
        t.Started = true;
        if (t.Kind == TweenKind.SpinBy)
        {
            t.From = ToVector(((Func<object?, Quaternion>)t.Getter!)(t.Target));
            return;
        }
        if (t.HasFrom || t.Getter is null) return;
        t.From = t.Kind switch
        {
            TweenKind.Float => new Vector4(Get<float>(t), 0, 0, 0),
            TweenKind.Vector3 => new Vector4(Get<Vector3>(t), 0),
            TweenKind.Quaternion => ToVector(Get<Quaternion>(t)),
            TweenKind.Color => Get<Rgba>(t).ToVector4(),
            _ => default,
        };
    }

    private static T Get<T>(Tween t) => t.Getter switch
    {
        Func<object?, T> withTarget => withTarget(t.Target),
        Func<T> plain => plain(),
        _ => default!,
    };

    /// <summary>Ends a tween: with <paramref name="complete"/> it lands on its end value (or its start, after an even
    /// number of back-and-forth legs) and calls completion.</summary>
    internal static void End(Tween t, bool complete)
    {
        if (!t.Alive) return;
        if (complete)
        {
            if (!t.Started) Begin(t);
            if (t.Kind != TweenKind.Call)
            {
                bool backAtStart = t.LoopMode == LoopMode.PingPong && t.Loops > 0 && (t.Loops & 1) == 0;
                Apply(t, Evaluate(t, backAtStart ? 0f : 1f));
            }
        }
        t.Alive = false;
        if (complete && t.OnComplete is { } done)
        {
            t.OnComplete = null;
            try { done(); }
            catch (Exception e) { Log.Error($"tween completion failed: {e}"); }
        }
    }

    private static Vector4 Evaluate(Tween t, float e)
    {
        switch (t.Kind)
        {
            case TweenKind.Quaternion:
                return ToVector(Quaternion.Slerp(ToQuaternion(t.From), ToQuaternion(t.To), e));
            case TweenKind.SpinBy:
            {
                var by = new Vector3(t.To.X, t.To.Y, t.To.Z) * (e * MathF.PI / 180f);
                // the turn is about the object's own axes (the right-hand factor applies first)
                return ToVector(ToQuaternion(t.From) * Quaternion.CreateFromYawPitchRoll(by.Y, by.X, by.Z));
            }
            default:
                return t.From + (t.To - t.From) * e;
        }
    }

    internal static void Apply(Tween t, Vector4 v)
    {
        try
        {
            switch (t.Kind)
            {
                case TweenKind.Float:
                    Set(t, v.X);
                    break;
                case TweenKind.Vector3:
                    Set(t, new Vector3(v.X, v.Y, v.Z));
                    break;
                case TweenKind.Quaternion:
                case TweenKind.SpinBy:
                    Set(t, Quaternion.Normalize(ToQuaternion(v)));
                    break;
                case TweenKind.Color:
                    Set(t, new Rgba(v.X, v.Y, v.Z, v.W));
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"tween of {t.Target?.GetType().Name ?? "a value"} failed and was stopped: {e.Message}");
            t.Alive = false;
        }
    }

    private static void Set<T>(Tween t, T value)
    {
        switch (t.Setter)
        {
            case Action<object?, T> withTarget: withTarget(t.Target, value); break;
            case Action<T> plain: plain(value); break;
        }
    }

    private static bool Belongs(Tween t, object target)
    {
        if (ReferenceEquals(t.Target, target)) return true;
        if (target is SceneObject so)
        {
            if (ReferenceEquals(t.Link, so)) return true;
            if (t.Target is Scenes.Transform tr && tr.Object == so) return true;
        }
        return false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.Alive)
            {
                _active[w++] = t;
                continue;
            }
            t.Generation++;
            t.Reset();
            _pool.Push(t);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    internal static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
