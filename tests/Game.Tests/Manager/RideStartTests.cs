using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.Manager;

/// <summary>
/// The shipped stage 1, pressed through the scripted pointer: only the press the game takes as its start moves the
/// rider, and then the manager, the ready card and the HUD all move with it. A rider that left on a press a widget
/// took, or on one the manager was not yet listening for, would ride under the ready card to the result.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class RideStartTests : IDisposable
{
    // On the road below the ready card, clear of every widget of the ready screen and the HUD.
    private static readonly Vector2 Road = new(270f, 900f);

    private readonly FlowHost _flow = new();
    private readonly ScriptedPointer _pointer = new();

    public RideStartTests()
    {
        _flow.AttachShippedContent();
        _flow.Engine.Input.Source = _pointer;
        _flow.Engine.LoadSceneNow(0);
    }

    public void Dispose() => _flow.Dispose();

    private Engine Engine => _flow.Engine;

    private CGameManager Manager => Engine.FindObjectOfType<CGameManager>()!;

    private CPlayer Player => Engine.FindObjectOfType<CPlayer>()!;

    private CGameSceneWindow Hud => CGameSceneWindow.SharedInstanceIn(Engine)!;

    private CReadyGameWindow Ready => CReadyGameWindow.SharedInstanceIn(Engine)!;

    private CSettingsWindow Settings => CSettingsWindow.SharedInstanceIn(Engine)!;

    private CDebugWindow Debug => CDebugWindow.SharedInstanceIn(Engine)!;

    private void BootAndSettle()
    {
        _flow.Host.Run(3);
        Assert.Equal(1, Engine.ActiveScene.BuildIndex);
        _flow.Host.Run(3);
    }

    private void TapAt(Vector2 at)
    {
        long f = Engine.Time.FrameCount + 1;
        _pointer.Press(f, at).Release(f + 2, at);
        _flow.Host.Run(4);
    }

    private void Tap(Button button)
    {
        UiRect rect = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, $"{button.Name} is not laid out on screen.");
        // The backdrop lies under the card in the middle: a press near its top edge is on the backdrop itself.
        TapAt(button.Name == "Backdrop" ? new Vector2(rect.Center.X, rect.YMax - 20f) : rect.Center);
    }

    private Button SettingsButton(string path) => Settings.m_Panel!.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    private Button OpenSettings => Settings.Transform.Find("Content/Settings")!.SceneObject.GetComponent<Button>()!;

    private void AssertStillWaiting(string after)
    {
        Assert.True(EMovableState.eWait == Player.CurState, $"After {after} the rider is in {Player.CurState}.");
        Assert.Equal(EState.eReady, Manager.CurState);
        Assert.True(Ready.GetShow(), $"After {after} the ready card is gone.");
        Assert.False(Hud.GetShow(), $"After {after} the HUD shows.");
        Assert.Equal(0f, Player.TotleSpeed);
        Assert.All(Player.m_MoveShowFx, fx => Assert.False(fx.SceneObject.ActiveSelf, $"{fx.SceneObject.Name} shows at the start line."));
    }

    private void AssertRiding()
    {
        _flow.Host.Run(2);
        Assert.Equal(EMovableState.eMove, Player.CurState);
        Assert.Equal(EState.ePlay, Manager.CurState);
        Assert.False(Ready.GetShow());
        Assert.True(Hud.GetShow());
        // The wheels' dust and sparks come on as the rider leaves the start line.
        Assert.NotEmpty(Player.m_MoveShowFx);
        Assert.All(Player.m_MoveShowFx, fx => Assert.True(fx.SceneObject.ActiveSelf, $"{fx.SceneObject.Name} is off while riding."));
    }

    [Theory]
    [InlineData("Card/Close")]
    [InlineData("Backdrop")]
    public void ClosingTheSettingsPanelLeavesTheRiderAtTheStartAndTheNextPressOnTheRoadStartsEverything(string close)
    {
        BootAndSettle();
        Tap(OpenSettings);
        Assert.True(Settings.IsOpen);
        Tap(SettingsButton(close));
        Assert.False(Settings.IsOpen);
        _flow.Host.Run(30);
        AssertStillWaiting($"closing the settings with {close}");

        TapAt(Road);
        AssertRiding();
    }

    [Fact]
    public void TheDebugButtonOpensItsPanelWithoutStartingTheRide()
    {
        BootAndSettle();
        Tap(Debug.m_Debug!);
        Assert.True(Debug.m_Background!.ActiveSelf);
        _flow.Host.Run(30);
        AssertStillWaiting("the debug button");
        Assert.All(Manager.AllDoorPost, g => Assert.Equal(0, g.CurTouch));

        // The open panel covers the game: a press beside it is the panel's too, until it is closed.
        TapAt(Road);
        AssertStillWaiting("a press with the debug panel open");
        Debug.OnClickClose();
        TapAt(Road);
        AssertRiding();
    }

    // The ready card's texts lie under the pointer but take no press: a tap on the card is the start.
    [Fact]
    public void APressOnTheReadyCardStartsTheRide()
    {
        BootAndSettle();
        TapAt(Ready.m_ReadyBack!.GetComponent<RectTransform>()!.ScreenRect.Center);
        AssertRiding();
    }

    // The manager listens for the start from one frame after it found the camera; a press before that is nobody's.
    [Fact]
    public void APressInTheFirstFramesOfTheGameSceneStartsNothingAndALaterOneStartsBoth()
    {
        while (Engine.ActiveScene.BuildIndex != 1)
        {
            _flow.Host.Frame();
        }
        long first = Engine.Time.FrameCount + 1;
        _pointer.Press(first, Road).Release(first + 1, Road);
        _flow.Host.Run(60);
        AssertStillWaiting("a press in the scene's first frame");

        TapAt(Road);
        AssertRiding();
    }
}
