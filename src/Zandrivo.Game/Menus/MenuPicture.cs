using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// A picture the menus put into an image: a texture id when there is one, a colour (optionally a gradient) and a
/// short symbol drawn by the image's label. Avatars and the level map's "current level" look are made of these.
/// </summary>
public sealed record MenuPicture(Rgba Color, Rgba? GradientBottom = null, string? Glyph = null, string? Sprite = null)
{
    /// <summary>Gives <paramref name="image"/> this look; the glyph goes to the first text under the image, when given.</summary>
    public void ApplyTo(UiImage? image)
    {
        if (image is null) return;
        image.Sprite = Sprite;
        image.Color = Color;
        image.GradientBottom = GradientBottom;
        if (Glyph is not null && image.Object.GetComponentInChildren<UiText>(includeInactive: true) is { } label) label.Text = Glyph;
    }
}
