using FeverBoard.Desktop.Window;
using static FeverBoard.Desktop.Window.WindowPlacement;

namespace FeverBoard.Desktop.Tests.Window;

/// <summary>The window's kept place, the pad's stick and the smallest text: the desktop's pieces that need no window.</summary>
public sealed class DesktopComfortTests
{
    // Two monitors side by side, the second one higher and to the right.
    private static readonly MonitorArea[] Desk = [new(0, 0, 1920, 1080), new(1920, -200, 2560, 1440)];

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, -150, true)]
    [InlineData(1820, 100, true)]
    [InlineData(1900, 100, false)] // the grab spans the two monitors' edge: its ends are on different ones
    [InlineData(-300, 100, false)]
    [InlineData(100, -50, false)] // above the first monitor, beside none of the second
    [InlineData(5000, 100, false)] // where a third monitor was unplugged
    [InlineData(100, 1080, false)]
    public void A_kept_window_place_counts_only_when_its_top_edge_can_be_grabbed_on_a_monitor(int x, int y, bool on)
    {
        Assert.Equal(on, IsOnAMonitor(x, y, 540, Desk));
    }

    [Theory]
    [InlineData(1f, 2160, 1f)]
    [InlineData(2f, 2160, 1.6615f)] // grown until it is nine tenths of the monitor's height
    [InlineData(1.5f, 2160, 1.5f)]
    [InlineData(2f, 800, 0.6154f)] // a handheld's 800 rows: smaller than the default, never off the screen
    [InlineData(1f, 800, 0.6154f)]
    [InlineData(0.5f, 1440, 1f)] // a scale below 1 does not shrink a window that fits
    [InlineData(2f, 0, 2f)] // no monitor height known
    public void The_default_window_grows_by_the_content_scale_but_fits_nine_tenths_of_the_monitor(float scale, int monitorHeight, float fit)
    {
        Assert.Equal(fit, DefaultWindowScale(scale, monitorHeight, 1170), 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.2f, 1f)]
    public void The_stick_counts_past_its_dead_zone_and_rises_to_full_deflection(float raw, float axis)
    {
        Assert.Equal(axis, RaylibButtons.StickAxis(raw), 1e-6f);
    }

    // The portrait view of a 1280 x 800 screen is 369 px wide, a canvas scale of 0.342: the ready screen's 32-unit
    // labels would be 10.9 px. Their designed size is held at 12 px, larger texts keep theirs, and a text its own
    // animation scales to a fifth still shrinks from the held size.
    [Theory]
    [InlineData(32f, 0.342f, 0.342f, 12f)]
    [InlineData(80f, 0.342f, 0.342f, 27.36f)]
    [InlineData(32f, 0.0684f, 0.342f, 2.4f)]
    [InlineData(32f, 1f, 1f, 32f)]
    [InlineData(32f, 2f, 2f, 64f)]
    public void No_text_is_drawn_under_twelve_pixels_at_its_designed_size(float fontSize, float uniformScale, float canvasScale, float pixels)
    {
        Assert.Equal(pixels, FeverBoard.Desktop.Ui.UiRenderer.TextPixels(fontSize, uniformScale, canvasScale, 1f), 1e-3f);
    }
}
