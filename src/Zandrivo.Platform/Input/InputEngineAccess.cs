/*
 * Makes engine.Input a fresh service lookup that throws when no InputService is registered.
 */
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Input;

public static class InputEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's input service.</summary>
        public InputService Input => engine.Services.Get<InputService>();
    }
}
