/*
 * Checks the level-making command along two routes. Single levels and refusals run inside the test
 * process, where `Run` hands `AppCommandLine` string writers in place of the console and compares
 * the text with what `LevelMaker` yields directly. The range check runs the built executable
 * instead, because it shares its work among further processes of that executable.
 */
using FeverBoard.Desktop.Tests.Window;
using FeverBoard.Game.Levels;

namespace FeverBoard.Desktop.Tests;

/// <summary><c>feverboard make-level</c> as the command line reads it: the level file it writes, and what it refuses.</summary>
public sealed class MakeLevelCommandTests
{
    private static (int Code, string Output, string[] Errors) Run(string args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The last argument is the callback that would start the game; throwing from it fails any
        // test whose command line gets that far. Splitting on spaces means no argument here can
        // contain one.
        int code = AppCommandLine.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), output, error, _ => throw new InvalidOperationException("make-level started the game."));
        return (code, output.ToString(), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// The first row gives no seed and so pins the default; the last shows that `-5` is read as the
    /// seed's value and not as another option.
    /// </summary>
    [Theory]
    [InlineData("make-level 7", 7, LevelMaker.g_DefaultSeed)]
    [InlineData("make-level 250 --seed 12", 250, 12)]
    [InlineData("make-level 9 --seed -5", 9, -5)]
    public void Make_level_writes_the_made_level_file_of_the_seed_to_standard_output(string args, int level, int seed)
    {
        (int code, string output, string[] errors) = Run(args);
        Assert.True(code == 0, string.Join('\n', errors));
        // Exact equality holds only while the same level and seed always make the same level, and
        // while nothing else is written to standard output.
        Assert.Equal(LevelMaker.ToJson(LevelMaker.Make(level, seed)), output);
    }

    /// <summary>
    /// Level 6 is refused and 7 accepted, alone or as the start of a range. A range must also not
    /// run backwards, as 9..8 does.
    /// </summary>
    [Theory]
    [InlineData("make-level 6", $"make-level takes {MakeLevelCommand.LevelTakes}, not '6'.")]
    [InlineData("make-level seven", $"make-level takes {MakeLevelCommand.LevelTakes}, not 'seven'.")]
    [InlineData("make-level 7 --seed x", $"--seed takes {AppCommandLine.SeedTakes}, not 'x'.")]
    [InlineData("make-level", "make-level takes a level number N, or --check A..B to check a range: give one of them.")]
    [InlineData("make-level 7 --check 7..9", "make-level takes a level number N, or --check A..B to check a range: give one of them.")]
    [InlineData("make-level --check 9..8", $"--check takes {MakeLevelCommand.RangeTakes}, not '9..8'.")]
    [InlineData("make-level --check 3..9", $"--check takes {MakeLevelCommand.RangeTakes}, not '3..9'.")]
    [InlineData("make-level --check 7-9", $"--check takes {MakeLevelCommand.RangeTakes}, not '7-9'.")]
    public void What_is_no_made_level_or_range_is_one_sentence_and_exit_one(string args, string sentence)
    {
        (int code, string output, string[] errors) = Run(args);
        Assert.Equal(1, code);
        // Refusals leave standard output empty, so a redirected level file never receives an error
        // sentence.
        Assert.Equal("", output);
        Assert.Equal(sentence, Assert.Single(errors));
    }

    // The range is shared out to worker processes of the executable itself; their lines come back as the figures.
    [Fact]
    public void Check_spreads_a_range_over_workers_and_prints_how_it_fared()
    {
        string dir = Directory.CreateTempSubdirectory("feverboard-make-").FullName;
        try
        {
            GameProcess.Result run = GameProcess.Run(dir, window: false, ["make-level", "--check", "7..8", "--content", GameProcess.ShippedContent]);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            // Both ends count, so 7..8 is two levels, and seed 1 applies without `--seed` being
            // passed.
            Assert.Contains("levels 7..8 from seed 1: 2 of 2 passed first time, 2 of 2 playable after remaking.", run.Output, StringComparison.Ordinal);
            Assert.Contains("full-skill ride to the win, s: min ", run.Output, StringComparison.Ordinal);

            GameProcess.Result missing = GameProcess.Run(dir, window: false, ["make-level", "--check", "7..8", "--content", Path.Join(dir, "none")]);
            // A missing content folder gives 2, as in a game run, whereas a malformed range gives
            // 1.
            Assert.Equal(2, missing.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
