using Zandrivo.Platform.Hosting;

namespace Zandrivo.Platform.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void Stepping_until_a_condition_returns_the_frames_it_took()
    {
        var host = new HeadlessHost();
        long start = host.Engine.Clock.FrameCount;
        int frames = host.StepUntil(() => host.Engine.Clock.FrameCount - start >= 12, "twelve frames");
        Assert.Equal(12, frames);
        Assert.Equal(0, host.StepUntil(() => true, "nothing"));
    }

    [Fact]
    public void A_wait_that_runs_out_of_frames_says_what_it_waited_for()
    {
        var host = new HeadlessHost();
        var e = Assert.Throws<StepLimitException>(() => host.StepUntil(() => false, "the finish panel", maxFrames: 90));
        Assert.Equal("still waiting for the finish panel after 90 frames (1.5 s)", e.Message);
        Assert.False(host.TryStepUntil(() => false, 5));
    }
}
