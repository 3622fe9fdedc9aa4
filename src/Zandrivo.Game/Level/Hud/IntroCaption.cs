using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// The level intro's letterbox: black bars slide in from the top and the bottom, the top one carrying how to skip, the
/// level's name and its goal (the bottom middle is where a banner advert stands); they slide away as the sweep ends.
/// </summary>
public sealed class IntroCaption : Component
{
    public const float TopBar = 176f, BottomBar = 96f;

    /// <summary>Drawn over the level's screens (which sort lower).</summary>
    public const int SortOrder = 30;

    public UiRect? Top, Bottom;
    public UiGroup? Words;

    /// <summary>Lays the letterbox out <paramref name="t"/> of the way through the intro (0 to 1); returns how far it is open (0 to 1).</summary>
    public float Show(float t)
    {
        // in over the first tenth, out over the last eighth
        float open = Math.Clamp(MathF.Min(t / 0.1f, (1f - t) / 0.125f), 0f, 1f);
        open = open * open * (3f - 2f * open);
        if (Top is not null) Top.Size = Top.Size with { Y = TopBar * open };
        if (Bottom is not null) Bottom.Size = Bottom.Size with { Y = BottomBar * open };
        if (Words is not null) Words.Alpha = open * open;
        return open;
    }

    public static IntroCaption Build(Engine engine, string title, string goal)
    {
        var canvas = Ui.Canvas(engine, "Level Intro Caption", sortOrder: SortOrder, navigable: false);
        var bars = new Rgba(0.02f, 0.03f, 0.06f, 0.92f);
        var top = Ui.Image(canvas, null, bars, "Bar Top").FillTop(TopBar);
        top.RaycastTarget = false;
        var bottom = Ui.Image(canvas, null, bars, "Bar Bottom").FillBottom(BottomBar);
        bottom.RaycastTarget = false;

        var words = Ui.Rect(canvas, "Words");
        var group = words.Object.AddComponent<UiGroup>(g => g.BlocksPointer = false);
        var name = Ui.Text(words, title, UiTheme.HeadingSize, UiTheme.Gold, UiTextAlign.Center, "Title", bold: true).FillTop(70, 44, 60, 60);
        name.Shadow = true;
        name.Wrap = false;
        name.BestFit = true;
        var line = Ui.Text(words, goal, UiTheme.BodySize, UiTheme.Text, UiTextAlign.Center, "Goal").FillTop(52, 114, 60, 60);
        line.Wrap = false;
        line.BestFit = true;
        var skip = Ui.Text(words, "Drive, click or press A to skip", UiTheme.TinySize, UiTheme.TextMuted, UiTextAlign.Right, "Skip Hint")
            .FillTop(32, 10, 60, 60);
        skip.Wrap = false;

        var caption = canvas.Object.AddComponent<IntroCaption>(c =>
        {
            c.Top = UiLayout.RectOf(top);
            c.Bottom = UiLayout.RectOf(bottom);
            c.Words = group;
        });
        canvas.Object.SetActive(false);
        return caption;
    }
}
