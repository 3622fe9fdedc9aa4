using Raylib_cs;
using Zandrivo.Desktop.Rendering;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>Lets UI images use the renderer's textures: the generated ones, painted ones and camera targets.</summary>
public sealed class TextureLibraryLookup(TextureLibrary library) : ITextureLookup
{
    public bool TryGet(string id, out Texture2D texture, out bool upsideDown) => library.TryGet(id, out texture, out upsideDown);
}
