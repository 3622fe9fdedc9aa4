/*
 * Runs coroutine-style step sequences and delayed calls for components against the game and real
 * clocks. A routine advances at once when started, up to its first unmet wait, and the frame tick
 * then advances it again whenever that wait is over. Stopping or cancelling only clears a flag,
 * and the tick drops flagged entries after both of its loops, so either may be done from inside a
 * running step or action.
 */
using System.Collections;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Routines;

/// <summary>Resumes routines and fires timed calls once per frame, after the components' updates.</summary>
public sealed class RoutineScheduler
{
    private readonly Clock _clock;
    private readonly List<Routine> _routines = new();
    private readonly List<TimedCall> _calls = new();

    internal RoutineScheduler(Clock clock) => _clock = clock;

    public int RunningCount
    {
        get
        {
            // Stopped routines stay in the list until the next tick, so they have to be filtered
            // out here.
            int n = 0;
            foreach (var r in _routines) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps) { StartedFrame = _clock.FrameCount };
        // The caller still gets a routine object, already ended, so code waiting on it goes
        // straight on.
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"routine not started: {owner.GetType().Name} on '{owner.ObjectOrNull?.Name}' is inactive");
            routine.IsRunning = false;
            return routine;
        }
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAll(SceneObject owner)
    {
        foreach (var r in _routines)
            if (r.Owner.ObjectOrNull == owner) r.IsRunning = false;
    }

    internal TimedCall Schedule(Component owner, Action action, float delay, float interval, bool realTime)
    {
        // A negative delay counts as zero. An interval of zero or less marks a call that fires
        // once.
        var call = new TimedCall(owner, action, Now(realTime) + Math.Max(0, delay), interval, realTime);
        _calls.Add(call);
        return call;
    }

    internal void Cancel(Component owner, Action? action)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (action is null || c.Action == action)) c.IsPending = false;
    }

    internal bool IsInvoking(Component owner, Action? action)
    {
        foreach (var c in _calls)
            if (c.IsPending && c.Owner == owner && (action is null || c.Action == action)) return true;
        return false;
    }

    /// <summary>One frame's worth: resume due routines, then fire due calls. New work added meanwhile waits for the next frame.</summary>
    internal void Tick()
    {
        // Entries are only appended while the loop runs, so the count taken here leaves new ones
        // out and keeps the indices valid.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning) continue;
            // The comparison with false also ends routines whose owner has no object, since null
            // differs from false.
            if (r.Owner.IsDestroyed || !r.Owner.IsActiveAndEnabled || r.Owner.ObjectOrNull?.IsDestroyed != false) { r.IsRunning = false; continue; }
            // A routine started earlier in this frame has already run its first step, so a
            // one-frame wait must not end in the same frame.
            if (r.StartedFrame == _clock.FrameCount && r.Waiting is Wait.FrameWait) continue;
            if (IsDue(r)) Advance(r);
        }

        count = _calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (!c.IsPending) continue;
            // Unlike routines, timed calls keep firing while their owner is merely disabled; only
            // destruction or a missing object ends them.
            if (c.Owner.IsDestroyed || c.Owner.ObjectOrNull?.IsDestroyed != false) { c.IsPending = false; continue; }
            if (Now(c.RealTime) + 1e-9 < c.Due) continue;
            // State changes before the action runs, so the action can cancel its own repetition.
            // Due moves on from its old value, not from the current time, which avoids drift: due
            // at 1.0 with interval 0.1 and the clock at 1.35, it fires once and is next due at
            // 1.1, catching up one call per tick.
            if (c.Interval > 0) c.Due += c.Interval;
            else c.IsPending = false;
            try { c.Action(); }
            catch (Exception e) { Log.Error($"timed call on {c.Owner.GetType().Name} failed: {e}"); }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
        _calls.RemoveAll(static c => !c.IsPending);
    }

    private bool IsDue(Routine r)
    {
        // Waiting on another routine ends however that routine ended: finished, failed or stopped.
        if (r.WaitingFor is { } other) return !other.IsRunning;
        return r.Waiting switch
        {
            null or Wait.FrameWait => true,
            Wait.GameTimeWait or Wait.RealTimeWait => Now(r.RealTime) + 1e-9 >= r.ResumeAt,
            Wait.ConditionWait cw => cw.Satisfied(),
            _ => true,
        };
    }

    private double Now(bool realTime) => realTime ? _clock.RealTime : _clock.GameTime;

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.WaitingFor = null;
        // The top frame is the innermost sequence; the loop goes on without pausing until a step
        // yields something that has to be waited for.
        while (r.IsRunning && r.Frames.Count > 0)
        {
            var top = r.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine on {r.Owner.GetType().Name} '{r.Owner.ObjectOrNull?.Name}' failed: {e}");
                r.IsRunning = false;
                return;
            }
            // The step may have stopped its own routine or disabled its owner, so whatever it
            // yielded is ignored.
            if (!r.IsRunning) return;
            if (!more)
            {
                // A finished nested sequence hands control back to the one that yielded it within
                // the same pass, costing no extra frame.
                r.Frames.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case Wait.FrameWait:
                    r.Waiting = Wait.NextFrame;
                    return;
                case Wait.GameTimeWait g:
                    // The wait counts from the moment of the yield: at game time 10 a wait of 0.5
                    // is due at 10.5.
                    r.Waiting = g; r.RealTime = false; r.ResumeAt = _clock.GameTime + g.Duration;
                    return;
                case Wait.RealTimeWait rt:
                    r.Waiting = rt; r.RealTime = true; r.ResumeAt = _clock.RealTime + rt.Duration;
                    return;
                case Wait.ConditionWait cw:
                    // A condition that already holds does not cost a frame.
                    if (cw.Satisfied()) continue;
                    r.Waiting = cw;
                    return;
                case IEnumerator nested:
                    r.Frames.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.WaitingFor = other;
                    return;
                default:
                    r.Waiting = Wait.NextFrame;
                    return;
            }
        }
        // Reached once the outermost sequence has run out; routines waiting on this one become
        // due.
        r.IsRunning = false;
    }
}
