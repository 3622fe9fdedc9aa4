using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

internal static class UiRectParents
{
    /// <summary>The rectangle of this rectangle's parent object.</summary>
    public static UiRect Parent(this UiRect rect) => rect.Object.Parent!.GetComponent<UiRect>()!;
}
