using System.Numerics;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class LetterBoxTests
{
    [Theory]
    // The default window is exactly the reference aspect: no bars.
    [InlineData(540, 1170, 0, 0, 540, 1170)]
    // Wider than the game: bars left and right, full height.
    [InlineData(1280, 1170, 370, 0, 540, 1170)]
    // Taller than the game: bars top and bottom, full width.
    [InlineData(540, 1400, 0, 115, 540, 1170)]
    // Landscape fullscreen.
    [InlineData(1920, 1080, 711, 0, 498, 1080)]
    // A collapsed window still gives a usable, non-empty viewport.
    [InlineData(0, 0, 0, 0, 1, 1)]
    public void Fit_centres_the_largest_portrait_rectangle(int windowW, int windowH, int x, int y, int w, int h) =>
        Assert.Equal(new PixelRect(x, y, w, h), LetterBox.Fit(windowW, windowH));

    public static TheoryData<int, int, Vector2, Vector2> Mappings => new()
    {
        // Wide window (bars of 370 px left and right): the viewport's corners.
        { 1280, 1170, new Vector2(370, 1170), new Vector2(0, 0) },
        { 1280, 1170, new Vector2(910, 0), new Vector2(540, 1170) },
        { 1280, 1170, new Vector2(640, 585), new Vector2(270, 585) },
        // A click on the left bar lies left of the viewport.
        { 1280, 1170, new Vector2(100, 585), new Vector2(-270, 585) },
        // Tall window (bars of 115 px above and below): Y flips within the viewport, not the window.
        { 540, 1400, new Vector2(0, 115), new Vector2(0, 1170) },
        { 540, 1400, new Vector2(540, 1285), new Vector2(540, 0) },
        { 540, 1400, new Vector2(10, 1300), new Vector2(10, -15) },
    };

    [Theory]
    [MemberData(nameof(Mappings))]
    public void Window_positions_map_to_viewport_pixels_from_the_bottom_left(int windowW, int windowH, Vector2 window, Vector2 expected)
    {
        PixelRect viewport = LetterBox.Fit(windowW, windowH);
        Assert.Equal(expected, LetterBox.ToViewport(window, viewport));
    }

    [Theory]
    [InlineData(-1f, 10f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(540f, 1170f, true)]
    [InlineData(270f, 1171f, false)]
    public void Contains_accepts_the_edges_and_rejects_the_bars(float x, float y, bool inside) =>
        Assert.Equal(inside, LetterBox.Contains(new Vector2(x, y), new PixelRect(370, 0, 540, 1170)));
}
