using Zandrivo.Game.Level;
using Zandrivo.Game.Menus;
using Zandrivo.Platform.Audio;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Scenes;
using Zandrivo.Platform.Services;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Engagement;

/// <summary>
/// What a press on the banner advert's button does. On a menu screen, and on a level's end panels (the result is
/// saved by then), it takes the player where the ad says. In a level still being driven it first asks, with the
/// level held still, whether to leave it: the banner sits between the touch controls, and a stray tap must not
/// throw a run away.
/// </summary>
internal static class BannerPress
{
    /// <summary>Name of the question's canvas.</summary>
    public const string QuestionName = "Leave Level Question";

    public static void Handle(Engine engine, AdCreative creative)
    {
        if (creative.Destination is null || engine.Scenes.Pending is { IsDone: false }) return;
        if (LevelInPlay(engine) is { } level) Ask(engine, level, creative);
        else HouseAds.Go(engine, creative);
    }

    /// <summary>True while the question is on screen, and in the frame it was answered: the level's keys stand
    /// down meanwhile (the Escape that answers it must not also pause the level).</summary>
    public static bool IsAsking(Engine engine) =>
        Question(engine) is { } q && (q.Object.ActiveSelf || q.AnsweredOnFrame == engine.Clock.FrameCount);

    /// <summary>The loaded level, while it has neither been completed nor failed.</summary>
    private static TVL_GameController? LevelInPlay(Engine engine)
    {
        foreach (var gc in engine.FindComponents<TVL_GameController>())
            if (!gc.isLevelcompleted && !gc.isLevelFailed) return gc;
        return null;
    }

    private static LeaveQuestion? Question(Engine engine)
    {
        foreach (var q in engine.FindComponents<LeaveQuestion>(includeInactive: true))
            if (!q.Object.IsDestroyed) return q;
        return null;
    }

    private static void Ask(Engine engine, TVL_GameController level, AdCreative creative)
    {
        if (IsAsking(engine)) return;
        if (Question(engine) is { } answered) engine.Destroy(answered.Object);
        // the level stands still behind the question, as behind the pause panel, and comes back as it was
        var clock = engine.Clock;
        float scale = clock.TimeScale;
        var audio = engine.Services.Find<AudioSystem>();
        bool wasPaused = audio?.Paused ?? false;
        LeaveQuestion? question = null;
        void Close()
        {
            if (question is null || !question.Object.ActiveSelf) return;
            question.AnsweredOnFrame = clock.FrameCount;
            question.Object.SetActive(false);
        }
        void Stay()
        {
            Close();
            clock.TimeScale = scale;
            if (audio is not null) audio.Paused = wasPaused;
        }
        void Leave()
        {
            Close();
            HouseAds.Go(engine, creative);
        }

        var (modal, card) = MenuKit.Modal(engine, QuestionName, sortOrder: 45, 1000, 500, onBack: Stay);
        question = modal.AddComponent<LeaveQuestion>();
        var heading = MenuKit.Heading(card, "LEAVE THIS LEVEL?");
        heading.FillTop(110, 36, 40, 40);
        var line = Ui.Text(card, $"\"{creative.CallToAction}\" ends this try of level {level.currentLevel + 1}: it will not count.",
            UiTheme.BodySize, UiTheme.TextMuted, name: "Line");
        line.FillTop(110, 150, 70, 70);
        line.BestFit = true;
        var row = Ui.Rect(card, "Buttons");
        row.PinTo(new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(0, 120), new System.Numerics.Vector2(0, 50));
        Ui.Stack(row, UiAxis.Horizontal, 28).FitContent = true;
        // staying is the safe choice, so it is the green one and has the focus
        var stay = Ui.Button(row, "KEEP DRIVING", Stay, UiButtonStyle.Success, "Stay").Size(400, 112);
        Ui.Button(row, "LEAVE", Leave, UiButtonStyle.Secondary, "Leave").Size(300, 104);
        modal.AddComponent<DefaultFocus>(f => f.Candidates = [stay]);

        clock.TimeScale = 0f;
        if (audio is not null) audio.Paused = true;
        modal.SetActive(true);
    }
}

/// <summary>Marks the leave-the-level question's canvas and remembers the frame it was answered in.</summary>
internal sealed class LeaveQuestion : Component
{
    public long AnsweredOnFrame = -1;
}
