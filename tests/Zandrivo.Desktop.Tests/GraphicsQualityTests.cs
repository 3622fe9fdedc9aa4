using Zandrivo.Desktop.Rendering;

namespace Zandrivo.Desktop.Tests;

public class GraphicsQualityTests
{
    private const float Budget = 1f / 60f;

    private static int Run(AdaptiveQuality q, float frame, float seconds)
    {
        int changes = 0;
        for (float t = 0; t < seconds; t += frame)
            if (q.Feed(frame, Budget)) changes++;
        return changes;
    }

    [Fact]
    public void Long_frames_lower_the_render_scale_step_by_step_down_to_the_level_floor_then_strip_extras()
    {
        var q = new AdaptiveQuality(QualityProfile.For(GraphicsLevel.Low));
        Assert.Equal(1f, q.RenderScale);
        Run(q, 1f / 20f, 1.5f);
        Assert.Equal(0.7f, q.RenderScale); // the low level skips the slight cut: it would not pay for the stretch
        Run(q, 1f / 20f, 30f);
        Assert.Equal(0.5f, q.RenderScale);
        Assert.True(q.Stripped);
        // and back up the same way once frames are on time for long enough
        Run(q, Budget, 9f);
        Assert.False(q.Stripped);
        Run(q, Budget, 60f);
        Assert.Equal(1f, q.RenderScale);
    }

    [Fact]
    public void Frames_on_time_win_the_quality_back_and_a_raise_that_proves_too_slow_waits_longer_next_time()
    {
        var q = new AdaptiveQuality(QualityProfile.For(GraphicsLevel.High));
        Run(q, 1f / 25f, 1.6f);
        Assert.Equal(0.85f, q.RenderScale);
        Run(q, Budget, 10f);
        Assert.Equal(1f, q.RenderScale);
        Run(q, 1f / 25f, 1.6f); // straight back down: the next try waits 16 s instead of 8
        Assert.Equal(0.85f, q.RenderScale);
        Run(q, Budget, 12f);
        Assert.Equal(0.85f, q.RenderScale);
        Run(q, Budget, 6f);
        Assert.Equal(1f, q.RenderScale);
    }

    [Fact]
    public void A_single_hitch_changes_nothing()
    {
        var q = new AdaptiveQuality(QualityProfile.For(GraphicsLevel.Medium));
        Assert.False(q.Feed(2f, Budget));
        Run(q, Budget, 1f);
        Assert.False(q.Feed(0.3f, Budget));
        Assert.Equal(1f, q.RenderScale);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("softpipe", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_known_by_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsProbe.IsSoftware(renderer));
}
