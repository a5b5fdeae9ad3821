using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Tests.Launch;

/// <summary>The one start of the game that every host uses: its phases, the records it resets, a replay's start and a recording's end.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class GameLaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feverboard-launch-").FullName;
    private readonly HeadlessHost _host = new(seed: 5);
    private readonly List<(LogLevel Level, string Line)> _log = [];

    public GameLaunchTests() => _host.Engine.Log.Listen((level, line) => _log.Add((level, line)));

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private Engine E => _host.Engine;

    private string Data => Path.Join(_dir, "data");

    private List<SceneObject> Roots()
    {
        var roots = new List<SceneObject>();
        E.GetRootObjects(E.ActiveScene, roots);
        return roots;
    }

    // The window stages on another thread while it opens: anything woken or installed there would run game code
    // off the engine's thread.
    [Fact]
    public void Staging_wakes_nothing_and_installs_nothing_until_the_launch_is_entered()
    {
        var launch = new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = Data, Scene = "test" };

        launch.Stage();
        Assert.Empty(Roots());
        Assert.Empty(_log);
        Assert.Null(E.Preferences);

        launch.Enter();
        Assert.NotEmpty(Roots());
        Assert.NotNull(E.Preferences);
        Assert.Same(launch.Loader, E.SceneBuilder);
    }

    // A record left from an earlier run in the same process (a test, a benchmark's previous session) would start
    // the next one on another level or with other settings.
    [Fact]
    public void Entering_puts_every_class_wide_record_back_as_a_new_process_has_it()
    {
        CSaveManager.m_status = new Status { m_LevelIndex = 4, m_Money = 90 };
        CSaveManager.m_config = new Config { m_Sound = 0, m_ColorBlind = 1 };
        GlobalData.g_CurSceneName = "GameScenes";
        GlobalData.g_CurSceneIndex = 2;

        new GameLaunch(E) { DataDirectory = Data }.Start();

        Assert.Equal(RecordJson.ToJson(new Status()), RecordJson.ToJson(CSaveManager.m_status));
        Assert.Equal(RecordJson.ToJson(new Config()), RecordJson.ToJson(CSaveManager.m_config));
        Assert.Equal(("Boot", -1), (GlobalData.g_CurSceneName, GlobalData.g_CurSceneIndex));
    }

    public static TheoryData<string, Action<GameLaunch>> OutOfOrder => new()
    {
        { "entered before it was staged", l => l.Enter() },
        { "frames begun before it was entered", l => { l.Stage(); l.BeginFrames(); } },
        { "staged twice", l => { l.Stage(); l.Stage(); } },
        { "started twice", l => { l.Start(); l.Start(); } },
        { "finished before its frames began", l => { l.Stage(); l.Enter(); l.Finish(null); } },
    };

    // Each phase installs or loads something once: run twice it would tick the SDK twice a frame or load the start
    // scene over the running one.
    [Theory]
    [MemberData(nameof(OutOfOrder))]
    public void A_phase_out_of_order_is_refused(string what, Action<GameLaunch> steps)
    {
        var launch = new GameLaunch(E) { DataDirectory = Data };

        Assert.True(Record.Exception(() => steps(launch)) is InvalidOperationException, what);
    }

    [Theory]
    [InlineData("7", "There is no scene at build index 7: the build list has")]
    [InlineData("-1", "There is no scene at build index -1")]
    [InlineData("Nowhere", "There is no scene named 'Nowhere' in the build list.")]
    public void A_start_scene_the_build_list_lacks_is_one_sentence(string scene, string sentence)
    {
        var launch = new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = Data, Scene = scene };

        var e = Assert.Throws<StartupException>(launch.Stage);

        Assert.StartsWith(sentence, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_content_folder_is_refused_before_anything_is_read()
    {
        var launch = new GameLaunch(E) { ContentDirectory = Path.Join(_dir, "nowhere"), DataDirectory = Data };

        Assert.Throws<ContentFolderMissingException>(launch.Stage);
        Assert.Null(E.SceneBuilder);
    }

    // A replay that read the player's store would start from today's progress, not the recorded one, and one that
    // wrote to it would overwrite the player's progress with the replayed run's.
    [Fact]
    public void A_replay_plays_its_own_seed_scene_screen_and_records_and_leaves_the_players_store_alone()
    {
        var player = new PreferencesStore(Data, _ => { });
        player.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":5,"m_Money":700}""");
        string before = File.ReadAllText(Path.Join(Data, PreferencesStore.FileName));
        var recording = new RunRecording
        {
            Seed = 77,
            Content = ContentIdentity.Of(ContentFolder.Find()),
            Scene = "test",
            ScreenWidth = 600,
            ScreenHeight = 1300,
            StoredRecords = new Dictionary<string, string> { [CSaveManager.SaveKey_status] = """{"m_LevelIndex":2,"m_Money":30}""" },
        };
        string scratch;
        using (var launch = new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = Data, Recording = recording, Records = true })
        {
            launch.Start();

            Assert.Equal(77, E.Random.Seed);
            Assert.Equal("test", E.ActiveScene.Name);
            Assert.Equal((600, 1300), (E.Screen.Width, E.Screen.Height));
            Assert.Equal("""{"m_LevelIndex":2,"m_Money":30}""", E.Preferences!.GetString(CSaveManager.SaveKey_status));
            Assert.Null(launch.Recorder);
            Assert.IsType<ScriptedPointer>(E.Input.Source);
            scratch = Path.GetDirectoryName(E.Preferences.FilePath)!;
            Assert.NotEqual(Path.GetFullPath(Data), Path.GetFullPath(scratch));
            E.Preferences.SetString(CSaveManager.SaveKey_status, "{}");
        }

        Assert.Equal(before, File.ReadAllText(Path.Join(Data, PreferencesStore.FileName)));
        Assert.False(Directory.Exists(scratch));
    }

    [Fact]
    public void A_recorded_run_is_written_where_it_was_asked_for_and_as_the_last_run()
    {
        var pointer = new ScriptedPointer().Tap(5, new(270f, 600f));
        string record = Path.Join(_dir, "run.json"), lastRun = Path.Join(_dir, "last.json");
        using (var launch = new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = Data, Scene = "test", Pointer = pointer, Records = true })
        {
            launch.Start();
            _host.Run(20);
            launch.Finish(record, lastRun);
        }

        foreach (string file in (string[])[record, lastRun])
        {
            RunRecording written = RunRecording.Load(file);
            Assert.Equal((5, "test", 20L), (written.Seed, written.Scene, written.FrameCount));
            Assert.Equal(ContentIdentity.Of(ContentFolder.Find()), written.Content);
            Assert.NotEmpty(written.Pointer);
        }
    }

    // Played back against any one version of the files, a run whose content changed under it is another run. The
    // window and the headless run once disagreed: one wrote such a recording, the other did not.
    [Fact]
    public void A_run_whose_content_changed_is_recorded_nowhere_an_error_where_asked_and_a_note_for_the_last_run()
    {
        string content = ContentFolder.CopyTo(Path.Join(_dir, "content"));
        string record = Path.Join(_dir, "run.json"), lastRun = Path.Join(_dir, "last.json");
        using (var launch = new GameLaunch(E) { ContentDirectory = content, DataDirectory = Data, Scene = "test", Records = true, Watches = true })
        {
            launch.Start();
            _host.Run(3);
            string scene = Path.Join(content, "scenes", "test.json");
            File.AppendAllText(scene, "\n// retouched\n");
            Assert.True(launch.Watch!.CheckNow());
            _host.Run(3);
            launch.Finish(record, lastRun);
        }

        Assert.False(File.Exists(record));
        Assert.False(File.Exists(lastRun));
        Assert.Contains(_log, l => l.Level == LogLevel.Error && l.Line.Contains($"its recording was not written to {record}", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Level == LogLevel.Info && l.Line.Contains("not kept as the last run's recording", StringComparison.Ordinal));
    }
}
