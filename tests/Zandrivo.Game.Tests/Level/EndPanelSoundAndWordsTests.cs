/*
 * Plays levels to their end and checks the result music and the closing words of the end panels.
 * Each test sets the saved progress, loads a level, skips its intro and steps the host until the
 * controller reports EndShown. The advert presenter is shared between the base class, which
 * receives it through SeededAds, and the failure test, which waits for the advert and closes it by
 * hand.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Tests.Engagement;
using Zandrivo.Platform.Audio;

namespace Zandrivo.Game.Tests.Level;

/// <summary>What the completion and failure panels say and play once the level has ended.</summary>
public class EndPanelSoundAndWordsTests : FreshGame
{
    private readonly HeldAdPresenter _ads;

    /// <summary>
    /// The presenter has to exist before the base constructor runs, so this constructor creates it
    /// and hands it to the private one, which passes the same instance to the base and to the
    /// field.
    /// </summary>
    public EndPanelSoundAndWordsTests() : this(new HeldAdPresenter()) { }

    private EndPanelSoundAndWordsTests(HeldAdPresenter ads) : base(SeededAds(ads)) => _ads = ads;

    /// <summary>
    /// Looks the source up by object name, so it works only once a level scene is loaded; First
    /// throws when there is no such object.
    /// </summary>
    private AudioSource ResultSource() => Engine.Objects.All.First(o => o.Name == "Result Music").GetComponent<AudioSource>()!;

    [Fact]
    public void Music_fades_in_under_the_failure_panel_after_the_lose_jingle_while_the_world_stays_held_and_dips_under_the_advert()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        SaveData.Instance.levels = 5;
        Host.LoadScene(LevelLaunch.Choose(5, autoplay: false));
        Host.Step();
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepSeconds(1f);
        var music = ResultSource();
        Assert.False(music.IsPlaying);

        gc.LevelFailed();
        Host.StepUntil(() => gc.EndShown, "the failure panel");
        Assert.True(gc.soundProps.loseSFX!.IsPlaying);
        Assert.False(music.IsPlaying); // nothing over the lose jingle

        Host.StepUntil(() => _ads.IsShowingFullScreen, "the failure's advert", 60 * 5);
        Host.StepSeconds(2f);
        Assert.True(music.Volume < 0.01f, "the music played on under the advert");
        _ads.Close();
        Host.StepSeconds(2f);
        // The level's own sounds are still paused here, yet the result music must be audible, so
        // it has to play in spite of the pause.
        Assert.True(Engine.Services.Get<AudioSystem>().Paused, "the failure no longer holds the level's sounds");
        Assert.True(music.IsPlaying);
        Assert.Equal(0.45f, music.Volume, 2);
        Assert.False(gc.soundProps.bgMusic!.IsPlaying);
    }

    [Fact]
    public void Music_comes_back_under_the_completion_panel_once_the_jingle_and_the_star_chimes_are_over()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        Host.LoadScene(LevelLaunch.Choose(1, autoplay: true));
        Host.Step();
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        var music = ResultSource();
        Host.StepUntil(() => gc.EndShown, "the completion panel", 60 * 120);
        Assert.True(gc.isLevelcompleted);
        // The assertion sits inside the condition, so silence is checked at each step while the
        // jingles sound, not just at the end.
        Host.StepUntil(() =>
        {
            if (!gc.EndJinglesSounding) return true;
            Assert.False(music.IsPlaying, "the music came back over the jingle or the chimes");
            return false;
        }, "the end of the chimes", 60 * 5);
        Host.StepSeconds(2f);
        Assert.True(music.IsPlaying);
        Assert.True(music.Volume > 0.4f);
    }
    [Theory]
    [InlineData(1, ParkingMedal.Gold)]
    [InlineData(3, ParkingMedal.Silver)]
    public void The_closing_line_praises_spot_on_parking_only_after_a_gold_one(int number, ParkingMedal medal)
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        SaveData.Instance.levels = number;
        Host.LoadScene(LevelLaunch.Choose(number, autoplay: true));
        Host.Step();
        var gc = Engine.FindComponent<TVL_GameController>()!;
        gc.intro?.Skip();
        Host.StepUntil(() => gc.EndShown, "the completion panel", 60 * 120);
        Assert.Equal(medal, LevelParking.Grade(Engine)!.Medal);
        var lines = gc.FinalLines();
        // Checks both directions: a gold run must offer at least one gold-parking line, a silver
        // run none.
        Assert.Equal(medal == ParkingMedal.Gold, lines.Any(l => l.ForGoldParking));
        // The panel may show whichever of the offered lines it likes, so the test asks only that
        // its text is one of them.
        Assert.Contains(lines, l => l.Dialogue == gc.gameplay_UI.finalDialogueText!.Text);
    }
}
