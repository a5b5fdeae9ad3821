using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Launch;

/// <summary>
/// One start of the game in an engine, the same for every way it runs: the window, the headless run, the tests,
/// the benchmarks and the tools. Its phases run in order, once each:
/// <list type="number">
/// <item><see cref="Stage"/>: the content folder attached with the game's types and the start scene read, checked
/// and made dormant. It only reads, so it may run on another thread while nothing else uses the engine.</item>
/// <item><see cref="Enter"/>, on the engine's thread: the class-wide records reset, the services installed, a
/// replay's stored records put in place, the screen set, the start scene loaded and the content watched.</item>
/// <item><see cref="BeginFrames"/>, just before the first frame: the pointer source picked (the host's own, a
/// script, the autopilot or a replay's) and the recorder put in front of it.</item>
/// <item><see cref="Finish"/>, once the frames are over: the recording written where it was asked for.</item>
/// </list>
/// <see cref="Start"/> runs the first three for hosts that need nothing between them.
/// </summary>
public sealed class GameLaunch : IDisposable
{
    /// <summary>Where a launch stands: each phase moves it one step on.</summary>
    public enum EPhase
    {
        eNew,
        eStaged,
        eEntered,
        eRunning,
        eFinished,
    }

    /// <summary>The screen the levels are built on: half the reference portrait screen, as the window opens.</summary>
    public const int g_ScreenWidth = 540;

    public const int g_ScreenHeight = 1170;

    private readonly Engine m_Engine;
    private EPhase m_Phase;
    private SceneFileLoader? m_Loader;
    private StagedStart? m_Staged;
    private GameServices? m_Services;
    private ContentWatch? m_Watch;
    private RunPlayback? m_Playback;
    private RunRecorder? m_Recorder;
    private RunHashes? m_Hashes;
    private string? m_ContentIdentity;
    private IReadOnlyDictionary<string, string> m_StoredRecords = new Dictionary<string, string>();
    private ScratchFolder? m_ReplayStore;
    private Levels.CMadeLevels? m_Made;

    /// <param name="engine">The engine to start the game in, made by its host and not yet run.</param>
    public GameLaunch(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        m_Engine = engine;
    }

    /// <summary>The content folder to read; null keeps the engine's own scene builder (scenes made by code).</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>The data folder of the preferences store and the log; null for the user's default one.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The start scene, by build index or name; null for build index 0.</summary>
    public string? Scene { get; init; }

    /// <summary>Load the start scene on entering; off for hosts that load scenes of their own choosing.</summary>
    public bool LoadsStartScene { get; init; } = true;

    /// <summary>Check every scene and template at staging, so that a malformed file stops the start rather than a later level.</summary>
    public bool ChecksAllContent { get; init; }

    /// <summary>The SDK stand-ins' identifiers; null for the defaults.</summary>
    public SdkSettings? Sdk { get; init; }

    /// <summary>What drives the pointer instead of the host's own (a script, the autopilot); null keeps the host's.</summary>
    public IPointerSource? Pointer { get; init; }

    /// <summary>What drives the buttons instead of the host's own (a test's pad); null keeps the host's.</summary>
    public IButtonSource? Buttons { get; init; }

    /// <summary>A recording to play back: its seed, start scene, stored records, screen, pointer and frame times replace the launch's own.</summary>
    public RunRecording? Recording { get; init; }

    /// <summary>Put a recorder in front of the pointer; a replay is never recorded again.</summary>
    public bool Records { get; init; }

    /// <summary>Show the developers' DBG button and debug panel; players never see them.</summary>
    public bool ShowsDebugTools { get; init; }

    /// <summary>Watch the content folder and restart the level from the new files whenever one is saved.</summary>
    public bool Watches { get; init; }

    /// <summary>Where the state hash of every frame goes ("frame hash" a line), or null; the launch disposes it.</summary>
    public TextWriter? HashLog { get; init; }

    /// <summary>Go on past the designed levels with made ones, each checked in the background first; on by default.</summary>
    public bool MakesLevels { get; init; } = true;

    /// <summary>What judges a made level before it is played instead of the full check (for tests); null for the full check.</summary>
    public Func<Levels.MadeLevel, Levels.MadeLevelVerdict>? MadeLevelCheck { get; init; }

    /// <summary>How messages name <see cref="Recording"/> (its path).</summary>
    public string ReplayName { get; init; } = "the replay";

    public Engine Engine => m_Engine;

    public EPhase Phase => m_Phase;

    /// <summary>The services <see cref="Enter"/> installed.</summary>
    public GameServices? Services => m_Services;

    /// <summary>The loader of the content folder, once staged.</summary>
    public SceneFileLoader? Loader => m_Loader;

    /// <summary>The recorder in front of the pointer, once the frames have begun and when the launch records.</summary>
    public RunRecorder? Recorder => m_Recorder;

    /// <summary>The watch over the content folder, once entered and when the launch watches.</summary>
    internal ContentWatch? Watch => m_Watch;

    /// <summary>The state hashes of the run after each frame, once its frames have begun: the hash log, the recorder's checks, a replay's comparison.</summary>
    public RunHashes? Hashes => m_Hashes;

    /// <summary>The one-sentence error of the watched content as saved last, or null while it is good or unwatched.</summary>
    public string? ContentProblem => m_Watch?.Problem;

    /// <summary>The content was reloaded from changed files during the run.</summary>
    public bool ContentChanged => m_Watch is { Reloads: > 0 };

    /// <summary>The frames of the recording played back, or null when none is.</summary>
    public long? RecordedFrames => Recording?.FrameCount;

    /// <summary>A pointer script, the autopilot or a replay drives the pointer, not the player.</summary>
    public bool DrivesPointer => Pointer is not null || Recording is not null;

    /// <summary>
    /// Puts the game's class-wide records (the save manager's progress and settings, the scene names) back as a
    /// new process has them. Every launch does this on entering; a test that plays a second launch of the same game
    /// calls it alone.
    /// </summary>
    public static void ResetRecords()
    {
        CSaveManager.m_status = new Status();
        CSaveManager.m_config = new Config();
        CSaveManager.m_bests = new Bests();
        CSaveManager.m_made = new MadeSeeds();
        CSaveManager.m_boards = new Boards.OwnedBoards();
        GlobalData.g_CurSceneName = "Boot";
        GlobalData.g_CurSceneIndex = -1;
        GlobalData.g_ChosenLevel = -1;
    }

    /// <summary>
    /// Loads the scenes of <paramref name="engine"/> from the content folder <paramref name="contentDirectory"/>, with
    /// the game's types, on the screen the levels are built on; for hosts that attach content after the launch.
    /// </summary>
    public static SceneFileLoader AttachContent(Engine engine, string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneFileLoader loader = SceneFileLoader.Attach(engine, contentDirectory, GameTypes.Registry());
        engine.Screen.Width = g_ScreenWidth;
        engine.Screen.Height = g_ScreenHeight;
        return loader;
    }

    /// <summary>
    /// Whether a pad's stick steers the pose now: on the ready screen (where its drag starts the ride, as the arrow
    /// keys' does) and during the ride, never while paused, while a panel takes the buttons, or over a screen after it,
    /// whose buttons a drag from the centre could click.
    /// </summary>
    public static bool PadSteers(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return !engine.Paused && !engine.Buttons.Taken && engine.FindObjectOfType<CGameManager>() is { CurState: CGameManager.EState.eReady or CGameManager.EState.ePlay or CGameManager.EState.ePlayHold or CGameManager.EState.ePlayOKPerformance };
    }

    /// <summary>The pointer with a pad's pose axis on it (see <see cref="PadSteers"/>), for the frames of <paramref name="engine"/>.</summary>
    public static PadPointer PadPointer(Engine engine, IPointerSource? inner, Func<float> deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new PadPointer(inner, engine.Buttons, engine.Screen, deltaSeconds) { Steers = () => PadSteers(engine) };
    }

    /// <summary>Runs <see cref="Stage"/>, <see cref="Enter"/> and <see cref="BeginFrames"/> in a row.</summary>
    public GameLaunch Start()
    {
        Stage();
        Enter();
        BeginFrames();
        return this;
    }

    /// <summary>
    /// The reading phase: the content folder attached with the game's types, checked whole when
    /// <see cref="ChecksAllContent"/> asks, and the start scene made in the loader's dormant staging area. No
    /// component is woken, no service installed and nothing logged.
    /// </summary>
    /// <exception cref="ContentFolderMissingException">The content folder does not exist.</exception>
    /// <exception cref="SceneFileException">A content file is malformed.</exception>
    /// <exception cref="StartupException">No such start scene.</exception>
    public void Stage()
    {
        Advance(EPhase.eNew, EPhase.eStaged);
        if (Recording is { } recording)
        {
            // The recording's seed, before anything of the game can draw a number.
            m_Engine.Random.Reseed(recording.Seed);
        }
        if (ContentDirectory is null)
        {
            return;
        }
        if (!ContentFiles.Exists(ContentDirectory))
        {
            throw new ContentFolderMissingException(ContentDirectory);
        }
        m_Loader = AttachContent(m_Engine, ContentDirectory);
        if (ChecksAllContent)
        {
            m_Loader.CheckAll();
        }
        if (LoadsStartScene)
        {
            BuildEntry entry = StartEntry(m_Engine.BuildList, StartScene);
            m_Staged = new StagedStart(m_Loader, entry, m_Loader.Prepare(m_Engine, entry));
        }
    }

    /// <summary>
    /// The entering phase, on the engine's thread: the records reset, the services installed, a replay's own
    /// store of the records it started from, the screen, the start scene loaded, and the content watched.
    /// </summary>
    /// <exception cref="StartupException">The data folder cannot be used.</exception>
    public void Enter()
    {
        Advance(EPhase.eStaged, EPhase.eEntered);
        ResetRecords();
        m_Engine.ShowsDebugTools = ShowsDebugTools;
        try
        {
            m_Services = GameServices.Install(m_Engine, DataDirectory, Sdk);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new StartupException($"The data folder '{DataDirectory ?? "(the user's default)"}' cannot be used: {e.Message}", e);
        }
        m_Engine.Log.Info($"Random seed {m_Engine.Random.Seed}.");
        if (MakesLevels && m_Loader is not null)
        {
            m_Made = Levels.CMadeLevels.Start(m_Engine, m_Loader, MadeLevelCheck);
        }
        if (Recording is { } recording)
        {
            // A replay neither reads the player's progress nor writes over it.
            m_ReplayStore = new ScratchFolder("feverboard-replay-");
            Replay.UseRecordedStore(m_Engine, recording, m_ReplayStore.Path);
            m_Engine.Screen.Width = recording.ScreenWidth;
            m_Engine.Screen.Height = recording.ScreenHeight;
        }
        else if (Records)
        {
            // Read before the first scene, which may save over them; hashed here, off the first frame.
            m_StoredRecords = Replay.StoredRecords(m_Engine);
            m_ContentIdentity = ContentDirectory is null ? "" : ContentIdentity.Of(ContentDirectory);
        }
        if (m_Staged is { } staged)
        {
            m_Engine.SceneBuilder = staged;
            try
            {
                m_Engine.LoadSceneNow(staged.Entry.Name);
            }
            finally
            {
                m_Engine.SceneBuilder = staged.Loader;
            }
        }
        if (Watches && ContentDirectory is not null)
        {
            m_Watch = new ContentWatch(m_Engine, ContentDirectory, GameTypes.Registry());
        }
    }

    /// <summary>
    /// The last phase before the first frame, once the host has put its own pointer source in place: the launch's
    /// pointer replaces it when there is one, the recorder goes in front of whichever drives it, and the state hashes
    /// of the frames start to be logged, noted and compared.
    /// </summary>
    public void BeginFrames()
    {
        Advance(EPhase.eEntered, EPhase.eRunning);
        if (Recording is { } recording)
        {
            m_Playback = new RunPlayback(m_Engine, recording);
            UsePointer(recording.NewPointer());
            m_Engine.Buttons.Source = recording.NewButtons();
        }
        else
        {
            if (Pointer is not null)
            {
                UsePointer(Pointer);
            }
            if (Buttons is not null)
            {
                m_Engine.Buttons.Source = Buttons;
            }
        }
        if (Records && Recording is null)
        {
            m_Recorder = new RunRecorder(m_Engine, m_Engine.Random.Seed, m_ContentIdentity ?? "", Scene, m_StoredRecords);
        }
        m_Hashes = new RunHashes(m_Engine, HashLog, m_Recorder, Recording, ReplayName);
    }

    /// <summary>
    /// A host calls this after each frame, once its loads and destructions are done. False once a replay has parted
    /// from its recording (<see cref="RunHashes.Parting"/> says where): the host stops, as every later frame would differ.
    /// </summary>
    public bool AfterFrame() => m_Hashes is null || m_Hashes.AfterFrame();

    /// <summary>
    /// The seconds the coming frame steps: a replay's recorded ones (it also plays the recorded screen and
    /// hiding), else <paramref name="otherwise"/>. A host calls it just before each frame.
    /// </summary>
    public float StepSeconds(float otherwise) => m_Playback is null ? otherwise : m_Playback.BeforeFrame(otherwise);

    /// <summary>
    /// The frames are over: the recording is written to <paramref name="recordPath"/> (asked for) and
    /// <paramref name="lastRunPath"/> (kept by habit), where given. A run whose content changed under it would
    /// not play the same against any one version of the files, so it is written nowhere: an error where it was
    /// asked for, a note where it is only the habit. A file that cannot be written is one error line.
    /// </summary>
    public void Finish(string? recordPath, string? lastRunPath = null)
    {
        Advance(EPhase.eRunning, EPhase.eFinished);
        if (m_Recorder is null)
        {
            return;
        }
        if (ContentChanged)
        {
            if (recordPath is not null)
            {
                m_Engine.Log.Error($"The content changed during this run (--watch), so its recording was not written to {recordPath}.");
            }
            if (lastRunPath is not null)
            {
                m_Engine.Log.Info("The content changed during this run (--watch), so it was not kept as the last run's recording.");
            }
            return;
        }
        if (lastRunPath is not null)
        {
            Replay.Save(m_Engine, m_Recorder, lastRunPath);
        }
        if (recordPath is not null)
        {
            Replay.Save(m_Engine, m_Recorder, recordPath);
        }
    }

    /// <summary>Stops watching the content, closes the hash log and removes a replay's own store; the engine stays its host's.</summary>
    public void Dispose()
    {
        m_Watch?.Dispose();
        m_Watch = null;
        if (m_Hashes is null)
        {
            HashLog?.Dispose();
        }
        m_Hashes?.Dispose();
        m_ReplayStore?.Dispose();
        m_ReplayStore = null;
        m_Made?.Dispose();
        m_Made = null;
    }

    private string StartScene => Recording is null ? Scene ?? "0" : Recording.Scene ?? "0";

    private void UsePointer(IPointerSource pointer)
    {
        if (pointer is ScriptedPointer script)
        {
            // Timed actions follow the game's clock, so a script meets the course where it expects it however
            // long the window's frames take.
            script.Clock ??= () => m_Engine.Time.Time;
        }
        m_Engine.Input.Source = pointer;
    }

    private void Advance(EPhase from, EPhase to)
    {
        if (m_Phase != from)
        {
            throw new InvalidOperationException($"A launch goes to {to} from {from}, but it is at {m_Phase}.");
        }
        m_Phase = to;
    }

    private static BuildEntry StartEntry(BuildList builds, string scene)
    {
        if (int.TryParse(scene, out int index))
        {
            if (index < 0 || index >= builds.Indexed.Count)
            {
                throw new StartupException($"There is no scene at build index {index}: the build list has {builds.Indexed.Count}.");
            }
            return builds.Indexed[index];
        }
        if (!builds.TryFind(scene, out BuildEntry entry, out _))
        {
            throw new StartupException($"There is no scene named '{scene}' in the build list.");
        }
        return entry;
    }
}
