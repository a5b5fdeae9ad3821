using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Sdk;

namespace FeverBoard.Game.Tests.Core;

/// <summary>
/// Runs in the collection shared by the tests that touch the static records, since
/// CSaveManager.m_status is common to the whole process.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class BootFlowTests : IDisposable
{
    private readonly FlowHost _flow = new();
    private readonly List<SceneObject> _levels = [];

    public BootFlowTests()
    {
        for (int i = 0; i < 3; i++)
        {
            // Each template gets its own position and yaw (0, 0.5 and 1 radian), so a level made
            // from the wrong template, or without its placement, is noticed.
            SceneObject level = E.CreateTemplateObject($"level{i}");
            level.Transform.Position = new Vector3(i, 2, 3);
            level.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f * i, 0f, 0f);
            _levels.Add(level);
        }
        _flow.Scene("Boot", e =>
        {
            // The save and SDK managers sit on the object with PersistentRootObject, which keeps
            // them alive when the boot scene is replaced.
            SceneObject keep = e.CreateObject("Persistent");
            keep.AddComponent<PersistentRootObject>();
            keep.AddComponent<CSaveManager>();
            keep.AddComponent<CFacebookManager>();
            e.CreateObject("Boot").AddComponent<CBootScene>();
        });
        _flow.Scene("GameScene1", GameScene);
        _flow.Scene("GameScene2", GameScene);
    }

    public void Dispose() => _flow.Dispose();

    private Engine E => _flow.Engine;

    private void GameScene(Engine e)
    {
        SceneObject start = e.CreateObject("GameStart");
        // The templates are added before CGameStart exists, so the list is complete whenever that
        // component reads it.
        start.AddComponent<GlobalData>().m_AllLevelGameObj.AddRange(_levels);
        start.AddComponent<CGameStart>();
    }

    private List<SceneObject> Roots()
    {
        var roots = new List<SceneObject>();
        E.GetRootObjects(E.ActiveScene, roots);
        return roots;
    }

    private List<string> RootNames() => [.. Roots().Select(r => r.Name)];

    private SceneObject FindRoot(string name) => Roots().Single(r => r.Name == name);

    private string StoredStatus => _flow.StoredOnDisk(CSaveManager.SaveKey_status);

    /// <summary>
    /// Loads only the boot scene; reaching build index 1 within three frames is the work of
    /// CBootScene, and the assertion stops a test early if that fails.
    /// </summary>
    private void Boot()
    {
        E.LoadSceneNow(0);
        _flow.Host.Run(3);
        Assert.Equal(1, E.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Advances as the game does after a win: the index moves and is saved first, then the other
    /// game scene is requested. The closing frame is needed because the load happens only at its
    /// end, and the new scene's CGameStart then reads the advanced index.
    /// </summary>
    private void Next()
    {
        new CChangeScenes(E.FindObjectOfType<CGameStart>()!).SetNextLevel();
        new CChangeScenes(E.FindObjectOfType<CGameStart>()!).LoadGameScenes();
        _flow.Host.Frame();
    }

    // Losing the progress at every launch (the boot resetting the index, the next save writing that over the file)
    // and replaying the first level forever are what these steps would catch.
    [Fact]
    public void ARelaunchContinuesAtTheStoredLevelAndEveryAdvanceReachesTheFile()
    {
        _flow.Store.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":1,"m_Money":12,"m_SceneIndex":0}""");

        Boot();
        Assert.Equal(["GameStart", "level1"], RootNames());
        // Booting must leave the stored record as it was, the money included.
        Assert.Equal("""{"m_LevelIndex":1,"m_Money":12,"m_SceneIndex":0}""", StoredStatus);
        // The save manager lives on the kept object, so the game scene still reaches it.
        Assert.NotNull(CSaveManager.SharedInstance);

        Next();
        // The created level follows GameStart among the roots, so entry 1 is the level; scene and
        // index both go from 1 to 2 here.
        Assert.Equal((2, "level2"), (E.ActiveScene.BuildIndex, RootNames()[1]));
        Assert.Equal("""{"m_LevelIndex":2,"m_Money":12,"m_SceneIndex":0}""", StoredStatus);
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.StoredOnDisk(CSaveManager.SaveKey_Config));

        // Starts the game again on the same store, so the level below can come only from what
        // reached the disk.
        _flow.Relaunch();
        Boot();
        Assert.Equal(["GameStart", "level2"], RootNames());
        Assert.Equal("""{"m_LevelIndex":2,"m_Money":12,"m_SceneIndex":0}""", StoredStatus);

        // Index 2 is the last of three templates, so the next one is 3, which wraps to 0.
        Next();
        Assert.Equal("level0", RootNames()[1]);
        Assert.Equal("""{"m_LevelIndex":0,"m_Money":12,"m_SceneIndex":0}""", StoredStatus);
        Assert.Empty(_flow.Warnings);
    }

    /// <summary>
    /// With three templates, index 5 plays level 5 mod 3 = 2. The wrap picks the template only; the
    /// record in memory and on disk keeps 5.
    /// </summary>
    [Fact]
    public void AStoredIndexPastTheLevelListIsWrappedWithItsWarningAndTheFileKeepsIt()
    {
        _flow.Store.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":5,"m_Money":0,"m_SceneIndex":0}""");

        Boot();

        Assert.Equal(["GameStart", "level2"], RootNames());
        Assert.Single(_flow.Warnings);
        Assert.Equal(5, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal("""{"m_LevelIndex":5,"m_Money":0,"m_SceneIndex":0}""", StoredStatus);
    }

    [Fact]
    public void ASaveManagerCreatedAfterTheBootReadsTheStoredIndexAgain()
    {
        _flow.Store.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":2,"m_Money":0,"m_SceneIndex":0}""");
        Boot();
        // Changes memory only, without a save, so the 2 seen at the end must have been read from
        // the store by the new manager.
        CSaveManager.m_status.m_LevelIndex = 0;

        E.CreateObject("another").AddComponent<CSaveManager>();

        Assert.Equal(2, CSaveManager.m_status.m_LevelIndex);
    }

    [Fact]
    public void TheKeptObjectStartsBothSdksAndOutlivesEveryLoad()
    {
        E.LoadSceneNow(0);
        _flow.Host.Run(2);
        var next = new CChangeScenes(E.FindObjectOfType<CGameStart>()!);
        next.LoadGameScenes();
        _flow.Host.Frame();

        Assert.Equal(2, E.ActiveScene.BuildIndex);
        Assert.True(_flow.Analytics.IsInitialized);
        Assert.True(_flow.Social.IsInitialized);
        Assert.Contains(_flow.Lines, l => l.Line.Contains("app activation logged", StringComparison.Ordinal));
        Assert.NotNull(E.FindObjectOfType<PersistentRootObject>());
        Assert.Null(E.FindObjectOfType<CBootScene>());
    }

    /// <summary>
    /// Indices 0 to 2 fit the three templates and stay silent. Others wrap with one warning: 3
    /// gives 0, 5 gives 2, and -1 counts back from the end to 2.
    /// </summary>
    [Theory]
    [InlineData(0, "level0", false)]
    [InlineData(2, "level2", false)]
    [InlineData(5, "level2", true)]
    [InlineData(3, "level0", true)]
    [InlineData(-1, "level2", true)]
    public void TheGameStartCreatesTheLevelOfTheIndexWrappedIntoTheList(int levelIndex, string created, bool warned)
    {
        CSaveManager.m_status.m_LevelIndex = levelIndex;

        E.LoadSceneNow(1);

        Assert.Equal(["GameStart", created], RootNames());
        Assert.Equal(warned ? 1 : 0, _flow.Warnings.Count());
        SceneObject level = FindRoot(created);
        SceneObject template = _levels.Single(l => l.Name == created);
        Assert.Equal(template.Transform.Position, level.Transform.Position);
        Assert.Equal(template.Transform.Rotation, level.Transform.Rotation);
    }

    [Fact]
    public void AGameStartWithAnEmptyListOrWithoutGlobalDataCreatesNothing()
    {
        // Registers other contents under the names the constructor used: first a GlobalData with
        // an empty list, then a scene with none at all. Neither may create a level, throw or warn.
        _flow.Scene("GameScene1", e =>
        {
            e.CreateObject("GameStart").AddComponent<CGameStart>();
            e.CreateObject("Global").AddComponent<GlobalData>();
        });
        _flow.Scene("GameScene2", e => e.CreateObject("GameStart").AddComponent<CGameStart>());

        E.LoadSceneNow(1);
        Assert.Equal(["GameStart", "Global"], RootNames());
        E.LoadSceneNow(2);
        Assert.Equal(["GameStart"], RootNames());
        Assert.Empty(_flow.Warnings);
    }
}

/// <summary>
/// Covers CFacebookManager's start: when it initialises the SDK, when it logs the activation, and
/// what it does to the time scale when the game is hidden.
/// </summary>
public sealed class SocialSdkManagerTests : IDisposable
{
    private sealed class ScriptedSocialSdk(bool succeeds) : ISocialSdk
    {
        public List<string> Calls { get; } = [];

        public Action? PendingInit { get; private set; }

        public Action<bool>? OnHide { get; private set; }

        public bool IsInitialized { get; set; }

        public void Init(Action onInitComplete, Action<bool>? onHideUnity)
        {
            Calls.Add("Init");
            // Holds the answer back until the test invokes it. The flag is set before the callback
            // runs, so the manager sees the outcome when it looks at IsInitialized.
            PendingInit = () =>
            {
                IsInitialized = succeeds;
                onInitComplete();
            };
            OnHide = onHideUnity;
        }

        public void ActivateApp() => Calls.Add("ActivateApp");
    }

    private readonly Platform.Hosting.HeadlessHost _host = new();
    private readonly List<(LogLevel, string)> _lines = [];

    public SocialSdkManagerTests() => _host.Engine.Log.Listen((level, line) => _lines.Add((level, line)));

    public void Dispose() => _host.Dispose();

    private ScriptedSocialSdk Start(bool succeeds, bool initialized = false)
    {
        var sdk = new ScriptedSocialSdk(succeeds) { IsInitialized = initialized };
        // The SDK has to be in place before the component is added, because the manager calls it
        // right then; the tests read the calls without running a frame.
        _host.Engine.Social = sdk;
        _host.Engine.CreateObject("social").AddComponent<CFacebookManager>();
        return sdk;
    }

    [Fact]
    public void AnInitialisedSdkOnlyLogsTheActivation()
    {
        ScriptedSocialSdk sdk = Start(succeeds: true, initialized: true);

        Assert.Equal(["ActivateApp"], sdk.Calls);
    }

    [Fact]
    public void ASuccessfulStartLogsTheActivationWhenTheSdkAnswers()
    {
        ScriptedSocialSdk sdk = Start(succeeds: true);
        // No activation may be logged before the SDK has answered.
        Assert.Equal(["Init"], sdk.Calls);

        sdk.PendingInit!();

        Assert.Equal(["Init", "ActivateApp"], sdk.Calls);
        Assert.Empty(_lines);
    }

    [Fact]
    public void AFailedStartWritesOneDebugLineAndNoActivation()
    {
        ScriptedSocialSdk sdk = Start(succeeds: false);

        // The callback comes on failure too, so only IsInitialized, still false, tells the manager
        // not to log an activation.
        sdk.PendingInit!();

        Assert.Equal(["Init"], sdk.Calls);
        (LogLevel level, string line) = Assert.Single(_lines);
        Assert.Equal(LogLevel.Info, level);
        Assert.Contains("social SDK", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The callback's argument is true when the game is shown. The scale goes from 0.5 to 0 and
    /// then to 1, so the earlier value is not brought back.
    /// </summary>
    [Fact]
    public void HidingStopsTimeAndShowingAlwaysRestoresOne()
    {
        ScriptedSocialSdk sdk = Start(succeeds: true);
        _host.Engine.Time.TimeScale = 0.5f;

        sdk.OnHide!(false);
        Assert.Equal(0f, _host.Engine.Time.TimeScale);
        sdk.OnHide!(true);
        Assert.Equal(1f, _host.Engine.Time.TimeScale);
    }
}
