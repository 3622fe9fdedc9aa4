using System.Numerics;
using Zandrivo.Platform.Rendering;

namespace Zandrivo.Platform.UI;

/// <summary>Looks a button can take; each has its own gradient from <see cref="UiTheme"/>.</summary>
public enum UiButtonStyle { Primary, Secondary, Accent, Success, Danger, Ghost }

/// <summary>
/// The game's shared look: colours, font sizes and corner radii, so every screen agrees. Sizes are in reference
/// pixels of the default 1920 x 1080 canvas.
/// </summary>
public static class UiTheme
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    // ---- colours ----
    public static readonly Rgba Primary = Rgba.FromHex("#2D8CFF");
    public static readonly Rgba PrimaryDark = Rgba.FromHex("#1660D6");
    public static readonly Rgba Accent = Rgba.FromHex("#FFB62E");
    public static readonly Rgba AccentDark = Rgba.FromHex("#F07F13");
    public static readonly Rgba Success = Rgba.FromHex("#35C46A");
    public static readonly Rgba SuccessDark = Rgba.FromHex("#1E9A4C");
    public static readonly Rgba Danger = Rgba.FromHex("#F04E4E");
    public static readonly Rgba DangerDark = Rgba.FromHex("#C22F3A");
    public static readonly Rgba Secondary = Rgba.FromHex("#4A5A78");
    public static readonly Rgba SecondaryDark = Rgba.FromHex("#33405A");

    /// <summary>Coin and star gold.</summary>
    public static readonly Rgba Gold = Rgba.FromHex("#FFD23F");

    /// <summary>Dialogs and cards.</summary>
    public static readonly Rgba Panel = Rgba.FromHex("#18213AFF");
    public static readonly Rgba PanelLight = Rgba.FromHex("#26345CE6");
    public static readonly Rgba PanelRaised = Rgba.FromHex("#2A3A5EFF");
    public static readonly Rgba PanelBorder = Rgba.FromHex("#FFFFFF22");

    /// <summary>The dimming behind a dialog.</summary>
    public static readonly Rgba Overlay = Rgba.FromHex("#05081099");

    public static readonly Rgba Text = Rgba.FromHex("#FFFFFF");
    public static readonly Rgba TextMuted = Rgba.FromHex("#A9B6D3");
    public static readonly Rgba TextDark = Rgba.FromHex("#17213A");

    /// <summary>The ring around the control that has keyboard or pad focus.</summary>
    public static readonly Rgba Focus = Rgba.FromHex("#FFE066");

    /// <summary>Slider and bar tracks.</summary>
    public static readonly Rgba Track = Rgba.FromHex("#0C1226B0");

    // ---- text sizes ----
    public const float TitleSize = 84f;
    public const float HeadingSize = 56f;
    public const float BodySize = 38f;
    public const float ButtonSize = 42f;
    public const float SmallSize = 30f;
    public const float TinySize = 24f;

    // ---- shapes ----
    public const float PanelRadius = 32f;
    public const float ButtonRadius = 26f;
    public const float SmallRadius = 14f;
    public static readonly Vector2 ButtonSizeDefault = new(380, 112);

    /// <summary>Clip id of the UI click sound.</summary>
    public const string ClickSound = "click";

    /// <summary>Top and bottom colours of a button style's gradient.</summary>
    public static (Rgba Top, Rgba Bottom) ButtonColors(UiButtonStyle style) => style switch
    {
        UiButtonStyle.Secondary => (Secondary, SecondaryDark),
        UiButtonStyle.Accent => (Accent, AccentDark),
        UiButtonStyle.Success => (Success, SuccessDark),
        UiButtonStyle.Danger => (Danger, DangerDark),
        UiButtonStyle.Ghost => (new Rgba(1, 1, 1, 0.10f), new Rgba(1, 1, 1, 0.05f)),
        _ => (Primary, PrimaryDark),
    };

    /// <summary>Text colour that reads well on a button style.</summary>
    public static Rgba ButtonTextColor(UiButtonStyle style) => style == UiButtonStyle.Accent ? TextDark : Text;
}
