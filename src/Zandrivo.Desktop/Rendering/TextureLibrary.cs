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
    private readonly Dictionary<string, (MapPicture Map, RenderTarget Source)> _maps = new(StringComparer.Ordinal);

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
        texture = Put(id, _ready.TryRemove(id, out var ahead) ? ahead : Paint(id));
        Hosting.StartupTimeline.Add("textures", start);
        return true;
    }

    /// <summary>A built-in texture's pixels followed by its smaller levels, made without the graphics card (any thread).</summary>
    private static (int W, int H, byte[] Levels, int Count) Paint(string id)
    {
        var (w, h, px) = TextureArt.Build(id);
        // the smaller levels are averaged here rather than by the driver, which under a software renderer first
        // compiles a program to do it
        var (levels, count) = id != TextureArt.Soft ? MipChain.Build(w, h, px) : (px, 1);
        return (w, h, levels, count);
    }

    private Texture2D Put(string id, (int W, int H, byte[] Levels, int Count) painted)
    {
        var texture = LoadRgba(painted.W, painted.H, painted.Levels, painted.Count, repeat: true);
        if (texture.Mipmaps > 1 && _oneMipLevel) Raylib.SetTextureFilter(texture, MipFilter);
        _builtIn[id] = texture;
        return texture;
    }

    // textures painted ahead on a worker (see WarmInBackground), waiting to go to the card
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (int, int, byte[], int)> _ready = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _readyOrder = new();
    private Task? _warming;

    /// <summary>
    /// Paints the built-in textures of <paramref name="ids"/> on workers, any thread, without the graphics card (a
    /// scene's textures while the window is still opening); the first draw that wants one only puts it on the card.
    /// </summary>
    internal void MakeAhead(IReadOnlyCollection<string> ids) =>
        Parallel.ForEach(ids, id =>
        {
            if (BuiltInIds.Contains(id) && !_ready.ContainsKey(id)) _ready[id] = Paint(id);
        });

    /// <summary>
    /// Paints every built-in texture not made yet on a worker, so that a level's first frame finds them ready;
    /// <see cref="UploadOneWarmed"/> puts them on the card one at a time, and the worker paints only a couple
    /// ahead of it (a texture with its smaller levels is up to a few MiB).
    /// </summary>
    internal void WarmInBackground()
    {
        if (_warming is not null) return;
        var wanted = TextureArt.Ids.Where(id => !_builtIn.ContainsKey(id)).ToArray();
        _warming = Task.Run(async () =>
        {
            foreach (var id in wanted)
            {
                await _warmRoom.WaitAsync().ConfigureAwait(false);
                _ready[id] = Paint(id);
                _readyOrder.Enqueue(id);
            }
        });
    }

    private readonly SemaphoreSlim _warmRoom = new(2);

    /// <summary>Puts one texture painted ahead on the card (call on the drawing thread, once a frame); false when none waits.</summary>
    internal bool UploadOneWarmed()
    {
        while (_readyOrder.TryDequeue(out var id))
        {
            _warmRoom.Release();
            if (!_ready.TryRemove(id, out var painted) || _builtIn.ContainsKey(id)) continue;
            Put(id, painted);
            return true;
        }
        return false;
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

    /// <summary>The still picture of a map camera's target (see <see cref="MapPicture"/>), made on first use.</summary>
    /// <remarks>
    /// A level loaded again (a quick restart, RETRY) makes its map's target anew under the same id: its picture
    /// starts afresh then, drawn at once and settling with the new level, instead of waiting out the old level's gap
    /// between redraws with a picture of things that are gone.
    /// </remarks>
    internal MapPicture MapFor(RenderTarget target)
    {
        if (_maps.TryGetValue(target.Id, out var known) && ReferenceEquals(known.Source, target)) return known.Map;
        known.Map?.Dispose();
        var map = new MapPicture();
        _maps[target.Id] = (map, target);
        return map;
    }

    /// <summary>The map picture shown under a target's id, once it has been drawn.</summary>
    internal bool TryGetMap(string id, out MapPicture map)
    {
        map = _maps.TryGetValue(id, out var known) ? known.Map : null!;
        return map is { Ready: true };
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
        _painted[id] = (LoadRgba(source.Width, source.Height, source.Pixels, 1, repeat: false), source.Version, source);
    }

    /// <param name="levels">the pixels, followed by <paramref name="count"/> - 1 smaller levels (see <see cref="MipChain"/>)</param>
    private static unsafe Texture2D LoadRgba(int w, int h, byte[] levels, int count, bool repeat)
    {
        Texture2D tex;
        bool mipmaps = count > 1;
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
        foreach (var (m, _) in _maps.Values) m.Dispose();
        _maps.Clear();
        _builtIn.Clear();
        _painted.Clear();
        _targets.Clear();
    }
}
