using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>Under a level's stop on the map: the medal and accuracy of the best parking there, and its best time.</summary>
internal static class LevelStopMedal
{
    /// <summary>Adds the badge of level <paramref name="number"/> under <paramref name="stop"/> when the level has a record.</summary>
    public static void Build(UiImage stop, int number, IReadOnlyDictionary<int, ParkingRecord> records)
    {
        if (!records.TryGetValue(number, out var best) || best.medal == ParkingMedal.None) return;
        var badge = Ui.Image(stop, null, Rgba.FromHex("#101828E6"), "Best Parking");
        badge.RaycastTarget = false;
        badge.CornerRadius = 22;
        badge.OutlineWidth = 3;
        badge.OutlineColor = ParkingGradeCard.ColourOf(best.medal);
        badge.Rect!.PinTo(new Vector2(0.5f, 0f), new Vector2(196, 46), new Vector2(0, -52));
        var disc = Ui.Image(badge, null, ParkingGradeCard.ColourOf(best.medal), "Medal");
        disc.RaycastTarget = false;
        disc.CornerRadius = 17;
        disc.Rect!.PinTo(new Vector2(0f, 0.5f), new Vector2(28, 28), new Vector2(26, 0));
        var text = Ui.Text(badge, $"{best.accuracy}%  {ParkingGrade.Clock(best.seconds)}", UiTheme.TinySize, UiTheme.Text, UiTextAlign.Left, "Record", bold: true);
        text.RichText = false;
        text.BestFit = true;
        text.Rect!.Fill(60, 4, 8, 4);
    }
}
