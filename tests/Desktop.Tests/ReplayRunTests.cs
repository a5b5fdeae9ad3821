/*
 * Records runs of the built game, replays them in new processes and compares what comes back. The
 * first class works headless, with a content folder the test may edit, and covers a faithful
 * replay, a refusal over changed content and a refusal of conflicting options. The second opens a
 * window and takes the recording the game leaves in its data folder, comparing screenshots and
 * state checks. Each class keeps its files in a temporary folder that is deleted after the test.
 */
using FeverBoard.Desktop.Tests.Window;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Replays;

namespace FeverBoard.Desktop.Tests;

/// <summary>The executable's --record and --replay: a recorded run plays back, and other content is refused.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-replay-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Content => Path.Join(_dir, "content");

    /// <summary>
    /// Every call uses the same content and data folders, so between two replays only what the test
    /// edits there differs. The content folder must be filled before the first call.
    /// </summary>
    private GameProcess.Result Run(params string[] args) =>
        GameProcess.Run(_dir, window: false, [.. args, "--headless", "--content", Content, "--data-dir", Path.Join(_dir, "data")]);

    [Fact]
    public void A_recorded_run_replays_and_a_replay_against_edited_content_is_one_sentence_and_exit_one()
    {
        // The test changes a template later, so it works on a copy; the shipped folder is used by
        // other tests too.
        GameProcess.CopyTree(GameProcess.ShippedContent, Content);
        string script = Path.Join(_dir, "press.json");
        File.WriteAllText(script, """[{ "frame": 20, "action": "press", "x": 270, "y": 300 }, { "frame": 90, "action": "move", "x": 270, "y": 420 }, { "frame": 200, "action": "release" }]""");
        string file = Path.Join(_dir, "run.replay.json");

        GameProcess.Result recorded = Run("--frames", "240", "--seed", "9", "--input-script", script, "--record", file);
        Assert.True(recorded.ExitCode == 0, recorded.Error);
        RunRecording recording = RunRecording.Load(file);
        // Seed, length and the three scripted events (press, move, release) must all be in the
        // file, because the replay below is given nothing else.
        Assert.Equal((9, 240L, 3), (recording.Seed, recording.FrameCount, recording.Pointer.Count));

        GameProcess.Result replayed = Run("--replay", file);
        Assert.True(replayed.ExitCode == 0, replayed.Error);

        string level = Path.Join(Content, "templates", "Level1.json");
        // Only a trailing comment line is added and no value changes, yet the content must already
        // count as different.
        File.AppendAllText(level, "\n// retouched\n");
        GameProcess.Result refused = Run("--replay", file);

        Assert.Equal(1, refused.ExitCode);
        string sentence = Assert.Single(refused.ErrorLines());
        Assert.StartsWith($"The replay {file} was recorded against other content than {Content}", sentence, StringComparison.Ordinal);
        Assert.EndsWith("so it cannot play the same run.", sentence, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--scene", "1")]
    [InlineData("--record", "other.json")]
    public void A_replay_refuses_options_that_would_make_it_another_run(string option, string value)
    {
        // No x.json is ever created, so the expected sentence also shows that the option conflict
        // is reported ahead of the missing file.
        GameProcess.Result run = GameProcess.Run(_dir, window: false, ["--headless", "--replay", "x.json", option, value]);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"--replay plays the seed, start scene and pointer of its file, so it cannot go with {option}.", Assert.Single(run.ErrorLines()));
    }
}

/// <summary>The window's own recording of its last run, played back in a window.</summary>
public sealed class WindowReplayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-window-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Everything the window hands the game (pointer, frame times, screen) must come back from the file alone: the
    // replay has no script of its own, and a lost or shifted event shows as another picture.
    [WindowFact]
    public void The_last_run_kept_in_the_data_folder_replays_to_the_same_picture_at_its_last_frame()
    {
        string data = Path.Join(_dir, "data");
        string script = Path.Join(_dir, "press.json");
        // There is no release, so the pointer is still held down at frame 60, when the picture is
        // compared.
        File.WriteAllText(script, """[{ "frame": 10, "action": "press", "x": 270, "y": 300 }, { "frame": 40, "action": "move", "x": 270, "y": 420 }]""");

        GameProcess.Result played = GameProcess.Run(_dir, window: true, ["--scene", "1", "--frames", "60", "--seed", "4", "--input-script", script, "--data-dir", data, "--screenshot", "played.png"]);
        Assert.True(played.ExitCode == 0, played.Error);
        // No --record option was passed: the window run keeps this file by itself.
        string lastRun = Path.Join(data, Replay.LastRunFileName);
        Assert.Equal(60, RunRecording.Load(lastRun).FrameCount);
        // The replay runs with the same data folder, so it reads a copy outside it that no newly
        // kept last run can replace.
        File.Copy(lastRun, Path.Join(_dir, "run.json"));

        GameProcess.Result replayed = GameProcess.Run(_dir, window: true, ["--replay", "run.json", "--frames", "60", "--data-dir", data, "--screenshot", "replayed.png"]);
        Assert.True(replayed.ExitCode == 0, replayed.Error);

        // The comparison is byte for byte, with no tolerance: a single differing pixel fails it.
        // The relative screenshot names land in _dir because that is the working directory.
        Assert.Equal(File.ReadAllBytes(Path.Join(_dir, "played.png")), File.ReadAllBytes(Path.Join(_dir, "replayed.png")));
        Assert.Contains("The replay kept to its recording at 1 of its 1 state checks.", replayed.Output, StringComparison.Ordinal);

        // Drawing changes nothing the game computes: the window's recording keeps to its checks without a window too.
        GameProcess.Result headless = GameProcess.Run(_dir, window: false, ["--replay", "run.json", "--headless", "--data-dir", data]);
        // The exit code comes first so that a failed run shows its own error text, not just a
        // missing sentence.
        Assert.True(headless.ExitCode == 0, headless.Error);
        Assert.Contains("The replay kept to its recording at 1 of its 1 state checks.", headless.Output, StringComparison.Ordinal);
    }
}
