using System.Numerics;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tweens;

/// <summary>How a tween repeats: from the start again, or back and forth.</summary>
public enum LoopMode
{
    Restart,
    PingPong,
}

internal enum TweenKind
{
    Float,
    Vector3,
    Quaternion,
    Color,
    /// <summary>Turns a rotation by Euler degrees (can spin past 360); From holds the start rotation.</summary>
    SpinBy,
    /// <summary>Waits, then calls back; changes nothing.</summary>
    Call,
}

/// <summary>
/// One running tween. Instances are pooled by the tween system and reused, so code outside it holds a
/// <see cref="TweenHandle"/>, which goes stale when the tween ends.
/// </summary>
internal sealed class Tween
{
    public int Generation;
    public bool Alive;
    public bool Paused;
    public bool Started;
    public long CreatedFrame;

    public TweenKind Kind;
    public object? Target;
    public SceneObject? Link;
    public Delegate? Getter;
    public Delegate? Setter;
    public Vector4 From, To;
    public bool HasFrom;

    public float Duration;
    public float Delay;
    public float DelayLeft;
    public float Elapsed;
    public float LoopTime;
    public Ease Ease;
    public bool RealTime;
    public int Loops;
    public int LoopsDone;
    public LoopMode LoopMode;
    public Action? OnComplete;

    public void Reset()
    {
        Alive = false;
        Paused = false;
        Started = false;
        Kind = TweenKind.Float;
        Target = null;
        Link = null;
        Getter = null;
        Setter = null;
        From = To = default;
        HasFrom = false;
        Duration = Delay = DelayLeft = Elapsed = LoopTime = 0;
        Ease = Ease.OutQuad;
        RealTime = false;
        Loops = 1;
        LoopsDone = 0;
        LoopMode = LoopMode.Restart;
        OnComplete = null;
    }
}
