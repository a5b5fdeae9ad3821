using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class StartupChecksTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-shot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [LinuxTheory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_found_in_DISPLAY_or_WAYLAND_DISPLAY(string? display, string? wayland, bool expected)
    {
        bool found = DisplayCheck.HasDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(expected, found);
    }

    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", true)]
    [InlineData("GLFW: Failed to initialize Window", true)]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", true)]
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :77", false)]
    [InlineData("SHADER: [ID 3] Failed to link shader program", false)]
    public void Only_window_and_context_failures_stop_the_process(string message, bool fatal) =>
        Assert.Equal(fatal, DisplayCheck.IsFatalWindowMessage(message));

    [Fact]
    public void A_writable_png_path_passes_and_leaves_no_file_behind()
    {
        string path = Path.Combine(_dir, "out.png");
        Assert.Null(ScreenshotFile.CheckWritable(path));
        Assert.False(File.Exists(path));
    }

    [Theory]
    [InlineData("missing/out.png", "does not exist")]
    [InlineData("out.jpg", "must end in .png")]
    [InlineData("folder.png", "is a folder")]
    public void An_unwritable_screenshot_path_is_reported_in_a_sentence(string relative, string reason)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        string? problem = ScreenshotFile.CheckWritable(Path.Combine(_dir, relative));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new double[] { 5 }, 0.5, 5)]
    [InlineData(new double[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.99, 10)]
    [InlineData(new double[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.5, 5)]
    public void Percentiles_are_nearest_rank(double[] sorted, double fraction, double expected) =>
        Assert.Equal(expected, FrameStats.Percentile(sorted, fraction));

    [Fact]
    public void The_largest_frame_count_does_not_ask_for_storage_of_every_frame()
    {
        // --frames 2147483647 once sized the statistics by it: gigabytes, and an out-of-memory crash at start.
        var stats = new FrameStats(int.MaxValue);
        stats.Record(FrameStats.WarmUpFrames + 1, 1, 1, 0, 0);
        Assert.StartsWith("Frame times over 1 frames", stats.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_summary_names_the_longest_frame_after_the_warm_up_and_when_it_came()
    {
        var stats = new FrameStats(100);
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        // The warm-up's slow first frames are left out; of the rest, frame 14 took longest.
        stats.Record(1, 500 * ms, 500 * ms, 0, 0);
        foreach ((long frame, long took) in new (long, long)[] { (11, 4), (12, 5), (13, 4), (14, 31), (15, 6) })
        {
            stats.Record(frame, took * ms, took * ms, 0, 0);
        }

        Assert.Contains("longest 31.00 ms (frame 14)", stats.Summary(), StringComparison.Ordinal);
    }
}
