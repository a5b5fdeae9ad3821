/*
 * Plays the game's windows in two small scenes built in code, and checks their texts, the scene
 * that follows a button and what reaches the disk. The constructor registers both scenes with the
 * same builder, which runs on a load and puts the new HUD, next window and retry button into the
 * fields. A test therefore stores its status first, loads a scene, and only then reads those
 * fields. Scene changes asked for by a button are complete after one more host frame, when the
 * fields point at the new scene's parts.
 */
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.UI;

/// <summary>The HUD and the screens in loaded game scenes, with a save manager, scene data and scene changes.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class ScreensInSceneTests : IDisposable
{
    /// <summary>
    /// Indexed by EPostColor: the builder gives the manager pink, blue and green, and the board
    /// test expects entries 1, 2 and 3 for them.
    /// </summary>
    private static readonly Color[] PostColors =
        [new(1f, 0.8f, 0.1f), new(1f, 0.4f, 0.7f), new(0.2f, 0.5f, 1f), new(0.3f, 0.8f, 0.3f), new(1f, 0.55f, 0.1f)];

    private readonly FlowHost _flow = new();
    private readonly List<SceneObject> _levels = [];
    /// <summary>
    /// Null until a scene is loaded and replaced by the next load, so a part kept in a local
    /// belongs to the scene it was read in. The reload tests rely on this when they compare the old
    /// HUD with the new one.
    /// </summary>
    private HudParts? _ui;
    private CNextWindow? _next;
    private Button? _retry;

    public ScreensInSceneTests()
    {
        for (int i = 0; i < 3; i++)
        {
            _levels.Add(_flow.Engine.CreateTemplateObject($"level{i}"));
        }
        _flow.Scene("GameScene1", BuildGameScene);
        _flow.Scene("GameScene2", BuildGameScene);
    }

    private HudParts Ui => _ui!;

    /// <summary>
    /// Reads the disk rather than the static record, so it proves that a save took place; it is
    /// empty when nothing was written.
    /// </summary>
    private string StoredStatus => _flow.StoredOnDisk(CSaveManager.SaveKey_status);

    /// <summary>
    /// Call it before loading a scene, since the loaded scene takes its level from this record.
    /// </summary>
    private void Store(int levelIndex, int money = 0) =>
        _flow.Store.SetString(CSaveManager.SaveKey_status, $$"""{"m_LevelIndex":{{levelIndex}},"m_Money":{{money}},"m_SceneIndex":0}""");

    private void AssertStage(int number)
    {
        Assert.Equal($"STAGE{number}", Ui.StageText.Text);
        Assert.Equal($"{number}\nSTAGE", Ui.ReadyText.Text);
        Assert.Equal(Ui.ReadyText.Text, Ui.ReadyShadow.Text);
    }

    // The stage is the level being played (wrapped as the game start wraps it), not the scene's build index.
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(1, 2, 3)]
    [InlineData(2, 4, 2)]
    public void The_stage_texts_show_the_number_of_the_level_being_played(int scene, int levelIndex, int shown)
    {
        // Three levels are in the list, so a stored index of 4 wraps to 1 and shows stage 2. Index
        // 0 shows stage 1 in either scene, which rules out the build index as the source.
        Store(levelIndex);

        _flow.Engine.LoadSceneNow(scene);

        AssertStage(shown);
        Assert.True(Ui.ReadyContent.ActiveSelf);
    }

    [Fact]
    public void The_skateboard_images_take_the_colours_of_the_managers_post_colours()
    {
        _flow.Engine.LoadSceneNow(1);

        Assert.Equal([PostColors[1], PostColors[2], PostColors[3]], Ui.Boards.Select(b => b.Color));
    }

    [Fact]
    public void The_reset_button_reloads_the_active_scene()
    {
        _flow.Engine.LoadSceneNow(2);
        HudParts first = Ui;

        // A reset is not a step forward: the same build index comes back with a new HUD, the level
        // index stays 0 and no status is written.
        first.ResetButton.InvokeClick();
        _flow.Host.Frame();

        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        Assert.NotSame(first, Ui);
        Assert.Equal(0, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal("", StoredStatus);
    }

    [Fact]
    public void The_result_screens_next_button_advances_the_level_saves_it_and_loads_the_other_game_scene_wrapping_after_the_last()
    {
        Store(0, money: 8);
        _flow.Engine.LoadSceneNow(1);
        var seen = new List<(int Scene, int Stage, string Stored)>();
        for (int i = 0; i < 3; i++)
        {
            // Ui has to be read again on each turn, because the click before it replaced the scene
            // and its button. The level index goes 0, 1, 2, 0 while the scenes alternate 2, 1, 2.
            Ui.NextButton.InvokeClick();
            _flow.Host.Frame();
            seen.Add((_flow.Engine.ActiveScene.BuildIndex, int.Parse(Ui.StageText.Text["STAGE".Length..], System.Globalization.CultureInfo.InvariantCulture), StoredStatus));
            Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.StoredOnDisk(CSaveManager.SaveKey_Config));
        }

        Assert.Equal(
            [
                (2, 2, """{"m_LevelIndex":1,"m_Money":8,"m_SceneIndex":0}"""),
                (1, 3, """{"m_LevelIndex":2,"m_Money":8,"m_SceneIndex":0}"""),
                (2, 1, """{"m_LevelIndex":0,"m_Money":8,"m_SceneIndex":0}"""),
            ],
            seen);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Next_window_pays_its_reward_saves_both_records_and_loads_the_other_game_scene()
    {
        _flow.Engine.LoadSceneNow(1);
        CSaveManager.m_status.m_Money = 100;
        _next!.m_GetMoney = 50;

        _next.OnNext();
        // Checked before the frame runs: the window hides within the call, and after the scene
        // change _next would be the new scene's window.
        Assert.False(_next.GetShow());
        _flow.Host.Frame();

        Assert.Equal(150, CSaveManager.m_status.m_Money);
        Assert.Equal("""{"m_LevelIndex":1,"m_Money":150,"m_SceneIndex":0}""", StoredStatus);
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":1,"m_ColorBlind":0,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,""", _flow.StoredOnDisk(CSaveManager.SaveKey_Config));
        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        AssertStage(2);
    }

    [Fact]
    public void The_ready_screen_writes_the_player_number_twice_and_closes_only_once()
    {
        _flow.Engine.LoadSceneNow(1);
        CReadyGameWindow ready = Ui.Ready;
        ready.m_PlayerNumberText = _flow.Engine.CreateObject("Player", Ui.ReadyContent.Transform).AddComponent<UiText>();
        ready.m_PlayerNumberTextShadow = _flow.Engine.CreateObject("PlayerShadow", Ui.ReadyContent.Transform).AddComponent<UiText>();

        ready.SetPlayerNumber(7);
        Assert.Equal(("7", "7"), (ready.m_PlayerNumberText.Text, ready.m_PlayerNumberTextShadow.Text));

        ready.CloseShowUI();
        Assert.False(ready.GetShow());
        // Shown again by hand, so that the second close has something to hide; it leaves the
        // content up, which proves that only the first close acts.
        Ui.ReadyContent.SetActive(true);
        ready.CloseShowUI();
        Assert.True(ready.GetShow());
    }

    [Fact]
    public void Next_window_reward_without_a_save_manager_stays_in_the_record_and_the_run_is_told_once()
    {
        // No scene is loaded here, so no save manager exists: both payments reach the static
        // record (100 + 50 + 5 = 155), no key is stored, and the two calls give a single warning.
        CNextWindow next = _flow.Engine.CreateObject("Next").AddComponent<CNextWindow>();
        CSaveManager.m_status.m_Money = 100;

        next.AddMoney(50);
        next.AddMoney(5);

        Assert.Equal(155, CSaveManager.m_status.m_Money);
        Assert.False(_flow.Store.HasKey(CSaveManager.SaveKey_status));
        Assert.Contains("money", Assert.Single(_flow.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Next_window_writes_the_score()
    {
        _flow.Engine.LoadSceneNow(1);

        _next!.SetScore(12);

        Assert.Equal("Score : 12", _next.m_TextScore!.Text);
    }

    [Fact]
    public void Game_over_retry_reloads_the_active_scene()
    {
        _flow.Engine.LoadSceneNow(2);
        HudParts first = Ui;

        _retry!.InvokeClick();
        _flow.Host.Frame();

        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        Assert.NotSame(first, Ui);
    }

    public void Dispose() => _flow.Dispose();

    /// <summary>
    /// Builds either scene from nothing on a load. The level templates are the exception: they are
    /// made once in the constructor and shared, so the level list is the same after each change of
    /// scene.
    /// </summary>
    private void BuildGameScene(Engine engine)
    {
        engine.CreateObject("Save").AddComponent<CSaveManager>();
        engine.CreateObject("GameData").AddComponent<GlobalData>().m_AllLevelGameObj.AddRange(_levels);
        CGGameSceneData data = engine.CreateObject("SceneData").AddComponent<CGGameSceneData>();
        data.m_AllPostColor = [.. PostColors];
        SceneObject root = engine.CreateObject("Game");
        CGameManager manager = root.AddComponent<CGameManager>();
        manager.m_UIPostColor = [EPostColor.ePinkPost, EPostColor.eBluePost, EPostColor.eGreenPost];
        _ui = new HudParts(engine, root.Transform);

        SceneObject nextObject = engine.CreateObject("Next");
        _next = nextObject.AddComponent<CNextWindow>();
        // The content is a child object, so hiding it leaves the object that carries the window
        // component active.
        _next.m_ShowObj = engine.CreateObject("Content", nextObject.Transform);
        _next.m_TextScore = _next.m_ShowObj.AddComponent<UiText>();

        SceneObject overObject = engine.CreateObject("GameOver");
        CGameOverWindow over = overObject.AddComponent<CGameOverWindow>();
        over.m_ShowObj = engine.CreateObject("Content", overObject.Transform);
        _retry = over.m_ShowObj.AddComponent<Button>();
        over.m_ResetButton = _retry;
    }
}
