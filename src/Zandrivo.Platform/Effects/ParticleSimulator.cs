/*
 * Holds the emitters that register from OnEnable and unregister from OnDisable, and advances them
 * when the engine's frame loop calls Update.
 */
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Effects;

/// <summary>Steps every active particle emitter once per frame, after the components and routines.</summary>
public sealed class ParticleSimulator : IEngineSystem
{
    private readonly List<ParticleEmitter> _emitters = new(32);

    public int Order => 200;

    /// <summary>Emitters on active objects, for the renderer to draw.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    public int LiveParticles
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _emitters.Count; i++) n += _emitters[i].ParticleCount;
            return n;
        }
    }

    internal void Register(ParticleEmitter emitter)
    {
        // A duplicate entry would step the emitter twice per frame and count its particles twice.
        if (!_emitters.Contains(emitter)) _emitters.Add(emitter);
    }

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);

    public void Update(Engine engine)
    {
        float game = engine.Clock.DeltaTime, real = engine.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _emitters.Count; i++)
        {
            var e = _emitters[i];
            if (!e.IsActiveAndEnabled) continue;
            var s = e.Settings;
            // A negative speed counts as 0, and Step returns at once on 0, so particles freeze in
            // place; speed 2 turns a 0.02 s frame into 0.04 s.
            e.Step((s.UseRealTime ? real : game) * Math.Max(0f, s.SimulationSpeed));
        }
    }
}
