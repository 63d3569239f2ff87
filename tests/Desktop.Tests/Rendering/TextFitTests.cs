using Silverback.Desktop.Rendering;

namespace Silverback.Desktop.Tests.Rendering;

/// <summary>The text-size setting makes a text larger only as far as its box lets it.</summary>
public sealed class TextFitTests
{
    [Theory]
    // designed, scaled, widest at the scaled size, lines, box width and height, size drawn
    [InlineData(20f, 30f, 90f, 1, 120f, 40f, 30f)]    // room enough: the whole step
    [InlineData(21f, 31.5f, 110f, 1, 82f, 60f, 23.48f)] // one word too wide for its button: back to what fits
    [InlineData(20f, 30f, 200f, 1, 82f, 60f, 20f)]    // even the designed size is too wide: it stays at that
    [InlineData(16f, 30f, 100f, 3, 120f, 70f, 19.77f)]  // three lines too tall for the box: smaller
    public void A_larger_text_gives_back_what_its_box_cannot_hold_but_never_goes_under_its_designed_size(
        float designed, float scaled, float widest, int lines, float width, float height, float expected)
    {
        float size = UIRenderer.FitSize(designed, scaled, widest, lines, width, height);
        Assert.Equal(expected, size, 0.05f);
    }
}
