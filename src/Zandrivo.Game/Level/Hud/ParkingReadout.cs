using System.Collections.Concurrent;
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

    // the readout changes as the car creeps: each text is made once and handed out again
    private static readonly NumberTexts AngleTexts = new(static a =>
        a == 0 ? "ANGLE 0°" : string.Create(CultureInfo.InvariantCulture, $"ANGLE {Math.Abs(a)}° {(a > 0 ? "R" : "L")}"));
    private static readonly NumberTexts SideTexts = new(static key =>
        string.Create(CultureInfo.InvariantCulture, $"SIDE {key / 3 / 10.0:0.0} m {(key % 3) switch { 1 => "R", 2 => "L", _ => "" }}").TrimEnd());
    private static readonly NumberTexts DepthTexts = new(static key =>
        string.Create(CultureInfo.InvariantCulture, $"DEPTH {(key % 2 == 0 ? "+" : "-")}{key / 2 / 10.0:0.0} m"));
    private static readonly ConcurrentDictionary<string, string> Shouted = new();
    private List<ParkingBay>? _bays;

    // the level's bays are built with its place, before the screen starts: found once, not searched every frame
    protected override void OnStart() => _bays = Engine.FindComponents<ParkingBay>(includeInactive: true);

    private static int Tenths(float metres) => (int)MathF.Round(MathF.Min(MathF.Abs(metres), 999f) * 10f, MidpointRounding.AwayFromZero);

    public static ParkingReadout Build(UiParent hud)
    {
        var back = Ui.Image(hud, null, Rgba.FromHex("#101828D8"), "Parking Readout").At(UiAnchor.Bottom, 700, 118, 0, Speedometer.Bottom + Speedometer.Height + 14);
        back.CornerRadius = 30;
        back.OutlineWidth = 3;
        back.OutlineColor = ParkingBay.Empty.WithAlpha(0.6f);
        back.Shadow = true;
        back.RaycastTarget = false;
        UiText Cell(string name, float x)
        {
            var t = Ui.Text(back, "", UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Center, name, bold: true).At(UiAnchor.Top, 220, 50, x, -10);
            t.RichText = false;
            // one line each: a long figure ("DEPTH +17.1 m") shrinks a little rather than dropping its unit below
            t.Wrap = false;
            t.BestFit = true;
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
        // the readout only shows what the bays judged: nobody reads its texts when nothing draws
        if (Engine.Unseen) return;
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
        int a = (int)MathF.Round(n.AngleOff);
        if (Angle is not null) Angle.Text = AngleTexts[a];
        // tenths of a metre, with the side (none, right, left) or the sign folded into the key
        int side = Tenths(n.SideOffset) * 3 + (MathF.Abs(n.SideOffset) < 0.05f ? 0 : n.SideOffset > 0 ? 1 : 2);
        if (Side is not null) Side.Text = SideTexts[side];
        int depth = Tenths(n.DepthOffset) * 2 + (n.DepthOffset >= 0 ? 0 : 1);
        if (Depth is not null) Depth.Text = DepthTexts[depth];
        if (Verdict is not null)
        {
            Verdict.Text = n.Fault == ParkingFault.None ? "PARKED" : Shouted.GetOrAdd(n.Reason, static r => r.ToUpperInvariant());
            Verdict.Color = n.Fault is ParkingFault.Settling or ParkingFault.None ? ParkingBay.Inside : n.CornersInside == 4 ? UiTheme.Accent : UiTheme.TextMuted;
        }
        if (Back is not null) Back.OutlineColor = (n.CornersInside == 4 ? ParkingBay.Inside : n.CornersInside > 0 ? ParkingBay.Partly : ParkingBay.Empty).WithAlpha(0.8f);
    }
}
