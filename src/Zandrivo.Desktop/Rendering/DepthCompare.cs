using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Turns on the graphics driver's own depth comparison for the shadow map: one lookup in the shader then answers
/// how lit a point is with the four nearest texels compared and blended, so shadow edges come out smooth for the
/// price of one tap. Raylib does not expose these two texture settings, so we call OpenGL for them ourselves, and
/// the same for the map's storage: 16 bits a texel instead of raylib's 24 (kept in 32), half the memory.
/// </summary>
internal static unsafe class DepthCompare
{
    private const int GlTexture2D = 0x0DE1, GlCompareMode = 0x884C, GlCompareFunc = 0x884D, GlCompareRefToTexture = 0x884E, GlLequal = 0x0203;
    private const int GlMinFilter = 0x2801, GlMagFilter = 0x2800, GlLinear = 0x2601, GlNearest = 0x2600;
    private const int GlWrapS = 0x2802, GlWrapT = 0x2803, GlClampToEdge = 0x812F;
    private const int GlDepthComponent = 0x1902, GlDepthComponent16 = 0x81A5, GlUnsignedShort = 0x1403;

    private static delegate* unmanaged<uint, int, int, void> _texParameteri;
    private static delegate* unmanaged<int, uint*, void> _genTextures;
    private static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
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
                _genTextures = (delegate* unmanaged<int, uint*, void>)Find("glGenTextures");
                _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Find("glTexImage2D");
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

    /// <summary>
    /// A depth texture of <paramref name="width"/> x <paramref name="height"/> texels of 16 bits each (the window's
    /// context must be current), or 0 when the driver's entry points cannot be reached. Over the sun's shadow
    /// depth range a step is a few millimetres, well under the shaders' depth bias of a texel.
    /// </summary>
    public static uint LoadDepth16(int width, int height)
    {
        if (!Available || _genTextures is null || _texImage2D is null) return 0;
        uint id = 0;
        _genTextures(1, &id);
        if (id == 0) return 0;
        Rlgl.EnableTexture(id);
        _texImage2D(GlTexture2D, 0, GlDepthComponent16, width, height, 0, GlDepthComponent, GlUnsignedShort, null);
        _texParameteri(GlTexture2D, GlMinFilter, GlNearest);
        _texParameteri(GlTexture2D, GlMagFilter, GlNearest);
        _texParameteri(GlTexture2D, GlWrapS, GlClampToEdge);
        _texParameteri(GlTexture2D, GlWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        return id;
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
