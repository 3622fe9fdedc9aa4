/*
 * Exercises the engine from component callbacks up to scene loading, each test on its own
 * HeadlessHost advanced frame by frame. Recorder writes down the callbacks it receives, and the
 * lifecycle tests compare that list with the expected order. The other classes cover deep copies
 * of object trees, routines and timed calls against game and real time, and background loads that
 * swap scenes while kept objects survive.
 */
using System.Collections;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Routines;
using Zandrivo.Platform.Scenes;

namespace Zandrivo.Platform.Tests.Scenes;

public sealed class Recorder : Component
{
    /// <summary>
    /// The list can be replaced, so several recorders can write into one and show their relative
    /// order; Label then tells their entries apart.
    /// </summary>
    public List<string> Calls = new();
    public string Label = "";
    public Action<Recorder>? OnFirstUpdate;
    private bool _updated;

    private void Note(string what) => Calls.Add(Label + what);
    protected internal override void OnAwake() => Note("awake");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    protected internal override void OnUpdate()
    {
        Note("update");
        // The flag is set before the hook is invoked, so the hook runs at most once even if it
        // throws.
        if (!_updated) { _updated = true; OnFirstUpdate?.Invoke(this); }
    }
    protected internal override void OnLateUpdate() => Note("late");
    protected internal override void OnFixedUpdate() => Note("fixed");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
}

public class LifecycleTests
{
    private class LateOnly : Component
    {
        public int Late;
        protected internal override void OnLateUpdate() => Late++;
    }

    private sealed class LateAndUpdate : LateOnly
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    /// <summary>
    /// It declares no callback itself, which checks that an override inherited from LateOnly still
    /// counts as one.
    /// </summary>
    private sealed class InheritsLate : LateOnly;

    [Fact]
    public void A_callback_a_type_leaves_empty_drops_out_after_one_call_and_every_override_keeps_running()
    {
        var host = new HeadlessHost();
        var plain = host.Engine.Create("plain").AddComponent<LateOnly>();
        var both = host.Engine.Create("both").AddComponent<LateAndUpdate>();
        var inherits = host.Engine.Create("inherits").AddComponent<InheritsLate>();
        host.Step(5);
        Assert.Equal([5, 5, 5], new[] { plain.Late, both.Late, inherits.Late });
        Assert.Equal(5, both.Updates);
        // After five frames the table marks the callbacks each type leaves empty. LateOnly has two
        // of them, while LateAndUpdate overrides OnUpdate and so has just FixedUpdate.
        Assert.Equal(CallbackKinds.Update | CallbackKinds.FixedUpdate, CallbackTable.EmptyIn(typeof(LateOnly)));
        Assert.Equal(CallbackKinds.FixedUpdate, CallbackTable.EmptyIn(typeof(LateAndUpdate)));

        // one made later, or copied, or switched off and on, still gets every callback its type has
        var later = host.Engine.Create("later").AddComponent<LateAndUpdate>();
        var copy = host.Engine.Instantiate(both.Object).GetComponent<LateAndUpdate>()!;
        // The starting count is read from the copy, so the check below holds whatever count it was
        // created with.
        int copyUpdatesBefore = copy.Updates;
        both.Enabled = false;
        host.Step();
        both.Enabled = true;
        host.Step(2);
        // Three frames have passed since later and copy were made, so both gain 3. The component
        // called both was off for the first of them and goes from 5 to 7.
        Assert.Equal((3, 3), (later.Updates, later.Late));
        Assert.Equal(copyUpdatesBefore + 3, copy.Updates);
        Assert.Equal((7, 7), (both.Updates, both.Late));
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_end_with_disable_then_destroy()
    {
        var host = new HeadlessHost();
        var o = host.Engine.Create("a");
        var r = o.AddComponent<Recorder>();
        // Awake and enable run inside AddComponent, before any frame; start waits for the first
        // Step.
        Assert.Equal(["awake", "enable"], r.Calls);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], r.Calls);
        r.Calls.Clear();
        host.Engine.Destroy(o);
        // The object counts as destroyed and drops out of Find immediately, without waiting for a
        // frame.
        Assert.True(o.IsDestroyed);
        Assert.Null(host.Engine.Find("a"));
        host.Step();
        Assert.Equal(["disable", "destroy"], r.Calls);
        // A further frame must not repeat the closing callbacks.
        host.Step();
        Assert.Equal(["disable", "destroy"], r.Calls);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_children_follow_parent()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.Create("p");
        var child = parent.CreateChild("c");
        // The parent is switched off before the component is added, so awake is held back until
        // the first activation. The second deactivation adds just a disable.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["awake", "enable"], r.Calls);
        parent.SetActive(false);
        Assert.Equal(["awake", "enable", "disable"], r.Calls);
        // ActiveSelf keeps the child's own setting, while ActiveInHierarchy also depends on the
        // parent.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Objects_made_during_update_start_before_their_first_update_and_destroyed_ones_stop_at_once()
    {
        var host = new HeadlessHost();
        Recorder? spawned = null;
        var victim = host.Engine.Create("victim").AddComponent<Recorder>();
        var spawner = host.Engine.Create("spawner").AddComponent<Recorder>(r => r.OnFirstUpdate = self =>
        {
            spawned = self.Engine.Create("child").AddComponent<Recorder>();
            // The victim was created earlier and has had its update in this frame. Destroying it
            // now must cancel its late update, and its destroy callback must come before the step
            // ends.
            self.Engine.Destroy(victim.Object);
        });
        host.Step();
        Assert.NotNull(spawned);
        // An object made during the update pass gets no start, update or late call in that frame;
        // its full sequence begins with the next one.
        Assert.Equal(["awake", "enable"], spawned!.Calls);
        Assert.DoesNotContain("late", victim.Calls);
        Assert.Equal("destroy", victim.Calls[^1]);
        host.Step();
        Assert.Equal(["awake", "enable", "start", "fixed", "update", "late"], spawned.Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first_and_calls_into_dead_objects_are_safe()
    {
        var host = new HeadlessHost();
        var parent = host.Engine.Create("p");
        var log = new List<string>();
        parent.AddComponent<Recorder>(r => { r.Calls = log; r.Label = "p."; });
        parent.CreateChild("c").AddComponent<Recorder>(r => { r.Calls = log; r.Label = "c."; });
        host.Step();
        log.Clear();
        host.Engine.Destroy(parent);
        // The repeated call must add nothing, so each callback appears once in the log.
        host.Engine.Destroy(parent);
        host.Step();
        // All disables come before the destroys, and within each phase the child goes before its
        // parent.
        Assert.Equal(["c.disable", "p.disable", "c.destroy", "p.destroy"], log);
        Assert.Empty(host.Engine.Objects.All);
        // Calls on a destroyed object must not throw or bring it back.
        parent.SetActive(true);
        // The expression is null when the lookup finds nothing or finds a destroyed component, so
        // either result passes.
        Assert.Null(parent.GetComponent<Recorder>() is { IsDestroyed: false } ? parent : null);
        host.Engine.Destroy(parent);
    }

    [Fact]
    public void Finders_see_active_live_objects_only()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var a = e.Create("car"); a.Tag = "Player";
        var b = e.Create("cone"); b.Tag = "Hurdle";
        var c = e.Create("cone2"); c.Tag = "Hurdle";
        var hidden = a.CreateChild("mirror"); hidden.SetActive(false);
        c.AddComponent<Recorder>();
        Assert.Same(a, e.Find("car"));
        Assert.Same(a, e.FindWithTag("Player"));
        Assert.Equal(2, e.FindAllWithTag("Hurdle").Count);
        // Engine-wide lookup skips inactive objects, but a search down from a known parent still
        // finds them.
        Assert.Null(e.Find("mirror"));
        Assert.Same(hidden, a.FindDescendant("mirror"));
        Assert.NotNull(e.FindComponent<Recorder>());
        c.SetActive(false);
        Assert.Null(e.FindComponent<Recorder>());
        Assert.Single(e.FindComponents<Recorder>(includeInactive: true));
    }
}

public class TemplateTests
{
    public sealed class Holder : Component
    {
        /// <summary>
        /// The fields cover three cases for copying: a reference into the object tree, a mutable
        /// list and a plain value.
        /// </summary>
        public SceneObject? Target;
        public List<int> Numbers = new();
        public float Speed;
        public int Awakened;
        protected internal override void OnAwake() => Awakened++;
    }

    [Fact]
    public void Copy_is_deep_independent_and_its_references_point_inside_the_copy()
    {
        var host = new HeadlessHost();
        // The template is built with the constructor and not through an engine, so adding a
        // component does not wake it and Awakened stays 0.
        var template = new SceneObject("crate") { Tag = "Hurdle" };
        var lid = template.CreateChild("lid");
        lid.SetActive(false);
        var h = template.AddComponent<Holder>(x => { x.Target = lid; x.Numbers.Add(1); x.Speed = 3; });
        Assert.Equal(0, h.Awakened);

        var copy = host.Engine.Instantiate(template, position: new System.Numerics.Vector3(1, 2, 3));
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(1, ch.Awakened);
        Assert.Equal("Hurdle", copy.Tag);
        // Target pointed at the template's lid and must now point at the copy's own lid, which
        // also keeps its inactive state.
        Assert.Same(copy.FindChild("lid"), ch.Target);
        Assert.False(ch.Target!.ActiveSelf);
        ch.Numbers.Add(2);
        ch.Speed = 9;
        Assert.Equal([1], h.Numbers);
        Assert.Equal(3, h.Speed);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // Copying an object that is already live must give it a list of its own as well.
        var second = host.Engine.Instantiate(copy);
        Assert.NotSame(second.GetComponent<Holder>()!.Numbers, ch.Numbers);
    }
}

public class RoutineTests
{
    public sealed class Runner : Component
    {
        public List<string> Log = new();
        public IEnumerator Sequence()
        {
            Log.Add("begin");
            yield return null;
            Log.Add("frame");
            yield return Wait.Seconds(1);
            Log.Add("game");
            yield return Wait.RealSeconds(1);
            Log.Add("real");
        }
        public IEnumerator Real()
        {
            yield return Wait.RealSeconds(0.5f);
            Log.Add("real-only");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_waits_but_not_real_time_waits()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var r = host.Engine.Create("r").AddComponent<Runner>();
        r.StartRoutine(r.Sequence());
        r.StartRoutine(r.Real());
        // StartRoutine runs the body up to its first yield, so "begin" is logged before any frame.
        Assert.Equal(["begin"], r.Log);
        host.Engine.Clock.TimeScale = 0;
        // Twenty frames give 2 s of real time and no game time. The plain yield resumes and Real
        // passes its 0.5 s wait, but Sequence stays in its game-time wait.
        host.Step(20);
        Assert.Equal(["begin", "frame", "real-only"], r.Log);
        Assert.Equal(0, host.Engine.Clock.GameTime);
        host.Engine.Clock.TimeScale = 1;
        // Ten frames at normal scale supply the missing 1 s of game time. The real-time wait
        // starts after that, so it needs the next ten frames.
        host.Step(10);
        Assert.Equal(["begin", "frame", "real-only", "game"], r.Log);
        host.Step(10);
        Assert.Equal("real", r.Log[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_end_when_their_object_is_disabled_or_destroyed(bool destroy)
    {
        var host = new HeadlessHost();
        var r = host.Engine.Create("r").AddComponent<Runner>();
        var routine = r.StartRoutine(r.Sequence());
        if (destroy) host.Engine.Destroy(r.Object); else r.Object.SetActive(false);
        // However many frames pass, a routine ended at its first yield must not log "frame", and
        // switching its object off ends it just as destroying does.
        host.Step(200);
        Assert.False(routine.IsRunning);
        Assert.Equal(["begin"], r.Log);
    }

    [Fact]
    public void Timed_calls_fire_once_or_repeat_until_cancelled()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var r = host.Engine.Create("r").AddComponent<Runner>();
        int once = 0, repeat = 0;
        r.Invoke(() => once++, 0.5f);
        // The delegate is kept in a variable because CancelInvoke is given the same one to find
        // the repeating call.
        Action tick = () => repeat++;
        r.InvokeRepeating(tick, 0f, 0.2f);
        host.Step(10);
        Assert.Equal(1, once);
        // Calls fall due at 0, 0.2, 0.4, 0.6 and 0.8 s, which makes five. A sixth at 1.0 s depends
        // on rounding, so both counts pass.
        Assert.InRange(repeat, 5, 6);
        r.CancelInvoke(tick);
        int seen = repeat;
        host.Step(10);
        Assert.Equal(seen, repeat);
        // This also requires the one-off call to have left the pending list after firing.
        Assert.False(r.IsInvoking());
    }
}

public class SceneLoaderTests
{
    [Fact]
    public void Background_load_reports_progress_keeps_survivors_and_notifies()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        e.Scenes.Register("A", en => en.Create("a-object"));
        e.Scenes.Register(new StepScene());
        host.LoadScene("A");
        var keeper = e.Create("music");
        keeper.KeepAcrossLoads();
        string? loaded = null;
        e.Scenes.SceneLoaded += n => loaded = n;

        e.Scenes.FrameBudgetSeconds = 10; // the frame count below is the loader's rule, not the machine's speed
        var op = e.Scenes.LoadInBackground("B")!;
        var progress = new List<float>();
        // The condition doubles as a probe, recording the progress each time StepUntil evaluates
        // it.
        int frames = host.StepUntil(() => { progress.Add(op.Progress); return op.IsDone; }, "the background load of scene B", 200);
        Assert.True(op.IsDone);
        Assert.Equal("B", loaded);
        Assert.Equal(1f, op.Progress);
        Assert.InRange(frames, 2, 4); // a quick load is not held back
        e.Scenes.MinimumLoadSeconds = 0.5f;
        progress.Clear();
        op = e.Scenes.LoadInBackground("B")!;
        host.StepUntil(() => { progress.Add(op.Progress); return op.IsDone; }, "the held-back load of scene B", 200);
        // More than five samples show that the minimum time holds the load back, since the quick
        // load above took at most four frames.
        Assert.True(progress.Count > 5);
        // Comparing the samples with their sorted copy checks that progress does not go backwards.
        Assert.Equal(progress.OrderBy(x => x), progress);
        Assert.Equal(1f, progress[^2]); // the full bar is on screen for a frame before the switch
        // The switch removes the old scene's object, while the object marked with KeepAcrossLoads
        // stays the very same instance.
        Assert.Null(e.Find("a-object"));
        Assert.NotNull(e.Find("b-object"));
        Assert.Same(keeper, e.Find("music"));

        // a load ready in the frame that asked for it, whose bar was not up before, switches at the end of that frame
        e.Scenes.MinimumLoadSeconds = 0f;
        var back = e.Scenes.LoadInBackground("A")!;
        back.BarOnScreen = false;
        host.Step();
        Assert.True(back.IsDone);
        Assert.NotNull(e.Find("a-object"));
    }

    [Fact]
    public void Unknown_scene_is_logged_not_thrown()
    {
        var host = new HeadlessHost();
        Assert.Null(host.Engine.Scenes.Load("Nowhere"));
        // Stepping afterwards checks that the failed request does not upset the next frame.
        host.Step();
    }

    private sealed class StepScene : SceneDefinition
    {
        public override string Name => "B";
        public override IEnumerable<float> Prepare(Engine engine)
        {
            // Dividing by a float gives 0.25, 0.5, 0.75 and 1; integer division would report 0
            // until the last step.
            for (int i = 1; i <= 4; i++) yield return i / 4f;
        }
        public override void Build(Engine engine) => engine.Create("b-object");
    }
}
