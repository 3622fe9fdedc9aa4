/*
 * Checks how Clock turns real frame lengths into game time and a count of fixed physics steps. A
 * frame is fed in with Advance, and TakeFixedSteps then hands out the whole steps owed and keeps
 * the fraction for later. The tests cover that carry, the caps on steps and frame length, the time
 * scale, and inputs that are no usable length. A fresh clock comes from Sixty, so no state passes
 * between tests.
 */
using Zandrivo.Platform.Time;

namespace Zandrivo.Platform.Tests.Time;

public class ClockTests
{
    /// <summary>
    /// Steps of 1/60 s with at most 5 a frame; frames longer than 0.1 s are cut to 0.1 s.
    /// </summary>
    private static Clock Sixty() => new() { FixedStep = 1f / 60f, MaxStepsPerFrame = 5, MaxFrameTime = 0.1f };

    /// <summary>
    /// With 60 steps a second, 0.03 s is 1.8 steps: one runs and 0.8 is kept, then 0.8 + 1.8 = 2.6
    /// gives two. Frames of 0.005 s add 0.3 each, so the fourth reaches 1.2 and runs the first
    /// step.
    /// </summary>
    [Theory]
    // frame lengths in real seconds, and the physics steps each frame owes
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.03f, 0.03f }, new[] { 1, 2 })] // the part of a step left over is carried to the next frame
    [InlineData(new[] { 0.005f, 0.005f, 0.005f, 0.005f }, new[] { 0, 0, 0, 1 })]
    [InlineData(new[] { 1f / 30f }, new[] { 2 })]
    public void Physics_steps_follow_game_time_and_carry_the_remainder(float[] frames, int[] steps)
    {
        var clock = Sixty();
        for (int i = 0; i < frames.Length; i++)
        {
            clock.Advance(frames[i]);
            Assert.Equal(steps[i], clock.TakeFixedSteps());
        }
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap_and_drops_the_rest()
    {
        var clock = Sixty();
        clock.MaxStepsPerFrame = 3;
        clock.Advance(0.1f); // nearly six steps owed
        Assert.Equal(3, clock.TakeFixedSteps());
        // Zero here means the fraction went along with the steps over the cap.
        Assert.Equal(0, clock.Interpolation);
        clock.Advance(1f / 60f);
        Assert.Equal(1, clock.TakeFixedSteps()); // nothing of the dropped step comes back
    }

    [Fact]
    public void A_stalled_frame_counts_as_the_longest_frame_accepted()
    {
        var clock = Sixty();
        clock.Advance(5f); // a breakpoint or a window drag
        Assert.Equal(0.1f, clock.UnscaledDeltaTime);
        Assert.Equal(0.1f, clock.DeltaTime);
        // Compared to 6 places, because 0.1f widened to a double is not exactly 0.1.
        Assert.Equal(0.1, clock.RealTime, 6);
        Assert.Equal(0.1, clock.GameTime, 6);
        Assert.Equal(1, clock.FrameCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.005f)]
    [InlineData(2f, 0.02f)]
    public void Game_time_runs_at_the_time_scale_and_real_time_runs_on(float scale, float gameDelta)
    {
        var clock = Sixty();
        clock.TimeScale = scale;
        clock.Advance(0.01f);
        Assert.Equal(gameDelta, clock.DeltaTime, 6);
        Assert.Equal(0.01f, clock.UnscaledDeltaTime, 6);
        Assert.Equal(gameDelta, clock.GameTime, 6);
        Assert.Equal(0.01, clock.RealTime, 6);
    }

    [Fact]
    public void A_frozen_game_owes_no_physics_steps()
    {
        var clock = Sixty();
        clock.TimeScale = 0;
        for (int i = 0; i < 10; i++)
        {
            clock.Advance(1f / 60f);
            Assert.Equal(0, clock.TakeFixedSteps());
        }
        Assert.Equal(10, clock.FrameCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-0.5f)]
    public void A_frame_time_that_is_not_a_length_counts_as_nothing(float seconds)
    {
        var clock = Sixty();
        clock.Advance(seconds);
        Assert.Equal(0f, clock.UnscaledDeltaTime);
        Assert.Equal(0, clock.RealTime);
        Assert.Equal(0, clock.TakeFixedSteps());
    }

    /// <summary>
    /// A negative scale is raised to 0, while NaN and infinity fall back to 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void The_time_scale_is_never_negative_or_not_a_number(float asked, float kept)
    {
        var clock = Sixty();
        clock.TimeScale = asked;
        Assert.Equal(kept, clock.TimeScale);
    }

    [Fact]
    public void Interpolation_is_the_part_of_a_step_not_yet_run()
    {
        var clock = Sixty();
        clock.Advance(1.5f / 60f);
        Assert.Equal(1, clock.TakeFixedSteps());
        Assert.Equal(0.5f, clock.Interpolation, 3);
    }
}
