/*
 * Gives Engine a Tweens property that looks up the TweenSystem in its services on each read.
 */
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Tweens;

public static class TweenEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's tween system.</summary>
        public TweenSystem Tweens => engine.Services.Get<TweenSystem>();
    }
}
