using System.Globalization;
using Zandrivo.Game.Triggers;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// While the car is near a bay it must park in: how far it is turned from the bay's line and off its middle (across
/// and along), and what the judge still wants ("1 corner over the line", "hold still"), above the speedometer.
/// </summary>
public sealed class ParkingReadout : Component
{
    public UiText? Angle, Side, Depth, Verdict;
    public UiImage? Back;

    private ParkingReading? _shown;
    private List<ParkingBay>? _bays;

    // the level's bays are built with its place, before the screen starts: found once, not searched every frame
    protected override void OnStart() => _bays = Engine.FindComponents<ParkingBay>(includeInactive: true);

    public static ParkingReadout Build(UiParent hud)
    {
        var back = Ui.Image(hud, null, Rgba.FromHex("#101828D8"), "Parking Readout").At(UiAnchor.Bottom, 700, 118, 0, 148);
        back.CornerRadius = 30;
        back.OutlineWidth = 3;
        back.OutlineColor = ParkingBay.Empty.WithAlpha(0.6f);
        back.Shadow = true;
        back.RaycastTarget = false;
        UiText Cell(string name, float x)
        {
            var t = Ui.Text(back, "", UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Center, name, bold: true).At(UiAnchor.Top, 220, 50, x, -10);
            t.RichText = false;
            return t;
        }
        var angle = Cell("Angle", -230);
        var side = Cell("Side", 0);
        var depth = Cell("Depth", 230);
        var verdict = Ui.Text(back, "", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Center, "Verdict", bold: true).At(UiAnchor.Bottom, 660, 46, 0, 10);
        verdict.RichText = false;
        var readout = back.Object.AddComponent<ParkingReadout>(r =>
        {
            r.Angle = angle;
            r.Side = side;
            r.Depth = depth;
            r.Verdict = verdict;
            r.Back = back;
        });
        return readout;
    }

    protected override void OnLateUpdate()
    {
        ParkingReading? nearest = null;
        _bays ??= Engine.FindComponents<ParkingBay>(includeInactive: true);
        foreach (var bay in _bays)
            if (bay.IsActiveAndEnabled && !bay.Live && bay.Latest is { } r && (nearest is null || r.OffCentre < nearest.Value.OffCentre)) nearest = r;
        bool show = nearest is not null;
        if (Back is not null && Back.Enabled != show)
        {
            Back.Enabled = show;
            foreach (var child in Object.Children) child.SetActive(show);
        }
        if (nearest is not { } n || n == _shown) return;
        _shown = n;
        var c = CultureInfo.InvariantCulture;
        float a = MathF.Round(n.AngleOff);
        if (Angle is not null) Angle.Text = a == 0 ? "ANGLE 0°" : string.Create(c, $"ANGLE {MathF.Abs(a):0}° {(a > 0 ? "R" : "L")}");
        if (Side is not null) Side.Text = string.Create(c, $"SIDE {MathF.Abs(n.SideOffset):0.0} m {(MathF.Abs(n.SideOffset) < 0.05f ? "" : n.SideOffset > 0 ? "R" : "L")}").TrimEnd();
        if (Depth is not null) Depth.Text = string.Create(c, $"DEPTH {(n.DepthOffset >= 0 ? "+" : "-")}{MathF.Abs(n.DepthOffset):0.0} m");
        if (Verdict is not null)
        {
            Verdict.Text = n.Fault == ParkingFault.None ? "PARKED" : n.Reason.ToUpperInvariant();
            Verdict.Color = n.Fault is ParkingFault.Settling or ParkingFault.None ? ParkingBay.Inside : n.CornersInside == 4 ? UiTheme.Accent : UiTheme.TextMuted;
        }
        if (Back is not null) Back.OutlineColor = (n.CornersInside == 4 ? ParkingBay.Inside : n.CornersInside > 0 ? ParkingBay.Partly : ParkingBay.Empty).WithAlpha(0.8f);
    }
}
