using StbImageSharp;
using StbImageWriteSharp;

namespace Zandrivo.Platform.Rendering;

/// <summary>
/// A texture that lives in memory: RGBA8 pixels, row 0 at the top. Game code paints into it (the garage's
/// body painter, a drawn mini map); every change bumps <see cref="Version"/>, and the desktop uploads the pixels
/// again when the version it holds is older. Register it in the engine's <see cref="TextureRegistry"/> and name
/// its id in a <see cref="MeshRenderer.Texture"/> or a UI image.
/// </summary>
public sealed class PaintTexture
{
    public PaintTexture(string id, int width, int height, Rgba fill = default)
        : this(id, width, height, fill == default ? null : pixels => FillPixels(pixels, fill), 0)
    {
        // a filled picture is filled when it is first read (a car's factory paint in a run without a window never is)
        if (fill != default) MarkChanged();
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> draws (RGBA8, row-major from the top left) the first time
    /// anything reads them: a picture that is registered but never shown (an icon in a run without a window) costs
    /// no drawing.
    /// </summary>
    public PaintTexture(string id, int width, int height, Action<byte[]> paint)
        : this(id, width, height, paint, 0)
    {
    }

    // a texture with a painting step gets its pixel store when it is painted: until then it costs no memory
    private PaintTexture(string id, int width, int height, Action<byte[]>? paint, int unused)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture must be 1 to 8192 pixels a side, not {width}x{height}");
        Id = id;
        Width = width;
        Height = height;
        _paint = paint;
        if (paint is null) _pixels = new byte[width * height * 4];
    }

    public string Id { get; }
    public int Width { get; }
    public int Height { get; }

    private byte[]? _pixels;
    private Action<byte[]>? _paint;
    private readonly Lock _painting = new();

    /// <summary>
    /// RGBA8, row-major from the top left. Call <see cref="MarkChanged"/> after writing to it directly. The first
    /// read of a texture made with a painting step paints it, once, whichever thread reads first (the window paints
    /// pictures ahead on workers): others wait for the finished picture.
    /// </summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) is not null) PaintOnce();
            return _pixels!;
        }
    }

    private void PaintOnce()
    {
        lock (_painting)
        {
            if (_paint is not { } paint) return;
            var pixels = new byte[Width * Height * 4];
            paint(pixels);
            _pixels = pixels;
            Volatile.Write(ref _paint, null);
        }
    }

    /// <summary>True until a texture made with a painting step has had its pixels drawn.</summary>
    public bool Unpainted => Volatile.Read(ref _paint) is not null;

    /// <summary>Raised by every change; starts at 1 so a fresh texture is uploaded once.</summary>
    public int Version { get; private set; } = 1;

    public void MarkChanged() => Version++;

    public Rgba GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Rgba.Clear;
        int i = (y * Width + x) * 4;
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets one pixel (outside the texture does nothing).</summary>
    public void SetPixel(int x, int y, Rgba colour)
    {
        if (Put(x, y, colour)) MarkChanged();
    }

    public void Fill(Rgba colour)
    {
        FillPixels(Pixels, colour);
        MarkChanged();
    }

    private static void FillPixels(byte[] pixels, Rgba colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        ReadOnlySpan<byte> pixel = [r, g, b, a];
        // one pixel's four bytes as one word, laid over the whole picture at once
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan())
            .Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(pixel));
    }

    /// <summary>A round brush dab: blends <paramref name="colour"/> over the pixels within <paramref name="radius"/>,
    /// with a soft edge one pixel wide.</summary>
    public void PaintCircle(float cx, float cy, float radius, Rgba colour)
    {
        if (radius <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius - 1)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius - 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius + 1));
        bool any = false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cover = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                if (cover <= 0) continue;
                Blend(x, y, colour, colour.A * cover);
                any = true;
            }
        if (any) MarkChanged();
    }

    /// <summary>A stroke of dabs from one point to another, so fast pointer moves leave no gaps.</summary>
    public void PaintLine(float x0, float y0, float x1, float y1, float radius, Rgba colour)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        int steps = Math.Max(1, (int)MathF.Ceiling(len / Math.Max(0.5f, radius * 0.4f)));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            PaintCircle(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, radius, colour);
        }
    }

    /// <summary>Blends another texture (a decal) over this one with its top left at (x, y), scaled by <paramref name="scale"/>.</summary>
    public void Stamp(PaintTexture decal, int x, int y, float scale = 1f, Rgba? tint = null)
    {
        if (scale <= 0) return;
        int w = (int)(decal.Width * scale), h = (int)(decal.Height * scale);
        var t = tint ?? Rgba.White;
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                var src = decal.GetPixel((int)(i / scale), (int)(j / scale)) * t;
                if (src.A > 0) Blend(x + i, y + j, src, src.A);
            }
        MarkChanged();
    }

    /// <summary>Copies the pixels of another texture of the same size.</summary>
    public void CopyFrom(PaintTexture other)
    {
        if (other.Width != Width || other.Height != Height)
            throw new ArgumentException($"cannot copy a {other.Width}x{other.Height} texture into a {Width}x{Height} one");
        Buffer.BlockCopy(other.Pixels, 0, Pixels, 0, Pixels.Length);
        MarkChanged();
    }

    /// <summary>The pixels as a PNG file.</summary>
    public byte[] EncodePng()
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The width and height a PNG file declares in its header, without decoding it; false when the bytes do not start
    /// like a PNG (signature, then an image header chunk of 13 bytes with sizes from 1 to 2^31 - 1).
    /// </summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 33 || !png.StartsWith(PngSignature)) return false;
        uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[8..]);
        if (length != 13 || !png[12..16].SequenceEqual("IHDR"u8)) return false;
        uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        uint h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        if (w is 0 or > int.MaxValue || h is 0 or > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    /// <summary>
    /// Reads a PNG into a new texture, checking first that the bytes are a PNG by signature and that neither side
    /// is over <paramref name="maxSide"/> pixels, so no other kind of file, and no huge picture, reaches the decoder;
    /// throws <see cref="InvalidDataException"/> otherwise.
    /// </summary>
    public static PaintTexture DecodePng(string id, byte[] png, int maxSide)
    {
        if (!TryReadPngSize(png, out int w, out int h)) throw new InvalidDataException($"'{id}' is not a PNG file");
        if (w > maxSide || h > maxSide) throw new InvalidDataException($"'{id}' is {w}x{h} pixels, larger than {maxSide}x{maxSide}");
        return DecodePng(id, png);
    }

    /// <summary>Reads a PNG into a new texture; throws <see cref="InvalidDataException"/> for data that is not an image.</summary>
    public static PaintTexture DecodePng(string id, byte[] png)
    {
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{id}' is not a readable image: {e.Message}", e);
        }
        var tex = new PaintTexture(id, img.Width, img.Height);
        Buffer.BlockCopy(img.Data, 0, tex.Pixels, 0, Math.Min(img.Data.Length, tex.Pixels.Length));
        tex.MarkChanged();
        return tex;
    }

    private bool Put(int x, int y, Rgba colour)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        var (r, g, b, a) = colour.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
        return true;
    }

    private void Blend(int x, int y, Rgba colour, float alpha)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        alpha = Math.Clamp(alpha, 0f, 1f);
        int i = (y * Width + x) * 4;
        float k = 1f - alpha;
        Pixels[i] = (byte)Math.Clamp(MathF.Round(colour.R * 255f * alpha + Pixels[i] * k), 0, 255);
        Pixels[i + 1] = (byte)Math.Clamp(MathF.Round(colour.G * 255f * alpha + Pixels[i + 1] * k), 0, 255);
        Pixels[i + 2] = (byte)Math.Clamp(MathF.Round(colour.B * 255f * alpha + Pixels[i + 2] * k), 0, 255);
        Pixels[i + 3] = (byte)Math.Clamp(MathF.Round(255f * alpha + Pixels[i + 3] * k), 0, 255);
    }
}

/// <summary>
/// A texture a <see cref="Camera"/> draws into (mini map, rear mirror). It lives only on the graphics side: the
/// desktop makes it the first time a camera draws into it, and a UI image shows it by <see cref="Id"/>.
/// </summary>
public sealed class RenderTarget(string id, int width, int height)
{
    public string Id { get; } = id;
    public int Width { get; } = Math.Clamp(width, 1, 4096);
    public int Height { get; } = Math.Clamp(height, 1, 4096);
}

/// <summary>The engine's textures by id: painted textures and camera targets. The textures the desktop generates
/// at start need no entry here.</summary>
public sealed class TextureRegistry
{
    private readonly Dictionary<string, PaintTexture> _painted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTarget> _targets = new(StringComparer.Ordinal);

    public IReadOnlyCollection<PaintTexture> Painted => _painted.Values;
    public IReadOnlyCollection<RenderTarget> Targets => _targets.Values;

    /// <summary>Adds or replaces the painted texture with this id.</summary>
    public PaintTexture Add(PaintTexture texture)
    {
        _targets.Remove(texture.Id);
        _painted[texture.Id] = texture;
        return texture;
    }

    /// <summary>Adds or replaces the camera target with this id.</summary>
    public RenderTarget Add(RenderTarget target)
    {
        _painted.Remove(target.Id);
        _targets[target.Id] = target;
        return target;
    }

    public PaintTexture? FindPainted(string id) => _painted.GetValueOrDefault(id);
    public RenderTarget? FindTarget(string id) => _targets.GetValueOrDefault(id);

    public bool Contains(string id) => _painted.ContainsKey(id) || _targets.ContainsKey(id);

    public bool Remove(string id) => _painted.Remove(id) | _targets.Remove(id);
}
