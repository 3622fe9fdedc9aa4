/*
 * Checks how an Animator moves between states on triggers, bools and direct Play calls, and what
 * happens to the objects it animates. The tests share one setup, Panel, with a slide right, a
 * slide left and a bounce, and step it in frames of 0.1 s so that progress can be counted in
 * frames.
 */
using System.Numerics;
using Zandrivo.Platform.Animation;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The first state added, Idle, is the starting one. Slides last 0.5 s, or 5 frames, and the
    /// bounce 2 frames. The empty path in Bounce targets the animator's own object, and "*" matches
    /// any current state.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator, Zandrivo.Platform.Scenes.SceneObject Panel) Panel()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var root = host.Engine.Create("customizationBtns");
        var panel = root.CreateChild("panel");
        var animator = root.AddComponent<Animator>(a =>
        {
            a.AddState("Idle");
            a.AddState("MovePanelRight").Move("panel", new Vector3(100, 0, 0), 0.5f, Ease.Linear);
            a.AddState("MovePanelLeft").Move("panel", Vector3.Zero, 0.5f, Ease.Linear);
            a.AddState("Bounce").Scale("", new Vector3(1.2f), 0.2f).Then("Idle");
            a.AddTransition("*", "MovePanelRight", trigger: "right");
            a.AddTransition("MovePanelRight", "MovePanelLeft", trigger: "left");
            a.AddTransition("*", "Bounce", boolParameter: "PickPassenger");
        });
        return (host, animator, panel);
    }

    [Fact]
    public void Triggers_switch_states_and_a_switch_half_way_continues_from_where_things_are()
    {
        var (host, a, panel) = Panel();
        Assert.Equal("Idle", a.CurrentState);
        a.SetTrigger("left"); // no transition from Idle on "left": it waits, set
        host.Step();
        Assert.Equal("Idle", a.CurrentState);
        // Left set, the trigger would fire as soon as MovePanelRight is entered and end the slide
        // early.
        a.ResetTrigger("left");

        a.SetTrigger("right");
        host.Step(3);
        Assert.Equal("MovePanelRight", a.CurrentState);
        Assert.False(a.IsTriggerSet("right"));
        float half = panel.Transform.LocalPosition.X;
        // Full speed is 20 per frame, so three frames give at most 60; the low end allows for
        // frames spent on the switch.
        Assert.InRange(half, 20f, 60f);
        a.SetTrigger("left");
        host.Step(2);
        Assert.Equal("MovePanelLeft", a.CurrentState);
        Assert.True(panel.Transform.LocalPosition.X < half);
        host.Step(6);
        Assert.Equal(Vector3.Zero, panel.Transform.LocalPosition);
        Assert.True(a.IsStateFinished);
    }

    [Fact]
    public void Bool_conditions_enter_once_and_states_flow_into_their_next()
    {
        var (host, a, _) = Panel();
        var entered = new List<string>();
        a.StateEntered += entered.Add;
        a.SetBool("PickPassenger", true);
        host.Step(2);
        // The bool is still true and "*" also matches Bounce, yet the state must not enter itself
        // again.
        Assert.Equal(["Bounce"], entered);
        // It has to be cleared before the bounce ends, or Idle would lead straight back into
        // Bounce.
        a.SetBool("PickPassenger", false);
        host.Step(5);
        Assert.Equal(["Bounce", "Idle"], entered);
        // Idle has no scale of its own, so the object keeps what Bounce left: entering a state
        // does not undo the last one.
        Assert.Equal(new Vector3(1.2f), a.Object.Transform.LocalScale);
    }

    [Fact]
    public void Play_enters_a_state_directly_and_an_unknown_name_is_only_logged()
    {
        var (host, a, panel) = Panel();
        a.Play("Nowhere");
        Assert.Equal("Idle", a.CurrentState);
        a.Play("MovePanelRight");
        host.Step(6);
        Assert.Equal(100f, panel.Transform.LocalPosition.X, 3);
        // Disabling and enabling the object restarts the animator in its first state instead of
        // resuming the slide.
        a.Object.SetActive(false);
        a.Object.SetActive(true);
        Assert.Equal("Idle", a.CurrentState);
    }
}
