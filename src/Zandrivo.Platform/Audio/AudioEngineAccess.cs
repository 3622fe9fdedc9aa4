using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Audio;

public static class AudioEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's audio system: listener pause, volumes, clip lengths.</summary>
        public AudioSystem Audio => engine.Services.Get<AudioSystem>();
    }
}
