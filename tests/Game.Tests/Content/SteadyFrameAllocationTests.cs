using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The shipped game scene, booted and started by a press, runs its frames without allocating: the HUD, the
/// manager, tweens, animators and physics all live in the same loop, so one allocating piece shows up here.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private static readonly string ContentDirectory = Path.Join(AppContext.BaseDirectory, "content");

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("feverboard-alloc-").FullName;
    private readonly HeadlessHost _host = new(seed: 5);

    public SteadyFrameAllocationTests()
    {
        CSaveManager.m_status = new Status();
        CSaveManager.m_config = new Config();
        GameServices.Install(_host.Engine, _dataDirectory);
        SceneFileLoader.Attach(_host.Engine, ContentDirectory, new TypeRegistry().Add(typeof(CGameManager).Assembly));
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dataDirectory, recursive: true);
    }

    [Fact]
    public void APlayingGameSceneAllocatesNothingPerFrame()
    {
        Vector2 middle = new(_host.Engine.Screen.Width / 2f, _host.Engine.Screen.Height / 2f);
        _host.UsePointer(new ScriptedPointer().Tap(40, middle));
        _host.Engine.LoadSceneNow(0);
        _host.Run(240);
        Assert.Equal(1, _host.Engine.ActiveScene.BuildIndex);
        Assert.Equal(CGameManager.EState.ePlay, _host.Engine.FindObjectOfType<CGameManager>()!.CurState);

        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
