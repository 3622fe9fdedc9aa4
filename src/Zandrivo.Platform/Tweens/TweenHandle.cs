using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tweens;

/// <summary>
/// A reference to a running tween, with the settings that shape it (easing, delay, loops, real time, completion).
/// A handle to a tween that has ended or was killed is stale: its settings do nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>A handle to no tween (already stale).</summary>
    public static TweenHandle None => default;

    private Tween? Live => _tween is { Alive: true } t && t.Generation == _generation ? t : null;

    /// <summary>The tween has not finished and was not killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { Paused: false };

    /// <summary>Seconds played since the delay ended (across loops).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    public float Duration => Live?.Duration ?? 0f;

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before it starts moving; the start value is read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { Started: false } t) t.Delay = t.DelayLeft = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="count"/> times in all (-1: for ever); completion is called after the last.</summary>
    public TweenHandle SetLoops(int count, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } t)
        {
            t.Loops = count < 0 ? -1 : Math.Max(1, count);
            t.LoopMode = mode;
        }
        return this;
    }

    /// <summary>Runs on real time, so it plays on while the game's time scale is 0 (pause menus, end panels).</summary>
    public TweenHandle UseRealTime(bool realTime = true)
    {
        if (Live is { } t) t.RealTime = realTime;
        return this;
    }

    /// <summary>Called once after the last loop ends (not when killed without completing).</summary>
    public TweenHandle OnComplete(Action onComplete)
    {
        if (Live is { } t) t.OnComplete += onComplete;
        return this;
    }

    /// <summary>Kills the tween when <paramref name="owner"/> is destroyed.</summary>
    public TweenHandle SetLink(SceneObject owner)
    {
        if (Live is { } t) t.Link = owner;
        return this;
    }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public TweenHandle From(float value) => FromVector(new Vector4(value, 0, 0, 0));

    public TweenHandle From(Vector3 value) => FromVector(new Vector4(value, 0));

    public TweenHandle From(Quaternion value) => FromVector(new Vector4(value.X, value.Y, value.Z, value.W));

    public TweenHandle From(Rgba value) => FromVector(value.ToVector4());

    public TweenHandle Pause()
    {
        if (Live is { } t) t.Paused = true;
        return this;
    }

    public TweenHandle Play()
    {
        if (Live is { } t) t.Paused = false;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } t) TweenSystem.End(t, complete);
    }

    /// <summary>Jumps to the end value and calls completion.</summary>
    public void Complete() => Kill(complete: true);

    private TweenHandle FromVector(Vector4 v)
    {
        if (Live is { } t && t.Kind is not (TweenKind.SpinBy or TweenKind.Call))
        {
            t.From = v;
            t.HasFrom = true;
            TweenSystem.Apply(t, v);
        }
        return this;
    }
}
