using System.Runtime.InteropServices;

namespace Zandrivo.Desktop.Rendering;

/// <summary>How much the renderer spends on a frame.</summary>
internal enum GraphicsLevel
{
    /// <summary>For software rendering and weak chips: no anti-aliasing, one small shadow map (768 texels: a software rasteriser pays for every texel it clears, fills and stores) with one blended tap, no lamps' light on the ground by day, surfaces lit at the vertices, cheaper far meshes, a lower render scale when frames run long.</summary>
    Low,

    /// <summary>No anti-aliasing; full shadows and lamps.</summary>
    Medium,

    /// <summary>Everything, with anti-aliasing when the player keeps it on.</summary>
    High,
}

/// <summary>What a graphics level turns on.</summary>
/// <remarks>
/// <see cref="ShadowSize"/> is one cascade's side in texels; <see cref="ShadowCascades"/> squares of the sun's shadow
/// (1: one square over the view; 2: a sharp near one round the car and a wider far one). Every level's shadow lookup
/// blends the four nearest texels where the driver can; <see cref="SoftShadows"/> takes four such taps on a turned disc.
/// </remarks>
internal readonly record struct QualityProfile(GraphicsLevel Level, bool Msaa, int ShadowSize, bool SoftShadows, bool PointLights, float MaxRenderScale, float MinRenderScale, int ShadowCascades = 1)
{
    public static QualityProfile For(GraphicsLevel level) => level switch
    {
        GraphicsLevel.Low => new(level, Msaa: false, ShadowSize: 768, SoftShadows: false, PointLights: true, MaxRenderScale: 1f, MinRenderScale: 0.5f, ShadowCascades: 1),
        GraphicsLevel.Medium => new(level, Msaa: false, ShadowSize: 2048, SoftShadows: true, PointLights: true, MaxRenderScale: 1f, MinRenderScale: 0.6f, ShadowCascades: 2),
        _ => new(level, Msaa: true, ShadowSize: 2048, SoftShadows: true, PointLights: true, MaxRenderScale: 1f, MinRenderScale: 0.7f, ShadowCascades: 2),
    };
}

/// <summary>
/// Which graphics level a machine gets: the player's choice, or on "automatic" the one its graphics driver can
/// carry (a software rasteriser gets <see cref="GraphicsLevel.Low"/>, a real chip <see cref="GraphicsLevel.High"/>).
/// </summary>
internal static class GraphicsProbe
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Names of OpenGL drivers that draw on the processor.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// A guess made before the window opens (anti-aliasing is fixed then): software rendering is certain when the
    /// driver is told to use it, or on Linux when the machine has no graphics device node at all.
    /// </summary>
    public static bool LooksSoftwareBeforeWindow()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The OpenGL renderer's name (the window's context must be current), or null when it cannot be read.</summary>
    public static unsafe string? RendererName()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS()
            ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var address)) return null;
            var glGetString = (delegate* unmanaged<uint, byte*>)address;
            byte* text = glGetString(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((nint)text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    public static GraphicsLevel Automatic(bool software) => software ? GraphicsLevel.Low : GraphicsLevel.High;
}

/// <summary>One rung of the adaptive ladder: the render scale and which of the low level's savings are on.</summary>
/// <param name="Lean">far forms and the end of street furniture come nearer the camera (fewer vertices)</param>
/// <param name="Stripped">lamps' light, soft shadow edges, the glow and the far silhouettes are off</param>
/// <param name="SmallShadows">the sun's shadow map is drawn at <see cref="AdaptiveQuality.SmallShadowSize"/> texels (softer edges)</param>
internal readonly record struct QualityRung(float Scale, bool Lean, bool Stripped, bool SmallShadows = false)
{
    /// <summary>The profile this rung draws with: <paramref name="profile"/>, its shadow map smaller on a small-shadow rung.</summary>
    public QualityProfile Applied(QualityProfile profile) =>
        SmallShadows ? profile with { ShadowSize = Math.Min(profile.ShadowSize, AdaptiveQuality.SmallShadowSize) } : profile;
}

/// <summary>
/// Keeps the frame rate up on automatic graphics by stepping along a ladder of rungs: frames that run long for a
/// while step one rung down, a long run of frames on time one rung up. A step up that turns out too slow is taken
/// back, and the next try waits twice as long, so the quality does not see-saw. On the low level (a software
/// rasteriser's: its cost is vertices and passes, not pixels) the ladder first cuts vertex work, then the shadow
/// map's texels, then strips the extras at full size, and only then lowers the render scale; the other levels
/// lower the scale. Frames a little over the budget for a second (<see cref="SlowBand"/>) already step down: on
/// the low level each of its first rungs is a small saving, so a frame rate hovering just under the display's is
/// brought up to it without giving up much.
/// A <see cref="Floor"/> keeps the scale up where a smaller picture shows (a close-up of a car in the showroom).
/// </summary>
internal sealed class AdaptiveQuality
{
    public static readonly float[] Scales = [1f, 0.85f, 0.7f, 0.6f, 0.5f];

    /// <summary>The shadow map's side on a small-shadow rung.</summary>
    public const int SmallShadowSize = 512;

    /// <summary>A second of frames averaging over this share of the budget steps one rung down.</summary>
    public const float SlowBand = 1.05f;

    /// <summary>Frames averaging under this share of the budget are on time (at least 1: a display's wait for its
    /// refresh makes frames on time last the whole budget).</summary>
    public const float OnTimeBand = 1.03f;

    private QualityRung[] _rungs = [];
    private int _rung;
    private float _floor;
    private float _average;
    private double _slowFor, _fastFor;
    private double _upWait = 8;
    private bool _justRaised;
    private double _sinceRaise;

    public AdaptiveQuality(QualityProfile profile) => Reset(profile);

    public QualityProfile Profile { get; private set; }

    /// <summary>The rung in force.</summary>
    public QualityRung Rung => _rungs[_rung];

    /// <summary>The low level's extras are off.</summary>
    public bool Stripped => Rung.Stripped;

    /// <summary>The low level draws far forms nearer and street furniture less far.</summary>
    public bool Lean => Rung.Lean;

    /// <summary>The shadow map is drawn smaller.</summary>
    public bool SmallShadows => Rung.SmallShadows;

    public float RenderScale => Rung.Scale;

    /// <summary>The ladder of <paramref name="profile"/>, from the best rung down.</summary>
    public static QualityRung[] Ladder(QualityProfile profile)
    {
        var scales = Scales.Where(s => s <= profile.MaxRenderScale + 1e-3f && s >= profile.MinRenderScale - 1e-3f).ToList();
        if (scales.Count == 0) scales.Add(profile.MaxRenderScale);
        if (profile.Level != GraphicsLevel.Low) return scales.Select(s => new QualityRung(s, false, false)).ToArray();
        // drawing smaller costs a stretch of the picture over the window, and on a software rasteriser a 15 % cut
        // does not pay for it: the low level goes from full size straight to 70 %
        scales.RemoveAll(s => s is > 0.7f and < 1f);
        var rungs = new List<QualityRung>
        {
            new(scales[0], false, false), new(scales[0], true, false), new(scales[0], true, false, true), new(scales[0], true, true, true),
        };
        rungs.AddRange(scales.Skip(1).Select(s => new QualityRung(s, true, true, true)));
        return rungs.ToArray();
    }

    /// <summary>Starts over at <paramref name="profile"/> (the player changed the level).</summary>
    public void Reset(QualityProfile profile)
    {
        Profile = profile;
        _rungs = Ladder(profile);
        _rung = 0;
        _floor = 0;
        _slowFor = _fastFor = 0;
        _upWait = 8;
        _average = 0;
    }

    /// <summary>The lowest render scale allowed now (0: the profile's own floor).</summary>
    public float Floor => _floor;

    /// <summary>
    /// Sets <see cref="Floor"/>; raising it above the scale in force climbs to the first rung that meets it at once.
    /// Returns true when the quality changed.
    /// </summary>
    public bool SetFloor(float floor)
    {
        if (floor == _floor) return false;
        _floor = floor;
        int before = _rung;
        while (_rung > 0 && _rungs[_rung].Scale < _floor - 1e-3f) _rung--;
        if (_rung == before) return false;
        Restart(true);
        return true;
    }

    /// <summary>
    /// One displayed frame: <paramref name="frameSeconds"/> it took, <paramref name="budget"/> it should take.
    /// Returns true when the quality changed.
    /// </summary>
    public bool Feed(float frameSeconds, float budget)
    {
        if (!(frameSeconds > 0) || frameSeconds > 0.5f) return false; // a hitch (a load, a dragged window) says nothing
        _average = _average <= 0 ? frameSeconds : _average + (frameSeconds - _average) * 0.2f;
        _sinceRaise += frameSeconds;
        if (_average > budget * SlowBand)
        {
            _slowFor += frameSeconds;
            _fastFor = 0;
        }
        else if (_average < budget * OnTimeBand)
        {
            _fastFor += frameSeconds;
            _slowFor = 0;
        }
        if (_slowFor > 1.0)
        {
            if (_justRaised && _sinceRaise < 4) _upWait = Math.Min(_upWait * 2, 120);
            _justRaised = false;
            return Restart(Lower());
        }
        if (_fastFor > _upWait) return Restart(Raise());
        return false;
    }

    /// <summary>After a change, frames are measured afresh: the old average says nothing about the new rung.</summary>
    private bool Restart(bool changed)
    {
        _slowFor = _fastFor = 0;
        _average = 0;
        return changed;
    }

    private bool Lower()
    {
        if (_rung + 1 >= _rungs.Length || _rungs[_rung + 1].Scale < _floor - 1e-3f) return false;
        _rung++;
        return true;
    }

    private bool Raise()
    {
        if (_rung == 0) return false;
        _rung--;
        _justRaised = true;
        _sinceRaise = 0;
        return true;
    }
}
