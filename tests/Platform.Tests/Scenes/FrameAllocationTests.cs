using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>The frame loop must allocate nothing in steady state, or the game would stutter on collections.</summary>
[Collection(AllocationMeasurement.Name)]
public sealed class FrameAllocationTests
{
    private sealed class IdleA : Component
    {
        protected internal override void OnFrame()
        {
        }
    }

    private sealed class IdleB : Component
    {
        protected internal override void OnLateFrame()
        {
        }
    }

    private sealed class IdleC : Component
    {
        protected internal override void OnFrame()
        {
        }

        protected internal override void OnLateFrame()
        {
        }
    }

    [Fact]
    public void FrameOfAThousandObjectsWithThreeIdleComponentsAllocatesNothing()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            SceneObject o = host.Engine.CreateObject("o");
            o.AddComponent<IdleA>();
            o.AddComponent<IdleB>();
            o.AddComponent<IdleC>();
        }
        // First frames grow the engine's lists and run first-frame hooks; steady state starts after.
        host.Run(60);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Run(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
