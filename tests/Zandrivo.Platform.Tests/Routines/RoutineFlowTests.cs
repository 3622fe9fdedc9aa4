/*
 * Runs coroutines on a HeadlessHost, where frames pass when a test calls Step, so waits can be
 * counted in frames. Each test puts a Steps component on an object, starts its enumerators, and
 * reads progress from the component's Log or from the returned Routine's IsRunning.
 */
using System.Collections;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tests.Routines;

public class RoutineFlowTests
{
    private sealed class Steps : Component
    {
        public readonly List<string> Log = new();
        public bool Gate;

        public IEnumerator Outer()
        {
            Log.Add("outer");
            yield return Inner();
            Log.Add("after inner");
            yield return Wait.Until(() => Gate);
            Log.Add("gate");
        }

        private IEnumerator Inner()
        {
            yield return Wait.Seconds(0.5f);
            Log.Add("inner");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        public IEnumerator WaitFor(Routine other)
        {
            yield return other;
            Log.Add("other ended");
        }
    }

    [Fact]
    public void Nested_routines_run_in_order_and_conditions_resume_the_first_frame_they_hold()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = host.Engine.Create("s").AddComponent<Steps>();
        s.StartRoutine(s.Outer());
        // Four frames of 0.1 s make 0.4 s, short of Inner's 0.5 s wait. Two more make 0.6 s, past
        // it, and Outer must resume within those same frames.
        host.Step(4);
        Assert.Equal(["outer"], s.Log);
        host.Step(2);
        Assert.Equal(["outer", "inner", "after inner"], s.Log);
        // Gate is still false, so five more frames must leave the log at three entries.
        host.Step(5);
        Assert.Equal(3, s.Log.Count);
        s.Gate = true;
        host.Step();
        Assert.Equal("gate", s.Log[^1]);
    }

    [Fact]
    public void Stopping_one_routine_wakes_the_routine_that_waits_for_it_and_leaves_others_running()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var s = host.Engine.Create("s").AddComponent<Steps>();
        var forever = s.StartRoutine(s.Forever());
        var waiter = s.StartRoutine(s.WaitFor(forever));
        host.Step(3);
        // Forever logs one tick as it is started and one in each of the three frames, which makes
        // four.
        Assert.Equal(4, s.Log.Count(x => x == "tick"));
        s.StopRoutine(forever);
        // Stopping a routine counts as its end for a waiter, so WaitFor logs and finishes here
        // while the tick count stays at four.
        host.Step(2);
        Assert.False(forever.IsRunning);
        Assert.False(waiter.IsRunning);
        Assert.Equal("other ended", s.Log[^1]);
        Assert.Equal(4, s.Log.Count(x => x == "tick"));
    }

    [Fact]
    public void A_routine_of_an_inactive_component_does_not_start()
    {
        var host = new HeadlessHost();
        var s = host.Engine.Create("s").AddComponent<Steps>();
        s.Object.SetActive(false);
        var r = s.StartRoutine(s.Forever());
        // Starting on an inactive object still returns a handle, but the body does not run even as
        // far as its first yield, so Log stays empty.
        Assert.False(r.IsRunning);
        Assert.Empty(s.Log);
    }

    [Fact]
    public void Removing_one_component_disables_and_destroys_it_alone()
    {
        var host = new HeadlessHost();
        var o = host.Engine.Create("o");
        var a = o.AddComponent<Steps>();
        var b = o.AddComponent<Steps>();
        var r = a.StartRoutine(a.Forever());
        host.Step();
        host.Engine.Destroy(a);
        // This yields null unless the lookup still returns a, so it checks that the destroyed
        // component is hidden at once, before the next frame.
        Assert.Null(o.GetComponent<Steps>() == a ? a : null);
        host.Step();
        Assert.False(r.IsRunning);
        Assert.Same(b, o.GetComponent<Steps>());
        Assert.Single(o.Components);
        Assert.True(b.IsActiveAndEnabled);
    }
}
