using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// The shipped level map, pressed with a scripted pointer where its tiles stand and driven by the menu keys: what it
/// unlocks, what a pick plays, and that the stored progress never moves back.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class LevelMapTests : IDisposable
{
    // Stage 3 stored, stages 1 and 2 won.
    private const string Status = """{"m_LevelIndex":2,"m_Money":160,"m_SceneIndex":0}""";
    private const string StoredBests = """{"m_Levels":[{"m_Level":"Level1","m_Box":9,"m_Fever":100,"m_Time":20.37},{"m_Level":"Level2","m_Box":5,"m_Fever":67,"m_Time":31.2}],"m_Reached":2}""";

    private readonly FlowHost _flow = new();
    private readonly ButtonScript _buttons = new();

    public LevelMapTests()
    {
        _flow.AttachShippedContent();
        _flow.Store.SetString(CSaveManager.SaveKey_status, Status);
        _flow.Store.SetString(CSaveManager.SaveKey_Bests, StoredBests);
        _flow.Engine.Buttons.Source = _buttons;
        // As players have it: the DBG button's canvas would stand above the ready screen's for the pad's focus.
        _flow.Engine.ShowsDebugTools = false;
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
    }

    public void Dispose() => _flow.Dispose();

    private Engine Engine => _flow.Engine;

    private CLevelMapWindow Map => CLevelMapWindow.SharedInstanceIn(Engine)!;

    private CGameManager Manager => Engine.FindObjectOfType<CGameManager>()!;

    // Holds what the test presses for one frame, on the keyboard or on a pad, then lets go.
    private sealed class ButtonScript : IButtonSource
    {
        public ButtonSample Next;

        public ButtonSample Poll(long frame)
        {
            ButtonSample held = Next;
            Next = ButtonSample.Idle;
            return held;
        }
    }

    private void Tap(SceneObject target)
    {
        _flow.Host.Frame();
        UiRect rect = target.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, $"{target.Name} is not laid out on screen.");
        long f = Engine.Time.FrameCount + 1;
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, rect.Center).Release(f + 2, rect.Center));
        _flow.Host.Run(4);
    }

    private void Press(GameButtons button, bool pad = false)
    {
        _buttons.Next = pad ? new ButtonSample(GameButtons.None, button, 0f, false) : new ButtonSample(button, GameButtons.None, 0f, false);
        _flow.Host.Frame();
        _flow.Host.Frame();
    }

    private string Text(int tile, string child) => Map.m_Tiles[tile].Transform.Find(child)!.SceneObject.GetComponent<UiText>()!.Text;

    // A map that unlocked by the stored index alone would lock the won stages after the list wrapped; one that
    // ignored it would leave the stage being played locked.
    [Fact]
    public void TheTilesShowEachBestAndLockWhatWasNotReachedAndNoPressOnTheMapStartsTheRide()
    {
        Tap(Map.m_OpenButton!);

        Assert.True(Map.IsOpen);
        Assert.Equal(6, Map.m_Tiles.Count);
        Assert.Equal(["best x10", "best x6", "not won", "", "", ""], Enumerable.Range(0, 6).Select(i => Text(i, "Best")));
        Assert.Equal(["", "", "", "LOCKED", "LOCKED", "LOCKED"], Enumerable.Range(0, 6).Select(i => Text(i, "Lock")));
        Assert.Equal(2, Map.m_Focus);

        // A locked tile takes the press and plays nothing.
        CGameManager before = Manager;
        Tap(Map.m_Tiles[4]);
        Assert.True(Map.IsOpen);
        Assert.Same(before, Manager);
        Assert.Equal(EState.eReady, Manager.CurState);
        Assert.Equal(-1, GlobalData.g_ChosenLevel);
    }

    // Picking an earlier stage must play it and leave the stored index where it was, and winning it must go on
    // towards the stored stage rather than back to the start or past it.
    [Fact]
    public void AnEarlierStagePickedWithTheMousePlaysWithTheProgressKeptAndItsNextLeadsBackToTheStoredStage()
    {
        Tap(Map.m_OpenButton!);
        Tap(Map.m_Tiles[0]);
        _flow.Host.Run(2);

        Assert.Equal("Level1", Manager.SceneObject.Name);
        Assert.Equal(1, GlobalData.CurLevelNumber(Engine));
        Assert.False(Map.IsOpen);
        Assert.Equal(Status, _flow.StoredOnDisk(CSaveManager.SaveKey_status));

        new CChangeScenes(Manager).SetNextLevel();
        Assert.Equal(1, GlobalData.g_ChosenLevel);
        new CChangeScenes(Manager).SetNextLevel();
        Assert.Equal(-1, GlobalData.g_ChosenLevel);
        Assert.Equal(2, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal(Status, _flow.StoredOnDisk(CSaveManager.SaveKey_status));
    }

    // The keyboard and a pad reach the map through the same recorded buttons; while it is open the arrows and the
    // d-pad move its focus only, neither the shared focus of the buttons nor the pose.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheArrowsOrTheDPadMoveTheFocusWithinTheTilesConfirmPicksAndBackCloses(bool pad)
    {
        Tap(Map.m_OpenButton!);
        Assert.True(Engine.Buttons.Taken);
        Press(GameButtons.Back, pad);
        Assert.False(Map.IsOpen);
        Assert.False(Engine.Buttons.Taken);
        Assert.Equal(EState.eReady, Manager.CurState);

        Tap(Map.m_OpenButton!);
        // Off the top and off the right edge the focus stays.
        Press(GameButtons.Up, pad);
        Press(GameButtons.Right, pad);
        Assert.Equal(2, Map.m_Focus);
        Press(GameButtons.Down, pad);
        Assert.Equal(5, Map.m_Focus);
        Press(GameButtons.Left, pad);
        Press(GameButtons.Up, pad);
        Assert.Equal(1, Map.m_Focus);
        Assert.True(Map.m_Tiles[1].Transform.Find("Focus")!.SceneObject.ActiveSelf);
        Assert.False(Map.m_Tiles[2].Transform.Find("Focus")!.SceneObject.ActiveSelf);
        Assert.Null(((UiSystem)Engine.Ui!).Focused);
        Assert.Equal(EState.eReady, Manager.CurState);

        Press(GameButtons.Confirm, pad);
        _flow.Host.Run(2);
        Assert.Equal("Level2", Manager.SceneObject.Name);
        Assert.Equal(EState.eReady, Manager.CurState);
        Assert.Equal(2, CSaveManager.m_status.m_LevelIndex);
        Assert.False(Engine.Buttons.Taken);
    }

    // Levels made after the shipped six join the list while the game runs: the map must show them on a page of
    // their own instead of drawing them off the card.
    [Fact]
    public void LevelsPastSixGetTilesOnASecondPageTurnedByTheButtonsOrTheFocus()
    {
        Tap(Map.m_OpenButton!);
        Press(GameButtons.Back);
        GlobalData globalData = GlobalData.SharedInstanceIn(Engine)!;
        globalData.m_AllLevelGameObj.Add(globalData.m_AllLevelGameObj[0]);
        globalData.m_AllLevelGameObj.Add(globalData.m_AllLevelGameObj[1]);

        Tap(Map.m_OpenButton!);
        bool[] Shown() => [.. Map.m_Tiles.Select(t => t.ActiveSelf)];
        Assert.Equal(8, Map.m_Tiles.Count);
        Assert.Equal([true, true, true, true, true, true, false, false], Shown());
        Assert.True(Map.m_PageRow!.ActiveSelf);
        Assert.Equal("1 / 2", Map.m_PageText!.Text);

        // From stage 3 (top right) down to 6, then down off the page to 8 is past the end; from 5 down is 8's place.
        Press(GameButtons.Down);
        Press(GameButtons.Down);
        Assert.Equal(5, Map.m_Focus);
        Press(GameButtons.Left);
        Press(GameButtons.Down);
        Assert.Equal(7, Map.m_Focus);
        Assert.Equal([false, false, false, false, false, false, true, true], Shown());
        Assert.Equal("2 / 2", Map.m_PageText.Text);
        UiRect eighth = Map.m_Tiles[7].GetComponent<RectTransform>()!.ScreenRect;
        UiRect second = Map.m_Tiles[1].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(second.Center, eighth.Center);

        Tap(Map.m_PageRow.Transform.Find("Back")!.SceneObject);
        Assert.Equal(0, Map.m_Focus);
        Tap(Map.m_PageRow.Transform.Find("On")!.SceneObject);
        Assert.Equal(6, Map.m_Focus);
        Tap(Map.m_PageRow.Transform.Find("On")!.SceneObject);
        Assert.Equal(6, Map.m_Focus);
    }

    // A pad reaches the LEVELS button through the ready screen's focus; the A that opens the map is not also a
    // pick of the tile in focus.
    [Fact]
    public void APadOpensTheMapFromTheFocusedButtonWithoutPickingATile()
    {
        var ui = (UiSystem)Engine.Ui!;
        for (int i = 0; i < 12 && ui.Focused?.SceneObject != Map.m_OpenButton; i++)
        {
            Press(GameButtons.Down, pad: true);
        }
        Assert.Same(Map.m_OpenButton, ui.Focused?.SceneObject);
        Press(GameButtons.Confirm, pad: true);
        Assert.True(Map.IsOpen);
        Assert.Equal("Level3", Manager.SceneObject.Name);
        Assert.Equal(EState.eReady, Manager.CurState);
    }
}
