/*
 * Checks that stepping a driven LevelWorld allocates no managed memory on the calling thread once
 * it is warm. Each trigger found in the level gets a GateCounter that counts enter events, a
 * warm-up lap follows, and the thread's allocation counter is read on either side of 1000 more
 * steps.
 */
using FeverBoard.Platform.Physics;

namespace FeverBoard.Platform.Tests.Physics;

[Collection(AllocationMeasurement.Name)]
public sealed class AllocationTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void SteadySteppingOfALevelAllocatesNothing()
    {
        var level = new LevelWorld(_s.Engine);
        int gateEvents = 0;
        foreach (var gate in _s.Engine.FindObjectsOfType<BoxCollider>())
        {
            if (gate.IsTrigger)
            {
                gate.SceneObject.AddComponent<GateCounter>().Hit = () => gateEvents++;
            }
        }
        PhysicsWorld physics = _s.Engine.Physics;
        // Warm up over a whole lap so every gate has been entered and left once.
        for (int i = 0; i < 1100; i++)
        {
            level.DriveRider();
            physics.Step(0.02f);
        }
        int warmEvents = gateEvents;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            level.DriveRider();
            physics.Step(0.02f);
        }
        // Taken before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without this, a rider that met no gate would pass the test with the event path
        // unmeasured.
        Assert.True(gateEvents > warmEvents, "the rider should pass gates while measured");
    }

    private sealed class GateCounter : FeverBoard.Platform.Scenes.Component
    {
        public Action? Hit;

        protected internal override void OnVolumeEnter(Collider other) => Hit?.Invoke();
    }
}
