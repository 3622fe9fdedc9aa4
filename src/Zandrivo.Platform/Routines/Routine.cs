using System.Collections;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Routines;

/// <summary>A running routine: a sequence of steps that pauses at each <see cref="Wait"/> it yields.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal Wait? Waiting;
    internal double ResumeAt;
    internal bool RealTime;
    internal Routine? WaitingFor;
    internal long StartedFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Frames.Push(steps);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine; it never resumes.</summary>
    public void Stop() => IsRunning = false;
}

/// <summary>A call scheduled with <see cref="Component.Invoke"/> or <see cref="Component.InvokeRepeating"/>.</summary>
public sealed class TimedCall
{
    internal TimedCall(Component owner, Action action, double due, float interval, bool realTime)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Interval = interval;
        RealTime = realTime;
    }

    public Component Owner { get; }
    internal Action Action { get; }
    internal double Due;
    internal float Interval;
    internal bool RealTime;

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}
