using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: frames on a fixed clock, as fast as the machine allows.
/// Tests and the game's headless mode drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine? engine = null, float frameSeconds = 1f / 60f)
    {
        Engine = engine ?? new Engine();
        FrameSeconds = frameSeconds;
    }

    public Engine Engine { get; }

    /// <summary>Real seconds each frame is taken to last.</summary>
    public float FrameSeconds { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) RunFrame(laidOutAtEnd: i == frames - 1);
    }

    // Nothing draws here, so the end-of-frame layout (which is for drawing) is left out of all but the last frame a
    // call runs; the next frame's own layout places everything before anyone reads it. A call that stops on a
    // condition lays out once when it returns, so what callers read afterwards is as at the end of the last frame.
    private void RunFrame(bool laidOutAtEnd)
    {
        if (UiSystem.Find(Engine) is { } ui) ui.LayoutAtFrameEnd = laidOutAtEnd;
        try
        {
            Engine.RunFrame(FrameSeconds);
        }
        finally
        {
            if (UiSystem.Find(Engine) is { } after) after.LayoutAtFrameEnd = true;
        }
    }

    private void LayOutAfterFrames(int frames)
    {
        if (frames > 0) UiSystem.Find(Engine)?.Layout();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Frames <see cref="StepUntil"/> runs at most unless told otherwise: a minute of game at 60 frames a second.</summary>
    public const int DefaultFrameCap = 3600;

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds and returns how many ran. When it still does not hold after
    /// <paramref name="maxFrames"/> frames, throws a <see cref="StepLimitException"/> that says what was awaited
    /// (<paramref name="waitingFor"/>, e.g. "the level's completion panel"), so a stuck test tells why.
    /// </summary>
    public int StepUntil(Func<bool> condition, string waitingFor, int maxFrames = DefaultFrameCap)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                LayOutAfterFrames(i);
                return i;
            }
            RunFrame(laidOutAtEnd: false);
        }
        LayOutAfterFrames(maxFrames);
        if (condition()) return maxFrames;
        throw new StepLimitException(waitingFor, maxFrames, maxFrames * FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool TryStepUntil(Func<bool> condition, int maxFrames = DefaultFrameCap)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                LayOutAfterFrames(i);
                return true;
            }
            RunFrame(laidOutAtEnd: false);
        }
        LayOutAfterFrames(maxFrames);
        return condition();
    }

    public void LoadScene(string name) => Engine.Scenes.LoadImmediately(name);
}

/// <summary>A headless run that gave up waiting: what it waited for, and for how long.</summary>
public sealed class StepLimitException(string waitingFor, int frames, float seconds)
    : Exception($"still waiting for {waitingFor} after {frames} frames ({seconds:0.##} s)")
{
    public string WaitingFor { get; } = waitingFor;
    public int Frames { get; } = frames;
}
