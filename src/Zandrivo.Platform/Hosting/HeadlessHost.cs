using Zandrivo.Platform.Scenes;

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
        for (int i = 0; i < frames; i++) Engine.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> ran; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(FrameSeconds);
        }
        return condition();
    }

    public void LoadScene(string name) => Engine.Scenes.LoadImmediately(name);
}
