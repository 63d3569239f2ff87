using Silverback.Desktop.Rendering;

namespace Silverback.Desktop.Tests.Rendering;

public sealed class DetailTests
{
    [Theory]
    // a model of radius 1 seen with 600 pixels to the unit at a distance of one, levels at 60 px
    [InlineData(2f, 0)]    // 300 px: full
    [InlineData(6f, 1)]    // 100 px
    [InlineData(20f, 2)]   // 30 px
    [InlineData(60f, 3)]   // 10 px: the coarsest
    [InlineData(0f, 0)]    // at the eye: full, no division by nothing
    public void A_model_is_drawn_coarser_as_it_gets_smaller_on_the_screen(float distance, int level)
    {
        Assert.Equal(level, DetailLevels.For(1f, distance, 600f, 60f));
    }

    [Theory]
    [InlineData("medium", 1280, 720, 1f)]
    [InlineData("medium", 1024, 576, 1f)]
    [InlineData("medium", 1600, 900, 0.8f)]
    [InlineData("medium", 1920, 1080, 0.7f)]  // two thirds would do; never below 70 %
    [InlineData("medium", 3840, 2160, 0.7f)]
    [InlineData("low", 1920, 1080, 0.5f)]
    [InlineData("high", 1920, 1080, 1.5f)]
    public void The_world_is_drawn_at_its_quality_scale_and_medium_keeps_a_big_window_within_its_pixels(string quality, int w, int h, float scale)
    {
        var q = quality switch { "low" => QualityProfile.Low, "high" => QualityProfile.High, _ => QualityProfile.Medium };
        Assert.Equal(scale, q.ScaleFor(w, h), 3);
    }
}

public sealed class QualityLookTests
{
    [Fact]
    public void Each_quality_up_draws_more_glow_mist_and_ground_cover()
    {
        var (low, medium, high) = (QualityProfile.Low, QualityProfile.Medium, QualityProfile.High);
        Assert.Equal((GlowLook.None, false, 0f), (low.Glow, low.Mist, low.Cover));
        Assert.Equal((GlowLook.Halos, true), (medium.Glow, medium.Mist));
        Assert.Equal((GlowLook.Bloom, true), (high.Glow, high.Mist));
        Assert.True(medium.Cover is > 0f and < 1f && high.Cover == 1f, "medium draws some of the cover, high all of it");
        Assert.True(medium.CoverReach < high.CoverReach);
    }
}
