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

    private PauseKeysTests(HeldAdPresenter ads) : base(SeededAds(ads)) => _ads = ads;

    private void Tap(GamepadButton button)
    {
        var state = ((ScriptedInput)Engine.Services.Get<InputService>().Backend).State;
        state.PadConnected = true;
        state.PadButtons[(int)button] = true;
        Host.Step();
        state.PadButtons[(int)button] = false;
        Host.Step();
    }

    [Fact]
    public void Start_does_not_resume_behind_the_pause_advert_and_B_resumes_once_it_has_gone()
    {
        GameManager.EnsureProgressLoaded();
        SaveData.Instance.GamePlayTutorialPhase = 6;
        SaveData.Instance.levels = 5;
        Host.LoadScene(LevelLaunch.Choose(4, autoplay: false));
        Host.StepSeconds(3f);
        var gc = Engine.FindComponent<TVL_GameController>()!;

        Tap(GamepadButton.Start);
        Assert.True(gc.gameplay_UI.pausePanel!.ActiveSelf);
        Assert.True(_ads.IsShowingFullScreen, "the pause showed no advert");
        Tap(GamepadButton.Start);
        Tap(GamepadButton.East);
        Assert.True(gc.gameplay_UI.pausePanel.ActiveSelf);
        Assert.Equal(0f, Engine.Clock.TimeScale);

        _ads.Close();
        Host.Step(2);
        Tap(GamepadButton.East);
        Assert.False(gc.gameplay_UI.pausePanel.ActiveSelf);
        Assert.Equal(1f, Engine.Clock.TimeScale);
    }
}
