/*
 * Runs the desktop command line in process and checks its exit code, its output, its error lines
 * and the options it hands to the host. Nearly all tests go through one helper, which passes a
 * callback that records the options instead of opening a window, so options are null exactly when
 * parsing stopped before starting the application. Refusals are compared as whole sentences, so
 * rewording a message means changing the matching row here. The last test compares the help text
 * with the repository's readme, which is found by walking up from the test output folder. The
 * tests share no state, and each call makes its own writers.
 */
using System.Text.RegularExpressions;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Desktop.Tests;

/// <summary>The command line read in process: what each bad value or pairing is told, and the options a good one gives.</summary>
public sealed class AppCommandLineTests
{
    /// <summary>
    /// Options stays null when the start callback was not called, as for a refusal or for help;
    /// ExitCode tells those two apart (1 and 0).
    /// </summary>
    private sealed record Outcome(int ExitCode, AppOptions? Options, string Output, string[] ErrorLines);

    /// <summary>
    /// An argument containing a space must be passed as its own array element, since nothing here
    /// interprets quotes.
    /// </summary>
    private static Outcome Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        AppOptions? started = null;
        // The callback stands where the host would run; its 0 is what a successful parse is
        // expected to return, so a code of 1 comes from the command line itself.
        int code = AppCommandLine.Run(args, output, error, options =>
        {
            started = options;
            return 0;
        });
        // Splitting at '\n' alone leaves a '\r' on platforms that end lines with "\r\n"; trimming
        // takes it off, and the empty piece after the last line end is dropped, so one written
        // line gives one entry.
        return new Outcome(code, started, output.ToString(), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Numbers too large for their type must get the same kind of refusal as other bad input, not
    /// an exception: 99999999999 exceeds the 2147483647 limit for frames, and a 20-digit window
    /// width is still reported as out of range, since its WIDTHxHEIGHT shape is right.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames takes a whole number of frames from 0 to 2147483647 (0 runs until the window is closed), not 'abc'.")]
    [InlineData("--frames 1.5", "--frames takes a whole number of frames from 0 to 2147483647 (0 runs until the window is closed), not '1.5'.")]
    [InlineData("--frames 99999999999", "--frames takes a whole number of frames from 0 to 2147483647 (0 runs until the window is closed), not '99999999999'.")]
    [InlineData("--frames -1", "--frames takes a whole number of frames from 0 to 2147483647 (0 runs until the window is closed), not '-1'.")]
    [InlineData("--frames 1e3", "--frames takes a whole number of frames from 0 to 2147483647 (0 runs until the window is closed), not '1e3'.")]
    [InlineData("--frames", "--frames needs a value: a whole number of frames from 0 to 2147483647 (0 runs until the window is closed).")]
    [InlineData("--frames 1 --frames 2", "--frames is given more than once; it takes one value, a whole number of frames from 0 to 2147483647 (0 runs until the window is closed).")]
    [InlineData("--seed x", "--seed takes a whole number from -2147483648 to 2147483647, not 'x'.")]
    [InlineData("--seed 2147483648", "--seed takes a whole number from -2147483648 to 2147483647, not '2147483648'.")]
    [InlineData("--window 540by1170", "--window takes WIDTHxHEIGHT in pixels, e.g. 540x1170, not '540by1170'.")]
    [InlineData("--window 540x", "--window takes WIDTHxHEIGHT in pixels, e.g. 540x1170, not '540x'.")]
    [InlineData("--window 100000x100000", "--window 100000x100000 is out of range: the width takes 108 to 16384 pixels and the height 234 to 16384.")]
    [InlineData("--window 99999999999999999999x900", "--window 99999999999999999999x900 is out of range: the width takes 108 to 16384 pixels and the height 234 to 16384.")]
    [InlineData("--window 0x100", "--window 0x100 is out of range: the width takes 108 to 16384 pixels and the height 234 to 16384.")]
    [InlineData("--scene", "--scene needs a value: a build index or a scene name.")]
    [InlineData("--quality medium", "--quality takes low or high, not 'medium'.")]
    [InlineData("--quality", "--quality needs a value: low or high.")]
    // A value-taking option followed by another option has no value, as when it comes last; the other option is
    // not mistaken for its value, nor what follows that for a stray word.
    [InlineData("--quality --data-dir D", "--quality needs a value: low or high.")]
    [InlineData("--frames --headless", "--frames needs a value: a whole number of frames from 0 to 2147483647 (0 runs until the window is closed).")]
    [InlineData("--seed --frames 30", "--seed needs a value: a whole number from -2147483648 to 2147483647.")]
    [InlineData("--framez", "'--framez' is not an option of feverboard; run it with --help to list them.")]
    public void A_bad_value_is_one_sentence_naming_the_option_and_what_it_takes(string args, string sentence)
    {
        Outcome run = Parse(args.Split(' '));

        Assert.Equal(1, run.ExitCode);
        Assert.Null(run.Options);
        // Assert.Single fails on no line or on several, so usage text or a second complaint after
        // the sentence would break the test.
        Assert.Equal(sentence, Assert.Single(run.ErrorLines));
    }

    /// <summary>
    /// A null refusal marks a pairing that must start. Each other row is legal option by option and
    /// is refused only for the combination.
    /// </summary>
    [Theory]
    // 0 frames means "until the window is closed" in the window; a headless run has no window to close.
    [InlineData("--frames 0", null)]
    [InlineData("--headless --frames 0", "--frames 0 runs until the window is closed, and a --headless run has no window: give it 1 or more frames.")]
    [InlineData("--frames 30 --screenshot out.png", null)]
    [InlineData("--screenshot out.png", "--screenshot needs --frames N (1 or more), the frame to save.")]
    // The frame count is given here: the sentence must not say that it is missing.
    [InlineData("--frames 0 --screenshot out.png", "--screenshot needs --frames 1 or more, the frame to save: --frames 0 runs until the window is closed.")]
    [InlineData("--headless --frames 30 --screenshot out.png", "--screenshot needs the window: a --headless run draws nothing to save.")]
    [InlineData("--headless --frames 30 --frame-log frames.csv", "--frame-log needs the window: a --headless run draws no frames to log.")]
    public void Frame_counts_and_screenshots_have_one_meaning_in_either_host(string args, string? refusal)
    {
        Outcome run = Parse(args.Split(' '));

        if (refusal is null)
        {
            Assert.Equal(0, run.ExitCode);
            Assert.NotNull(run.Options);
            Assert.Empty(run.ErrorLines);
        }
        else
        {
            Assert.Equal(1, run.ExitCode);
            Assert.Null(run.Options);
            Assert.Equal(refusal, Assert.Single(run.ErrorLines));
        }
    }

    [Fact]
    public void Good_values_reach_the_options_and_the_defaults_fill_the_rest()
    {
        // The value -5 begins with a dash yet must be read as the seed, unlike the option name
        // after --seed in the bad-value rows. The capital X in 600X1300 checks that the separator
        // is accepted in either case.
        string[] args = ["--seed", "-5", "--window", "600X1300", "--frames", "3", "--scene", "test", "--fullscreen", "--data-dir", "d"];
        AppOptions options = Parse(args).Options!;

        Assert.Equal((-5, 600, 1300, 3, "test", true, "d"), (options.Seed, options.WindowWidth, options.WindowHeight, options.Frames, options.Scene, options.Fullscreen, options.DataDirectory));
        // Compared element by element: the arguments are kept as typed, so 600X1300 is not
        // normalised.
        Assert.Equal(args, options.Arguments);
        Assert.Equal(AppOptions.DefaultContentDirectory, options.ContentDirectory);
        // With no --frames the count is null, which stays distinct from an explicit 0.
        Assert.Null(Parse().Options!.Frames);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--quality high", false)]
    [InlineData("--quality low", true)]
    [InlineData("--quality LOW", true)]
    public void The_quality_defaults_to_high_and_low_is_taken_in_any_case(string args, bool low)
    {
        RenderQuality expected = low ? RenderQuality.Low : RenderQuality.High;
        // Splitting "" normally yields one empty string, which would be passed as an argument;
        // dropping empty entries gives the no-argument case instead.
        Assert.Equal(expected, Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Options!.Quality);
    }

    [Fact]
    public void Help_gives_each_default_once_the_exit_codes_the_data_folder_and_the_dotnet_run_separator()
    {
        Outcome run = Parse("--help");

        Assert.Equal(0, run.ExitCode);
        Assert.Null(run.Options);
        Assert.DoesNotContain("[default:", run.Output, StringComparison.Ordinal);
        // Exactly one match is required, so stating this default a second time fails as surely as
        // leaving it out.
        Assert.Single(Regex.Matches(run.Output, "beside the executable"));
        Assert.Contains("dotnet run --project src/Desktop -- --headless", run.Output, StringComparison.Ordinal);
        Assert.Contains("~/.config/FeverBoard", run.Output, StringComparison.Ordinal);
        // The script's actions may be timed in game seconds as well, which a replay across machines depends on.
        Assert.Contains("JSON actions by frame or by game time", run.Output, StringComparison.Ordinal);
        // The trailing spaces matter: together with the line break and indent put before them,
        // they match a table row starting with the code, not a digit elsewhere in the help.
        foreach (string code in (string[])["0  ", "1  ", "2  "])
        {
            Assert.Contains("\n  " + code, run.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Every_option_of_the_help_is_in_the_readme_table()
    {
        string readme = File.ReadAllText(FindReadme());
        // Multiline lets ^ match at each line start, so only names indented by exactly two spaces
        // are taken; the group ends at the first character that is not a lowercase letter or
        // hyphen, which leaves out any value placeholder.
        foreach (Match option in Regex.Matches(Parse("--help").Output, @"^  (--[a-z-]+)", RegexOptions.Multiline))
        {
            if (option.Groups[1].Value != "--version")
            {
                // The closing backtick is left off so that a table cell may go on with a value
                // after the name, as in `--frames N`.
                Assert.Contains($"| `{option.Groups[1].Value}", readme, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Climbs from the test output folder until one directory holds both the readme and the
    /// solution file; needing both keeps a README.md in a nested folder from being taken. Parent is
    /// null at the file system root, which ends the loop and leads to the exception.
    /// </summary>
    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Join(dir.FullName, "README.md");
            if (File.Exists(candidate) && File.Exists(Path.Join(dir.FullName, "FeverBoard.slnx")))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException("The repository's README.md is not above the test output folder.");
    }
}
