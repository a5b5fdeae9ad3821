/*
 * Checks --autoplay through the command line in process, and validate by running the built
 * executable through GameProcess and reading its output and exit code. Validation exits with 0 for
 * clean levels, 1 for a problem in a level and 2 for a missing content folder. One further test
 * opens the window and reads the log to see how far the autopilot came. Files go into a temporary
 * folder that belongs to the one test.
 */
using FeverBoard.Desktop.Tests.Window;

namespace FeverBoard.Desktop.Tests;

/// <summary>
/// <c>--autoplay [SKILL]</c> as the command line reads it, and <c>feverboard validate</c> as the built executable
/// runs it: its lines, its summary and its exit codes.
/// </summary>
public sealed class AutoplayAndValidateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets an empty folder of
    /// its own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-validate-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, AppOptions? Options, string[] Errors) Parse(string args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        AppOptions? started = null;
        int code = AppCommandLine.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error, options =>
        {
            started = options;
            return 0;
        });
        return (code, started, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// A null skill means that autoplay is off, so "--autoplay 0" must give 0 and not null. The
    /// skills used, 0, 0.5 and 1, are exact in binary, which lets the test compare floats without a
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData("--frames 5", null)]
    // Without a value the skill is full; the next option is not taken for one.
    [InlineData("--autoplay", 1f)]
    [InlineData("--autoplay --frames 5", 1f)]
    [InlineData("--autoplay 0.5 --frames 5", 0.5f)]
    [InlineData("--autoplay 0", 0f)]
    public void The_autoplay_skill_defaults_to_one_and_is_read_as_given(string args, float? skill)
    {
        (int code, AppOptions? options, string[] errors) = Parse(args);
        // The error lines serve as the failure message, so a row refused by mistake shows the
        // reason.
        Assert.True(code == 0, string.Join('\n', errors));
        Assert.Equal(skill, options!.Autoplay);
    }

    /// <summary>
    /// -0.5 is read as the value of --autoplay and refused for its range, whereas in the rows above
    /// --frames after --autoplay is read as the next option.
    /// </summary>
    [Theory]
    [InlineData("--autoplay 1.5", "--autoplay takes a number from 0 to 1, default 1, not '1.5'.")]
    [InlineData("--autoplay -0.5", "--autoplay takes a number from 0 to 1, default 1, not '-0.5'.")]
    [InlineData("--autoplay fast", "--autoplay takes a number from 0 to 1, default 1, not 'fast'.")]
    [InlineData("--autoplay 1 --input-script play.json", "--autoplay and --input-script both drive the pointer: give one of them.")]
    public void A_skill_that_is_no_skill_or_a_second_pointer_is_one_sentence(string args, string sentence)
    {
        (int code, AppOptions? options, string[] errors) = Parse(args);
        Assert.Equal(1, code);
        Assert.Null(options);
        Assert.Equal(sentence, Assert.Single(errors));
    }

    [Fact]
    public void Validate_passes_the_shipped_levels_with_a_summary_and_exit_zero()
    {
        GameProcess.Result run = GameProcess.Run(_dir, window: false, ["validate", "--content", GameProcess.ShippedContent]);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        // The count is that of the shipped levels: adding or removing one changes it here and in
        // the broken-level test.
        Assert.Equal("6 levels checked: no problems.", run.Output.Trim());
    }

    [Fact]
    public void Validate_prints_a_line_per_problem_and_exits_one_for_a_broken_level()
    {
        string content = Path.Join(_dir, "content");
        // The level is broken in a copy, because the other tests read the shipped folder too.
        CopyDirectory(GameProcess.ShippedContent, content);
        string level = Path.Join(content, "templates", "Level2.json");
        // The text must match the file to the blank and comma. If the level is written
        // differently, Replace changes nothing, validation finds no problem and the exit code
        // check below fails.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"m_State\": \"eFinish\", ", "", StringComparison.Ordinal));

        GameProcess.Result run = GameProcess.Run(_dir, window: false, ["validate", "--content", content]);

        Assert.Equal(1, run.ExitCode);
        string[] lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Order counts: the problem first, with its path relative to the content folder and a
        // forward slash, then the summary.
        Assert.Equal(
            ["templates/Level2.json: .: no gate leads into the finish (next state eFinish): the run never ends.", "6 levels checked: 1 problem in 1 file."],
            lines);
    }

    [Fact]
    public void Validate_without_the_content_folder_is_one_sentence_and_exit_two()
    {
        string missing = Path.Join(_dir, "nowhere");
        GameProcess.Result run = GameProcess.Run(_dir, window: false, ["validate", "--content", missing]);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal($"The content folder {missing} does not exist; pass --content DIR or run from a build that ships it.", run.Error.Trim());
    }

    // The window hands the autopilot to the engine in place of the mouse: the run rides stage 1 from the boot scene.
    [WindowFact]
    public void In_the_window_the_autopilot_rides_from_the_boot_scene()
    {
        string data = Path.Join(_dir, "data");
        // The screenshot's relative name ends up in _dir, the folder passed as the first argument.
        // --frames ends the run by itself, and --screenshot needs it as well.
        GameProcess.Result run = GameProcess.Run(_dir, window: true, ["--autoplay", "--frames", "240", "--seed", "1", "--data-dir", data, "--screenshot", "ride.png"]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.True(File.Exists(Path.Join(_dir, "ride.png")));
        string log = File.ReadAllText(Path.Join(data, FeverBoard.Platform.Hosting.GameServices.LogFileName));
        Assert.Contains("Autopilot at skill 1.", log, StringComparison.Ordinal);
        // No --scene is given, so this line shows that the run got from the boot scene into the
        // stage; the screenshot alone would not.
        Assert.Contains("Loaded scene GameScene1 (1).", log, StringComparison.Ordinal);
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The target itself arises as
        // the parent of the first subfolder, so the source must have at least one.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Join(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string path in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(path, Path.Join(to, Path.GetRelativePath(from, path)), overwrite: true);
        }
    }
}
