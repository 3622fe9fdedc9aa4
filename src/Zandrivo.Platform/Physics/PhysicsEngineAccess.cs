using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Physics;

public static class PhysicsEngineAccess
{
    extension(Engine engine)
    {
        /// <summary>The engine's physics world; made and registered the first time it is asked for.</summary>
        public PhysicsWorld Physics => PhysicsWorld.For(engine);
    }
}
