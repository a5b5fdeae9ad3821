using System.Numerics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Ghost;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Tests.Ghost;

/// <summary>
/// The ghost of the best ride on the shipped stage 1: stored with the win that made the best, ridden beside the next
/// ride, dropped when the level changed, hidden by its setting, and never a part of the ride's own state.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class GhostRideTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public GhostRideTests() => _flow.AttachShippedContent();

    public void Dispose() => _flow.Dispose();

    private static string GhostKey => CSaveManager.GhostKey("Level1");

    // The autopilot's ride to the success card, from the boot; the hash and the ghost beside the rider every 20 frames.
    private static (CGameManager Manager, List<ulong> Hashes, float Gap) Ride(FlowHost flow)
    {
        flow.Engine.Input.Source = new CAutopilot(flow.Engine, 1f);
        flow.BootToFirstGameScene();
        CGameManager manager = flow.Engine.FindObjectOfType<CGameManager>()!;
        var hashes = new List<ulong>();
        float gap = 0f;
        for (int i = 0; i < 3000 && manager.CurState != CGameManager.EState.eWinUI; i++)
        {
            flow.Host.Frame();
            if (i % 20 == 0)
            {
                hashes.Add(EngineStateHash.Of(flow.Engine));
                if (manager.m_GhostRider?.Transform.Find("Body") is { } body && body.SceneObject.ActiveInHierarchy)
                {
                    gap = MathF.Max(gap, Vector3.Distance(body.Position, manager.Player!.Transform.Position));
                }
            }
        }
        Assert.Equal(CGameManager.EState.eWinUI, manager.CurState);
        return (manager, hashes, gap);
    }

    // What a first win stores under the ghost's key.
    private static string GhostOfAWin()
    {
        using var flow = new FlowHost();
        flow.AttachShippedContent();
        Ride(flow);
        string ghost = flow.StoredOnDisk(GhostKey);
        FeverBoard.Game.Launch.GameLaunch.ResetRecords();
        return ghost;
    }

    private static string With(string ghost, Action<StoredGhost> change)
    {
        var record = new StoredGhost();
        Assert.True(RecordJson.TryRead(ghost, record, out _));
        change(record);
        return RecordJson.ToJson(record);
    }

    // A ghost that took part in the ride (an instance id ahead of a gate, a random draw, a body in the physics) would
    // change its hashes; one a frame off, or standing still, would part from the same ride it copies.
    [Fact]
    public void AWinStoresItsGhostWithItsBestAndTheSameRideAgainHasItOnTheRiderWithTheSameHashes()
    {
        (CGameManager first, List<ulong> without, _) = Ride(_flow);
        Assert.True(first.m_NewBest);
        Assert.Null(first.m_GhostRider);
        string ghost = _flow.StoredOnDisk(GhostKey);
        Assert.Contains("\"m_Level\":\"Level1\"", ghost, StringComparison.Ordinal);
        Assert.Equal("Level1", _flow.StoredOnDisk(CGameManager.SaveKey_Ghosts));
        Assert.NotEmpty(_flow.StoredOnDisk(CSaveManager.SaveKey_Bests));

        using var again = new FlowHost();
        again.AttachShippedContent();
        again.Store.SetStrings((GhostKey, ghost), (CGameManager.SaveKey_Ghosts, "Level1"));
        (CGameManager second, List<ulong> with, float gap) = Ride(again);

        Assert.NotNull(second.m_GhostRider);
        Assert.Equal(without, with);
        // Within the straight line between two samples of a jump's curve.
        Assert.InRange(gap, 0f, 0.1f);
        Assert.Empty(again.Warnings);
        Assert.EndsWith("GHOST TIED", second.MyResultUI!.m_BestText!.Text, StringComparison.Ordinal);
    }

    // The card says by how much the ride beat the ghost it raced, and a ride that did not set a new best leaves the
    // stored ghost as it was.
    [Theory]
    [InlineData(3f, "GHOST BEATEN by 3.00 s")]
    [InlineData(-2f, "ghost ahead by 2.00 s")]
    public void TheCardSaysWhetherTheRideBeatTheGhost(float slower, string line)
    {
        string ghost = With(GhostOfAWin(), g => g.m_Time += slower);
        _flow.Store.SetStrings((GhostKey, ghost), (CGameManager.SaveKey_Ghosts, "Level1"));
        _flow.Store.SetString(CSaveManager.SaveKey_Bests, """{"m_Levels":[{"m_Level":"Level1","m_Box":9,"m_Fever":100,"m_Time":1}],"m_Reached":0}""");

        (CGameManager manager, _, _) = Ride(_flow);

        Assert.False(manager.m_NewBest);
        Assert.EndsWith(line, manager.MyResultUI!.m_BestText!.Text, StringComparison.Ordinal);
        Assert.Equal(ghost, _flow.StoredOnDisk(GhostKey));
    }

    public static TheoryData<string, Func<string, string>> Unusable() => new()
    {
        { "ridden on other content of the level", g => With(g, s => s.m_Content = "0123") },
        { "its track is not base64", g => With(g, s => s.m_Track = "not base64!") },
        { "cut short", g => With(g, s => s.m_Track = s.m_Track[..^8]) },
        { "could not be read", _ => "{\"m_Level\":" },
    };

    // A ghost of another version of the level would ride through gates that are not there any more.
    [Theory]
    [MemberData(nameof(Unusable))]
    public void AGhostThatDoesNotFitTheLevelIsDroppedWithOneWarning(string why, Func<string, string> spoil)
    {
        _flow.Store.SetStrings((GhostKey, spoil(GhostOfAWin())), (CGameManager.SaveKey_Ghosts, "Level1"));

        _flow.BootToFirstGameScene();
        _flow.Host.Run(5);

        CGameManager manager = _flow.Engine.FindObjectOfType<CGameManager>()!;
        Assert.Null(manager.m_GhostRider);
        string warning = Assert.Single(_flow.Warnings);
        Assert.StartsWith("The ghost of Level1 is dropped: ", warning, StringComparison.Ordinal);
        Assert.Contains(why.Split(' ')[^1], warning, StringComparison.Ordinal);
        Assert.Equal("", _flow.StoredOnDisk(GhostKey));
        Assert.Equal("", _flow.StoredOnDisk(CGameManager.SaveKey_Ghosts));

        manager.OnReset();
        _flow.Host.Run(5);
        Assert.Single(_flow.Warnings);
    }

    [Fact]
    public void WithTheSettingOffNoGhostRidesAndAWinStillKeepsOne()
    {
        string won = GhostOfAWin();
        string older = With(won, g => g.m_Time += 3f);
        _flow.Store.SetStrings((GhostKey, older), (CGameManager.SaveKey_Ghosts, "Level1"));
        _flow.Store.SetString(CSaveManager.SaveKey_Config, RecordJson.ToJson(new Config { m_Ghost = 0 }));

        (CGameManager manager, _, _) = Ride(_flow);

        Assert.Null(manager.m_GhostRider);
        Assert.Null(_flow.Engine.FindObjectOfType<CGhostRider>());
        Assert.True(manager.m_NewBest);
        Assert.Equal(won, _flow.StoredOnDisk(GhostKey));
    }
}
