using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// Every button of the shipped game scenes, pressed with a scripted pointer on its place on screen: each does its
/// one job once, whether code or the scene file binds it.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ContentButtonTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public ContentButtonTests()
    {
        _flow.AttachShippedContent();
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
    }

    private Engine Engine => _flow.Engine;

    private CGameManager Manager => Engine.FindObjectOfType<CGameManager>()!;

    /// <summary>What a button should do: the scene index after its click, and whether the scene was made anew.</summary>
    public enum Outcome
    {
        StaysInScene,
        Reloads,
        LoadsOtherScene,
    }

    public static TheoryData<string, Outcome, int> Buttons => new()
    {
        // Button, what its click does, how many file bindings it carries (code binds the others).
        { "Go", Outcome.StaysInScene, 0 },
        { "Reset", Outcome.Reloads, 0 },
        { "ResultNext", Outcome.LoadsOtherScene, 0 },
        { "ResultTryAgain", Outcome.Reloads, 1 },
        { "NextWindowNext", Outcome.LoadsOtherScene, 1 },
        { "GameOverRetry", Outcome.Reloads, 0 },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_click_on_the_button_does_its_job_once(string name, Outcome outcome, int fileBindings)
    {
        CGameManager first = Manager;
        Button button = Prepare(name);
        Assert.Equal(fileBindings, button.OnClickBindings.Count);
        CSaveManager.m_status.m_Money = 100;

        Tap(button);

        switch (outcome)
        {
            case Outcome.StaysInScene:
                Assert.Same(first, Manager);
                Assert.Equal(1, Engine.ActiveScene.BuildIndex);
                break;
            case Outcome.Reloads:
                Assert.NotSame(first, Manager);
                Assert.Equal(1, Engine.ActiveScene.BuildIndex);
                Assert.Equal(EState.eReady, Manager.CurState);
                break;
            case Outcome.LoadsOtherScene:
                Assert.Equal(2, Engine.ActiveScene.BuildIndex);
                break;
        }
    }

    // The press starts play and closes the ready panel before the release, so the button leaves with its panel.
    [Fact]
    public void The_go_buttons_press_starts_play_and_the_button_leaves_the_screen()
    {
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(Engine)!;

        Tap(hud.m_GoButton!);

        Assert.False(hud.m_GoButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(EState.ePlay, Manager.CurState);
        Assert.True(hud.GetShow());
    }

    [Fact]
    public void The_next_windows_button_pays_the_reward_once_and_saves_it()
    {
        CSaveManager.m_status.m_Money = 100;

        Tap(Prepare("NextWindowNext"));

        Assert.Equal(150, CSaveManager.m_status.m_Money);
        Assert.Contains("150", _flow.Store.GetString(CSaveManager.SaveKey_status), StringComparison.Ordinal);
    }

    // The next level loads at the end of the frame: a second Next before then (a double tap) must not pay again, and
    // a rider that never left the start line still earns the first box's coins.
    [Fact]
    public void The_results_next_pays_the_won_runs_reward_once_and_saves_it()
    {
        CSaveManager.m_status.m_Money = 100;
        Manager.SetState(EState.eWinUI);
        Assert.Equal(CGameManager.g_RewardPerBox, Manager.m_Reward);

        Manager.OnNext();
        Manager.OnNext();
        _flow.Host.Frame();

        Assert.Equal(2, Engine.ActiveScene.BuildIndex);
        Assert.Equal(110, CSaveManager.m_status.m_Money);
        Assert.Contains("\"m_Money\":110", _flow.StoredOnDisk(CSaveManager.SaveKey_status), StringComparison.Ordinal);
    }

    public void Dispose() => _flow.Dispose();

    // Brings the button on screen as a player would meet it and returns it.
    private Button Prepare(string name)
    {
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(Engine)!;
        ResultUI result = Manager.MyResultUI!;
        switch (name)
        {
            case "Go":
                return hud.m_GoButton!;
            case "Reset":
                Tap(hud.m_GoButton!);
                Assert.Equal(EState.ePlay, Manager.CurState);
                return hud.m_ResetButton!;
            case "ResultNext":
                result.ShowSuccessUI(0f);
                _flow.Host.Run(90);
                return result.NextButton!;
            case "ResultTryAgain":
                result.ShowFailedUI(0f);
                _flow.Host.Run(90);
                return result.TryAgainButton!;
            case "NextWindowNext":
                CNextWindow next = CNextWindow.SharedInstanceIn(Engine)!;
                next.ShowObj(true);
                return next.m_ShowObj!.Transform.Find("Card/Next")!.SceneObject.GetComponent<Button>()!;
            case "GameOverRetry":
                CGameOverWindow over = CGameOverWindow.SharedInstanceIn(Engine)!;
                over.ShowObj(true);
                return over.m_ResetButton!;
            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "No such button in the table.");
        }
    }

    private void Tap(Button button)
    {
        _flow.Host.Frame();
        UiRect rect = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, $"{button.Name} is not laid out on screen.");
        long f = Engine.Time.FrameCount + 1;
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, rect.Center).Release(f + 2, rect.Center));
        _flow.Host.Run(4);
    }
}
