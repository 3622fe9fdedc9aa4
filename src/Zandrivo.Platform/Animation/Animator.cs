using System.Numerics;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.Animation;

/// <summary>
/// A small state machine over tweens: named states, each a set of tweens on the object and its children, and
/// transitions fired by triggers or bool parameters. Entering a state stops the tweens of the previous one and
/// starts its own from wherever things are, so switching half-way is smooth. The default state is entered each
/// time the object becomes active. Triggers stay set until a transition uses them (or they are reset).
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();

    /// <summary>State entered when the object becomes active; none when empty.</summary>
    public string DefaultState = "";

    /// <summary>Play on real time (menus shown while the game is paused).</summary>
    public bool UseRealTime;

    private Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private HashSet<string> _triggers = new(StringComparer.Ordinal);
    private List<TweenHandle> _running = new(4);
    private AnimatorState? _current;
    private double _enteredAt;

    /// <summary>Name of the state the animator is in; empty before any.</summary>
    public string CurrentState => _current?.Name ?? "";

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => _current is null ? 0f : (float)(Now - _enteredAt);

    /// <summary>Every track of the current state has finished.</summary>
    public bool IsStateFinished
    {
        get
        {
            for (int i = 0; i < _running.Count; i++) if (_running[i].IsActive) return false;
            return true;
        }
    }

    /// <summary>Raised with the state's name each time a state is entered.</summary>
    public event Action<string>? StateEntered;

    public AnimatorState AddState(string name)
    {
        var s = new AnimatorState(name);
        States.Add(s);
        if (DefaultState.Length == 0) DefaultState = name;
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to, string? trigger = null, string? boolParameter = null, bool boolValue = true)
    {
        var t = new AnimatorTransition { From = from, To = to, Trigger = trigger, Bool = boolParameter, BoolValue = boolValue };
        Transitions.Add(t);
        return t;
    }

    public bool HasState(string name) => Find(name) is not null;

    /// <summary>Enters <paramref name="state"/> now (again from its start if it is the current one).</summary>
    public void Play(string state)
    {
        var s = Find(state);
        if (s is null)
        {
            Log.Warning($"animator on '{ObjectOrNull?.Name}' has no state '{state}'");
            return;
        }
        if (!IsActiveAndEnabled) return;
        Enter(s);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    protected internal override void OnEnable()
    {
        if (DefaultState.Length > 0 && Find(DefaultState) is { } s) Enter(s);
    }

    protected internal override void OnDisable() => StopTracks();

    protected internal override void OnUpdate()
    {
        var next = PickTransition();
        if (next is not null)
        {
            Enter(next);
            return;
        }
        if (_current?.Next is { } auto && IsStateFinished && Find(auto) is { } follow) Enter(follow);
    }

    protected internal override void OnCopied(Component original)
    {
        var o = (Animator)original;
        _bools = new Dictionary<string, bool>(o._bools, StringComparer.Ordinal);
        _floats = new Dictionary<string, float>(o._floats, StringComparer.Ordinal);
        _triggers = new HashSet<string>(StringComparer.Ordinal);
        _running = new List<TweenHandle>(4);
        _current = null;
        StateEntered = null;
    }

    private AnimatorState? PickTransition()
    {
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t.From != AnimatorTransition.AnyState && t.From != CurrentState) continue;
            bool fires;
            if (t.Trigger is { } trig)
            {
                fires = _triggers.Contains(trig) && (t.Bool is null || GetBool(t.Bool) == t.BoolValue);
                if (fires) _triggers.Remove(trig);
            }
            else if (t.Bool is { } b)
            {
                // a condition that stays true must not re-enter its own state every frame
                fires = GetBool(b) == t.BoolValue && t.To != CurrentState;
            }
            else continue;
            if (fires)
            {
                var target = Find(t.To);
                if (target is null) Log.Warning($"animator on '{ObjectOrNull?.Name}': transition to unknown state '{t.To}'");
                else return target;
            }
        }
        return null;
    }

    private void Enter(AnimatorState s)
    {
        StopTracks();
        _current = s;
        _enteredAt = Now;
        var tweens = Engine.Services.Find<TweenSystem>();
        if (tweens is null)
        {
            Log.Warning($"animator on '{Object.Name}' needs the tween system");
        }
        else
        {
            foreach (var track in s.Tracks)
            {
                var target = track.Path.Length == 0 ? Object : Object.FindChild(track.Path);
                if (target is null)
                {
                    Log.Warning($"animator on '{Object.Name}', state '{s.Name}': no child '{track.Path}'");
                    continue;
                }
                _running.Add(Start(tweens, target.Transform, track));
            }
        }
        try { s.OnEnter?.Invoke(this); }
        catch (Exception e) { Log.Error($"animator state '{s.Name}' on '{Object.Name}' failed to enter: {e}"); }
        StateEntered?.Invoke(s.Name);
    }

    private TweenHandle Start(TweenSystem tweens, Transform target, AnimationTrack track)
    {
        var h = track.Property switch
        {
            AnimatedProperty.LocalPosition => tweens.MoveLocal(target, track.To, track.Duration),
            AnimatedProperty.LocalRotation => tweens.RotateLocal(target, EulerToQuaternion(track.To), track.Duration),
            AnimatedProperty.SpinBy => tweens.Spin(target, track.To, track.Duration),
            _ => tweens.Scale(target, track.To, track.Duration),
        };
        return h.SetEase(track.Ease).SetDelay(track.Delay).SetLoops(track.Loops, track.LoopMode).UseRealTime(UseRealTime);
    }

    private void StopTracks()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].Kill();
        _running.Clear();
    }

    private AnimatorState? Find(string name)
    {
        for (int i = 0; i < States.Count; i++)
            if (States[i].Name == name) return States[i];
        return null;
    }

    private double Now => UseRealTime ? Clock.RealTime : Clock.GameTime;

    private static Quaternion EulerToQuaternion(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * MathF.PI / 180f, deg.X * MathF.PI / 180f, deg.Z * MathF.PI / 180f);
}
