/*
 * Walks the UI system's draw order once per frame and turns each visible rectangle into raylib
 * batch geometry, either through UiShapes or as text. For each object, Draw sets the clip and
 * DrawObject paints images, then texts, then focus ring and caret. The image and ring code shares
 * one UiShapes whose outline buffer is overwritten by each Outline call, so Outline must come
 * right before the Fill, Feather or Ring that uses it. Geometry stays in the rectangle's local
 * space with y up, and the LocalToScreen matrix takes it to pixels; PixelScale converts sizes that
 * must stay fixed on screen.
 */
using System.Numerics;
using Raylib_cs;
using Zandrivo.Desktop.Rendering;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;
using static Raylib_cs.Raylib;

namespace Zandrivo.Desktop.UiDrawing;

/// <summary>
/// Draws the engine's UI over the 3D picture: every laid-out rectangle of every canvas from back to front, its
/// images (rounded, shaded, outlined, filled as bars or pies, textured) and texts (with outline, shadow and markup),
/// scroll views cut by scissor rectangles, the focus ring and a text field's caret. Call <see cref="Draw"/> once per
/// frame after the 3D pass, between BeginDrawing and EndDrawing.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private readonly UiShapes _shapes = new();
    private UiFonts? _fonts;
    /// <summary>
    /// The clip raylib currently has in force, or null for none. Only SetScissor may change it, or
    /// the comparison there would skip a needed change.
    /// </summary>
    private RectF? _scissor;

    /// <summary>
    /// Held until the first read of Fonts, then cleared because the finished fonts take its place.
    /// </summary>
    private UiFonts.Pending? _pendingFonts;

    /// <param name="textures">where images find their textures</param>
    /// <param name="fonts">fonts already in the making (<see cref="UiFonts.Prepare"/>); loaded on first use otherwise</param>
    public UiRenderer(TextureLibrary? textures = null, UiFonts.Pending? fonts = null)
    {
        Textures = textures;
        _pendingFonts = fonts;
    }

    /// <summary>Where images find their textures (the generated ones, painted ones and camera targets); images whose
    /// texture is unknown draw their plain colour.</summary>
    public TextureLibrary? Textures { get; set; }

    public UiFonts Fonts => _fonts ??= TakeFonts();

    private UiFonts TakeFonts()
    {
        // The field is cleared before Finish, so Dispose won't also dispose fonts that were
        // already taken.
        if (_pendingFonts is not { } pending) return UiFonts.Load();
        _pendingFonts = null;
        return pending.Finish();
    }

    public void Draw(Engine engine)
    {
        var ui = UiSystem.Find(engine);
        if (ui is null) return;
        // Set before the possible Layout below, so text is measured with the same fonts it is
        // drawn with.
        ui.TextMeasurer = Fonts;
        var window = new Vector2(GetScreenWidth(), GetScreenHeight());
        if (ui.ScreenSize != window)
        {
            // the window changed since the frame ran: keep the UI glued to it
            ui.ScreenSize = window;
            ui.Layout();
        }

        // 2D shapes are wound both ways: draw them without face culling, and finish the batch before turning it back on
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // UiShapes skips sending a colour equal to its last one. The 3D pass may have changed
        // raylib's colour since, so that memory is dropped.
        UiShapes.ResetColor();
        var screen = new RectF(0, 0, window.X, window.Y);
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var rect = order[i];
            // The 64-pixel margin keeps rectangles just off screen whose shadow or focus ring may
            // still reach in: one ending at x = -40 is drawn, one ending at -100 is skipped.
            if (rect.Alpha <= 0.002f || rect.IsClippedOut || !rect.ScreenRect.Inflate(64).Overlaps(screen)) continue;
            SetScissor(rect.ClipRect);
            DrawObject(ui, rect);
        }
        // Closes a clip left by the last rectangle, so later drawing isn't cut and the next frame
        // starts from null.
        SetScissor(null);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetScissor(RectF? clip)
    {
        // Changing the scissor makes raylib flush its batch, so neighbours with the same clip
        // share one.
        if (clip == _scissor) return;
        if (_scissor is not null) EndScissorMode();
        _scissor = clip;
        if (clip is { } c)
        {
            // Rounds outwards so partly covered pixels stay visible. The width is taken from the
            // rounded edges: X 10.4 and Right 20.2 give x = 10 and width 11, where rounding up the
            // width 9.8 alone would lose the last pixel.
            int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
            BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(c.Right) - x), Math.Max(0, (int)MathF.Ceiling(c.Bottom) - y));
        }
    }

    private void DrawObject(UiSystem ui, UiRect rect)
    {
        // Separate passes fix the stacking whatever the component order: texts lie over images,
        // and the ring and caret over both.
        var comps = rect.Object.Components;
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is UiImage { IsActiveAndEnabled: true } img) DrawImage(img, rect);
        for (int k = 0; k < comps.Count; k++)
            if (comps[k] is UiText { IsActiveAndEnabled: true } text) DrawText(text, rect);
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not UiSelectable { IsActiveAndEnabled: true } control) continue;
            if (ui.FocusVisible && ui.Focused == control) DrawFocusRing(control, rect);
            if (control is UiTextField { CaretVisible: true } field) DrawCaret(field);
        }
    }

    // ---- images ----

    private void DrawImage(UiImage img, UiRect rect)
    {
        var m = rect.LocalToScreen;
        float px = rect.PixelScale;
        var local = rect.LocalRect;
        var color = img.DrawColor;
        Texture2D? texture = null;
        var uv = new RectF(0, 0, 1, 1);
        // Maps are looked up before ordinary textures and return early, so shadow, fill, gradient
        // and outline settings don't apply to them.
        if (img.Sprite is { Length: > 0 } mapId && Textures is { } maps && maps.TryGetMap(mapId, out var map))
        {
            // a map camera's image: its still picture and the moving things over it
            var tint = color;
            if (tint.A > 0.002f) MapDrawing.Draw(_shapes, map, m, local, img.CornerRadius, px, tint);
            return;
        }
        if (img.Sprite is { Length: > 0 } id && Textures is { } lookup && lookup.TryGet(id, out var t, out bool upsideDown) && t.Id != 0)
        {
            texture = t;
            // A negative height flips the picture: v runs from 1 at the top to 0 at the bottom.
            if (upsideDown) uv = new RectF(0, 1, 1, -1);
            // Replaces local itself, so the fill and outline below follow the fitted picture and
            // not the full rectangle.
            if (img.PreserveAspect && t.Height > 0) local = FitAspect(local, t.Width / (float)t.Height);
        }

        float radius = img.CornerRadius;
        if (img.Shadow && texture is null)
        {
            var sc = img.ShadowColor;
            // The shadow fades with its image but stays a little stronger: at image alpha 0.5 the
            // factor is 0.7, and it reaches 1 from about 0.71.
            sc = sc with { A = sc.A * rect.Alpha * Math.Min(1f, img.Color.A * img.Tint.A * 1.4f) };
            if (sc.A > 0.004f)
            {
                float blur = Math.Max(1f, img.ShadowBlur);
                // The solid core shrinks by a quarter of the blur per side and Feather then fades
                // outwards by the full blur. With blur 8, the fade starts 2 units inside the
                // shifted edge and ends 6 outside.
                var sr = new RectF(local.X + img.ShadowOffset.X + blur * 0.25f, local.Y + img.ShadowOffset.Y + blur * 0.25f,
                    Math.Max(0, local.Width - blur * 0.5f), Math.Max(0, local.Height - blur * 0.5f));
                _shapes.Outline(sr, radius, px);
                // under an opaque image only the rim of the shadow can be seen
                bool covered = color.A >= 0.995f && img.FillMethod == UiFillMethod.None;
                // The band must reach under the image's edge even where the offset pulls the
                // shadow away: blur 8, offset (0, -4) and radius 10 give 22.
                float depth = blur + Math.Max(Math.Abs(img.ShadowOffset.X), Math.Abs(img.ShadowOffset.Y)) + radius;
                _shapes.Feather(m, sc, blur, covered ? depth : null);
            }
        }

        if (color.A > 0.002f)
        {
            var top = color;
            // Without a gradient both colours are equal, and the shading returns that colour
            // directly.
            var bottom = img.GradientBottom is { } g ? (g * img.Tint) with { A = g.A * img.Tint.A * rect.Alpha } : color;
            if (img.FillMethod == UiFillMethod.Radial360)
            {
                float sweep = 360f * img.FillAmount * (img.FillClockwise ? 1f : -1f);
                // A plain image rounded to at least half its shorter side is cut as an ellipse,
                // with half a unit of tolerance: 40 by 40 with radius 20 qualifies, radius 8 gives
                // a slice reaching the rectangle's edges.
                bool round = texture is null && radius >= Math.Min(local.Width, local.Height) * 0.5f - 0.5f;
                _shapes.Pie(m, local, img.RadialStartDegrees, sweep, color, round, texture, uv);
            }
            else
            {
                var area = local;
                if (img.TrackColor is { } track && img.FillMethod != UiFillMethod.None)
                {
                    var tc = (track * img.Tint) with { A = track.A * img.Tint.A * rect.Alpha };
                    _shapes.Outline(local, radius, px);
                    _shapes.Fill(m, tc, tc, local, px);
                    // Limiting the padding to a quarter of the shorter side leaves at least half
                    // of it for the bar: height 12 with padding 5 uses 3 and leaves 6.
                    float pad = Math.Min(img.TrackPadding, Math.Min(local.Width, local.Height) * 0.25f);
                    area = local.Inflate(-pad);
                    // Less radius keeps the bar's corners concentric with the track's. The outline
                    // step below is unaffected, since it runs only without a fill method.
                    radius = Math.Max(0, radius - pad);
                }
                var part = img.FilledPart(area);
                if (part.Width > 0.01f && part.Height > 0.01f)
                {
                    // Below 0.75 pixels Outline builds square corners anyway, so the plain
                    // textured quad is enough.
                    if (texture is { } tex && radius * px >= 0.75f)
                    {
                        _shapes.Outline(part, radius, px);
                        _shapes.FillTextured(m, part, tex, SubUv(uv, area, part), color, px);
                    }
                    else if (texture is { } plain)
                    {
                        UiShapes.Textured(m, part, plain, SubUv(uv, area, part), color);
                    }
                    else
                    {
                        _shapes.Outline(part, radius, px);
                        // The gradient spans the whole area and not the filled part, so a growing
                        // bar uncovers more of it instead of stretching it.
                        _shapes.Fill(m, top, bottom, area, px, sideways: img.GradientLeftToRight);
                    }
                }
            }
        }

        if (img.OutlineWidth > 0 && img.FillMethod == UiFillMethod.None)
        {
            var oc = img.OutlineColor;
            oc = oc with { A = oc.A * rect.Alpha * img.Tint.A };
            if (oc.A > 0.004f)
            {
                // Built again because the shadow or fill may have left another shape in the
                // buffer.
                _shapes.Outline(local, radius, px);
                // At least one screen pixel wide: at scale 0.5 the minimum is 2 local units.
                _shapes.Ring(m, oc * new Rgba(img.Tint.R, img.Tint.G, img.Tint.B), Math.Max(img.OutlineWidth, 1f / px), px);
            }
        }
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        // Too wide for the aspect: keep the height and centre sideways, so 200 by 100 at aspect 1
        // becomes 100 by 100, moved right by 50. Otherwise the width is kept and the height
        // centred.
        if (r.Width / Math.Max(1e-3f, r.Height) > aspect)
        {
            float w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>The texture part for a cut of the rectangle (texture v runs down, layout y up).</summary>
    private static RectF SubUv(RectF uv, RectF whole, RectF part)
    {
        if (whole.Width <= 0 || whole.Height <= 0) return uv;
        float u0 = (part.X - whole.X) / whole.Width, u1 = (part.Right - whole.X) / whole.Width;
        // For the lower half of a 100-high area, vTop is 0.5 and vBottom is 1, which picks the
        // lower half of the picture. A flipped uv works too, as its negative height carries
        // through.
        float vTop = 1f - (part.Bottom - whole.Y) / whole.Height, vBottom = 1f - (part.Y - whole.Y) / whole.Height;
        return new RectF(uv.X + uv.Width * u0, uv.Y + uv.Height * vTop, uv.Width * (u1 - u0), uv.Height * (vBottom - vTop));
    }

    // ---- texts ----

    private void DrawText(UiText text, UiRect rect)
    {
        if (string.IsNullOrEmpty(text.Text)) return;
        var fonts = Fonts;
        var layout = text.GetLayout(fonts);
        if (layout.Pieces.Count == 0) return;
        float px = rect.PixelScale;
        // In screen pixels, so the face is picked for the size really seen, and text under 2
        // pixels is left out.
        float size = layout.FontSize * px;
        if (size < 2f) return;
        var local = rect.LocalRect;
        float topY = local.Y + local.Height;
        float rotation = rect.ScreenRotation;
        // Whole-pixel positions keep upright glyphs sharp; rounding the pieces of turned text
        // would push them off their common line.
        bool snap = MathF.Abs(rotation) < 0.01f;
        float alpha = rect.Alpha * text.Tint.A;
        var baseColor = text.Color * text.Tint;

        foreach (var piece in layout.Pieces)
        {
            var pos = Vector2.Transform(new Vector2(local.X + piece.X, topY - piece.Y), rect.LocalToScreen);
            if (snap) pos = new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y));
            var font = fonts.Pick(size, piece.Bold);
            bool fakeBold = piece.Bold && !fonts.HasBold;
            // A markup colour replaces the text's colour but still fades with its alpha.
            var c = piece.Color is { } pc ? pc with { A = pc.A * baseColor.A } : baseColor;
            // alpha already contains the tint's alpha, so dividing leaves just the rectangle's:
            // 0.4 / 0.5 = 0.8. The lower bound avoids dividing by zero for a fully clear tint.
            c = c with { A = c.A * alpha / Math.Max(1e-3f, text.Tint.A) };

            if (text.Shadow)
            {
                var sc = text.ShadowColor with { A = text.ShadowColor.A * c.A };
                // Offsets count y upwards while screen y runs down, hence the sign.
                var off = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * px;
                Glyphs(font, piece.Text, pos + off, rotation, size, sc, fakeBold);
            }
            if (text.Outline)
            {
                var oc = text.OutlineColor with { A = text.OutlineColor.A * c.A };
                float w = Math.Max(1f, text.OutlineWidth * px);
                // Eight copies on a circle of radius w, 45 degrees apart, form the outline; the
                // text itself is drawn last, over them.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    Glyphs(font, piece.Text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, rotation, size, oc, fakeBold);
                }
            }
            Glyphs(font, piece.Text, pos, rotation, size, c, fakeBold);
        }
    }

    private unsafe void Glyphs(Font font, string text, Vector2 pos, float rotation, float size, Rgba color, bool fakeBold)
    {
        var col = ToColor(color);
        var bytes = Utf8(text);
        fixed (byte* p = bytes)
        {
            DrawTextPro(font, (sbyte*)p, pos, Vector2.Zero, rotation, size, UiFonts.Spacing(size), col);
            // Without a bold face, a second copy shifted right thickens the strokes: 2 pixels at
            // size 48, and at least 1.
            if (fakeBold) DrawTextPro(font, (sbyte*)p, pos + new Vector2(Math.Max(1f, size / 24f), 0), Vector2.Zero, rotation, size, UiFonts.Spacing(size), col);
        }
        // DrawTextPro sets raylib's colour itself, so the one UiShapes remembers no longer holds.
        UiShapes.ResetColor();
    }

    /// <summary>Zero-terminated UTF-8 of a text piece, kept while texts stay the same so drawing allocates nothing.</summary>
    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // Bounds the memory taken by changing texts such as counters; the pieces still in use are
        // encoded again as they are drawn.
        if (_utf8.Count > 4096) _utf8.Clear();
        // The extra byte stays zero and ends the string for raylib: "é" takes 2 bytes plus 1.
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        return bytes;
    }

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);

    // ---- focus and caret ----

    private void DrawFocusRing(UiSelectable control, UiRect rect)
    {
        float px = rect.PixelScale;
        // Seven screen pixels at any scale, for example 3.5 local units at scale 2. The ring is 4
        // pixels wide inwards, leaving about 3 between it and the control.
        float grow = 7f / px;
        var r = rect.LocalRect.Inflate(grow);
        // Follows the corners of the tinted image, else of the control's own image, else stays
        // square.
        float radius = (control.TintTarget as UiImage ?? control.Object.GetComponent<UiImage>())?.CornerRadius ?? 0;
        // Swings between 0.5 and 1 about every 1.26 seconds.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)GetTime() * 5f);
        _shapes.Outline(r, radius + grow, px);
        _shapes.Ring(rect.LocalToScreen, UiTheme.Focus with { A = pulse * rect.Alpha }, 4f / px, px);
    }

    private void DrawCaret(UiTextField field)
    {
        // The caret is placed in the text view's rectangle and not the field's, so without a
        // laid-out view there is nowhere to put it.
        if (field.TextView is not { } view || view.Rect is not { } rect || !rect.IsLaidOut) return;
        var layout = view.GetLayout(Fonts);
        string text = field.Text;
        int caret = Math.Clamp(field.CaretIndex, 0, text.Length);
        var local = rect.LocalRect;
        float px = Math.Max(0.01f, rect.PixelScale);
        // measured with the face the text is drawn with, so the caret sits right after the glyph before it
        float sizePx = layout.FontSize * px;
        var font = Fonts.Pick(sizePx, view.Bold);
        // Measured at screen size, then divided by the scale to return to local units.
        float before = caret == 0 ? 0 : MeasureTextEx(font, text[..caret], sizePx, UiFonts.Spacing(sizePx)).X / px;
        // An empty field has no pieces to start from, so alignment decides: in a 200-wide view the
        // caret stands at 0, 100 or 200.
        float start = layout.Pieces.Count > 0 ? layout.Pieces[0].X : view.Align switch
        {
            UiTextAlign.Left => 0,
            UiTextAlign.Right => local.Width,
            _ => local.Width * 0.5f,
        };
        float h = layout.FontSize * 1.1f;
        // Centred in the view's height: font size 20 gives a 22-high caret, 9 above the bottom of
        // a 40-high view.
        float y = local.Y + (local.Height - h) * 0.5f;
        var caretRect = new RectF(local.X + start + before, y, 3f / px, h);
        UiShapes.Rect(rect.LocalToScreen, caretRect, view.Color with { A = view.Color.A * rect.Alpha });
    }

    internal static Color ToColor(Rgba c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    public void Dispose()
    {
        // At most one of the two is set, as taking the fonts clears the pending ones. Textures is
        // left alone because it comes from outside.
        _pendingFonts?.Dispose();
        _pendingFonts = null;
        _fonts?.Dispose();
        _fonts = null;
    }
}
