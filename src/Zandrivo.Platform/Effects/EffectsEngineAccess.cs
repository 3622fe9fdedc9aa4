using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Effects;

public static class EffectsEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The particle simulator: every active emitter, for drawing.</summary>
        public ParticleSimulator Particles => engine.Services.Get<ParticleSimulator>();
    }
}
