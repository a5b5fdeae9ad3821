using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.UI;

namespace FeverBoard.Game.Tests.Core;

/// <summary>The personal best of each level: how rides rank, what a won ride keeps and shows, and what the store keeps.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class PersonalBestTests : IDisposable
{
    private const string OldStatus = """{"m_LevelIndex":0,"m_Money":30,"m_SceneIndex":0}""";

    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    // A ranking that compared the time first, let a lower box through, or called a replayed ride a new best.
    [Theory]
    [InlineData(5, 50, 40f, 4, 100, 10f, true)]
    [InlineData(4, 100, 40f, 5, 0, 90f, false)]
    [InlineData(5, 60, 50f, 5, 50, 40f, true)]
    [InlineData(5, 50, 40f, 5, 60, 50f, false)]
    [InlineData(5, 50, 39.5f, 5, 50, 40f, true)]
    [InlineData(5, 50, 40f, 5, 50, 40f, false)]
    [InlineData(5, 50, 40.5f, 5, 50, 40f, false)]
    public void ARideBeatsABestByBoxThenFeverThenAShorterTime(int box, int fever, float time, int bestBox, int bestFever, float bestTime, bool beats)
    {
        var ride = new LevelBest { m_Level = "Level1", m_Box = box, m_Fever = fever, m_Time = time };
        var bests = new Bests();
        bests.Offer(new LevelBest { m_Level = "Level1", m_Box = bestBox, m_Fever = bestFever, m_Time = bestTime });
        bests.Offer(new LevelBest { m_Level = "Level2", m_Box = 0, m_Fever = 0, m_Time = 99f });

        Assert.Equal(beats, ride.Beats(bests.Of("Level1")!));
        Assert.Equal(beats, bests.Offer(ride));

        LevelBest kept = bests.Of("Level1")!;
        Assert.Equal(beats ? (box, fever, time) : (bestBox, bestFever, bestTime), (kept.m_Box, kept.m_Fever, kept.m_Time));
        Assert.Equal(99f, bests.Of("Level2")!.m_Time);
    }

    private (CGameManager Manager, ResultUI Card) WinStageOne()
    {
        _flow.Engine.Input.Source = new CAutopilot(_flow.Engine, 1f);
        _flow.BootToFirstGameScene();
        CGameManager manager = _flow.Engine.FindObjectOfType<CGameManager>()!;
        for (int i = 0; i < 3000 && manager.CurState != CGameManager.EState.eWinUI; i++)
        {
            _flow.Host.Frame();
        }
        Assert.Equal(CGameManager.EState.eWinUI, manager.CurState);
        return (manager, manager.MyResultUI!);
    }

    // An older save holds the progress and settings only: it loads as it is, with no best and no warning, and a win
    // adds the bests under their own key without touching the stored form of the progress record.
    [Fact]
    public void AnOlderSaveLoadsWithNoBestsAndTheFirstWinIsANewBestKeptAcrossARelaunch()
    {
        _flow.AttachShippedContent();
        _flow.Store.SetString(CSaveManager.SaveKey_status, OldStatus);
        _flow.Store.SetString(CSaveManager.SaveKey_Config, """{"m_Sound":1,"m_Vibrate":0}""");

        (CGameManager manager, ResultUI card) = WinStageOne();

        Assert.True(manager.m_NewBest);
        Assert.Equal("NEW BEST!\nfirst clear", card.m_BestText!.Text);
        Assert.Equal(OldStatus, _flow.StoredOnDisk(CSaveManager.SaveKey_status));
        Assert.StartsWith("""{"m_Sound":1,"m_Vibrate":0,"m_ColorBlind":0""", _flow.StoredOnDisk(CSaveManager.SaveKey_Config), StringComparison.Ordinal);
        LevelBest won = manager.m_WonRide!;
        Assert.Equal(("Level1", 9, 100), (won.m_Level, won.m_Box, won.m_Fever));
        Assert.InRange(won.m_Time, 5f, 120f);
        Assert.Empty(_flow.Warnings);

        _flow.Relaunch();
        _flow.Engine.CreateObject("save").AddComponent<CSaveManager>();

        LevelBest kept = CSaveManager.m_bests.Of("Level1")!;
        Assert.Equal((9, 100, won.m_Time), (kept.m_Box, kept.m_Fever, kept.m_Time));
    }

    // A best that a ride does not beat must survive it untouched on disk; one it beats is replaced, and the card
    // names the best that was beaten.
    [Theory]
    [InlineData(3, 40, 80f, true, "NEW BEST!\nwas x4 box · fever 40 · 80.00 s")]
    [InlineData(9, 100, 1f, false, "BEST  x10 box · fever 100 · 1.00 s")]
    public void AStoredBestIsReplacedOnlyWhenTheRideBeatsIt(int box, int fever, float time, bool beaten, string line)
    {
        _flow.AttachShippedContent();
        string stored = $$"""{"m_Levels":[{"m_Level":"Level1","m_Box":{{box}},"m_Fever":{{fever}},"m_Time":{{time}}}],"m_Reached":0}""";
        _flow.Store.SetString(CSaveManager.SaveKey_Bests, stored);

        (CGameManager manager, ResultUI card) = WinStageOne();

        Assert.Equal(beaten, manager.m_NewBest);
        Assert.Equal(line, card.m_BestText!.Text);
        string onDisk = _flow.StoredOnDisk(CSaveManager.SaveKey_Bests);
        if (beaten)
        {
            Assert.StartsWith("""{"m_Levels":[{"m_Level":"Level1","m_Box":9,"m_Fever":100,"m_Time":""", onDisk, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(stored, onDisk);
        }
    }
}
