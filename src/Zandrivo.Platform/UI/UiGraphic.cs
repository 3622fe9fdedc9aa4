using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.UI;

/// <summary>Something the UI draws on its object's rectangle: an image or a text.</summary>
public abstract class UiGraphic : Component, IUiPointerBlocker, ITintable
{
    public Rgba Color = Rgba.White;

    /// <summary>Multiplied into <see cref="Color"/>; controls set it for their hover, press and disabled looks.</summary>
    public Rgba Tint = Rgba.White;

    public abstract bool BlocksPointer { get; }

    Rgba ITintable.Color
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>The rectangle this graphic fills (added with it by the builders).</summary>
    public UiRect? Rect => Object.GetComponent<UiRect>();

    /// <summary>Colour to draw with: colour, tint and the groups' alpha together.</summary>
    public Rgba DrawColor
    {
        get
        {
            var c = Color * Tint;
            float a = Rect?.Alpha ?? 1f;
            return a >= 1f ? c : c with { A = c.A * a };
        }
    }
}
