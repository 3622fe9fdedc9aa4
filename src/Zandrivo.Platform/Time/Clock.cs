namespace Zandrivo.Platform.Time;

/// <summary>
/// Frame time, game time and real time. Game time runs at <see cref="TimeScale"/> times real time;
/// a time scale of 0 freezes game time, game-time waits and the physics, while real-time waits run on.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the engine started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length of one physics step in game seconds (default 1/60 s).</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Longest real frame the clock accepts; longer frames (a window drag, a breakpoint) count as this long.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>True while a physics step runs, so code can tell which time it reads.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time that has not yet been consumed by physics steps.</summary>
    internal double FixedAccumulator;

    /// <summary>Fraction of a physics step between the last step and now, for drawing poses in between.</summary>
    public float Interpolation => FixedStep > 0 ? (float)Math.Clamp(FixedAccumulator / FixedStep, 0, 1) : 0f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Starts a new frame that lasted <paramref name="realSeconds"/>.</summary>
    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        realSeconds = Math.Min(realSeconds, MaxFrameTime);
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        RealTime += realSeconds;
        GameTime += DeltaTime;
        FixedAccumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>How many physics steps this frame owes, consuming them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        if (FixedStep <= 0) return 0;
        int steps = (int)(FixedAccumulator / FixedStep);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            FixedAccumulator = 0;
        }
        else
        {
            FixedAccumulator -= steps * FixedStep;
        }
        return steps;
    }
}
