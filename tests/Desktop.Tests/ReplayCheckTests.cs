/*
 * Runs the built game headless as child processes and judges it from outside, by exit code,
 * printed text and the files it writes. The determinism test starts many runs with the same seed
 * and compares their hash logs line by line. The replay tests share another path: record a short
 * run, edit the recording as plain text, replay it, then check what the game reports. Those edits
 * match the exact spelling and spacing of the recorder's JSON, so each test first proves that its
 * edit took hold.
 */
using System.Text.RegularExpressions;
using FeverBoard.Desktop.Tests.Window;
using FeverBoard.Platform.Replays;

namespace FeverBoard.Desktop.Tests;

/// <summary>
/// The executable's state hashes: one seed gives one hash log in every process, and a replay that parts from its
/// recording says where and ends with its own exit code rather than playing on.
/// </summary>
public sealed partial class ReplayCheckTests : IDisposable
{
    /// <summary>
    /// Every process adds one more separately seeded chance for an order dependence to show, so a
    /// smaller number makes the determinism test weaker.
    /// </summary>
    private const int Processes = 16;

    /// <summary>Enough for the ride, the win and the result card of levels 1 and 3 at half skill.</summary>
    private const string Frames = "3000";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and the
    /// tests can reuse names such as "data" and "run.json".
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-replay-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Makes a data folder below the test's own and, for an index above zero, a stored status that
    /// starts the game at that level. The index counts from zero: level 3 passes 2, while level 1
    /// passes 0 and gets no prefs file at all.
    /// </summary>
    private string DataFor(string name, int levelIndex = 0)
    {
        string data = Path.Join(_dir, name);
        Directory.CreateDirectory(data);
        if (levelIndex > 0)
        {
            // The status is JSON text held inside a JSON string, hence the escaped quotes. With
            // the $$ prefix only doubled braces interpolate, so the single ones reach the file as
            // they are.
            File.WriteAllText(Path.Join(data, "prefs.json"), $$"""{"GameData.Status": "{\"m_LevelIndex\":{{levelIndex}},\"m_Money\":0,\"m_SceneIndex\":0}"}""");
        }
        return data;
    }

    private GameProcess.Result Headless(string data, params string[] args) =>
        GameProcess.Run(_dir, window: false, [.. args, "--headless", "--data-dir", data]);

    // The runtime seeds its string and hash-set hashing afresh in every process, and a run that depended on them
    // (as the physics' pair order once made it) parts from itself only across processes, and only in some.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public async Task Sixteen_processes_at_once_with_one_seed_write_the_same_hash_log(int level)
    {
        // The collection expression starts all the tasks before any is awaited, so the processes
        // overlap. The index p keeps their data folders and logs apart.
        Task<(GameProcess.Result Run, string Log)>[] runs = [.. Enumerable.Range(0, Processes).Select(p => Task.Run(() =>
        {
            string log = Path.Join(_dir, $"hashes-{p}.log");
            GameProcess.Result run = Headless(DataFor($"data-{p}", level - 1), "--seed", "1", "--autoplay", "0.5", "--frames", Frames, "--hash-log", log);
            // A missing log becomes empty text, so a run that failed early is reported by the exit
            // code assertion with its own error output, not by a file exception here.
            return (run, File.Exists(log) ? File.ReadAllText(log) : "");
        }))];
        (GameProcess.Result Run, string Log)[] done = await Task.WhenAll(runs);

        Assert.All(done, d => Assert.True(d.Run.ExitCode == 0, d.Run.Error));
        string[] first = done[0].Log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The log holds one line per frame, so 3000 frames must give 3000 lines; this also rules
        // out sixteen equally empty logs passing as equal.
        Assert.Equal(int.Parse(Frames, System.Globalization.CultureInfo.InvariantCulture), first.Length);
        // Without a win the logs could agree and yet cover only part of the level. Checking the
        // first run is enough, as the others must match its hashes.
        Assert.Contains($"Autopilot: Level{level} won at frame", done[0].Run.Output, StringComparison.Ordinal);
        for (int p = 1; p < Processes; p++)
        {
            string[] other = done[p].Log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Gives the first differing index within the shared length, or -1 when there is none.
            // A log that is merely cut short also gives -1, which is why the lengths are compared
            // as well.
            int at = Enumerable.Range(0, Math.Min(first.Length, other.Length)).FirstOrDefault(i => first[i] != other[i], -1);
            Assert.True(at < 0 && other.Length == first.Length,
                $"process {p + 1} parted from process 1 at line {at + 1}: '{(at < 0 ? "(end)" : other[at])}' against '{(at < 0 ? "(end)" : first[at])}'");
        }
    }

    // Each edit is one a person or a faulty writer could make; each used to replay with exit 0 and no word.
    public static TheoryData<string, string, string, string> Edits => new()
    {
        { "the first press a frame later", "\"frame\": 5, \"action\": \"press\"", "\"frame\": 6, \"action\": \"press\"", "1 and 60" },
        { "one frame time changed", "\"frames\": [[0.016666668, 600]]", "\"frames\": [[0.016666668, 299], [0.017, 1], [0.016666668, 300]]", "241 and 300" },
        { "the drag's last move dropped", "    { \"frame\": 150, \"action\": \"move\", \"x\": 270, \"y\": 573.3 },\n", "", "121 and 180" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void An_edited_recording_stops_at_the_first_check_after_the_edit_in_one_sentence_and_exit_four(string edit, string piece, string replacement, string span)
    {
        // 600 frames carry 10 checks, one per 60 frames, so an edit shows at the check closing its
        // block: the press moved from frame 5 to 6 in 1 to 60, the move at 150 in 121 to 180. The
        // changed frame time splits 600 into 299 + 1 + 300, which keeps the total and alters only
        // the 300th frame, the last of 241 to 300.
        string data = DataFor("data");
        string file = Path.Join(_dir, "run.json");
        GameProcess.Result recorded = Headless(data, "--seed", "1", "--autoplay", "--frames", "600", "--record", file);
        Assert.True(recorded.ExitCode == 0, recorded.Error);
        string text = File.ReadAllText(file);
        // Replace returns the text unchanged when nothing matches, so a changed recording format
        // has to fail here, with the start of the file shown.
        Assert.True(text.Contains(piece, StringComparison.Ordinal), $"the recording has no {edit}: {text[..Math.Min(text.Length, 600)]}");

        // The untouched recording must replay cleanly first; only then can the later parting be
        // put down to the edit.
        GameProcess.Result kept = Headless(data, "--replay", file);
        Assert.True(kept.ExitCode == 0, kept.Error);
        Assert.Contains("The replay kept to its recording at 10 of its 10 state checks.", kept.Output, StringComparison.Ordinal);

        File.WriteAllText(file, text.Replace(piece, replacement, StringComparison.Ordinal));
        GameProcess.Result parted = Headless(data, "--replay", file);

        Assert.Equal(ExitCodes.ReplayParted, parted.ExitCode);
        Assert.Matches(PartedSentence(), Assert.Single(parted.ErrorLines()));
        Assert.Contains($"parted from its recording between frames {span}:", parted.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_recording_without_checks_plays_with_one_note_that_it_cannot_be_checked()
    {
        string data = DataFor("data");
        string file = Path.Join(_dir, "run.json");
        Assert.Equal(0, Headless(data, "--seed", "2", "--frames", "90", "--record", file).ExitCode);
        File.WriteAllText(file, CheckList().Replace(File.ReadAllText(file), ""));
        // Proves both that the pattern removed the checks and that the remaining text still loads
        // as a recording.
        Assert.Null(RunRecording.Load(file).Checks);

        GameProcess.Result played = Headless(data, "--replay", file);

        Assert.True(played.ExitCode == 0, played.Error);
        Assert.Single(Regex.Matches(played.Output, "carries no state checks"));
        Assert.Contains($"The replay {file} carries no state checks (an earlier build recorded it), so it plays unchecked.", played.Output, StringComparison.Ordinal);
    }

    // The replay's store lives in a temporary folder deleted when the run ends: a copy kept there is no copy at all.
    [Fact]
    public void A_stored_record_the_game_cannot_read_is_reported_with_what_was_wrong_and_not_as_kept_aside()
    {
        string data = DataFor("data");
        string file = Path.Join(_dir, "run.json");
        Assert.Equal(0, Headless(data, "--seed", "2", "--frames", "30", "--record", file).ExitCode);
        string text = File.ReadAllText(file);
        // Plants a stored status whose m_Money is text, "lots". The value is again JSON within a
        // JSON string, so its inner quotes stay escaped in the file.
        File.WriteAllText(file, text.Replace("\"records\": {}", "\"records\": { \"GameData.Status\": \"{\\\"m_Money\\\": \\\"lots\\\"}\" }", StringComparison.Ordinal));
        // Fails if the recording had no empty "records" object to replace, since the replay would
        // then have nothing unreadable to report.
        Assert.NotEqual(text, File.ReadAllText(file));

        GameProcess.Result played = Headless(data, "--replay", file);

        // Both streams are joined because the test fixes the wording of the report, not which
        // stream carries it.
        Assert.Contains("Status could not be read from 'GameData.Status' (", played.Output + played.Error, StringComparison.Ordinal);
        Assert.Contains("); using its defaults.", played.Output + played.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("kept the text", played.Output + played.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(".corrupt-", played.Output + played.Error, StringComparison.Ordinal);
    }

    // These ended in a stack trace and exit 134, or never ended.
    [Theory]
    [InlineData("a lone surrogate in the scene", "\"scene\": null", "\"scene\": \"\\uD800\"", "\"scene\" is not readable text")]
    [InlineData("a frame time of \"NaN\"", "[[0.016666668, 90]]", "[[\"NaN\", 90]]", "every entry of \"frames\"")]
    [InlineData("a frames entry claiming 2e9 frames", "[[0.016666668, 90]]", "[[0.016666668, 2000000000]]", "more than 20736000 frames")]
    public void A_hostile_recording_is_one_sentence_and_exit_one(string name, string piece, string replacement, string expected)
    {
        string data = DataFor("data");
        string file = Path.Join(_dir, "run.json");
        Assert.Equal(0, Headless(data, "--seed", "2", "--frames", "90", "--record", file).ExitCode);
        string text = File.ReadAllText(file);
        Assert.True(text.Contains(piece, StringComparison.Ordinal), name);
        File.WriteAllText(file, text.Replace(piece, replacement, StringComparison.Ordinal));

        GameProcess.Result refused = Headless(data, "--replay", file);

        Assert.Equal(1, refused.ExitCode);
        Assert.Contains(expected, Assert.Single(refused.ErrorLines()), StringComparison.Ordinal);
    }

    /// <summary>
    /// The pattern is anchored at both ends, so extra words on the line fail it. Each hash is
    /// exactly 16 lowercase hex digits.
    /// </summary>
    [GeneratedRegex("^The replay .+ parted from its recording between frames [0-9]+ and [0-9]+: the state hash after frame [0-9]+ is [0-9a-f]{16} where the recording has [0-9a-f]{16}\\.$")]
    private static partial Regex PartedSentence();

    /// <summary>
    /// Matches the indented "checks" array through its nested brackets. The repetition is greedy
    /// and ends at the last "]," before a line break, so any array written after the checks and
    /// ending that way would be removed too.
    /// </summary>
    [GeneratedRegex("  \"checks\": \\[[^\\]]*(\\][^\\]]*)*\\],\n")]
    private static partial Regex CheckList();
}
