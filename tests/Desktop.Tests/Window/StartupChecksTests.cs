/*
 * Calls three helpers directly, without starting the game: DisplayCheck, which looks for a display
 * and judges window log messages; ScreenshotFile.CheckWritable, which returns null or a sentence;
 * and FrameStats, which gathers frame samples into a summary and a log. The statistics tests build
 * samples with Frame, whose times go through Ticks, record them, then compare the text that comes
 * out. Only the screenshot tests touch the disk, in the temporary folder.
 */
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class StartupChecksTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so no case sees what another left
    /// in its folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-shot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [LinuxTheory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_found_in_DISPLAY_or_WAYLAND_DISPLAY(string? display, string? wayland, bool expected)
    {
        // The lookup is passed in, so the test process's own variables play no part. One usable
        // variable is enough, and an empty or blank value counts as unset.
        bool found = DisplayCheck.HasDisplay(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });
        Assert.Equal(expected, found);
    }

    /// <summary>
    /// The fourth row has both the GLFW prefix and "Failed to" and still must not be fatal, so
    /// neither can decide on its own.
    /// </summary>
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
        // Made for every row but needed by the last: its name ends in .png, so only being a folder
        // can rule it out.
        Directory.CreateDirectory(Path.Combine(_dir, "folder.png"));
        string? problem = ScreenshotFile.CheckWritable(Path.Combine(_dir, relative));
        Assert.NotNull(problem);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Nearest rank takes the value at position ceil(fraction x count), counted from 1, and never
    /// interpolates: 0.5 x 4 gives the 2nd value, 2 rather than 2.5, and 0.99 x 10 = 9.9 gives the
    /// 10th.
    /// </summary>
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
        stats.Record(Frame(1, 1));
        Assert.StartsWith("Frame times over 1 frames", stats.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_summary_names_the_longest_frame_and_when_it_came_the_first_frames_included()
    {
        var stats = new FrameStats(100);
        // The slow first frame is the one a player sees stall, so it counts; after it, frame 14 took longest.
        stats.Record(Frame(1, 500));
        // The numbers jump from 1 to 11, so the summary must name a frame by the number in its
        // sample, not by its place in the recording.
        foreach ((long frame, double took) in new (long, double)[] { (11, 4), (12, 5), (13, 4), (14, 31), (15, 6) })
        {
            stats.Record(Frame(frame, took));
        }

        string summary = stats.Summary();
        Assert.Contains("max 500.00 ms (frame 1)", summary, StringComparison.Ordinal);
        Assert.Contains("Worst frames: 1 500.00 ms (-), 14 31.00 ms (-), 15 6.00 ms (-),", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void The_summary_names_the_maximum_and_the_worst_frames_with_their_causes()
    {
        // The first frames count too: the stall right after the first frame is what a player feels.
        var stats = new FrameStats(20);
        for (int i = 1; i <= 20; i++)
        {
            stats.Record(Frame(i, 4));
        }
        var slow = new FrameStats(20);
        foreach (FrameSample s in stats.Samples)
        {
            // Each changed sample is a copy with only CpuTicks raised; its two half times stay at
            // 2 ms, so the maximum and the ranking must come from CpuTicks.
            slow.Record(s.Frame switch
            {
                2 => s with { CpuTicks = Ticks(90), Causes = FrameCause.FirstFrame | FrameCause.MeshUpload },
                7 => s with { CpuTicks = Ticks(30), Causes = FrameCause.Shatter, Gen1 = 1 },
                12 => s with { CpuTicks = Ticks(30), Causes = FrameCause.SceneLoad },
                _ => s,
            });
        }
        string summary = slow.Summary();
        Assert.Contains("max 90.00 ms", summary, StringComparison.Ordinal);
        Assert.Contains("gen0 0, gen1 1, gen2 0", summary, StringComparison.Ordinal);
        // Slowest first, and of two equal frames the earlier.
        Assert.Contains("Worst frames: 2 90.00 ms (first-frame+upload), 7 30.00 ms (shatter), 12 30.00 ms (load), 1 4.00 ms (-), 3 4.00 ms (-).", summary, StringComparison.Ordinal);
    }

    [Fact]
    public void The_frame_log_has_a_line_per_frame_under_its_header()
    {
        var stats = new FrameStats(3);
        stats.Record(Frame(1, 2) with { Gen0 = 1, Allocated = 4096, Causes = FrameCause.Collection0 });
        stats.Record(Frame(2, 3));
        var text = new StringWriter();
        stats.WriteLog(text);
        string[] lines = text.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FrameStats.LogHeader, lines[0]);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("1,2.000,", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(",4096,1,0,0,gen0", lines[1], StringComparison.Ordinal);
        // The second frame has no cause, yet its row must have as many columns as the header.
        Assert.Equal(FrameStats.LogHeader.Split(',').Length, lines[2].Split(',').Length);
    }

    /// <summary>
    /// Scales by this machine's Stopwatch frequency, so the expected milliseconds hold on any
    /// machine; rounding first keeps the cast from cutting off a tick.
    /// </summary>
    private static long Ticks(double ms) => (long)Math.Round(ms * System.Diagnostics.Stopwatch.Frequency / 1000.0);

    /// <summary>
    /// The counters are zero and the cause is None, so a test adds what it needs using a with
    /// expression.
    /// </summary>
    private static FrameSample Frame(long frame, double cpuMs) =>
        new(frame, Ticks(cpuMs), Ticks(cpuMs / 2), Ticks(cpuMs / 2), 0, 0, Ticks(16.7), 0, 0, 0, 0, 0, 0, FrameCause.None);
}
