using System.Numerics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Ghost;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;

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

    private Engine Engine => _flow.Engine;

    private CGameManager Manager => Engine.FindObjectOfType<CGameManager>()!;

    private CGameManager Ride(int frames = 3000)
    {
        Engine.Input.Source = new CAutopilot(Engine, 1f);
        _flow.BootToFirstGameScene();
        CGameManager manager = Manager;
        for (int i = 0; i < frames && manager.CurState != CGameManager.EState.eWinUI; i++)
        {
            _flow.Host.Frame();
        }
        return manager;
    }

    [Fact]
    public void Probe()
    {
        CGameManager first = Ride();
        Assert.Equal(CGameManager.EState.eWinUI, first.CurState);
        string stored = _flow.StoredOnDisk(CSaveManager.GhostKey("Level1"));
        Assert.NotEmpty(stored);
        _flow.Relaunch();
        Engine.Input.Source = new CAutopilot(Engine, 1f);
        _flow.BootToFirstGameScene();
        CGameManager manager = Manager;
        for (int i = 0; i < 900; i++)
        {
            _flow.Host.Frame();
            if (i % 100 == 0 && manager.m_GhostRider is { } g)
            {
                Transform body = g.Transform.Find("Body")!;
                Console.WriteLine($"{i} t={manager.m_GhostTime:0.00} ghost={body.Position} active={body.SceneObject.ActiveInHierarchy} rider={manager.m_Player!.Transform.Position} op={g.Opacity}");
            }
        }
    }
}
