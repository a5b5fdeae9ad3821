/*
 * Tests CChangeScenes: which scene it loads next, how it moves the level index and the money, and
 * what it saves. Every known scene is registered with one SceneChangerOwner, so a test loads a
 * scene, takes the changer from it, calls one operation and then runs a frame, since loads wait
 * for the end of the frame. Index and money are read from the static CSaveManager.m_status, while
 * saved records are read from the store. Tests about levels add their own GlobalData and, where
 * saving matters, a CSaveManager.
 */
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Core;

/// <summary>Drives a scene changer from a component in the loaded scene, as the game's owners do.</summary>
internal sealed class SceneChangerOwner : Component
{
    /// <summary>
    /// The changer is bound to this component, through which it reaches the engine and the scene it
    /// belongs to.
    /// </summary>
    public SceneChangerOwner() => Changer = new CChangeScenes(this);

    public CChangeScenes Changer { get; }
}

[Collection(ClassWideRecords.Name)]
public sealed class ChangeScenesTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public ChangeScenesTests()
    {
        // Covers the scenes with a build index as well as those known by name only, such as
        // "test".
        foreach (BuildEntry entry in FlowHost.Builds.Indexed.Concat(FlowHost.Builds.ByNameOnly))
        {
            _flow.Scene(entry.Name, e => e.CreateObject("owner").AddComponent<SceneChangerOwner>());
        }
    }

    public void Dispose() => _flow.Dispose();

    private Engine E => _flow.Engine;

    /// <summary>
    /// Looked up anew on each use, because a load destroys the previous scene's owner together with
    /// its changer.
    /// </summary>
    private CChangeScenes Changer => E.FindObjectOfType<SceneChangerOwner>()!.Changer;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void LoadGameScenesAlternatesTheTwoGameScenesAtTheEndOfTheFrame(int from, int expected)
    {
        E.LoadSceneNow(from);

        Changer.LoadGameScenes();

        // The call only requests the load: the old scene is still active, while the name in
        // GlobalData has changed already, to the common label "GameScenes" rather than to the
        // scene's own name.
        Assert.Equal(from, E.ActiveScene.BuildIndex);
        Assert.Equal("GameScenes", GlobalData.g_CurSceneName);
        _flow.Host.Frame();
        Assert.Equal(expected, E.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ResetSceneReloadsTheActiveScene(int index)
    {
        E.LoadSceneNow(index);
        // The index is the same before and after a reload, so only the destruction of the old
        // owner proves that one took place.
        SceneChangerOwner before = E.FindObjectOfType<SceneChangerOwner>()!;

        Changer.ResetScene();
        _flow.Host.Frame();

        Assert.Equal(index, E.ActiveScene.BuildIndex);
        Assert.True(before.IsDestroyed);
    }

    [Fact]
    public void TheTestSceneIsLoadedByNameAndResetReloadsItByName()
    {
        E.LoadSceneNow(1);

        Changer.LoadTestScenes();
        Assert.Equal("test", GlobalData.g_CurSceneName);
        _flow.Host.Frame();
        Assert.Equal(("test", -1), (E.ActiveScene.Name, E.ActiveScene.BuildIndex));

        SceneChangerOwner before = E.FindObjectOfType<SceneChangerOwner>()!;
        // The active scene has index -1 here, so a reset that went by build index could not find
        // it.
        Changer.ResetScene();
        _flow.Host.Frame();
        Assert.Equal("test", E.ActiveScene.Name);
        Assert.True(before.IsDestroyed);
    }

    // A reward on top of a huge purse stops at the largest count instead of wrapping to a debt; nothing is taken away.
    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(100, -30, 100)]
    public void AddMoneyAddsWithoutWrappingAndNeverTakes(int before, int added, int after)
    {
        E.LoadSceneNow(1);
        CSaveManager.m_status.m_Money = before;

        Changer.AddMoney(added);

        Assert.Equal(after, CSaveManager.m_status.m_Money);
    }

    // Index −1 plus one is the boot scene, whose kept root would come back with a second save manager.
    [Fact]
    public void LoadGameScenesFromTheTestSceneLoadsTheFirstGameScene()
    {
        E.LoadSceneNow("test");

        Changer.LoadGameScenes();
        _flow.Host.Frame();

        Assert.Equal(1, E.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// The name passed is that of a real scene, so the call would show if it loaded anything;
    /// neither a switch nor a pending load may follow.
    /// </summary>
    [Fact]
    public void ChangeScenesLoadsNothing()
    {
        E.LoadSceneNow(1);

        Changer.ChangeScenes("GameScene2");
        _flow.Host.Frame();

        Assert.Equal(1, E.ActiveScene.BuildIndex);
        Assert.False(E.IsSceneLoadPending);
    }

    /// <summary>
    /// The index is first wrapped to the level actually played, then raised by one and wrapped
    /// again. With three templates, -1 plays level 2 and so leads to 0; with a single template the
    /// result is 0 whatever the index was.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 4, 0)]
    [InlineData(3, 4, 2)] // 4 plays level 1 of 3, so level 2 comes next rather than a wrap that skips it
    [InlineData(3, -1, 0)]
    public void SetNextLevelAdvancesWrapsPastTheLastTemplateAndSavesBothRecords(int templates, int index, int expected)
    {
        E.LoadSceneNow(1);
        // The manager is created before the index is set, because a new one reads the stored
        // record again and could overwrite the value under test.
        E.CreateObject("save").AddComponent<CSaveManager>();
        GlobalData data = E.CreateObject("global").AddComponent<GlobalData>();
        for (int i = 0; i < templates; i++)
        {
            data.m_AllLevelGameObj.Add(E.CreateTemplateObject($"level{i}"));
        }
        CSaveManager.m_status.m_LevelIndex = index;

        Changer.SetNextLevel();

        Assert.Equal(expected, CSaveManager.m_status.m_LevelIndex);
        // Both records must be written by the one call, the settings as well as the progress.
        Assert.Equal($$"""{"m_LevelIndex":{{expected}},"m_Money":0,"m_SceneIndex":0}""", _flow.Store.GetString(CSaveManager.SaveKey_status));
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.Store.GetString(CSaveManager.SaveKey_Config));
    }

    [Fact]
    public void SetNextLevelWithoutGlobalDataSaysWhatIsMissing()
    {
        E.LoadSceneNow(1);
        E.CreateObject("save").AddComponent<CSaveManager>();

        CSaveManager.m_status.m_LevelIndex = 1;

        // The failure must come before any change: the index stays 1 and no status record is
        // written.
        var e = Assert.Throws<SceneSetupException>(Changer.SetNextLevel);
        Assert.Contains("GlobalData", e.Message, StringComparison.Ordinal);
        Assert.Equal(1, CSaveManager.m_status.m_LevelIndex);
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
    }

    // A run started in a game scene has no save manager: advancing must neither fail nor claim to save.
    [Fact]
    public void WithoutASaveManagerTheLevelAdvancesInMemoryAndTheRunIsToldOnceThatNothingIsSaved()
    {
        E.LoadSceneNow(1);
        GlobalData data = E.CreateObject("global").AddComponent<GlobalData>();
        data.m_AllLevelGameObj.AddRange([E.CreateTemplateObject("level0"), E.CreateTemplateObject("level1"), E.CreateTemplateObject("level2")]);

        // Two advances take the index from 0 to 2 in memory. Together with the explicit save that
        // makes three chances to warn, of which only one may be used.
        Changer.SetNextLevel();
        Changer.SetNextLevel();
        Changer.SaveRecords();

        Assert.Equal(2, CSaveManager.m_status.m_LevelIndex);
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
        Assert.Equal("", _flow.StoredOnDisk(CSaveManager.SaveKey_status));
        string told = Assert.Single(_flow.Warnings);
        Assert.Contains("not saved", told, StringComparison.Ordinal);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
    }
}
