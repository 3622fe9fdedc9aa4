using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Storage;

public static class StorageEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The key-value preference store.</summary>
        public Preferences Preferences => engine.Services.Get<Preferences>();

        /// <summary>The per-user data folder (save file, painted textures, logs).</summary>
        public DataFolder Data => engine.Services.Get<DataFolder>();

        /// <summary>Files shipped with the game.</summary>
        public ResourceFolder Resources => engine.Services.Get<ResourceFolder>();
    }
}
