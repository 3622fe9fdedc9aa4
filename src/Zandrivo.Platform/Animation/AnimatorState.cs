using System.Numerics;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.Animation;

/// <summary>What a track of an animator state changes on its object.</summary>
public enum AnimatedProperty
{
    /// <summary>Moves to <see cref="AnimationTrack.To"/> relative to the parent.</summary>
    LocalPosition,
    /// <summary>Turns to the local Euler angles in <see cref="AnimationTrack.To"/> (degrees) along the shortest arc.</summary>
    LocalRotation,
    /// <summary>Turns further by the Euler degrees in <see cref="AnimationTrack.To"/> (whole turns count).</summary>
    SpinBy,
    LocalScale,
}

/// <summary>One tween of a state: which object (a child path from the animator's object), what, where to, how.</summary>
public sealed class AnimationTrack
{
    /// <summary>Child path from the animator's object, names separated by '/'; empty for the object itself.</summary>
    public string Path = "";
    public AnimatedProperty Property;
    public Vector3 To;
    public float Duration = 0.25f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    /// <summary>Times to play (-1: for ever); a state with an endless track never finishes.</summary>
    public int Loops = 1;
    public LoopMode LoopMode = LoopMode.Restart;
}

/// <summary>A named state of an animator: the tracks it plays when entered, and optionally the state that follows.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name) => Name = name;

    public string Name { get; }

    public List<AnimationTrack> Tracks = new();

    /// <summary>State entered by itself once every track has finished; none when null.</summary>
    public string? Next;

    /// <summary>Called each time the state is entered (after its tracks have started).</summary>
    public Action<Animator>? OnEnter;

    public AnimatorState Move(string path, Vector3 to, float duration, Ease ease = Ease.OutQuad, float delay = 0) =>
        Add(path, AnimatedProperty.LocalPosition, to, duration, ease, delay);

    public AnimatorState Rotate(string path, Vector3 eulerDegrees, float duration, Ease ease = Ease.OutQuad, float delay = 0) =>
        Add(path, AnimatedProperty.LocalRotation, eulerDegrees, duration, ease, delay);

    public AnimatorState Spin(string path, Vector3 byDegrees, float duration, Ease ease = Ease.Linear, float delay = 0, int loops = 1) =>
        Add(path, AnimatedProperty.SpinBy, byDegrees, duration, ease, delay, loops);

    public AnimatorState Scale(string path, Vector3 to, float duration, Ease ease = Ease.OutQuad, float delay = 0) =>
        Add(path, AnimatedProperty.LocalScale, to, duration, ease, delay);

    public AnimatorState Then(string next)
    {
        Next = next;
        return this;
    }

    private AnimatorState Add(string path, AnimatedProperty property, Vector3 to, float duration, Ease ease, float delay, int loops = 1)
    {
        Tracks.Add(new AnimationTrack { Path = path, Property = property, To = to, Duration = duration, Ease = ease, Delay = delay, Loops = loops });
        return this;
    }
}

/// <summary>
/// A switch between states: from <see cref="From"/> ("*" for any state) to <see cref="To"/> when <see cref="Trigger"/>
/// is fired, or when the bool parameter <see cref="Bool"/> has the value <see cref="BoolValue"/>.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = AnyState;
    public string To = "";
    public string? Trigger;
    public string? Bool;
    public bool BoolValue = true;

    public const string AnyState = "*";
}
