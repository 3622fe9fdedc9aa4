/*
 * Checks the keys and pad buttons that pause, resume and restart a level, and the on-screen
 * controls that give way meanwhile. The advert presenter is handed to the game through the base
 * constructor, and its adverts stay up until a test calls Close, so a test can press buttons while
 * one covers the screen. Tests load a level with the tutorial behind it, let it run for some
 * seconds and then send input, followed by frames in which the game can react.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Level;
using Zandrivo.Game.Tests.Core;
using Zandrivo.Game.Tests.Engagement;
using Zandrivo.Platform.Input;

namespace Zandrivo.Game.Tests.Level;

public class PauseKeysTests : FreshGame
{
    private readonly HeldAdPresenter _ads;

    public PauseKeysTests() : this(new HeldAdPresenter()) { }

    /// <summary>
    /// The base constructor needs the presenter before this class can set its field, so the public
    /// constructor creates it and passes it here, where the game and the test get the same one.
    /// </summary>
    private PauseKeysTests(HeldAdPresenter ads) : base(SeededAds(ads)) => _ads = ads;

    /// <summary>
    /// Holds the button for one frame and releases it for the next. The pad stays connected
    /// afterwards.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        var state = ((ScriptedInput)Engine.Services.Get<InputService>().Backend).State;
        state.PadConnected = true;
        state.PadButtons[(int)button] = true;
        Host.Step();
        state.PadButtons[(int)button] = false;
        Host.Step();
    }

    // level 4 for a player past the tutorial, three seconds in
    private TVL_GameController DrivingLevelFour()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        SaveData.Instance.levels = 5;
        Host.LoadScene(LevelLaunch.Choose(4, autoplay: false));
        Host.StepSeconds(3f);
        return Engine.FindComponent<TVL_GameController>()!;
    }

    [Fact]
    public void Start_does_not_resume_behind_the_pause_advert_and_B_resumes_once_it_has_gone()
    {
        var gc = DrivingLevelFour();

        Tap(GamepadButton.Start);
        Assert.True(gc.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.True(_ads.IsShowingFullScreen, "the pause showed no advert");
        // Neither button may resume while the advert is up: the panel stays and time stands still.
        Tap(GamepadButton.Start);
        Tap(GamepadButton.East);
        Assert.True(gc.gameplay_UI.pausePanel.ActiveSelf);
        Assert.Equal(0f, Engine.Clock.TimeScale);

        _ads.Close();
        // Gives the game two frames to notice that the advert has gone before the next press.
        Host.Step(2);
        Tap(GamepadButton.East);
        Assert.False(gc.gameplay_UI.pausePanel.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_pause_panels_quick_restart_names_the_key_or_the_pad_button_that_does_it()
    {
        var gc = DrivingLevelFour();
        var input = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        input.Press(Key.Escape);
        Host.Step();
        input.Release(Key.Escape);
        Host.Step(2);
        Assert.True(gc.gameplay_UI.pausePanel!.ActiveSelf);
        // Searches the panel anew on each call, since the text changes with the device in use;
        // Single also fails if two such labels exist.
        string Label() => gc.gameplay_UI.pausePanel!.GetComponentsInChildren<Platform.UI.UiText>().Select(t => t.Text).Single(t => t.StartsWith("QUICK RESTART", StringComparison.Ordinal));
        Assert.Equal("QUICK RESTART  (T)", Label());
        // This press serves to show that a pad is in use, after which the label must name Y
        // instead of T.
        Tap(GamepadButton.DpadDown);
        Host.Step(2);
        Assert.Equal("QUICK RESTART  (Y)", Label());
    }

    [Fact]
    public void The_on_screen_driving_controls_stand_back_while_the_level_is_paused_or_over()
    {
        var gc = DrivingLevelFour();
        var input = (ScriptedInput)Engine.Services.Get<InputService>().Backend;
        // a mouse player: the controls show
        input.PointerTo(new System.Numerics.Vector2(400, 300));
        Host.Step();
        // A second position one frame later makes the pointer move, as a real mouse would.
        input.PointerTo(new System.Numerics.Vector2(460, 340));
        Host.StepSeconds(1f);
        var controls = Engine.FindComponents<Zandrivo.Game.Level.Hud.TouchControlsFade>().Select(c => c.Object.GetComponent<Platform.UI.UiGroup>()!).ToList();
        Assert.NotEmpty(controls);
        Assert.All(controls, g => Assert.Equal(1f, g.Alpha));

        gc.PauseGame();
        _ads.Close();
        // The mouse moves during the pause as well, and that must not bring the controls back.
        input.PointerTo(new System.Numerics.Vector2(700, 500));
        Host.StepSeconds(1f);
        // Being invisible is not enough: a group that still blocked the pointer would take clicks
        // meant for the pause panel.
        Assert.All(controls, g => Assert.True(g.Alpha == 0f && !g.BlocksPointer, "a control shows over the pause panel"));
        gc.ResumeGame();
        Host.StepSeconds(1f);
        Assert.All(controls, g => Assert.Equal(1f, g.Alpha));

        gc.LevelFailed();
        Host.StepUntil(() => gc.gameplay_UI.levelFailPanel is { ActiveSelf: true }, "the failure panel");
        Host.StepSeconds(1f);
        Assert.All(controls, g => Assert.Equal(0f, g.Alpha));
    }

    [Fact]
    public void T_and_the_pads_Y_on_the_failure_panel_restart_the_level_at_once_with_nothing_left_of_the_last_try()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        SaveData.Instance.levels = 5;
        Host.LoadScene(LevelLaunch.Choose(5, autoplay: false));
        Host.StepSeconds(4f);
        var first = Engine.FindComponent<TVL_GameController>()!;
        var state = ((ScriptedInput)Engine.Services.Get<InputService>().Backend).State;
        // T is pressed while driving. The new controller must be there two frames later, with no
        // wait and no loading panel.
        state.Keys[(int)Key.T] = true;
        Host.Step();
        state.Keys[(int)Key.T] = false;
        Host.Step();
        var second = Engine.FindComponent<TVL_GameController>()!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.False(second.gameplay_UI.loadingPanel!.ActiveSelf);
        // The index counts from 0, so level 5 is still the chosen one.
        Assert.Equal(4, GameManager.Instance.currentLevel);

        // a failed try: the pad's Y on the failure panel starts the level over, unpaused
        Host.StepSeconds(1f);
        second.LevelFailed();
        Host.StepUntil(() => second.gameplay_UI.levelFailPanel is { ActiveSelf: true }, "the failure panel");
        Assert.Equal(0f, Engine.Clock.TimeScale);
        Host.StepSeconds(2.5f); // the failure's advert comes up, and takes the pad while it is there
        Assert.True(_ads.IsShowingFullScreen);
        // With the advert up, Y must not restart, so the same controller is still there; the same
        // press works once it has closed.
        Tap(GamepadButton.North);
        Assert.Same(second, Engine.FindComponent<TVL_GameController>());
        _ads.Close();
        Host.Step(2);
        Tap(GamepadButton.North);
        var third = Engine.FindComponent<TVL_GameController>()!;
        Assert.NotSame(second, third);
        Assert.False(third.isLevelFailed);
        // Failing had stopped time on the engine's clock, which is not part of the level's scene,
        // so the restart has to set it running again.
        Assert.Equal(1f, Engine.Clock.TimeScale);
        Assert.False(Engine.Services.Get<Zandrivo.Platform.Audio.AudioSystem>().Paused);
    }
}
