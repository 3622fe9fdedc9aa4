/*
 * Checks what the player or a tester sees on screen: queued notices, fading messages and the
 * analytics overlay. Each test triggers something through PlayerNotices, Helper or LogEvents,
 * advances the hosted game by frames or seconds, and reads the text components. Nothing appears
 * until the host is stepped.
 */
using Zandrivo.Game.Core;
using Zandrivo.Game.Engagement;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Input;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.UI;

namespace Zandrivo.Game.Tests.Core;

public class NoticeTests : FreshGame
{
    /// <summary>
    /// Looked up afresh on each use, so the checks after a scene load ask for the component that is
    /// live then.
    /// </summary>
    private NoticeToast Toast => Engine.FindComponent<NoticeToast>()!;

    [Fact]
    public void Notices_are_shown_one_after_another_in_real_time_and_survive_scene_loads()
    {
        Engine.Scenes.Register("Empty", _ => { });
        PlayerNotices.Post("Progress could not be saved: the disk is full.", NoticeKind.Error);
        PlayerNotices.Post("The save file was damaged and kept aside.", NoticeKind.Warning);
        // With game time stopped, the toast can only advance if it counts real time.
        Engine.Clock.TimeScale = 0;

        Host.Step(2);
        Assert.Equal("Progress could not be saved: the disk is full.", Toast.text!.Text);
        Assert.True(Toast.text.Object.ActiveInHierarchy);
        Host.LoadScene("Empty");
        // One notice takes a fade in, its stay and a fade out; the extra 0.1 s carries the step
        // past the end, so the second notice is current.
        Host.StepSeconds(NoticeToast.StaySeconds + 2 * NoticeToast.FadeSeconds + 0.1f);
        Assert.Equal("The save file was damaged and kept aside.", Toast.Current?.Text);
        Host.StepSeconds(NoticeToast.StaySeconds + 2 * NoticeToast.FadeSeconds + 0.1f);
        Assert.Null(Toast.Current);
        Assert.False(Toast.text.Object.ActiveInHierarchy);
    }

    [Fact]
    public void A_message_fades_in_stays_and_fades_out_then_hides()
    {
        var text = Ui.Text(Ui.Canvas(Engine), "");
        Helper.ShowMessage(text, "Not enough coins", Rgba.Red, 1f);
        Assert.Equal(0, text.Color.A);
        // The message is fully opaque by 0.35 s and hidden by 1.75 s in all (0.35 + 1.4).
        Host.StepSeconds(0.35f);
        Assert.Equal(1, text.Color.A, 2);
        Assert.Equal("Not enough coins", text.Text);
        Host.StepSeconds(1.4f);
        Assert.False(text.Object.ActiveSelf);
    }

    [Fact]
    public void F4_shows_the_last_analytics_events()
    {
        // The overlay starts hidden, so the search has to include inactive objects.
        var overlay = Engine.FindComponent<AnalyticsOverlay>(includeInactive: true)!;
        LogEvents.Instance.Event("main_menu_started", "main_menu_started", "started");
        Host.Step();
        Assert.False(overlay.IsShown);

        var input = Host.Input;
        // The key is held for one frame and released for another, so the game sees a single press.
        input.Press(Key.F4);
        Host.Step();
        input.Release(Key.F4);
        Host.Step();
        Assert.True(overlay.IsShown);
        Assert.Contains("main_menu_started = started", overlay.list!.Text);

        LogEvents.Instance.Event("main_menu_completed", "main_menu_completed", "completed");
        Host.Step();
        // The newest event comes first, and an overlay already on show picks it up without another
        // key press.
        Assert.Contains("main_menu_completed = completed", overlay.list.Text.Split('\n')[0]);
    }
}
