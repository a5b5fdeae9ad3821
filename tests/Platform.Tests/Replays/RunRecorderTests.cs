/*
 * Checks that a recorded run can be written as JSON, read back and played again with the same
 * input. One test feeds fixed pointer samples to an engine with a RunRecorder, replays the parsed
 * text in a second engine and compares what both exposed frame by frame. Others check the
 * remaining recorded values, the refusal of malformed text and the hash that identifies a content
 * folder. A recorder has to be created before the first frame that it should cover.
 */
using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Tests.Replays;

public sealed class RunRecorderTests
{
    /// <summary>A pointer source that plays back exactly the samples given, one per frame.</summary>
    private sealed class SampleSource(PointerSample[] samples) : IPointerSource
    {
        /// <summary>
        /// Frames count from 1, so frame 1 reads samples[0]. Past the end the last sample repeats
        /// with its down and up edges cleared, because an edge left set would be a new press or
        /// release in each further frame. Held and the position stay as they were.
        /// </summary>
        public PointerSample Poll(long frame) => frame <= samples.Length ? samples[frame - 1] : samples[^1] with { WentDown = false, WentUp = false };
    }

    /// <summary>
    /// The order is went down, held, went up, then x. The fixed y keeps the sequences short.
    /// </summary>
    private static PointerSample S(bool down, bool held, bool up, float x, float y = 100f) => new(down, held, up, new Vector2(x, y));

    // Every kind of frame a window can hand over: a hover, a press, a drag, a stand-still, a release, a click
    // shorter than a frame, a release and a new press between two frames, moves while up, and a button already held
    // when the run starts (held without having gone down, which no script can say).
    public static TheoryData<string, PointerSample[]> Sequences => new()
    {
        { "hover, press, drag, hold still, release", [S(false, false, false, 10), S(false, false, false, 12), S(true, true, false, 12), S(false, true, false, 30), S(false, true, false, 30), S(false, false, true, 31)] },
        { "click within one frame", [S(false, false, false, 5), S(true, false, true, 6), S(false, false, false, 6), S(false, false, false, 7)] },
        { "release and press again within one frame", [S(true, true, false, 1), S(true, true, true, 50), S(false, true, false, 60), S(false, false, true, 60)] },
        { "held from the start", [S(false, true, false, 3), S(false, true, false, 9), S(false, false, true, 9)] },
        { "nothing at all", [S(false, false, false, 0, 0), S(false, false, false, 0, 0)] },
    };

    /// <summary>
    /// Reads the pointer from the engine after each frame, not from the source, so the comparison
    /// covers what game code would see.
    /// </summary>
    private static List<PointerSample> WhatTheEngineSaw(HeadlessHost host, int frames)
    {
        var seen = new List<PointerSample>();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            PointerInput p = host.Engine.Input;
            seen.Add(new PointerSample(p.PointerWentDown, p.PointerHeld, p.PointerWentUp, p.PointerPosition));
        }
        return seen;
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_replay_gives_the_engine_the_same_pointer_at_every_frame_as_the_recorded_run(string name, PointerSample[] samples)
    {
        using var recorded = new HeadlessHost();
        recorded.Engine.Input.Source = new SampleSource(samples);
        var recorder = new RunRecorder(recorded.Engine, 3, "hash", null, new Dictionary<string, string>());
        // The two extra frames run past the last sample, so the replay must also stay still once
        // its script has ended.
        List<PointerSample> original = WhatTheEngineSaw(recorded, samples.Length + 2);

        using var replayed = new HeadlessHost();
        // Goes through the JSON text instead of passing the recording on directly, so that
        // anything lost in writing or parsing shows up as a difference.
        replayed.UsePointer(RunRecording.Parse(recorder.ToRecording().ToJson(), name).NewPointer());

        Assert.Equal(original, WhatTheEngineSaw(replayed, samples.Length + 2));
        // Two engines that both ignored the pointer would compare equal; this makes sure that
        // there was some input to compare. The empty sequence is exempt.
        Assert.True(name == "nothing at all" || original.Any(p => p.WentDown || p.Held), "the run saw no press at all");
    }

    [Fact]
    public void Frame_times_seed_scene_screen_its_changes_and_records_survive_the_text()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Width = 720;
        host.Engine.Screen.Height = 1560;
        // The seed is negative and the stored record is itself JSON, so the sign and the nested
        // quotes must survive being written into a JSON file.
        var recorder = new RunRecorder(host.Engine, -42, "abc", "test", new Dictionary<string, string> { ["GameData.Status"] = """{"m_LevelIndex":2}""" });
        // Neighbouring equal times are stored as one entry: 1/60 twice, 0.0213, 1/60, 0.3 gives
        // the four entries expected below, while Deltas() unfolds them to five again.
        float[] deltas = [1f / 60f, 1f / 60f, 0.0213f, 1f / 60f, 0.3f];
        for (int i = 0; i < deltas.Length; i++)
        {
            // Index 3 is the fourth frame, and the size changes before it runs, so the event
            // carries frame 4.
            if (i == 3)
            {
                (host.Engine.Screen.Width, host.Engine.Screen.Height) = (1080, 2340);
            }
            host.Frame(deltas[i]);
        }

        RunRecording read = RunRecording.Parse(recorder.ToRecording().ToJson());

        Assert.Equal(deltas, read.Deltas());
        Assert.Equal([new RunEvent(4, RunEventKind.Screen, 1080, 2340)], read.Events);
        Assert.Equal(4, read.Frames.Count);
        // The header keeps the size at the time the recorder was made; the later size appears only
        // in the event.
        Assert.Equal((-42, "abc", "test", 720, 1560), (read.Seed, read.Content, read.Scene, read.ScreenWidth, read.ScreenHeight));
        Assert.Equal("""{"m_LevelIndex":2}""", read.StoredRecords["GameData.Status"]);
    }

    /// <summary>
    /// Each row pairs a text with a piece of the message it must cause, so a refusal for some other
    /// reason does not pass.
    /// </summary>
    [Theory]
    [InlineData("[]", "needs a \"replay\" member")]
    [InlineData("""{"replay": 2}""", "format 2")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540], "frames": [], "pointer": []}""", "\"screen\"")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540, 1170], "frames": [[0.016, 0]], "pointer": []}""", "\"frames\"")]
    [InlineData("""{"replay": 1, "seed": 1, "screen": [540, 1170], "frames": [], "pointer": []}""", "\"content\"")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540, 1170], "frames": [], "pointer": [{"frame": 1}]}""", "\"action\" is missing")]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540, 1170], "frames": [], "events": [{"frame": 3, "game": "gone"}], "pointer": []}""", "\"events\"")]
    public void A_file_that_is_not_a_usable_recording_is_refused_naming_what_is_wrong(string text, string expected)
    {
        // Assert.Throws accepts only this exact type, so even the unfinished "{" must surface as
        // InvalidDataException and not as the JSON reader's own exception.
        var e = Assert.Throws<InvalidDataException>(() => RunRecording.Parse(text, "run.json"));
        Assert.Contains("run.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_content_hash_follows_every_json_byte_and_name_but_not_pictures_or_fonts()
    {
        string root = Directory.CreateTempSubdirectory("feverboard-identity-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Join(root, "templates"));
            File.WriteAllText(Path.Join(root, "build.json"), "{}");
            File.WriteAllText(Path.Join(root, "templates", "Level1.json"), """{"a": 1}""");
            string first = ContentIdentity.Of(root);
            // A picture is added while the JSON files stay as they are, so the hash must not move.
            File.WriteAllBytes(Path.Join(root, "templates", "picture.png"), [1, 2, 3]);
            Assert.Equal(first, ContentIdentity.Of(root));

            File.WriteAllText(Path.Join(root, "templates", "Level1.json"), """{"a": 2}""");
            string edited = ContentIdentity.Of(root);
            // The bytes stay the same and only the name differs, so this step shows that names
            // count.
            File.Move(Path.Join(root, "templates", "Level1.json"), Path.Join(root, "templates", "Level2.json"));
            string renamed = ContentIdentity.Of(root);

            // Comparing all three also catches a rename that would bring back the first hash.
            Assert.Equal(3, new[] { first, edited, renamed }.Distinct().Count());
        }
        finally
        {
            // Runs when an assertion fails too, so no temp folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}
