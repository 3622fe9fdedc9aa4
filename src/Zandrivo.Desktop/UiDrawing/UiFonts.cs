using System.Diagnostics;
using Raylib_cs;
using Zandrivo.Platform.Diagnostics;
using Zandrivo.Platform.UI;
using static Raylib_cs.Raylib;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>
/// The UI's fonts: the TrueType faces the game ships (DejaVu Sans, regular and bold, in Content/Fonts); when they are
/// missing, a face found on the system (fontconfig first, then the usual font folders; raylib's built-in font only
/// when nothing else exists). Loaded at a few sizes with the Latin-1 characters so accents show,
/// and a bold face when one exists. Text is drawn from the smallest loaded size that is not smaller than asked,
/// so it stays crisp from small labels to titles.
/// </summary>
public sealed class UiFonts : IDisposable, ITextMeasurer
{
    private static readonly int[] Sizes = [24, 40, 64, 104];
    // Latin-1 and Latin Extended-A for names and accents, plus the punctuation and symbols game texts use
    // (dashes, quotes, the euro sign, arrows, ticks and crosses, stars, hearts, play and pause marks)
    private static readonly int[] Codepoints =
    [
        // (without U+0134, a capital J with a circumflex that is taller than the face's size and only makes raylib warn)
        .. Enumerable.Range(32, 95), .. Enumerable.Range(0xA0, 0x180 - 0xA0).Where(c => c != 0x134),
        .. Enumerable.Range(0x2010, 0x18), .. Enumerable.Range(0x2030, 0x0B), 0x20AC, 0x2122,
        .. Enumerable.Range(0x2190, 4), 0x2713, 0x2714, 0x2715, 0x2716, 0x2605, 0x2606, 0x2665, 0x25CF, 0x25CB,
        0x25B2, 0x25BC, 0x25B6, 0x25C0, 0x25A0, 0x266A, 0x23F8,
    ];
    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private bool _ownsRegular, _ownsBold;

    private UiFonts() { }

    /// <summary>True when a real bold face was found (otherwise bold text is drawn twice, a pixel apart).</summary>
    public bool HasBold { get; private set; }

    /// <summary>Path of the regular face, or null for raylib's built-in font.</summary>
    public string? RegularPath { get; private set; }
    public string? BoldPath { get; private set; }

    /// <summary>Loads the fonts now (needs an open window).</summary>
    public static UiFonts Load()
    {
        using var pending = Prepare();
        return pending.Finish();
    }

    /// <summary>
    /// Starts making the fonts without a window: each face at each size is rasterised into its atlas on a worker.
    /// <see cref="Pending.Finish"/> then only uploads the atlases, on the window's thread.
    /// </summary>
    public static Pending Prepare()
    {
        var (regular, bold) = FindFiles();
        return new Pending(regular, bold);
    }

    /// <summary>The fonts in the making; dispose it when <see cref="Finish"/> was never called.</summary>
    public sealed unsafe class Pending : IDisposable
    {
        private readonly string? _regularPath, _boldPath;
        private readonly Task<Atlas?>[]? _regular, _bold;
        private bool _taken;

        internal Pending(string? regular, string? bold)
        {
            _regularPath = regular;
            _boldPath = bold;
            if (regular is not null) _regular = Start(regular);
            if (regular is not null && bold is not null) _bold = Start(bold);
        }

        private static Task<Atlas?>[] Start(string path)
        {
            var file = Task.Run(() => ReadFace(path));
            var sizes = new Task<Atlas?>[Sizes.Length];
            for (int i = 0; i < Sizes.Length; i++)
            {
                int size = Sizes[i];
                sizes[i] = file.ContinueWith(f => f.Result is { } bytes ? Atlas.Rasterise(bytes, size) : null, TaskScheduler.Default);
            }
            return sizes;
        }

        private static byte[]? ReadFace(string path)
        {
            try
            {
                return File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"font {Path.GetFileName(path)} could not be read: {e.Message}");
                return null;
            }
        }

        /// <summary>Waits for the atlases and puts them on the graphics card (call once, with the window open).</summary>
        public UiFonts Finish()
        {
            _taken = true;
            long started = Stopwatch.GetTimestamp();
            var f = new UiFonts { RegularPath = _regularPath, BoldPath = _boldPath };
            f._ownsRegular = _regular is not null && Upload(_regular, f._regular, _regularPath!);
            if (!f._ownsRegular)
            {
                Log.Warning("no TrueType font found; UI text uses raylib's built-in font");
                for (int i = 0; i < Sizes.Length; i++) f._regular[i] = GetFontDefault();
            }
            f._ownsBold = _bold is not null && f._ownsRegular && Upload(_bold, f._bold, _boldPath!);
            f.HasBold = f._ownsBold;
            if (!f._ownsBold) Array.Copy(f._regular, f._bold, Sizes.Length);
            Hosting.StartupTimeline.Add("font sets", started);
            return f;
        }

        private static bool Upload(Task<Atlas?>[] sizes, Font[] into, string path)
        {
            var made = new Atlas?[sizes.Length];
            for (int i = 0; i < sizes.Length; i++) made[i] = sizes[i].Result;
            for (int i = 0; i < made.Length; i++)
            {
                var font = made[i] is { } atlas ? atlas.Upload() : default;
                made[i] = null;
                if (!IsFontValid(font) || font.Texture.Id == 0 || font.BaseSize != Sizes[i])
                {
                    if (font.Glyphs is not null) UnloadFont(font);
                    for (int k = 0; k < i; k++) UnloadFont(into[k]);
                    foreach (var rest in made) rest?.Dispose();
                    Log.Warning($"font {Path.GetFileName(path)} could not be loaded");
                    return false;
                }
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                into[i] = font;
            }
            return true;
        }

        public void Dispose()
        {
            if (_taken) return;
            _taken = true;
            foreach (var set in new[] { _regular, _bold })
                if (set is not null)
                    foreach (var t in set)
                        if (TryResult(t) is { } atlas) atlas.Dispose();
        }

        private static Atlas? TryResult(Task<Atlas?> t)
        {
            try
            {
                return t.Result;
            }
            catch (AggregateException)
            {
                return null;
            }
        }
    }

    /// <summary>One face at one size, rasterised and packed into an atlas image that is not on the graphics card yet.</summary>
    internal sealed unsafe class Atlas : IDisposable
    {
        // the padding raylib's own loader puts around each glyph, so edges stay clean when scaled
        private const int Padding = 4;
        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _image;
        private readonly int _size;

        private Atlas(GlyphInfo* glyphs, Rectangle* recs, Image image, int size)
        {
            _glyphs = glyphs;
            _recs = recs;
            _image = image;
            _size = size;
        }

        /// <summary>Rasterises the glyphs of <paramref name="face"/> (a TrueType file's bytes); null when the face cannot be read.</summary>
        public static Atlas? Rasterise(byte[] face, int size)
        {
            fixed (byte* data = face)
            fixed (int* codepoints = Codepoints)
            {
                var glyphs = LoadFontData(data, face.Length, size, codepoints, Codepoints.Length, FontType.Default);
                if (glyphs is null) return null;
                Rectangle* recs = null;
                var image = GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, Padding, SkylinePacking);
                CropToGlyphs(ref image, recs);
                // every glyph's own bitmap is in the atlas now: keep only the metrics
                for (int i = 0; i < Codepoints.Length; i++)
                {
                    UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }
                // the atlas is white with the glyphs in its alpha: one byte a pixel holds it
                if (Rendering.AlphaTexture.Available) Rendering.AlphaTexture.KeepAlphaOnly(ref image);
                return new Atlas(glyphs, recs, image, size);
            }
        }

        // glyphs packed into the lowest free spot of the atlas (stb's skyline packer) instead of row by row in
        // character order: the same glyphs fill about two thirds of the rows they did
        private const int SkylinePacking = 1;

        /// <summary>
        /// Cuts off the rows under the last glyph: the atlas is made a power of two tall from a guess of the glyphs'
        /// area and the packed glyphs fill only about a third of it. Glyphs are found through their rectangles, which
        /// keep their places, so text draws the same from the smaller picture.
        /// </summary>
        private static void CropToGlyphs(ref Image image, Rectangle* recs)
        {
            float bottom = 0;
            for (int i = 0; i < Codepoints.Length; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
            int height = Math.Min(image.Height, (int)MathF.Ceiling(bottom) + Padding);
            if (height < image.Height) ImageCrop(ref image, new Rectangle(0, 0, image.Width, height));
        }

        /// <summary>Puts the atlas on the graphics card; the font then owns the glyphs (free it with UnloadFont).</summary>
        public Font Upload()
        {
            var font = new Font
            {
                BaseSize = _size,
                GlyphCount = Codepoints.Length,
                GlyphPadding = Padding,
                Texture = Rendering.AlphaTexture.Upload(_image),
                Recs = _recs,
                Glyphs = _glyphs,
            };
            UnloadImage(_image);
            _image = default;
            _glyphs = null;
            _recs = null;
            return font;
        }

        public void Dispose()
        {
            if (_image.Data is not null) UnloadImage(_image);
            if (_glyphs is not null) UnloadFontData(_glyphs, Codepoints.Length);
            if (_recs is not null) MemFree(_recs);
            _image = default;
            _glyphs = null;
            _recs = null;
        }
    }

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public Font Pick(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.92f) return set[i];
        return set[^1];
    }

    /// <summary>Extra space between characters for a font size (none: the faces are spaced well already).</summary>
    public static float Spacing(float size) => 0f;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0;
        // measured with the largest face, whose advances are the most precise, and scaled to the size asked
        var font = bold ? _bold[^1] : _regular[^1];
        var size = MeasureTextEx(font, text.ToString(), font.BaseSize, Spacing(font.BaseSize));
        float w = size.X * fontSize / font.BaseSize;
        return bold && !HasBold ? w + Math.Max(1f, fontSize / 24f) : w;
    }

    // ---- finding a face ----

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Where the game's own faces lie, next to the executable.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    /// <summary>Font files for the regular and the bold face: the shipped ones, else the system's (null when none is found).</summary>
    public static (string? Regular, string? Bold) FindFiles() => FindFiles(ShippedFolder);

    /// <summary>As <see cref="FindFiles()"/>, with the game's faces looked for in <paramref name="shippedFolder"/>.</summary>
    public static (string? Regular, string? Bold) FindFiles(string shippedFolder)
    {
        var shipped = Path.Combine(shippedFolder, RegularFile);
        if (File.Exists(shipped))
        {
            var shippedBold = Path.Combine(shippedFolder, BoldFile);
            return (shipped, File.Exists(shippedBold) ? shippedBold : null);
        }
        Log.Warning($"the game's fonts are missing from {shippedFolder}; looking for one on this machine");
        var regular = AskFontconfig("sans") ?? FirstExisting(RegularCandidates);
        if (regular is null) return (null, null);
        var bold = AskFontconfig("sans:bold");
        if (bold == regular) bold = null;
        bold ??= Sibling(regular) ?? FirstExisting(BoldCandidates);
        return (regular, bold);
    }

    private static string? Sibling(string regular)
    {
        // "DejaVuSans.ttf" next to "DejaVuSans-Bold.ttf" and the like
        var dir = Path.GetDirectoryName(regular);
        if (dir is null) return null;
        var stem = Path.GetFileNameWithoutExtension(regular).Replace("-Regular", "");
        foreach (var name in new[] { stem + "-Bold.ttf", stem + "Bold.ttf", stem + "bd.ttf", stem + "b.ttf" })
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "segoeui.ttf"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arial.ttf"),
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "segoeuib.ttf"),
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Fonts), "arialbd.ttf"),
    ];

    private static string? FirstExisting(IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (!string.IsNullOrEmpty(p) && File.Exists(p) && IsTrueType(p)) return p;
        return null;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks fontconfig for the file of a pattern; runs the program directly, never through a shell.</summary>
    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var path = output.Result.Trim();
            return path.Length > 0 && File.Exists(path) && IsTrueType(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_ownsBold) foreach (var f in _bold) UnloadFont(f);
        if (_ownsRegular) foreach (var f in _regular) UnloadFont(f);
        _ownsBold = _ownsRegular = false;
    }
}
