/*
 * Builds a hidden-or-filled results card and keeps one graded attempt on it. Build lays out the
 * widgets and hands them to the component; OnEnable then does the rest at each opening. The first
 * opening that finds both a grade and a controller stores the grade and offers it to
 * ParkingRecords; later openings redraw from the stored values. Until a grade is stored, each
 * opening tries again.
 */
using Zandrivo.Game.Core;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Level.Hud;

/// <summary>
/// The parking grade beside a completion panel: the medal, the accuracy, what cost the next medal, the time, and the
/// level's best (or "NEW BEST!"). Fills itself when its panel opens; stays hidden in a level without a judged bay.
/// </summary>
public sealed class ParkingGradeCard : Component
{
    /// <summary>
    /// Without a controller no grade is stored, so the card stays hidden even if the level has one.
    /// </summary>
    public TVL_GameController? Controller;
    public UiImage? Medal;
    public UiText? MedalName, Accuracy, Missed, Time, Best;
    /// <summary>
    /// Holds all the card shows except its background, so it can be switched off while the card's
    /// own object stays active and OnEnable can run at the next opening.
    /// </summary>
    public SceneObject? Content;

    /// <summary>The grade shown; null before the panel opened or in a level without parking.</summary>
    public ParkingGrade? Shown { get; private set; }

    /// <summary>
    /// Result of the single Offer call, kept so that a reopened panel repeats the same "NEW BEST"
    /// line. It holds its default value until then.
    /// </summary>
    public ParkingImprovement Improvement { get; private set; }

    public static readonly Rgba GoldColour = Rgba.FromHex("#FFC93C");
    public static readonly Rgba SilverColour = Rgba.FromHex("#D5DCE6");
    public static readonly Rgba BronzeColour = Rgba.FromHex("#D98A4A");

    /// <summary>
    /// A medal outside the three named ones gets the muted text colour.
    /// </summary>
    public static Rgba ColourOf(ParkingMedal medal) => medal switch
    {
        ParkingMedal.Gold => GoldColour,
        ParkingMedal.Silver => SilverColour,
        ParkingMedal.Bronze => BronzeColour,
        _ => UiTheme.TextMuted,
    };

    public static void Build(UiParent panel, TVL_GameController gc)
    {
        var card = Ui.Panel(panel, "Parking Grade").At(UiAnchor.Right, 420, 600, -40, 0);
        card.GradientBottom = Rgba.FromHex("#101830F5");
        var content = Ui.Rect(card, "Content").Fill();
        var title = Ui.Text(content, "PARKING", UiTheme.SmallSize, UiTheme.TextMuted, bold: true).At(UiAnchor.Top, 380, 50, 0, -26);
        title.RichText = false;
        var medal = Ui.Image(content, null, GoldColour, "Medal").At(UiAnchor.Top, 170, 170, 0, -86);
        // Half of the 170 side, which turns the square into a circle; change the two together.
        medal.CornerRadius = 85;
        medal.OutlineWidth = 8;
        medal.OutlineColor = Rgba.FromHex("#FFFFFF60");
        medal.Shadow = true;
        medal.RaycastTarget = false;
        // "GOLD" here and "100%" below only fill the layout: OnEnable overwrites both before the
        // content is shown.
        var name = Ui.Text(medal, "GOLD", UiTheme.SmallSize, UiTheme.TextDark, bold: true).Fill();
        name.BestFit = true;
        var accuracy = Ui.Text(content, "100%", UiTheme.HeadingSize, UiTheme.Text, bold: true, name: "Accuracy").At(UiAnchor.Top, 380, 70, 0, -270);
        accuracy.Shadow = true;
        var missed = Ui.Text(content, "", UiTheme.TinySize, UiTheme.TextMuted, name: "Missed").At(UiAnchor.Top, 380, 70, 0, -344);
        missed.BestFit = true;
        missed.RichText = false;
        var time = Ui.Text(content, "", UiTheme.SmallSize, UiTheme.Text, name: "Time").At(UiAnchor.Top, 380, 50, 0, -420);
        time.RichText = false;
        var best = Ui.Text(content, "", UiTheme.TinySize, UiTheme.Gold, bold: true, name: "Best").At(UiAnchor.Top, 380, 60, 0, -480);
        best.BestFit = true;
        best.RichText = false;
        card.Object.AddComponent<ParkingGradeCard>(c =>
        {
            c.Controller = gc;
            c.Medal = medal;
            c.MedalName = name;
            c.Accuracy = accuracy;
            c.Missed = missed;
            c.Time = time;
            c.Best = best;
            c.Content = content.Object;
        });
    }

    protected override void OnEnable()
    {
        var grade = LevelParking.Grade(Engine);
        // the panel may open again (a doubled reward): the parking is graded and kept once
        if (Shown is null && grade is not null && Controller is { } gc)
        {
            Shown = grade;
            // Records are keyed by currentLevel + 1, so index 0 is stored under 1. The lookup for
            // the best line below must use the same offset.
            Improvement = ParkingRecords.Offer(gc.currentLevel + 1, grade);
        }
        // Decided by the stored grade, not the fresh one, so a reopened card still shows if
        // grading now returns null.
        bool show = Shown is not null;
        if (Object.GetComponent<UiImage>() is { } back) back.Enabled = show;
        Content?.SetActive(show);
        if (Shown is not { } g) return;
        if (Medal is not null) Medal.Color = ColourOf(g.Medal);
        if (MedalName is not null) MedalName.Text = ParkingGrade.Name(g.Medal);
        if (Accuracy is not null) Accuracy.Text = $"{g.Accuracy}%";
        if (Missed is not null)
            Missed.Text = g.Medal switch
            {
                ParkingMedal.Gold => "Perfectly parked!",
                ParkingMedal.Silver => "Gold missed: " + g.Missed,
                _ => "Silver missed: " + g.Missed,
            };
        if (Time is not null) Time.Text = "Time " + ParkingGrade.Clock(g.Seconds);
        if (Best is not null && Controller is { } c)
        {
            var record = ParkingRecords.Best(c.currentLevel + 1);
            // The combined case is tested first, or a run better in both would be announced as a
            // grade only. With neither improved, the stored record is shown, or nothing if there
            // is none.
            Best.Text = Improvement.BetterGrade && Improvement.FasterTime ? "NEW BEST GRADE AND TIME!"
                : Improvement.BetterGrade ? "NEW BEST GRADE!"
                : Improvement.FasterTime ? "NEW BEST TIME!"
                : record is null ? "" : $"Best {record.accuracy}%  {ParkingGrade.Clock(record.seconds)}";
        }
    }
}
