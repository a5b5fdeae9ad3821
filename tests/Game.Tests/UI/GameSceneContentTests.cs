/*
 * Drives the shipped game scenes frame by frame in a headless host and reads the resulting UI and
 * save state back from the live scene objects. xUnit builds a new instance for each test case, so
 * the constructor, the test body and Dispose frame one host's life. Most tests enter through
 * BootInto; the one about unsaved progress loads a game scene directly, because skipping the boot
 * scene is what it checks. From there a test acts by pointer, state change or button click, runs
 * enough frames for the effect, then asserts. Sharing a collection keeps these tests from running
 * in parallel with others that touch the same static game state.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// The game scenes as shipped in content/, entered through the boot scene (whose persistent save manager lets the
/// stage texts show the build index): they wire the HUD and screens, and play the start and the result.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class GameSceneContentTests : IDisposable
{
    private readonly FlowHost _flow = new();

    /// <summary>
    /// Attaches the content before any scene is loaded, since both ways into a game scene read it.
    /// </summary>
    public GameSceneContentTests()
    {
        _flow.AttachShippedContent();
    }

    /// <summary>
    /// Looked up on each use, because a scene load replaces the manager and a kept reference would
    /// point into the old scene.
    /// </summary>
    private CGameManager Manager => _flow.Engine.FindObjectOfType<CGameManager>()!;

    /// <summary>
    /// The boot ends in build index 1, so only another index needs a second load. That load comes
    /// after the boot, which leaves the persistent save manager in place for scene 2 as well.
    /// </summary>
    private void BootInto(int index)
    {
        _flow.BootToFirstGameScene();
        if (index != 1)
        {
            _flow.Engine.LoadSceneNow(index);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_ready_screen_shows_the_stage_and_a_press_starts_play_and_shows_the_HUD(int index)
    {
        BootInto(index);
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
        CReadyGameWindow ready = CReadyGameWindow.SharedInstanceIn(_flow.Engine)!;
        // The first level, whichever game scene plays it.
        Assert.Equal("1\nSTAGE", ready.m_CurLevelText!.Text);
        Assert.Equal("STAGE1", hud.m_CurLevelText!.Text);
        Assert.True(ready.GetShow());
        Assert.False(hud.GetShow());
        Assert.Equal(3, hud.m_FeverBar.Count);
        Assert.Equal(3, hud.m_SkateboardImage.Count);

        // The tap is scheduled five frames ahead, so the ten frames run next include it and leave
        // a few for the panels to change over.
        _flow.Host.Pointer.Tap(_flow.Engine.Time.FrameCount + 5, new Vector2(270f, 300f));
        _flow.Host.Run(10);

        Assert.Equal(EState.ePlay, Manager.CurState);
        Assert.NotNull(Manager.MainCamera);
        Assert.True(hud.GetShow());
        Assert.False(ready.GetShow());
        Assert.False(hud.m_ReadyUI!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_skateboards_wear_the_levels_post_colours()
    {
        BootInto(1);
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
        CGGameSceneData data = CGGameSceneData.SharedInstanceIn(_flow.Engine)!;

        // Compares element by element, so a board with the right colour in the wrong place fails
        // too.
        Assert.Equal(Manager.UIPostColor.Select(data.PostColorToColor), hud.m_SkateboardImage.Select(i => i.Color));
    }

    [Fact]
    public void Winning_slides_and_fades_the_success_card_in_four_seconds_later_and_next_loads_the_other_scene()
    {
        BootInto(1);
        _flow.Host.Run(3);
        ResultUI result = Manager.MyResultUI!;
        Transform card = result.Transform.Find("Success")!;
        CanvasGroup fade = card.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal((-2400f, 0f), (card.LocalPosition.Y, fade.Alpha));

        Manager.SetState(EState.eWinUI);
        // At 60 frames a second the four-second delay ends at frame 240: frame 230 is still before
        // it, 252 is mid-slide, and 350 is well past the end.
        _flow.Host.Run(230);
        Assert.False(result._animator!.Enabled);
        _flow.Host.Run(22);
        // The bounds exclude both end values, so a card that jumps straight into place fails here.
        Assert.InRange(fade.Alpha, 0.1f, 0.9f);
        Assert.InRange(card.LocalPosition.Y, -2300f, -100f);
        _flow.Host.Run(98);

        Assert.True(result._animator.Enabled);
        Assert.Equal("Success", result._animator.GetCurrentStateInfo().Name);
        Assert.Equal((0f, 1f), (card.LocalPosition.Y, fade.Alpha));
        Assert.Equal(0f, result.Transform.Find("Failed")!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.One, result.NextButton!.Transform.LocalScale);

        result.NextButton.InvokeClick();
        // The click only requests the next scene; the load happens within a frame.
        _flow.Host.Frame();
        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        // The second level follows the first, and the advance is written to the file with the reward of the
        // rider's box, the first (it never left the start line): 10 coins.
        Assert.Equal("""{"m_LevelIndex":1,"m_Money":10,"m_SceneIndex":0}""", _flow.StoredOnDisk(CSaveManager.SaveKey_status));
    }

    // A tester starting in a game scene (--scene 2) has no save manager: the debug panel's NEXT used to end in an
    // error with a stack trace and do nothing.
    [Fact]
    public void In_a_run_started_in_a_game_scene_the_debug_panels_next_moves_on_and_says_once_that_nothing_is_saved()
    {
        _flow.Engine.LoadSceneNow(2);
        _flow.Host.Run(3);
        Assert.Equal("STAGE1", CGameSceneWindow.SharedInstanceIn(_flow.Engine)!.m_CurLevelText!.Text);
        Assert.Equal("1\nSTAGE", CReadyGameWindow.SharedInstanceIn(_flow.Engine)!.m_CurLevelText!.Text);

        CDebugWindow.SharedInstanceIn(_flow.Engine)!.m_Next!.InvokeClick();
        _flow.Host.Frame();
        Assert.Equal(1, _flow.Engine.ActiveScene.BuildIndex);
        // The window is fetched again because the first click replaced the scene. The second click
        // goes from 1 back to 2, and gives a repeated warning the chance to show.
        CDebugWindow.SharedInstanceIn(_flow.Engine)!.m_Next!.InvokeClick();
        _flow.Host.Frame();

        Assert.Equal(2, _flow.Engine.ActiveScene.BuildIndex);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
        // Assert.Single fails on no warning as well as on two, and returns the one whose text is
        // checked.
        Assert.Contains("not saved", Assert.Single(_flow.Warnings), StringComparison.Ordinal);
        Assert.Equal("", _flow.StoredOnDisk(CSaveManager.SaveKey_status));
    }

    [Fact]
    public void Failing_slides_and_fades_the_failure_card_in_and_leaves_the_success_card_away()
    {
        BootInto(1);
        _flow.Host.Run(3);
        ResultUI result = Manager.MyResultUI!;

        result.ShowFailedUI(1f);
        // 60 frames pass the one-second delay given above, and 90 more let the animation finish.
        _flow.Host.Run(60 + 90);

        Transform failed = result.Transform.Find("Failed")!;
        Transform success = result.Transform.Find("Success")!;
        Assert.Equal("Failed", result._animator!.GetCurrentStateInfo().Name);
        Assert.Equal((0f, 1f), (failed.LocalPosition.Y, failed.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal((-2400f, 0f), (success.LocalPosition.Y, success.SceneObject.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal(1f, result.Transform.Find("Backdrop")!.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(Vector3.One, result.TryAgainButton!.Transform.LocalScale);
    }

    public void Dispose() => _flow.Dispose();
}
