using FeverBoard.Platform.Rendering;

namespace FeverBoard.Platform.Tests.Rendering;

public sealed class ColorVisionTests
{
    [Theory]
    [InlineData(ColorVisionDeficiency.Protanopia)]
    [InlineData(ColorVisionDeficiency.Deuteranopia)]
    [InlineData(ColorVisionDeficiency.Tritanopia)]
    public void Greys_look_the_same_to_every_viewer_and_alpha_is_kept(ColorVisionDeficiency deficiency)
    {
        // Each matrix row sums to 1, so a neutral colour stays neutral; a wrong coefficient shows up as a tint.
        foreach (float v in new[] { 0f, 0.2f, 0.5f, 1f })
        {
            Color seen = ColorVision.Simulate(new Color(v, v, v, 0.4f), deficiency);
            Assert.True(ColorVision.DeltaE(seen, new Color(v, v, v)) < 0.5f, $"grey {v} became {seen}");
            Assert.Equal(0.4f, seen.A);
        }
    }

    // Pairs far apart for typical vision that a deficiency is known to confuse come out close, and a pair it does
    // not confuse stays far apart: what makes the simulation worth checking a palette with.
    [Theory]
    [InlineData(ColorVisionDeficiency.Deuteranopia, "#CC3300", "#669900", 10f, true)]
    [InlineData(ColorVisionDeficiency.Deuteranopia, "#D62828", "#7A7A00", 10f, true)]
    [InlineData(ColorVisionDeficiency.Tritanopia, "#1E90FF", "#20B2AA", 20f, true)]
    [InlineData(ColorVisionDeficiency.Deuteranopia, "#0000FF", "#FFFF00", 150f, false)]
    [InlineData(ColorVisionDeficiency.Protanopia, "#E6194B", "#3CB44B", 40f, false)]
    public void Confused_pairs_come_close_and_others_stay_apart(ColorVisionDeficiency deficiency, string a, string b, float bound, bool closer)
    {
        Assert.True(ColorVision.DeltaE(Hex(a), Hex(b)) > 60f, "the pair must be far apart for typical vision");
        float d = ColorVision.DeltaE(ColorVision.Simulate(Hex(a), deficiency), ColorVision.Simulate(Hex(b), deficiency));
        Assert.True(closer ? d < bound : d > bound, $"{a} and {b} are {d:F1} apart under {deficiency}");
    }

    [Fact]
    public void Black_and_white_are_one_hundred_lightness_units_apart()
    {
        Assert.Equal(100f, ColorVision.DeltaE(Color.Black, Color.White), 1);
        Assert.Equal(float.PositiveInfinity, ColorVision.SmallestDifference([Color.Red], ColorVisionDeficiency.None));
    }

    // WCAG 2's figures: black on white 21, a colour on itself 1, in either order; mid grey sits near 4.5 to both.
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21f)]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#3A86FF", "#3A86FF", 1f)]
    [InlineData("#777777", "#FFFFFF", 4.48f)]
    [InlineData("#E6F4FF", "#FFFFFF", 1.12f)]
    public void The_contrast_ratio_follows_the_wcag_figures(string a, string b, float ratio)
    {
        Assert.Equal(ratio, ColorVision.ContrastRatio(Hex(a), Hex(b)), 2);
    }

    private static Color Hex(string h) => Color.FromBytes(
        Convert.ToByte(h.Substring(1, 2), 16), Convert.ToByte(h.Substring(3, 2), 16), Convert.ToByte(h.Substring(5, 2), 16));
}
