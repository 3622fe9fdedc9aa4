using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zandrivo.Desktop.Rendering;

/// <summary>
/// A soft glow around the brightest things of a finished scene picture (lit lamps, lit windows, the sun, sharp
/// glints): the bright parts are taken at a quarter of the size, blurred twice each way and added back over the
/// scene before the UI is drawn. The scene's own picture is a texture already when it is drawn at a lower render
/// scale; otherwise the window's picture is first copied into one (which also resolves edge smoothing).
/// </summary>
internal sealed unsafe class BloomPass : IDisposable
{
    private const int Downscale = 4;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColourBufferBit = 0x4000;

    private Shader _bright, _blur;
    private int _brightTexel, _brightKnee, _blurStep;
    private RenderTexture2D _copy, _a, _b;

    /// <summary>Draw calls of the last <see cref="Apply"/>.</summary>
    public int DrawCalls { get; private set; }

    public bool Ready => _bright.Id != 0 && _blur.Id != 0;

    private bool _loaded;

    /// <summary>
    /// Compiles the glow's shaders; <see cref="Apply"/> does it the first time it runs, so a graphics level without
    /// glow (the low one) never holds them.
    /// </summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        _bright = Raylib.LoadShaderFromMemory(PostVertex, BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(PostVertex, BlurFragment);
        if (!Raylib.IsShaderValid(_bright) || !Raylib.IsShaderValid(_blur))
        {
            Zandrivo.Platform.Diagnostics.Log.Warning("the graphics driver rejected the glow shaders: drawing without glow");
            Unload();
            return;
        }
        _brightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _brightKnee = Raylib.GetShaderLocation(_bright, "knee");
        _blurStep = Raylib.GetShaderLocation(_blur, "step");
    }

    /// <summary>
    /// Adds the glow of the picture drawn so far. <paramref name="scene"/> is the texture the scene was drawn into
    /// (null: the window itself, which is copied first); the glow is added to what is bound now (the window).
    /// <paramref name="threshold"/> is the brightness (0..1, mostly luminance) where glow starts, <paramref name="strength"/> how much is added;
    /// <paramref name="wide"/> blurs twice (smoother and wider) instead of once.
    /// </summary>
    public void Apply(RenderTexture2D? scene, int width, int height, float threshold, float strength, bool wide)
    {
        DrawCalls = 0;
        Load();
        if (!Ready || width < Downscale * 4 || height < Downscale * 4 || strength <= 0) return;
        Rlgl.DrawRenderBatchActive();
        var source = scene ?? CopyWindow(width, height);
        int sw = source.Texture.Width, sh = source.Texture.Height;
        int gw = Math.Max(1, sw / Downscale), gh = Math.Max(1, sh / Downscale);
        Fit(ref _a, gw, gh);
        Fit(ref _b, gw, gh);

        // bright parts, four filtered taps per quarter-size pixel so small lamps are not skipped
        Raylib.BeginTextureMode(_a);
        Raylib.ClearBackground(Color.Black);
        Raylib.BeginShaderMode(_bright);
        Raylib.SetShaderValue(_bright, _brightTexel, new Vector2(1f / sw, 1f / sh), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_bright, _brightKnee, new Vector2(threshold, MathF.Max(1f - threshold, 0.05f)), ShaderUniformDataType.Vec2);
        Copy(source, _a);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();

        // blur along x and then y: near, then (with wide set) once more twice as wide
        foreach (float spread in wide ? (ReadOnlySpan<float>)[1f, 2.2f] : [1.7f])
        {
            Blur(_a, _b, new Vector2(spread / gw, 0));
            Blur(_b, _a, new Vector2(0, spread / gh));
            DrawCalls += 2;
        }

        Raylib.BeginBlendMode(BlendMode.Additive);
        byte alpha = (byte)Math.Clamp(strength * 255f, 0f, 255f);
        Raylib.DrawTexturePro(_a.Texture, new Rectangle(0, 0, gw, -gh), new Rectangle(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), Vector2.Zero, 0, new Color((byte)255, (byte)255, (byte)255, alpha));
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        DrawCalls += 2;
    }

    private void Blur(RenderTexture2D from, RenderTexture2D to, Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_blur);
        Raylib.SetShaderValue(_blur, _blurStep, step, ShaderUniformDataType.Vec2);
        Copy(from, to);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private static void Copy(RenderTexture2D from, RenderTexture2D to) =>
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, Color.White);

    /// <summary>The window's picture so far, copied into a texture of the same size.</summary>
    private RenderTexture2D CopyWindow(int width, int height)
    {
        Fit(ref _copy, width, height);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _copy.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
        return _copy;
    }

    private static void Fit(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = ColourOnly(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    /// <summary>
    /// A render texture without the depth buffer raylib gives each one: the glow only copies and blurs pictures,
    /// and the window-sized copy's depth alone would hold 4 bytes a pixel.
    /// </summary>
    private static RenderTexture2D ColourOnly(int width, int height)
    {
        const PixelFormat format = PixelFormat.UncompressedR8G8B8A8;
        var target = new RenderTexture2D
        {
            Id = Rlgl.LoadFramebuffer(),
            Texture = new Texture2D { Id = Rlgl.LoadTexture(null, width, height, format, 1), Width = width, Height = height, Mipmaps = 1, Format = format },
        };
        Rlgl.EnableFramebuffer(target.Id);
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return target;
    }

    private void Unload()
    {
        if (_bright.Id != 0) Raylib.UnloadShader(_bright);
        if (_blur.Id != 0) Raylib.UnloadShader(_blur);
        _bright = default;
        _blur = default;
    }

    public void Dispose()
    {
        Unload();
        foreach (var t in (ReadOnlySpan<RenderTexture2D>)[_copy, _a, _b])
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        _copy = _a = _b = default;
    }

    // raylib binds the framebuffer copy without its arguments; the library itself takes them
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform vec2 knee;
        out vec4 finalColor;
        vec3 bright(vec2 p)
        {
            vec3 c = texture(texture0, p).rgb;
            // brightness as the eye reads it, so saturated paint (a yellow or red car) does not glow as a lamp does;
            // red lamps get their halo from the lamp sprites
            float b = max(dot(c, vec3(0.2126, 0.7152, 0.0722)), max(c.r, max(c.g, c.b)) * 0.7);
            float w = clamp((b - knee.x) / knee.y, 0.0, 1.0);
            return c * w * w;
        }
        void main()
        {
            vec2 p = fragTexCoord;
            vec3 s = bright(p + texel * vec2(-1.0, -1.0)) + bright(p + texel * vec2(1.0, -1.0))
                + bright(p + texel * vec2(-1.0, 1.0)) + bright(p + texel * vec2(1.0, 1.0));
            finalColor = vec4(s * 0.25, 1.0);
        }
        """;

    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            // nine taps of a gaussian read as five filtered ones
            vec3 s = texture(texture0, fragTexCoord).rgb * 0.2270;
            s += (texture(texture0, fragTexCoord + step * 1.3846).rgb + texture(texture0, fragTexCoord - step * 1.3846).rgb) * 0.3162;
            s += (texture(texture0, fragTexCoord + step * 3.2308).rgb + texture(texture0, fragTexCoord - step * 3.2308).rgb) * 0.0702;
            finalColor = vec4(s, 1.0);
        }
        """;
}
