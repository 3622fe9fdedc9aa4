using Raylib_cs;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>Finds the texture for an image's sprite id. The renderer's texture library provides it.</summary>
public interface ITextureLookup
{
    /// <summary>The texture for <paramref name="id"/>, and whether it is stored upside down (render targets are).</summary>
    bool TryGet(string id, out Texture2D texture, out bool upsideDown);
}
