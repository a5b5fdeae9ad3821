using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Practice;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.Practice;

/// <summary>Practice picked on the shipped level map, and a practice ride played to its win.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class PracticeFromTheMapTests : IDisposable
{
    // Stage 3 stored, stages 1 and 2 won.
    private const string Status = """{"m_LevelIndex":2,"m_Money":160,"m_SceneIndex":0}""";
    private const string StoredBests = """{"m_Levels":[{"m_Level":"Level1","m_Box":9,"m_Fever":100,"m_Time":20.37},{"m_Level":"Level2","m_Box":5,"m_Fever":67,"m_Time":31.2}],"m_Reached":2}""";

    private readonly FlowHost _flow = new();
    private ButtonSample _next;

    public PracticeFromTheMapTests()
    {
        _flow.AttachShippedContent();
        _flow.Store.SetString(CSaveManager.SaveKey_status, Status);
        _flow.Store.SetString(CSaveManager.SaveKey_Bests, StoredBests);
        _flow.Engine.Buttons.Source = new OneFrameButtons(this);
        _flow.Engine.ShowsDebugTools = false;
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
    }

    public void Dispose()
    {
        _flow.Dispose();
        GlobalData.g_PracticeSection = -1;
        GlobalData.g_ChosenLevel = -1;
    }

    private sealed class OneFrameButtons(PracticeFromTheMapTests test) : IButtonSource
    {
        public ButtonSample Poll(long frame)
        {
            ButtonSample held = test._next;
            test._next = ButtonSample.Idle;
            return held;
        }
    }

    private Engine Engine => _flow.Engine;

    private CLevelMapWindow Map => CLevelMapWindow.SharedInstanceIn(Engine)!;

    private CGameManager Manager => Engine.FindObjectOfType<CGameManager>()!;

    private void Tap(SceneObject target)
    {
        _flow.Host.Frame();
        UiRect rect = target.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, $"{target.Name} is not laid out on screen.");
        long f = Engine.Time.FrameCount + 1;
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, rect.Center).Release(f + 2, rect.Center));
        _flow.Host.Run(4);
    }

    private void Press(GameButtons button, bool pad)
    {
        _next = pad ? new ButtonSample(GameButtons.None, button, 0f, false) : new ButtonSample(button, GameButtons.None, 0f, false);
        _flow.Host.Frame();
        _flow.Host.Frame();
    }

    private static string Label(Button row) => row.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!.Text;

    // The shipped courses list their air gates as the sections a player practises: a list read from the wrong
    // field, or one that split a hover's or a glide's airborne gates into sections of their own, would offer
    // starts in mid-air.
    [Theory]
    [InlineData(0, "JUMP 1@130")]
    [InlineData(1, "DROP 1@142")]
    [InlineData(2, "HOVER 1@105", "HOVER 2@205")]
    [InlineData(3, "GLIDE 1@105", "GLIDE 2@205")]
    [InlineData(4)]
    [InlineData(5, "DROP 1@108", "JUMP 1@149", "HOVER 1@192")]
    public void EachShippedLevelOffersTheAirSectionsItsCourseLists(int template, params string[] expected)
    {
        List<PracticeSection> sections = PracticeSection.Of(GlobalData.SharedInstanceIn(Engine)!.LevelGameObj[template]);
        Assert.Equal(expected, sections.Select(s => $"{s.Label}@{s.At:0}"));
        Assert.Equal(Enumerable.Range(0, sections.Count), sections.Select(s => s.Index));
    }

    // With the mouse: PRACTICE on, a locked tile opens nothing, an open one lists its sections, and a section plays
    // its level from there paused at the prompt, with the stored progress where it was.
    [Fact]
    public void PracticeOnTheMapListsAnOpenStagesSectionsAndStartsThePickedOnePaused()
    {
        Tap(Map.m_OpenButton!);
        Tap(Map.m_PracticeButton!.SceneObject);
        Assert.True(Map.m_bPractice);
        Tap(Map.m_Tiles[4]);
        Assert.Null(CPracticeWindow.SharedInstanceIn(Engine));

        Tap(Map.m_Tiles[0]);
        CPracticeWindow window = CPracticeWindow.SharedInstanceIn(Engine)!;
        Assert.True(window.IsOpen);
        Assert.Equal(["JUMP 1  ·  130 m"], window.m_Rows.Where(r => r.SceneObject.ActiveSelf).Select(Label));
        Tap(window.m_Panel!.Transform.Find("Card")!.Find("Back")!.SceneObject);
        Assert.False(window.IsOpen);
        Assert.True(Map.IsOpen);

        Tap(Map.m_Tiles[2]);
        Assert.Equal(["HOVER 1  ·  105 m", "HOVER 2  ·  205 m"], window.m_Rows.Where(r => r.SceneObject.ActiveSelf).Select(Label));
        Tap(window.m_Rows[1].SceneObject);

        Assert.Equal("Level3", Manager.SceneObject.Name);
        Assert.True(Engine.Paused);
        Assert.Equal("HOVER 2", Manager.m_Practice!.Label);
        Assert.InRange(Manager.RiderDistance(), 205f - PracticeSection.g_Lead, 205f - PracticeSection.g_Lead + 1f);
        Assert.False(Map.IsOpen);
        Assert.False(Engine.Buttons.Taken);
        Assert.Equal(Status, _flow.StoredOnDisk(CSaveManager.SaveKey_status));
    }

    // The keyboard and a pad reach PRACTICE above the first row, and the section list by the same keys.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKeysOrThePadTurnPracticeOnAndPickASection(bool pad)
    {
        Tap(Map.m_OpenButton!);
        Press(GameButtons.Up, pad);
        Press(GameButtons.Confirm, pad);
        Assert.True(Map.m_bPractice);
        Press(GameButtons.Down, pad);
        Assert.Equal(2, Map.m_Focus);
        Press(GameButtons.Left, pad);
        Press(GameButtons.Left, pad);
        Press(GameButtons.Confirm, pad);
        CPracticeWindow window = CPracticeWindow.SharedInstanceIn(Engine)!;
        Assert.True(window.IsOpen);
        Assert.Equal(0, window.m_Level);

        // The map's focus stands still under the list.
        Press(GameButtons.Down, pad);
        Assert.Equal(0, Map.m_Focus);
        Assert.Equal(0, window.m_Focus);
        Press(GameButtons.Back, pad);
        Assert.False(window.IsOpen);
        Assert.True(Map.IsOpen);

        Press(GameButtons.Right, pad);
        Press(GameButtons.Right, pad);
        Press(GameButtons.Confirm, pad);
        Press(GameButtons.Down, pad);
        Assert.Equal(1, window.m_Focus);
        Press(GameButtons.Confirm, pad);
        _flow.Host.Run(2);

        Assert.Equal("HOVER 2", Manager.m_Practice!.Label);
        Assert.True(Engine.Paused);
        // Enter or A at the prompt goes on.
        Press(GameButtons.Confirm, pad);
        Assert.False(Engine.Paused);
        Assert.Equal(EState.ePlay, Manager.CurState);
    }

    // A practice win must leave every stored record as it was (progress, money, bests, ghosts), say on its card
    // that it was practice, and lead with NEXT to the level itself ridden in full.
    [Fact]
    public void APracticeWinLeavesTheStoredRecordsByteIdenticalAndNextRidesTheLevelInFull()
    {
        Tap(Map.m_OpenButton!);
        Tap(Map.m_PracticeButton!.SceneObject);
        Tap(Map.m_Tiles[0]);
        Tap(CPracticeWindow.SharedInstanceIn(Engine)!.m_Rows[0].SceneObject);
        Assert.True(Engine.Paused);
        string path = Path.Combine(_flow.DataDirectory, "prefs.json");
        byte[] before = File.ReadAllBytes(path);

        Press(GameButtons.Confirm, pad: false);
        Assert.False(Engine.Paused);
        Engine.Input.Source = new CAutopilot(Engine, 1f);
        CGameManager manager = Manager;
        for (int i = 0; i < 4000 && manager.CurState != EState.eWinUI; i++)
        {
            _flow.Host.Frame();
        }
        Assert.Equal(EState.eWinUI, manager.CurState);
        Assert.Null(manager.m_WonRide);
        Assert.Equal(0, manager.m_Reward);
        Assert.Equal("PRACTICE  JUMP 1\nno best, ghost or coins", manager.MyResultUI!.m_BestText!.Text);

        manager.OnNext();
        _flow.Host.Run(2);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal("Level1", Manager.SceneObject.Name);
        Assert.Null(Manager.m_Practice);
        Assert.Equal(EState.eReady, Manager.CurState);
        Assert.Equal(160, CSaveManager.m_status.m_Money);
    }
}
