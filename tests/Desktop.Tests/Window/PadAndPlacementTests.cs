using FeverBoard.Desktop.Window;
using static FeverBoard.Desktop.Window.WindowPlacement;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class PadAndPlacementTests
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
}
