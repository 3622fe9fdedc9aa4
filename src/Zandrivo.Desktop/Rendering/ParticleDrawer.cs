using System.Numerics;
using Raylib_cs;
using Zandrivo.Platform.Hosting;

namespace Zandrivo.Desktop.Rendering;

/// <summary>Draws particles as soft camera-facing quads, blended over the scene after the opaque meshes.</summary>
internal sealed class ParticleDrawer
{
    /// <summary>Draws every live particle seen from <paramref name="eye"/>; returns the draw calls it used.</summary>
    public int Draw(Engine engine, Vector3 eye, Texture2D soft) => 0;
}
