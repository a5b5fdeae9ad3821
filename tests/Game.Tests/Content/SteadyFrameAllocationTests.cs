using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The shipped game scene, booted and started by a press, runs its frames without allocating: the HUD, the
/// manager, tweens, animators and physics all live in the same loop, so one allocating piece shows up here.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void APlayingGameSceneAllocatesNothingPerFrame()
    {
        _flow.AttachShippedContent();
        Vector2 middle = new(_flow.Engine.Screen.Width / 2f, _flow.Engine.Screen.Height / 2f);
        _flow.Host.UsePointer(new ScriptedPointer().Tap(40, middle));
        _flow.BootToFirstGameScene();
        _flow.Host.Run(240);
        Assert.Equal(CGameManager.EState.ePlay, _flow.Engine.FindObjectOfType<CGameManager>()!.CurState);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _flow.Host.Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
