namespace Zandrivo.Platform.Hosting;

/// <summary>
/// A piece of the engine that runs beside the components: input, physics, tweens, audio, the UI's pointer handling.
/// Each phase has an empty default; systems run in ascending <see cref="Order"/> within a phase.
/// </summary>
public interface IEngineSystem
{
    int Order => 0;

    /// <summary>Start of the frame, before any component runs (read input, deliver queued notifications, UI pointer events).</summary>
    void BeginFrame(Engine engine) { }

    /// <summary>One physics step of <paramref name="dt"/> game seconds, after the components' fixed updates.</summary>
    void FixedStep(Engine engine, float dt) { }

    /// <summary>After the components' updates and routines (tweens, animators, particles).</summary>
    void Update(Engine engine) { }

    /// <summary>After the components' late updates (cameras have moved; audio and drawing read the frame's state).</summary>
    void EndFrame(Engine engine) { }
}
