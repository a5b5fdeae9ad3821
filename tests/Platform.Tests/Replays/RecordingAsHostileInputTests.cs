/*
 * Feeds the recording and pointer script parsers broken text and checks the one error they may
 * raise, then checks that intact recordings survive a round trip and replay to the same state. The
 * parser tests edit or generate JSON text. The replay tests use Record to run a host and collect
 * state hashes, and Play to run a second host from the result. Both set up the same HeldFrames
 * component and call AfterFrame once after each host frame, which is what makes their hashes
 * comparable.
 */
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Replays;

/// <summary>Recordings and pointer scripts as a stranger may hand them over: refused in one sentence, never thrown past the reader.</summary>
public sealed class RecordingAsHostileInputTests
{
    /// <summary>
    /// Valid as it stands: its frames add up to 120, the event and the buttons lie within them in
    /// order, and the last check is at 120. The table's rows find their pieces by exact text, so a
    /// change of spacing or of a number here has to be made there too.
    /// </summary>
    private const string Good = """
        {
          "replay": 1,
          "seed": 4,
          "content": "abc",
          "scene": "1",
          "screen": [540, 1170],
          "records": { "GameData.Status": "{}" },
          "frames": [[0.016666668, 120]],
          "events": [{ "frame": 30, "game": "hidden" }],
          "buttons": [[40, 2, 0, 0, 0], [42, 0, 1, -0.5, 1]],
          "checks": [[60, "00000000000000aa"], [120, "00000000000000bb"]],
          "pointer": [{ "frame": 5, "action": "press", "x": 270, "y": 491.4 }]
        }
        """;

    // Each row swaps one piece of the good recording for what a stranger might write there.
    public static TheoryData<string, string, string, string> Hostile => new()
    {
        { "a lone surrogate in the scene", "\"scene\": \"1\"", "\"scene\": \"\\uD800\"", "\"scene\" is not readable text" },
        { "a lone surrogate in the content hash", "\"content\": \"abc\"", "\"content\": \"\\uDC00x\"", "\"content\" is not readable text" },
        { "a lone surrogate in a record's name", "\"GameData.Status\"", "\"\\uD800\"", "the name of a stored record is not readable text" },
        { "a lone surrogate in a record", "\"{}\"", "\"\\uD800\"", "the stored record 'GameData.Status' is not readable text" },
        { "a lone surrogate in a pointer action", "\"press\"", "\"\\uD800\"", "line 1, entry 0: a key or a value is not readable text" },
        { "a frame time of \"NaN\"", "[0.016666668, 120]", "[\"NaN\", 120]", "seconds a number from 0 up" },
        { "a frame count as text", "[0.016666668, 120]", "[0.016666668, \"120\"]", "a count from 1 up" },
        { "a frames entry claiming 2e9 frames", "[0.016666668, 120]", "[0.016666668, 2000000000]", "add up to more than 20736000 frames" },
        { "frames adding up past the limit", "[0.016666668, 120]", "[0.016666668, 2000000000], [0.016666668, 2000000000]", "add up to more than 20736000 frames" },
        { "a screen given in text", "[540, 1170]", "[\"540\", 1170]", "\"screen\" must be [width, height]" },
        { "an event frame given in text", "{ \"frame\": 30,", "{ \"frame\": \"30\",", "every entry of \"events\"" },
        { "buttons out of order", "[42, 0, 1, -0.5, 1]", "[12, 0, 1, -0.5, 1]", "every entry of \"buttons\"" },
        { "a button no pad has", "[40, 2, 0, 0, 0]", "[40, 128, 0, 0, 0]", "every entry of \"buttons\"" },
        { "a pad axis past full deflection", "-0.5, 1]", "-1.5, 1]", "every entry of \"buttons\"" },
        { "buttons past the end", "[42, 0, 1, -0.5, 1]", "[4200, 0, 1, -0.5, 1]", "every entry of \"buttons\"" },
        { "checks out of order", "[[60, \"00000000000000aa\"], [120,", "[[120, \"00000000000000aa\"], [120,", "every entry of \"checks\"" },
        { "checks that stop short of the end", ", [120, \"00000000000000bb\"]", "", "the last at its last frame (120)" },
        { "a check that is not a hash", "\"00000000000000bb\"", "\"NaN\"", "every entry of \"checks\"" },
        { "a check past the end", "[120, \"00000000000000bb\"]", "[120, \"00000000000000bb\"], [180, \"00000000000000cc\"]", "every entry of \"checks\"" },
        { "a version written as text", "\"replay\": 1", "\"replay\": \"1\"", "its \"replay\" member must be the number of its format (this build reads 1), not the string \"1\"" },
        { "another version", "\"replay\": 1", "\"replay\": 2", "is a replay of format 2; this build reads format 1" },
        { "nesting past the reader's depth", "\"events\": [{ \"frame\": 30, \"game\": \"hidden\" }]", "\"deep\": " + new string('[', 200) + new string(']', 200) + ", \"events\": []", "not valid JSON" },
    };

    /// <summary>
    /// The name only labels the row; the expected text is the part of the message that tells this
    /// refusal from the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_recording_is_refused_in_one_sentence(string name, string piece, string replacement, string expected)
    {
        // A piece that is not in the good text would leave it unchanged, and the row would test
        // nothing.
        Assert.Contains(piece, Good, StringComparison.Ordinal);
        string text = Good.Replace(piece, replacement, StringComparison.Ordinal);
        Assert.True(text != Good, name);

        // Assert.Throws takes this exact type only, so a JSON or argument exception that escapes
        // the parser fails the row.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => RunRecording.Parse(text, "run.json"));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.StartsWith("run.json", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void The_good_recording_of_the_table_reads_with_its_checks_and_writes_them_back()
    {
        RunRecording read = RunRecording.Parse(Good);

        // The hashes are read as hexadecimal: "00000000000000aa" becomes 0xaa, which is 170.
        Assert.Equal([new HashCheck(60, 0xaa), new HashCheck(120, 0xbb)], read.Checks);
        Assert.Equal(read.Checks, RunRecording.Parse(read.ToJson()).Checks);
        // A row is the frame, two button sets, an axis and a flag: [42, 0, 1, -0.5, 1] reads as
        // frame 42, no button in the first set, Confirm in the second, -0.5 and true.
        ButtonChange[] buttons = [new(40, new ButtonSample(GameButtons.Pause, GameButtons.None, 0f, false)), new(42, new ButtonSample(GameButtons.None, GameButtons.Confirm, -0.5f, true))];
        Assert.Equal(buttons, read.Buttons);
        Assert.Equal(buttons, RunRecording.Parse(read.ToJson()).Buttons);
        // A recording without checks is still accepted, and gives null rather than an empty list.
        Assert.Null(RunRecording.Parse(Good.Replace("\"checks\": [[60, \"00000000000000aa\"], [120, \"00000000000000bb\"]],", "", StringComparison.Ordinal)).Checks);
    }

    // The line of every entry used to be counted from the file's start, so loading took the square of its size;
    // counted on from the entry before, the lines must still be right across comments and entries of many lines.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5000)]
    public void A_bad_entry_is_named_by_its_own_line_however_far_down_the_script(int entriesBefore)
    {
        var lines = new List<string> { "[", "  // a comment line" };
        for (int i = 0; i < entriesBefore; i++)
        {
            // Odd entries span two lines, so the entry's index and its line number drift apart and
            // neither can stand in for the other.
            lines.Add(i % 2 == 0 ? $"  {{ \"frame\": {i}, \"action\": \"move\", \"x\": 1, \"y\": 2 }}," : $"  {{ \"frame\": {i},\n    \"action\": \"move\" }},");
        }
        int badLine = lines.Sum(l => l.Count(c => c == '\n') + 1) + 1;
        lines.Add("  { \"frame\": -1, \"action\": \"move\" }");
        lines.Add("]");

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => PointerScriptFile.Parse(string.Join('\n', lines), "s.json"));

        // Entries are numbered from 0, so the count of the entries before is also the bad one's
        // number.
        Assert.StartsWith($"s.json, line {badLine}, entry {entriesBefore}:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replay_checks_its_state_and_names_the_span_where_it_parted()
    {
        RunRecording recording = Record(frames: 150, pressAt: 20);
        // Checks fall every 60 frames and once more at the end, so a run of 150 frames also covers
        // its last 30.
        Assert.Equal([60L, 120, 150], recording.Checks!.Select(c => c.Frame));

        Assert.Null(Play(recording).Parting);

        // The press a frame late: the state parts there, and the first check after it says so.
        var moved = new RunRecording
        {
            Seed = recording.Seed,
            Content = recording.Content,
            Frames = recording.Frames,
            Checks = recording.Checks,
            Pointer = [.. recording.Pointer.Select(a => a with { Frame = a.Frame + 1 })],
        };
        // The held count at frame 60 is now one lower than recorded, so the first check fails and
        // none has passed.
        RunHashes parted = Play(moved);
        Assert.Equal(0, parted.ChecksPassed);
        Assert.StartsWith("The replay run.json parted from its recording between frames 1 and 60: the state hash after frame 60 is ", parted.Parting, StringComparison.Ordinal);
    }

    [Fact]
    public void The_hash_log_has_one_line_a_frame_with_the_frame_and_sixteen_hex_digits()
    {
        using var host = new HeadlessHost(seed: 2);
        // A fixed line ending keeps the split below clean: with "\r\n" each line would keep a '\r'
        // that the pattern refuses.
        var log = new StringWriter { NewLine = "\n" };
        var hashes = new RunHashes(host.Engine, log);
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            // With no recording to compare against, AfterFrame has nothing to part from and must
            // return true.
            Assert.True(hashes.AfterFrame());
        }

        string[] lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["1", "2", "3"], lines.Select(l => l.Split(' ')[0]));
        Assert.All(lines, l => Assert.Matches("^[0-9]+ [0-9a-f]{16}$", l));
        Assert.Equal(3, lines.Distinct().Count());
    }

    /// <summary>Counts the frames the pointer is held, the smallest state a shifted press changes.</summary>
    private sealed class HeldFrames : Component, IStateHashSource
    {
        private int _count;

        protected internal override void OnFrame()
        {
            if (Engine.Input.PointerHeld)
            {
                _count++;
            }
        }

        /// <summary>
        /// The count is what carries the pointer's timing into the state hash; without it a shifted
        /// press would leave this component's share of the hash unchanged.
        /// </summary>
        public void AddStateHash(ref StateHasher hash) => hash.Add(_count);
    }

    /// <summary>
    /// Runs a seeded host with one scripted press and returns the recording it made. The recorder
    /// and the hashes are attached before the first frame, so frame 1 is in the recording.
    /// </summary>
    private static RunRecording Record(int frames, long pressAt)
    {
        using var host = new HeadlessHost(seed: 7);
        host.Engine.CreateObject("counter").AddComponent<HeldFrames>();
        host.UsePointer(new ScriptedPointer([new PointerAction(pressAt, PointerActionKind.Press, new(10, 20))]));
        var recorder = new RunRecorder(host.Engine, 7, "c", null, new Dictionary<string, string>());
        // Given the recorder, the hashes also pass their checks on to the recording.
        var hashes = new RunHashes(host.Engine, recorder: recorder);
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            hashes.AfterFrame();
        }
        // Goes through JSON and back, so what Play gets is what a saved recording would give, not
        // the recorder's own objects.
        return RunRecording.Parse(recorder.ToRecording().ToJson());
    }

    /// <summary>
    /// Replays a recording in a fresh host and returns the hashes, whose Parting is null when each
    /// check agreed. The seed and the scene must match those in Record, or the state would differ
    /// for reasons other than the input.
    /// </summary>
    private static RunHashes Play(RunRecording recording)
    {
        using var host = new HeadlessHost(recording.Seed);
        host.Engine.CreateObject("counter").AddComponent<HeldFrames>();
        host.UsePointer(recording.NewPointer());
        var playback = new RunPlayback(host.Engine, recording);
        var hashes = new RunHashes(host.Engine, replay: recording, replayName: "run.json");
        bool going = true;
        // Stops at the first check that fails, as AfterFrame then returns false.
        for (long i = 0; i < playback.FrameCount && going; i++)
        {
            // BeforeFrame runs first, as the argument, and supplies the length of the frame the
            // host is about to run.
            host.Frame(playback.BeforeFrame(HeadlessHost.SixtiethOfASecond));
            going = hashes.AfterFrame();
        }
        return hashes;
    }
}
