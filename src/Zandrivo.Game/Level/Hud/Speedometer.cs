using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;
using Zandrivo.Platform.Vehicles;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// The speed of the player's car in km/h with the gear it is in (D or R), at the bottom of the level screen, just
/// above the band the banner advert keeps (it stays up while driving).
/// </summary>
public sealed class Speedometer : Component
{
    public UiText? Speed;
    public UiText? Gear;
    public UiImage? Needle;

    private int _shownKmh = -1;
    private static readonly NumberTexts KmhTexts = new(static v => v.ToString(System.Globalization.CultureInfo.InvariantCulture), 1000);
    private bool _shownReverse;

    /// <summary>The dial's height and its bottom edge's distance from the screen's bottom (reference pixels).</summary>
    public const float Height = 104, Bottom = UiAdPresenter.BannerReserve + 10;

    public static Speedometer Build(UiParent hud)
    {
        var dial = Ui.Image(hud, null, Rgba.FromHex("#101828C8"), "Speedometer").At(UiAnchor.Bottom, 300, Height, 0, Bottom);
        dial.CornerRadius = 52;
        dial.OutlineWidth = 2;
        dial.OutlineColor = Rgba.FromHex("#FFFFFF30");
        dial.Shadow = true;
        dial.RaycastTarget = false;
        var speed = Ui.Text(dial, "0", 58, UiTheme.Text, UiTextAlign.Right, "Speed", bold: true).At(UiAnchor.Left, 110, 90, 18, 4);
        speed.RichText = false;
        var unit = Ui.Text(dial, "km/h", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "Unit").At(UiAnchor.Left, 70, 40, 134, -18);
        unit.RichText = false;
        var gearBack = Ui.Image(dial, null, UiTheme.Success, "Gear Badge").At(UiAnchor.Right, 56, 56, -22, 0);
        gearBack.CornerRadius = 16;
        gearBack.RaycastTarget = false;
        var gear = Ui.Text(gearBack, "D", UiTheme.SmallSize, UiTheme.TextDark, bold: true, name: "Gear");
        gear.RichText = false;
        return dial.Object.AddComponent<Speedometer>(s =>
        {
            s.Speed = speed;
            s.Gear = gear;
            s.Needle = gearBack;
        });
    }

    protected override void OnLateUpdate()
    {
        // a dial nobody sees needs no new texts
        if (Engine.Unseen || Engine.Vehicles.ActivePlayerVehicle is not { } car) return;
        int kmh = (int)MathF.Round(car.SpeedKmh);
        if (kmh != _shownKmh && Speed is not null)
        {
            _shownKmh = kmh;
            Speed.Text = KmhTexts[kmh];
        }
        if (car.InReverse != _shownReverse || Gear?.Text.Length == 0)
        {
            _shownReverse = car.InReverse;
            if (Gear is not null) Gear.Text = car.InReverse ? "R" : "D";
            if (Needle is not null) Needle.Color = car.InReverse ? UiTheme.Accent : UiTheme.Success;
        }
    }
}
