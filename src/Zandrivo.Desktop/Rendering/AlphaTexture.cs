using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Pictures that are all one colour with a varying coverage (the UI's glyph atlases) kept as one byte a pixel
/// instead of two or four: the texture is uploaded with one channel and read back as white with that channel as
/// its alpha, so it draws exactly like the white-and-alpha picture at half the memory or less.
/// </summary>
internal static unsafe class AlphaTexture
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, One = 1, Red = 0x1903;

    private static readonly (nint Bind, nint Parameters) Gl = Find();

    /// <summary>Whether the driver's entry points were found (otherwise keep the two-channel picture).</summary>
    public static bool Available => Gl.Bind != 0 && Gl.Parameters != 0;

    /// <summary>
    /// Turns a white-and-alpha picture (raylib's gray-alpha format) into its alpha alone, in place; it must then be
    /// uploaded with <see cref="Upload"/>.
    /// </summary>
    public static void KeepAlphaOnly(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data is null) return;
        int n = image.Width * image.Height;
        var from = (byte*)image.Data;
        var to = (byte*)Raylib.MemAlloc((uint)n);
        for (int i = 0; i < n; i++) to[i] = from[2 * i + 1];
        Raylib.MemFree(image.Data);
        image.Data = to;
        image.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>Uploads a picture; a one-channel one is read as white with that channel as alpha.</summary>
    public static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        if (image.Format != PixelFormat.UncompressedGrayscale || texture.Id == 0 || !Available) return texture;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        ((delegate* unmanaged<int, uint, void>)Gl.Bind)(Texture2D, texture.Id);
        ((delegate* unmanaged<int, int, int*, void>)Gl.Parameters)(Texture2D, SwizzleRgba, swizzle);
        ((delegate* unmanaged<int, uint, void>)Gl.Bind)(Texture2D, 0);
        return texture;
    }

    private static (nint, nint) Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var gl)) return (0, 0);
            NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind);
            NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var parameters);
            return (bind, parameters);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return (0, 0);
        }
    }
}
