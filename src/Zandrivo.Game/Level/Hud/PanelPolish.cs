using System.Numerics;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// Closes up an end panel when its video offer (the row under its buttons) is not shown: the card ends under the
/// buttons instead of round an empty band. The card hangs from its top, so nothing above the offer moves.
/// </summary>
public sealed class FitToOffer : Component
{
    public UiRect? Card;
    public SceneObject? Offer;
    /// <summary>Height of the card with the offer shown.</summary>
    public float Full;
    /// <summary>What the card loses without it.</summary>
    public float Band;

    protected override void OnLateUpdate()
    {
        if (Card is null || Offer is null) return;
        float height = Offer.ActiveSelf ? Full : Full - Band;
        if (Card.Size.Y != height) Card.Size = new Vector2(Card.Size.X, height);
    }
}

/// <summary>The failure panel's badge: an icon that says what went wrong (hits, the clock, water, a drop, the rival).</summary>
public sealed class FailBadge : Component
{
    public UiImage? Icon;
    public UiText? Reason;

    protected override void OnLateUpdate()
    {
        if (Icon is null || Reason is null) return;
        string sprite = Reason.Text switch
        {
            FailReasons.Hits => HudArt.ConeIcon,
            FailReasons.TimeUp => HudArt.ClockIcon,
            FailReasons.Water => HudArt.Drop,
            FailReasons.Drop => HudArt.MapPeak,
            FailReasons.RivalFirst => HudArt.Flag,
            _ => HudArt.Reset,
        };
        if (Icon.Sprite != sprite) Icon.Sprite = sprite;
    }
}

/// <summary>Pieces the end panels share: the sunken well behind their figures, and their round badges.</summary>
internal static class PanelPieces
{
    /// <summary>Makes a placed square <paramref name="badge"/> round, shaded towards its foot, outlined and raised
    /// on a shadow; what it shows (an icon, a tick) goes inside it.</summary>
    public static UiImage RoundBadge(UiImage badge, Rgba shade, float outline, Rgba outlineColour)
    {
        badge.GradientBottom = shade;
        badge.CornerRadius = badge.Rect!.Size.X / 2;
        badge.OutlineWidth = outline;
        badge.OutlineColor = outlineColour;
        badge.Shadow = true;
        badge.RaycastTarget = false;
        return badge;
    }

    /// <summary>A darker rounded well across the body, <paramref name="top"/> below its top edge; add it before the rows it holds.</summary>
    public static UiImage Well(UiRect body, float top, float height, float width = 640)
    {
        var well = Ui.Image(body, null, Rgba.FromHex("#070C1E9C"), "Figures");
        well.CornerRadius = 26;
        well.OutlineWidth = 2;
        well.OutlineColor = Rgba.FromHex("#FFFFFF14");
        well.RaycastTarget = false;
        well.At(UiAnchor.Top, width, height, 0, top);
        return well;
    }
}
