using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.UI;

public static class UiEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's UI system (made on first use).</summary>
        public UiSystem Ui => UiSystem.For(engine);
    }
}
