using System.Globalization;
using System.Numerics;
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Level.Hud;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.Storage;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The level map's progress strip in the band along the bottom: levels done out of all of them on a bar, and the
/// gold parkings won. It stands where the banner advert goes and gives way to it, so the band under the level card
/// is never left empty.
/// </summary>
public sealed class LevelMapProgress : Component
{
    public UiImage? Bar;
    public UiText? Levels, Gold;
    public SceneObject? Strip;

    /// <summary>Levels finished: all of them once the game is complete, else those before the first one still open.</summary>
    public static int LevelsDone(int unlocked, bool gameCompleted) =>
        gameCompleted ? GameInfo.CarLevels : Math.Clamp(unlocked - 1, 0, GameInfo.CarLevels);

    private int _shownDone = -1, _shownGold = -1;

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (Strip is not null)
        {
            bool show = !BannerShown();
            if (Strip.ActiveSelf != show) Strip.SetActive(show);
        }
        Refresh();
    }

    private bool BannerShown()
    {
        var primary = Engine.Services.Find<PrimaryAdNetwork>()?.Presenter as UiAdPresenter;
        var secondary = Engine.Services.Find<SecondaryAdNetwork>()?.Presenter as UiAdPresenter;
        return primary is { IsBannerShown: true } || secondary is { IsBannerShown: true };
    }

    private void Refresh()
    {
        int done = LevelsDone(SaveData.Instance.levels, Engine.Preferences.GetInt(PreferenceKeys.GameCompleted) != 0);
        if (done != _shownDone)
        {
            _shownDone = done;
            if (Bar is not null) Bar.FillAmount = done / (float)GameInfo.CarLevels;
            if (Levels is not null) Levels.Text = string.Create(CultureInfo.InvariantCulture, $"{done} / {GameInfo.CarLevels}");
        }
        if (_shownGold < 0)
        {
            // the records change only in a level, so the map reads them once
            _shownGold = ParkingRecords.Load().Values.Count(r => r.medal == ParkingMedal.Gold);
            if (Gold is not null) Gold.Text = _shownGold.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void Label(UiImage strip, string text, float left)
    {
        var label = Ui.Text(strip, text, UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Left, "Label", bold: true).At(UiAnchor.Left, 170, 40, left, 0);
        label.RichText = false;
        label.Wrap = false;
        label.BestFit = true;
    }

    /// <summary>The strip, <paramref name="bottom"/> reference pixels above the bottom of <paramref name="canvas"/>.</summary>
    public static LevelMapProgress Build(UiParent canvas, float bottom)
    {
        var strip = Ui.Panel(canvas, "Progress", Rgba.FromHex("#0E2A1FE6")).At(UiAnchor.Bottom, UiAdPresenter.BannerWidth, 110, 0, bottom);
        strip.OutlineWidth = 3;
        strip.OutlineColor = Rgba.FromHex("#FFFFFF30");
        strip.RaycastTarget = false;
        var flag = Ui.Image(strip, HudArt.Flag, UiTheme.Gold, "Flag").At(UiAnchor.Left, 48, 48, 28, 0);
        flag.RaycastTarget = false;
        Label(strip, "LEVELS DONE", 88);
        var bar = Ui.Bar(strip, 0f, UiTheme.Success, "Bar");
        bar.TrackColor = new Rgba(1f, 1f, 1f, 0.14f);
        bar.Rect!.PinTo(new Vector2(0, 0.5f), new Vector2(220, 26), new Vector2(262, 0));
        var levels = Ui.Text(strip, "0 / 30", UiTheme.BodySize, UiTheme.Text, UiTextAlign.Left, "Levels", bold: true).At(UiAnchor.Left, 130, 60, 496, 0);
        levels.Wrap = false;
        levels.BestFit = true;
        var medal = Ui.Image(strip, null, ParkingGradeCard.GoldColour, "Gold Medal").At(UiAnchor.Left, 44, 44, 640, 0);
        medal.CornerRadius = 22;
        medal.OutlineWidth = 3;
        medal.OutlineColor = Rgba.FromHex("#FFFFFF60");
        medal.RaycastTarget = false;
        var star = Ui.Image(medal, HudArt.Star, Rgba.FromHex("#7A5200"), "Star");
        star.RaycastTarget = false;
        star.PreserveAspect = true;
        star.Rect!.Fill(9, 9, 9, 9);
        Label(strip, "GOLD PARKINGS", 694);
        var gold = Ui.Text(strip, "0", UiTheme.BodySize, UiTheme.Gold, UiTextAlign.Left, "Gold", bold: true).At(UiAnchor.Left, 70, 60, 866, 0);
        gold.Wrap = false;
        gold.BestFit = true;
        var holder = Ui.Rect(canvas, "Progress Watch");
        return holder.Object.AddComponent<LevelMapProgress>(p =>
        {
            p.Strip = strip.Object;
            p.Bar = bar;
            p.Levels = levels;
            p.Gold = gold;
        });
    }
}
