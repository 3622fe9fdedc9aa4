using Raylib_cs;
using Zandrivo.Desktop.Art;
using Zandrivo.Game.Content;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// Textures on the graphics card by id: the generated ones (<see cref="TextureIds"/>), the engine's painted textures
/// (uploaded again whenever their version moves on) and the targets that cameras draw into. The UI drawing finds its
/// images here too through <see cref="TryGet"/>.
/// </summary>
public sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _builtIn = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Texture2D Texture, int Version, PaintTexture Source)> _painted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (RenderTexture2D Target, RenderTarget Source)> _targets = new(StringComparer.Ordinal);

    /// <summary>The engine's textures, as of the last <see cref="Sync"/>: painted textures and camera targets are found there.</summary>
    private TextureRegistry? _registry;

    private static readonly HashSet<string> BuiltInIds = new(TextureArt.Ids, StringComparer.Ordinal);

    /// <summary>Paints every built-in texture now (benchmarks that want no first-use cost); otherwise each is painted the first time it is drawn.</summary>
    internal void BuildAll()
    {
        foreach (var id in TextureArt.Ids) TryBuiltIn(id, out _);
    }

    /// <summary>
    /// Mipmapped textures read one mip level per pixel instead of blending two (the low graphics level: a software
    /// rasteriser pays for every texel read); changing it refilters the textures already made.
    /// </summary>
    internal bool OneMipLevel
    {
        get => _oneMipLevel;
        set
        {
            if (_oneMipLevel == value) return;
            _oneMipLevel = value;
            foreach (var t in _builtIn.Values)
                if (t.Mipmaps > 1) Raylib.SetTextureFilter(t, MipFilter);
        }
    }

    private bool _oneMipLevel;

    private TextureFilter MipFilter => _oneMipLevel ? TextureFilter.Bilinear : TextureFilter.Trilinear;

    private bool TryBuiltIn(string id, out Texture2D texture)
    {
        if (_builtIn.TryGetValue(id, out texture)) return true;
        if (!BuiltInIds.Contains(id)) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var (w, h, px) = TextureArt.Build(id);
        _builtIn[id] = texture = LoadRgba(w, h, px, mipmaps: id != TextureArt.Soft, repeat: true);
        if (texture.Mipmaps > 1 && _oneMipLevel) Raylib.SetTextureFilter(texture, MipFilter);
        Hosting.StartupTimeline.Add("textures", start);
        return true;
    }

    /// <summary>
    /// The texture for an id, and whether it is stored upside down (camera targets are: draw them with a negative
    /// source height). Painted textures are uploaded here first if they changed.
    /// </summary>
    public bool TryGet(string id, out Texture2D texture, out bool upsideDown)
    {
        upsideDown = false;
        if (TryBuiltIn(id, out texture)) return true;
        if (_painted.TryGetValue(id, out var p))
        {
            Refresh(id, p.Source);
            texture = _painted[id].Texture;
            return true;
        }
        if (_targets.TryGetValue(id, out var t))
        {
            texture = t.Target.Texture;
            upsideDown = true;
            return true;
        }
        if (_registry is { } reg)
        {
            if (reg.FindPainted(id) is { } paint)
            {
                Refresh(id, paint);
                texture = _painted[id].Texture;
                return true;
            }
            if (reg.FindTarget(id) is { } target)
            {
                texture = TargetFor(target).Texture;
                upsideDown = true;
                return true;
            }
        }
        texture = default;
        return false;
    }

    internal Texture2D BuiltIn(string id) => TryBuiltIn(id, out var t) ? t : throw new KeyNotFoundException($"no built-in texture '{id}'");

    /// <summary>Uploads every painted texture of the engine whose pixels changed, and forgets removed ones.</summary>
    internal void Sync(TextureRegistry registry)
    {
        _registry = registry;
        foreach (var p in registry.Painted) Refresh(p.Id, p);
        if (_painted.Count > registry.Painted.Count)
            foreach (var id in _painted.Keys.ToList())
                if (registry.FindPainted(id) is null)
                {
                    Raylib.UnloadTexture(_painted[id].Texture);
                    _painted.Remove(id);
                }
    }

    /// <summary>The render texture of a camera target, made on first use (and again when its size changed).</summary>
    internal RenderTexture2D TargetFor(RenderTarget target)
    {
        if (_targets.TryGetValue(target.Id, out var t))
        {
            if (ReferenceEquals(t.Source, target) || (t.Source.Width == target.Width && t.Source.Height == target.Height)) return t.Target;
            Raylib.UnloadRenderTexture(t.Target);
        }
        var rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[target.Id] = (rt, target);
        return rt;
    }

    private unsafe void Refresh(string id, PaintTexture source)
    {
        if (_painted.TryGetValue(id, out var have) && ReferenceEquals(have.Source, source))
        {
            if (have.Version == source.Version) return;
            fixed (byte* p = source.Pixels) Raylib.UpdateTexture(have.Texture, p);
            _painted[id] = (have.Texture, source.Version, source);
            return;
        }
        if (have.Texture.Id != 0) Raylib.UnloadTexture(have.Texture);
        _painted[id] = (LoadRgba(source.Width, source.Height, source.Pixels, mipmaps: false, repeat: false), source.Version, source);
    }

    private static unsafe Texture2D LoadRgba(int w, int h, byte[] pixels, bool mipmaps, bool repeat)
    {
        Texture2D tex;
        // the smaller levels are averaged here rather than by the driver, which under a software renderer first
        // compiles a program to do it
        var (levels, count) = mipmaps ? MipChain.Build(w, h, pixels) : (pixels, 1);
        fixed (byte* p = levels)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        if (mipmaps)
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _builtIn.Values) Raylib.UnloadTexture(t);
        foreach (var p in _painted.Values) Raylib.UnloadTexture(p.Texture);
        foreach (var t in _targets.Values) Raylib.UnloadRenderTexture(t.Target);
        _builtIn.Clear();
        _painted.Clear();
        _targets.Clear();
    }
}
