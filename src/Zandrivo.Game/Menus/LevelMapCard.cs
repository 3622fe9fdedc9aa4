using Zandrivo.Game.Level;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Menus;

/// <summary>
/// The card under the level map's road: the name and the goal of the stop in focus (or of the level to play next).
/// A level's file is read the first time its stop is looked at.
/// </summary>
public sealed class LevelMapCard : Component
{
    public TVL_LevelSelection? Map;
    public UiText? Title, Goal;

    /// <summary>Where the level files are read from.</summary>
    public string Folder = "";

    private readonly Dictionary<int, (string Title, string Goal)> _read = [];
    private int _shown = -1;

    /// <summary>The level (1-based) the card describes now, or 0 before it shows one.</summary>
    public int Shown => _shown + 1;

    protected override void OnUpdate()
    {
        if (Map is null) return;
        int index = FocusedStop();
        if (index < 0) index = Map.HighlightedIndex;
        if ((uint)index >= (uint)Map.LevelButtons.Count) return;
        if (index == _shown) return;
        _shown = index;
        var (title, goal) = Describe(index + 1);
        if (Title is not null) Title.Text = $"LEVEL {index + 1}  ·  {title}";
        if (Goal is not null) Goal.Text = goal;
    }

    private int FocusedStop()
    {
        if (Engine.Ui.Focused is not { } focused) return -1;
        var stops = Map!.LevelButtons;
        for (int i = 0; i < stops.Count; i++)
            if (stops[i] == focused.Rect) return i;
        return -1;
    }

    private (string Title, string Goal) Describe(int number)
    {
        if (_read.TryGetValue(number, out var known)) return known;
        var read = LevelFileReader.ReadOne(Folder, number);
        known = read.Level is { } level ? (level.title.ToUpperInvariant(), LevelGoal.Line(level)) : ("COMING SOON", "A new level is on its way");
        _read[number] = known;
        return known;
    }

    /// <summary>The card, at the bottom of <paramref name="canvas"/> above <paramref name="bottom"/> reference pixels.</summary>
    public static LevelMapCard Build(UiParent canvas, TVL_LevelSelection map, string folder, float bottom)
    {
        var panel = Ui.Panel(canvas, "LevelCard", Rgba.FromHex("#0E2A1FE6")).At(UiAnchor.Bottom, 1120, 150, 0, bottom);
        panel.OutlineWidth = 3;
        panel.OutlineColor = Rgba.FromHex("#FFFFFF30");
        panel.RaycastTarget = false;
        var title = Ui.Text(panel, "", UiTheme.BodySize + 4, UiTheme.Gold, UiTextAlign.Center, "Title", bold: true).FillTop(62, 18, 40, 40);
        title.Wrap = false;
        title.BestFit = true;
        title.Shadow = true;
        var goal = Ui.Text(panel, "", UiTheme.SmallSize, UiTheme.Text, UiTextAlign.Center, "Goal").FillTop(50, 82, 40, 40);
        goal.Wrap = false;
        goal.BestFit = true;
        return panel.Object.AddComponent<LevelMapCard>(c =>
        {
            c.Map = map;
            c.Title = title;
            c.Goal = goal;
            c.Folder = folder;
        });
    }
}
