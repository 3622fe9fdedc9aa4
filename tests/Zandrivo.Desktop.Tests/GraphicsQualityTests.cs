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
    public void The_low_level_cuts_vertex_work_shadow_texels_and_extras_at_full_size_before_it_lowers_the_scale_and_climbs_back_the_same_way()
    {
        var q = new AdaptiveQuality(QualityProfile.For(GraphicsLevel.Low));
        Assert.Equal(new QualityRung(1f, false, false), q.Rung);
        var down = new List<QualityRung>();
        for (int i = 0; i < 400; i++)
        {
            q.Feed(1f / 20f, Budget);
            down.Add(q.Rung);
        }
        // the slight cut to 85 % would not pay for the stretch of the picture on a software rasteriser
        Assert.Equal(
            [
                new(1f, false, false), new(1f, true, false), new(1f, true, false, true), new(1f, true, true, true),
                new(0.7f, true, true, true), new(0.6f, true, true, true), new(0.5f, true, true, true),
            ],
            down.Distinct());
        Assert.Equal(0.5f, q.RenderScale);
        // and back up the same way once frames are on time for long enough
        Run(q, Budget, 30f);
        Assert.True(q.RenderScale == 1f && q.Stripped);
        Run(q, Budget, 28f);
        Assert.Equal(new QualityRung(1f, false, false), q.Rung);
    }

    [Fact]
    public void A_showroom_keeps_its_full_size_however_slow_and_a_level_after_it_may_go_lower()
    {
        var q = new AdaptiveQuality(QualityProfile.For(GraphicsLevel.Low));
        q.SetFloor(1f);
        Run(q, 1f / 20f, 20f);
        Assert.Equal(new QualityRung(1f, true, true, true), q.Rung);
        q.SetFloor(0f);
        Run(q, 1f / 20f, 3.5f);
        Assert.Equal(0.5f, q.RenderScale);
        // back into the showroom: full size at once
        Assert.True(q.SetFloor(1f));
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
    public void Frames_hovering_just_over_the_budget_step_down_one_small_rung_and_frames_just_under_it_stay()
    {
        var q = new AdaptiveQuality(QualityProfile.For(GraphicsLevel.Low));
        // 56 fps for a second and a half: one rung, not a slide down the ladder
        Run(q, 1f / 56f, 1.5f);
        Assert.Equal(new QualityRung(1f, true, false), q.Rung);
        // 58 fps neither lowers nor raises; 59 fps counts as on time and wins the rung back
        Assert.Equal(0, Run(q, 1f / 58f, 20f));
        Assert.Equal(1, Run(q, 1f / 59f, 9f));
        Assert.Equal(new QualityRung(1f, false, false), q.Rung);
        // the smaller shadow map costs the low profile's map its texels only on its own rung
        var profile = QualityProfile.For(GraphicsLevel.Low);
        Assert.Equal(AdaptiveQuality.SmallShadowSize, new QualityRung(1f, true, false, true).Applied(profile).ShadowSize);
        Assert.Equal(profile, new QualityRung(1f, true, true).Applied(profile));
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
