/*
 * Starts the built executable in a child process with no window, then judges it by its exit code,
 * its console output and the log it leaves in the data folder. Each test passes arguments through
 * `Run`, which works in a temporary folder of its own, and reads `LogText` only after the process
 * has returned. Tests that need broken content first copy the shipped folder, damage the copy and
 * name it with `--content`. The exit codes checked are 0 for a finished run, 1 for a refused
 * option, 2 for unusable content and 3 for components that failed to set up.
 */
using FeverBoard.Desktop.Tests.Window;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Desktop.Tests;

/// <summary>The executable's headless runs: exit codes, the one-sentence refusals, and what the log keeps of a run.</summary>
public sealed class ExecutableTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every theory row gets its own folder.
    /// That lets rows reuse the names `content` and `data` without meeting each other's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-exe-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string DataDirectory => Path.Join(_dir, "data");

    /// <summary>
    /// Reads the file afresh on each access, so it shows the runs made so far and throws if no run
    /// has created the log yet.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Join(DataDirectory, GameServices.LogFileName));

    private GameProcess.Result Run(params string[] args) => GameProcess.Run(_dir, window: false, args);

    [Fact]
    public void A_headless_run_exits_zero_and_its_log_opens_with_version_arguments_and_folders()
    {
        GameProcess.Result run = Run("--headless", "--frames", "120", "--seed", "1", "--data-dir", DataDirectory);

        Assert.True(run.ExitCode == 0, run.Error);
        string first = LogText.Split('\n')[0];
        // The log joins the arguments with single spaces in the order given, so this text has to
        // change together with the `Run` call above.
        Assert.Contains($"FeverBoard {GameStartup.Version} started with arguments [--headless --frames 120 --seed 1 --data-dir {DataDirectory}]", first, StringComparison.Ordinal);
        Assert.Contains($"content folder {GameProcess.ShippedContent};", first, StringComparison.Ordinal);
        Assert.Contains($"data folder {DataDirectory}.", first, StringComparison.Ordinal);
        // The command line is the user's own; the console is not told it again.
        Assert.DoesNotContain("started with arguments", run.Output, StringComparison.Ordinal);
        // `EndsWith` on the trimmed log makes this the closing entry; a line logged after it would
        // fail the test.
        Assert.EndsWith("The run ended after 120 frames with exit code 0: its frames ran.", LogText.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_run_appends_its_own_start_line()
    {
        Run("--headless", "--frames", "1", "--data-dir", DataDirectory);
        Run("--headless", "--frames", "2", "--data-dir", DataDirectory);

        // Matches keep file order, so `starts[1]` belongs to the second run. A log overwritten at
        // start-up would leave one match instead of two.
        string[] starts = [.. LogText.Split('\n').Where(l => l.Contains("started with arguments", StringComparison.Ordinal))];
        Assert.Equal(2, starts.Length);
        Assert.Contains("--frames 2", starts[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ReadyScreen", "CReadyGameWindow")]
    [InlineData("HUD", "CGameSceneWindow")]
    public void A_second_copy_of_a_one_of_a_kind_component_is_one_line_and_exit_three(string template, string component)
    {
        string content = Path.Join(_dir, "content");
        GameProcess.CopyTree(GameProcess.ShippedContent, content);
        string scene = Path.Join(content, "scenes", "GameScene1.json");
        // The duplicate goes in right after the DebugPanel entry, found by its exact text. If the
        // scene file is spaced differently, `Replace` changes nothing, no second copy exists and
        // the exit code check below fails.
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("{ \"template\": \"DebugPanel\" },", $"{{ \"template\": \"DebugPanel\" }}, {{ \"template\": \"{template}\" }},", StringComparison.Ordinal));

        // The autopilot taps the ready screen, which looks the window up.
        GameProcess.Result run = Run("--headless", "--autoplay", "--frames", "300", "--content", content, "--data-dir", DataDirectory);

        Assert.True(run.ExitCode == 3, $"exit {run.ExitCode}: {run.Error}");
        string[] lines = run.ErrorLines();
        Assert.DoesNotContain(lines, l => l.Contains("Error: Error:", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith($"Error: The loaded scenes hold 2 instances of {component}", StringComparison.Ordinal));
        // The copy may bring other one-of-a-kind components along (the ready screen's settings window): each its own line.
        Assert.Matches(@"^\d+ component\(s\) failed to set up; the first: The loaded scenes hold 2 instances of ", lines[^1]);
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ] }", "no registered type is called 'NoSuchComponent'")]
    [InlineData("{ \"objects\": [ ", "the JSON is broken")]
    public void A_malformed_boot_scene_is_one_sentence_naming_the_file_exit_two_and_in_the_log(string boot, string fragment)
    {
        string content = Path.Join(_dir, "content");
        GameProcess.CopyTree(GameProcess.ShippedContent, content);
        File.WriteAllText(Path.Join(content, "scenes", "Boot.json"), boot);

        GameProcess.Result run = Run("--headless", "--frames", "5", "--content", content, "--data-dir", DataDirectory);

        Assert.Equal(2, run.ExitCode);
        string line = Assert.Single(run.ErrorLines());
        Assert.StartsWith(Path.Join(content, "scenes/Boot.json") + " line 1 at $", line, StringComparison.Ordinal);
        Assert.Contains(fragment, line, StringComparison.Ordinal);
        // The sentence printed on the console is reused here, so log and console must agree word
        // for word.
        Assert.Contains($"Error The run ended after 0 frames with exit code 2: {line}", LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_content_folder_is_one_sentence_exit_two_and_in_the_log()
    {
        string missing = Path.Join(_dir, "nowhere");
        GameProcess.Result run = Run("--headless", "--content", missing, "--data-dir", DataDirectory);

        Assert.Equal(2, run.ExitCode);
        string sentence = $"The content folder {missing} does not exist; pass --content DIR or run from a build that ships it.";
        // Equality over the whole trimmed error output also rules out any second line.
        Assert.Equal(sentence, run.Error.Trim());
        Assert.Contains(sentence, LogText, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--scene", "99", "There is no scene at build index 99: the build list has 3.")]
    [InlineData("--scene", "Nowhere", "There is no scene named 'Nowhere' in the build list.")]
    [InlineData("--data-dir", "", "The data folder '' cannot be used: ")]
    public void Start_up_problems_are_one_sentence_and_exit_one(string option, string value, string sentenceStart)
    {
        // The data folder row supplies its own `--data-dir`; adding the usual one would give the
        // option twice and test something else.
        string[] args = option == "--data-dir"
            ? ["--headless", "--frames", "2", option, value]
            : ["--headless", "--frames", "2", "--data-dir", DataDirectory, option, value];
        GameProcess.Result run = Run(args);

        Assert.Equal(1, run.ExitCode);
        // Only the start is compared because the data folder sentence goes on after its colon with
        // the cause.
        Assert.StartsWith(sentenceStart, Assert.Single(run.ErrorLines()), StringComparison.Ordinal);
    }

    [Theory]
    // Values the parser library once turned into an unhandled exception (exit 134) or a .NET type name.
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "x")]
    [InlineData("--window", "100000x100000")]
    public void A_bad_option_value_is_one_sentence_naming_the_option_and_exit_one(string option, string value)
    {
        // No `--frames` is added here, since some rows pass that option themselves. The value
        // 99999999999 is a whole number but exceeds the 32-bit maximum of 2,147,483,647.
        GameProcess.Result run = Run("--headless", "--data-dir", DataDirectory, option, value);

        Assert.Equal(1, run.ExitCode);
        string line = Assert.Single(run.ErrorLines());
        Assert.StartsWith(option, line, StringComparison.Ordinal);
        Assert.Contains(value, line, StringComparison.Ordinal);
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
    }
}
