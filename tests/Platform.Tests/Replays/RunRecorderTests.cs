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
        public PointerSample Poll(long frame) => samples[frame - 1];
    }

    private static PointerSample S(bool down, bool held, bool up, float x, float y = 100f) => new(down, held, up, new Vector2(x, y));

    // Every kind of frame a window can hand over: a hover, a press, a drag, a stand-still, a release, a click
    // shorter than a frame, a release and a new press between two frames, and moves while up.
    public static TheoryData<string, PointerSample[]> Sequences => new()
    {
        { "hover, press, drag, hold still, release", [S(false, false, false, 10), S(false, false, false, 12), S(true, true, false, 12), S(false, true, false, 30), S(false, true, false, 30), S(false, false, true, 31)] },
        { "click within one frame", [S(false, false, false, 5), S(true, false, true, 6), S(false, false, false, 6), S(false, false, false, 7)] },
        { "release and press again within one frame", [S(true, true, false, 1), S(true, true, true, 50), S(false, true, false, 60), S(false, false, true, 60)] },
        { "nothing at all", [S(false, false, false, 0, 0), S(false, false, false, 0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_recorded_events_give_a_scripted_pointer_the_same_samples_frame_by_frame(string name, PointerSample[] samples)
    {
        using var host = new HeadlessHost();
        host.Engine.Input.Source = new SampleSource(samples);
        var recorder = new RunRecorder(host.Engine, 3, "hash", null, new Dictionary<string, string>());
        host.Run(samples.Length);

        RunRecording read = RunRecording.Parse(recorder.ToRecording().ToJson(), name);
        ScriptedPointer replay = read.NewPointer();

        for (int f = 1; f <= samples.Length; f++)
        {
            Assert.Equal(samples[f - 1], replay.Poll(f));
        }
    }

    [Fact]
    public void Frame_times_seed_scene_screen_and_records_survive_the_text()
    {
        using var host = new HeadlessHost();
        host.Engine.Screen.Width = 720;
        host.Engine.Screen.Height = 1560;
        var recorder = new RunRecorder(host.Engine, -42, "abc", "test", new Dictionary<string, string> { ["GameData.Status"] = """{"m_LevelIndex":2}""" });
        float[] deltas = [1f / 60f, 1f / 60f, 0.0213f, 1f / 60f, 0.3f];
        foreach (float dt in deltas)
        {
            host.Frame(dt);
        }

        RunRecording read = RunRecording.Parse(recorder.ToRecording().ToJson());

        Assert.Equal(deltas, read.Deltas());
        Assert.Equal(4, read.Frames.Count);
        Assert.Equal((-42, "abc", "test", 720, 1560), (read.Seed, read.Content, read.Scene, read.ScreenWidth, read.ScreenHeight));
        Assert.Equal("""{"m_LevelIndex":2}""", read.StoredRecords["GameData.Status"]);
    }

    [Theory]
    [InlineData("[]", "needs a \"replay\" member")]
    [InlineData("""{"replay": 2}""", "format 2")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540], "frames": [], "pointer": []}""", "\"screen\"")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540, 1170], "frames": [[0.016, 0]], "pointer": []}""", "\"frames\"")]
    [InlineData("""{"replay": 1, "seed": 1, "screen": [540, 1170], "frames": [], "pointer": []}""", "\"content\"")]
    [InlineData("""{"replay": 1, "seed": 1, "content": "x", "screen": [540, 1170], "frames": [], "pointer": [{"frame": 1}]}""", "\"action\" is missing")]
    [InlineData("{", "not valid JSON")]
    public void A_file_that_is_not_a_usable_recording_is_refused_naming_what_is_wrong(string text, string expected)
    {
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
            File.WriteAllBytes(Path.Join(root, "templates", "picture.png"), [1, 2, 3]);
            Assert.Equal(first, ContentIdentity.Of(root));

            File.WriteAllText(Path.Join(root, "templates", "Level1.json"), """{"a": 2}""");
            string edited = ContentIdentity.Of(root);
            File.Move(Path.Join(root, "templates", "Level1.json"), Path.Join(root, "templates", "Level2.json"));
            string renamed = ContentIdentity.Of(root);

            Assert.Equal(3, new[] { first, edited, renamed }.Distinct().Count());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
