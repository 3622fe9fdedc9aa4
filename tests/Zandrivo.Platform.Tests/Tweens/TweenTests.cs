/*
 * Checks the easing curves on their own and then the tween system running inside a headless
 * engine. Apart from the curve tests, a test builds a host with frames of 0.1 s, starts tweens
 * through host.Engine.Tweens, and moves time on with Step, so a value can be worked out from the
 * number of frames. The handles returned by the shortcuts set ease, delay and loops, and later
 * kill or complete the tween. Tweens are pooled, so a handle can outlive its tween and must then
 * do nothing.
 */
using System.Numerics;
using Zandrivo.Platform.Hosting;
using Zandrivo.Platform.Rendering;
using Zandrivo.Platform.Tweens;

namespace Zandrivo.Platform.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_ends_at_1_and_stays_finite(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 are held to the ends, so a frame that runs past the duration still
        // gives the final value.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
        for (float t = 0; t <= 1f; t += 0.01f)
        {
            float v = Easing.Evaluate(ease, t);
            Assert.True(float.IsFinite(v));
            // Curves such as OutBack pass beyond 1, so the bounds allow half a unit on either
            // side.
            Assert.InRange(v, -0.5f, 1.5f);
        }
        // continuous at the ends: a tween never jumps on its first or last frame
        Assert.InRange(Easing.Evaluate(ease, 0.001f), -0.05f, 0.05f);
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.95f, 1.05f);
    }

    [Theory]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Curves_have_their_known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    public void Overshooting_curves_pass_beyond_the_end(Ease ease)
    {
        float max = 0;
        for (float t = 0; t <= 1f; t += 0.01f) max = Math.Max(max, Easing.Evaluate(ease, t));
        Assert.True(max > 1.01f);
    }

    [Fact]
    public void Move_lands_exactly_on_time_starting_from_where_the_object_is_when_its_delay_ends()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var o = host.Engine.Create("panel");
        bool done = false;
        var h = host.Engine.Tweens.Move(o.Transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done = true);
        host.Step(3);
        o.Transform.Position = new Vector3(0, 5, 0); // moved during the delay: the tween starts from here
        host.Step(3);
        // Six frames have passed: 0.5 s of delay and 0.1 s of movement. A tenth of the way from
        // (0, 5, 0) to (10, 0, 0) is (1, 4.5, 0).
        Assert.Equal(1f, o.Transform.Position.X, 3);
        Assert.Equal(4.5f, o.Transform.Position.Y, 3);
        // This makes 14 frames, or 1.4 s; delay and duration together end at 1.5 s, on the next
        // one.
        host.Step(8);
        Assert.False(done);
        host.Step(1);
        Assert.True(done);
        Assert.False(h.IsActive);
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.Position);
    }

    [Fact]
    public void Game_time_tweens_freeze_at_time_scale_zero_and_real_time_ones_run_on()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var tw = host.Engine.Tweens;
        float game = 0, real = 0;
        tw.Float(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        tw.Float(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).UseRealTime();
        host.Engine.Clock.TimeScale = 0;
        // One frame more than the 1 s needs, so rounding in the summed 0.1 s steps can't leave the
        // tween just short.
        host.Step(11);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
        host.Engine.Clock.TimeScale = 1;
        host.Step(5);
        // Half way after five frames: the 11 frames spent frozen are not made up.
        Assert.Equal(0.5f, game, 3);
    }

    [Fact]
    public void Kill_by_handle_or_by_target_stops_without_completion_and_complete_jumps_to_the_end()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var tw = host.Engine.Tweens;
        var a = host.Engine.Create("a");
        var b = host.Engine.Create("b");
        int completions = 0;
        var ha = tw.Scale(a.Transform, 2f, 1f).OnComplete(() => completions++);
        tw.Move(b.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        tw.Spin(b.Transform, new Vector3(0, 90, 0), 1f);
        host.Step(2);
        var scaleSoFar = a.Transform.LocalScale;
        ha.Kill();
        // The tweens were started on b's transform, yet killing by the object finds both, the move
        // and the spin.
        Assert.Equal(2, tw.Kill(b));
        host.Step(20);
        Assert.Equal(0, completions);
        Assert.Equal(scaleSoFar, a.Transform.LocalScale);
        Assert.Equal(0, tw.ActiveCount);

        var hc = tw.Scale(a.Transform, 3f, 1f).OnComplete(() => completions++);
        hc.Complete();
        Assert.Equal(new Vector3(3), a.Transform.LocalScale);
        Assert.Equal(1, completions);
        hc.Complete(); // stale handle: nothing
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_pooled_tween_that_reused_its_slot()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var tw = host.Engine.Tweens;
        float x = 0, y = 0;
        var old = tw.Float(() => x, v => x = v, 1f, 0.1f);
        // Three frames end the 0.1 s tween and free its slot for the next one.
        host.Step(3);
        Assert.False(old.IsActive);
        var fresh = tw.Float(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        old.Kill();
        old.SetEase(Ease.InBounce);
        host.Step(5);
        Assert.True(fresh.IsActive);
        // Linear motion gives 0.5 after 0.5 s, which shows that neither the kill nor the ease
        // change went through the old handle.
        Assert.Equal(0.5f, y, 3);
    }

    [Fact]
    public void Ping_pong_loops_return_and_infinite_loops_never_complete()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var tw = host.Engine.Tweens;
        float v = 0, w = 0;
        int done = 0;
        tw.Float(() => v, x => v = x, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopMode.PingPong).OnComplete(() => done++);
        tw.Float(0f, 1f, 0.3f, x => w = x).SetLoops(-1).OnComplete(() => done++);
        host.Step(15);
        // The first loop goes up in 1 s and the second comes back, so at 1.5 s the value is half
        // way down; at 2 s it is 0 and completion fires once for both loops.
        Assert.Equal(0.5f, v, 3);
        host.Step(6);
        Assert.Equal(0f, v);
        Assert.Equal(1, done);
        host.Step(100);
        Assert.Equal(1, done);
        Assert.Equal(1, tw.ActiveCount);
    }

    [Fact]
    public void Spin_turns_about_the_objects_own_axes_and_a_full_turn_goes_all_the_way_round()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var wheel = host.Engine.Create("wheel");
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        wheel.Transform.LocalRotation = tilt;
        // Start and end rotations of a 360 degree turn are the same, so simply blending between
        // them would not move at all; the check at half a turn shows that the wheel does go round.
        host.Engine.Tweens.Spin(wheel.Transform, new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        host.Step(2); // 0.2 s: 72 degrees about its own (tilted) up axis
        var up = Vector3.Transform(Vector3.UnitY, wheel.Transform.Rotation);
        Assert.True(Vector3.Distance(up, Vector3.Transform(Vector3.UnitY, tilt)) < 1e-4f, "the spin axis stays put");
        host.Step(3); // 0.5 s: half a turn, facing backwards along its own axes
        var forward = Vector3.Transform(Vector3.UnitZ, wheel.Transform.Rotation);
        Assert.True(Vector3.Distance(forward, -Vector3.Transform(Vector3.UnitZ, tilt)) < 1e-4f);
        host.Step(6);
        // A quaternion and its negative stand for the same rotation, so the sign of the dot
        // product is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, wheel.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void Tweens_die_with_their_object_and_a_throwing_callback_is_contained()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var tw = host.Engine.Tweens;
        var o = host.Engine.Create("coin");
        var h = tw.Move(o.Transform, Vector3.One, 1f);
        host.Engine.Destroy(o);
        host.Step(2);
        Assert.False(h.IsActive);

        bool after = false;
        // Started before the other call and due at the same time, so an exception that broke out
        // of the update would stop the second one from running.
        tw.Call(0.2f, () => throw new InvalidOperationException("boom"));
        tw.Call(0.2f, () => after = true);
        host.Step(3);
        Assert.True(after);
    }

    [Fact]
    public void Colour_fade_and_fill_shortcuts_change_only_their_own_property()
    {
        var host = EngineSetup.CreateHeadless(frameSeconds: 0.1f);
        var tw = host.Engine.Tweens;
        var image = new FakeImage { Color = new Rgba(1, 0, 0, 1), FillAmount = 0 };
        tw.Fade(image, 0f, 1f);
        tw.Fill(image, 1f, 0.5f).SetEase(Ease.OutBounce);
        host.Step(11);
        Assert.Equal(new Rgba(1, 0, 0, 0), image.Color);
        Assert.Equal(1f, image.FillAmount);
        tw.Color(image, Rgba.White, 0.2f).From(Rgba.Black);
        // From applies the start value at once, before any frame has run.
        Assert.Equal(Rgba.Black, image.Color);
        host.Step(3);
        Assert.Equal(Rgba.White, image.Color);
        Assert.False(tw.IsTweening(image));
    }

    private sealed class FakeImage : ITintable, IFillable
    {
        public Rgba Color { get; set; }
        public float FillAmount { get; set; }
    }
}
