using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Turns on the graphics driver's own depth comparison for the shadow map: one lookup in the shader then answers
/// how lit a point is with the four nearest texels compared and blended, so shadow edges come out smooth for the
/// price of one tap. Raylib does not expose these two texture settings, so we call OpenGL for them ourselves.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;
    private const int GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601;

    private static delegate* unmanaged<uint, int, int, void> _texParameteri;
    private static bool _looked;

    /// <summary>Whether the driver's texture settings can be reached (the window's context must be current).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked)
            {
                _looked = true;
                _texParameteri = (delegate* unmanaged<uint, int, int, void>)Find("glTexParameteri");
            }
            return _texParameteri is not null;
        }
    }

    /// <summary>Makes <paramref name="textureId"/> (a depth texture) compare in the shader and blend its four nearest texels.</summary>
    public static bool Enable(uint textureId)
    {
        if (!Available) return false;
        Rlgl.EnableTexture(textureId);
        _texParameteri(GlTexture2D, GlCompareMode, GlCompareRefToTexture);
        _texParameteri(GlTexture2D, GlCompareFunc, GlLequal);
        _texParameteri(GlTexture2D, GlMinFilter, GlLinear);
        _texParameteri(GlTexture2D, GlMagFilter, GlLinear);
        Rlgl.DisableTexture();
        return true;
    }

    private static nint Find(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            return NativeLibrary.TryLoad(library, out var gl) && NativeLibrary.TryGetExport(gl, name, out var address) ? address : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return 0;
        }
    }
}
