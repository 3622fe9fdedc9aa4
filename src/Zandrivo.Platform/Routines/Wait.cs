using System.Collections.Concurrent;

namespace Zandrivo.Platform.Routines;

/// <summary>
/// What a routine yields to pause. Yielding <c>null</c> (or <see cref="NextFrame"/>) waits one frame;
/// yielding another <see cref="System.Collections.IEnumerator"/> or a <see cref="Routine"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Resume after <paramref name="seconds"/> of game time (stands still while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => Kept(GameWaits, seconds, static s => new GameTimeWait(s));

    /// <summary>Resume after <paramref name="seconds"/> of real time (runs on while the time scale is 0).</summary>
    public static Wait RealSeconds(float seconds) => Kept(RealWaits, seconds, static s => new RealTimeWait(s));

    /// <summary>Resume in the first frame in which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    /// <summary>Resume in the first frame in which <paramref name="condition"/> is false.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    // a wait holds nothing but its length, so one object per length serves every routine: a routine that waits a
    // second on every pass of its loop allocates nothing (a few hundred lengths are kept; odd ones beyond that are made each time)
    private const int KeptLengths = 512;
    private static readonly ConcurrentDictionary<float, Wait> GameWaits = new();
    private static readonly ConcurrentDictionary<float, Wait> RealWaits = new();

    private static Wait Kept(ConcurrentDictionary<float, Wait> kept, float seconds, Func<float, Wait> make)
    {
        if (kept.TryGetValue(seconds, out var wait)) return wait;
        wait = make(seconds);
        return kept.Count < KeptLengths ? kept.GetOrAdd(seconds, wait) : wait;
    }

    internal sealed class FrameWait : Wait;

    internal sealed class GameTimeWait(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class RealTimeWait(float seconds) : Wait
    {
        public readonly float Duration = seconds;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool Satisfied() => condition() == expected;
    }
}
