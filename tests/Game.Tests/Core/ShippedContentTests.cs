using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Core;

/// <summary>
/// The game started from the shipped content folder with the services every host installs, as
/// <c>feverboard --headless --frames 10</c> runs it.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ShippedContentTests : IDisposable
{
    private static readonly string ContentDirectory = Path.Join(AppContext.BaseDirectory, "content");

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("feverboard-content-").FullName;
    private readonly HeadlessHost _host = new(seed: 7);
    private readonly SceneFileLoader _loader;

    public ShippedContentTests()
    {
        // The designed levels alone, as a run without made levels plays them: the last leads back to the first.
        _loader = new GameLaunch(E) { ContentDirectory = ContentDirectory, DataDirectory = _dataDirectory, LoadsStartScene = false, ShowsDebugTools = true, MakesLevels = false }.Start().Loader!;
    }

    public void Dispose()
    {
        // The host goes first, so that it is no longer running on the data folder when the folder
        // is deleted.
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    private Engine E => _host.Engine;

    private string StoredStatus => E.Preferences!.GetString(CSaveManager.SaveKey_status);

    [Fact]
    public void Every_shipped_scene_template_and_data_asset_passes_the_start_check() => _loader.CheckAll();

    [Fact]
    public void Shipped_layer_matrix_keeps_shattered_pieces_off_the_player_only()
    {
        Assert.False(E.Physics.GetLayerCollision(7, 8));
        Assert.False(E.Physics.GetLayerCollision(8, 7));
        Assert.True(E.Physics.GetLayerCollision(8, 6));
        Assert.True(E.Physics.GetLayerCollision(7, 6));
    }

    [Fact]
    public void Boot_reaches_the_first_game_scene_keeping_the_stored_level_which_the_one_shipped_level_wraps()
    {
        E.Preferences!.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":5,"m_Money":30,"m_SceneIndex":0}""");

        E.LoadSceneNow(0);
        _host.Run(10);

        Assert.Equal(1, E.ActiveScene.BuildIndex);
        Assert.Equal("GameScenes", GlobalData.g_CurSceneName);
        Assert.Equal((5, 30), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money));
        Assert.NotNull(E.FindObjectOfType<CGameManager>());
        Assert.Equal("""{"m_LevelIndex":5,"m_Money":30,"m_SceneIndex":0}""", StoredStatus);
        Assert.True(E.Social!.IsInitialized);
        Assert.NotNull(E.FindObjectOfType<PersistentRootObject>());
        Assert.Null(E.FindObjectOfType<CBootScene>());
    }

    [Fact]
    public void After_the_boot_advancing_from_the_last_level_writes_both_records_at_level_zero()
    {
        E.Preferences!.SetString(CSaveManager.SaveKey_status, """{"m_LevelIndex":5,"m_Money":30,"m_SceneIndex":0}""");
        E.LoadSceneNow(0);
        _host.Run(10);
        E.Preferences.Delete(CSaveManager.SaveKey_Config);
        // Three levels, whatever the shipped scene lists: its own global data is the one the advance reads.
        GlobalData levels = GlobalData.SharedInstanceIn(E) ?? E.CreateObject("Levels").AddComponent<GlobalData>();
        levels.m_AllLevelGameObj.Clear();
        for (int i = 0; i < 3; i++)
        {
            levels.m_AllLevelGameObj.Add(E.CreateTemplateObject($"level{i}"));
        }
        CSaveManager.m_status.m_LevelIndex = 2;

        // The save manager came with the boot scene and serves the game scene.
        new CChangeScenes(levels).SetNextLevel();

        Assert.Equal(0, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal("""{"m_LevelIndex":0,"m_Money":30,"m_SceneIndex":0}""", StoredStatus);
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", E.Preferences.GetString(CSaveManager.SaveKey_Config));
    }

    [Fact]
    public void Next_alternates_the_two_game_scenes()
    {
        E.LoadSceneNow(0);
        _host.Run(2);
        var seen = new List<int> { E.ActiveScene.BuildIndex };
        for (int i = 0; i < 3; i++)
        {
            new CChangeScenes(E.FindObjectOfType<PersistentRootObject>()!).LoadGameScenes();
            _host.Frame();
            seen.Add(E.ActiveScene.BuildIndex);
        }

        Assert.Equal([1, 2, 1, 2], seen);
        // One save manager in every scene: no duplicate for the singleton lookup to complain about.
        Assert.Single(E.FindObjectsOfType<CSaveManager>());
    }

    [Fact]
    public void The_colour_table_holds_one_opaque_colour_per_post_colour()
    {
        ColorType table = _loader.LoadAsset<ColorType>("ColorType");

        Assert.Equal((int)CGGameSceneData.EPostColor.eMax, table.m_AllPostColor.Count);
        Assert.All(table.m_AllPostColor, c => Assert.Equal(1f, c.A));
        Assert.Equal(table.m_AllPostColor.Count, table.m_AllPostColor.Distinct().Count());
        Assert.Equal(new Color(1f, 210f / 255f, 31f / 255f, 1f), table.m_AllPostColor[(int)CGGameSceneData.EPostColor.eYellowPost]);
    }

    // The whole game is colour: a palette whose colours collapse for a colour-blind player makes gates unreadable.
    // The normal tables are allowed to fail this (they are tuned for typical vision); the colour-blind one is not.
    [Theory]
    [InlineData(ColorVisionDeficiency.None)]
    [InlineData(ColorVisionDeficiency.Protanopia)]
    [InlineData(ColorVisionDeficiency.Deuteranopia)]
    [InlineData(ColorVisionDeficiency.Tritanopia)]
    public void The_colour_blind_table_keeps_every_pair_of_post_colours_apart(ColorVisionDeficiency deficiency)
    {
        ColorType table = _loader.LoadAsset<ColorType>("ColorBlindPostColor");

        Assert.Equal((int)CGGameSceneData.EPostColor.eMax, table.m_AllPostColor.Count);
        float smallest = ColorVision.SmallestDifference(table.m_AllPostColor, deficiency);
        Assert.True(smallest >= 20f, $"two post colours are only {smallest:F1} CIELAB units apart under {deficiency}");
    }
}
