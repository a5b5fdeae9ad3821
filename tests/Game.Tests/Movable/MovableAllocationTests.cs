/*
 * Checks that a movable runs, changes state, switches variants and forwards events without
 * allocating managed memory. One local function drives the movable through a four-frame cycle of
 * requests and raises the hooks in each frame. A first run of 120 frames warms everything up, then
 * 600 more are measured on the same thread. Both counts are multiples of four, so the measured run
 * starts where the warm-up's cycle ended.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Movable;

[Collection(AllocationMeasurement.Name)]
public sealed class MovableAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StepsChangesVariantSwitchesAndForwardingOfDefaultStatesAllocateNothing()
    {
        TestMovable m = _host.Engine.CreateObject("m").AddConfigured<TestMovable>(t =>
            t.Populate = self =>
            {
                // The default jump object is added by hand because a slot the subclass fills gets
                // no default; it takes index 0 and the variant index 1.
                self.Add(EMovableState.eJump, new Game.Movable.CJumpStateBase(self));
                self.Add(EMovableState.eJump, new CJumpVariant(self));
            });
        var collider = _host.Engine.CreateObject("other").AddComponent<BoxCollider>();
        m.SetCurState(EMovableState.eWait);

        void Frames(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // A change every frame: wait, move, jump (default variant), jump (second variant), wait ...
                switch (i % 4)
                {
                    case 0: m.ChangState = EMovableState.eMove; break;
                    // A next-frame request becomes the pending one at the end of this frame's
                    // step, so the following frame applies it, after case 2 has picked variant 1.
                    case 1: m.NextFramChangState = EMovableState.eJump; break;
                    case 2: m.SetStateIndex(EMovableState.eJump, 1); break;
                    default: m.SetStateIndex(EMovableState.eJump, 0); m.ChangState = EMovableState.eWait; break;
                }
                m.RaiseVolumeEnter(collider);
                m.RaiseVolumeStay(collider);
                m.RaiseVolumeExit(collider);
                m.RaiseContactEnter(default);
                m.HitInput(default);
                m.RaisePointerDown();
                m.RaisePointerDrag();
                m.RaisePointerUp();
                _host.Frame();
            }
        }

        Frames(120);
        // The counter covers the current thread only, so the frames must run on the thread that
        // reads it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The loop really changed states and variants.
        Assert.True(m.Slot(EMovableState.eMove)[0].m_StateCount > 0);
        // A count above zero shows that the second variant was stepped, so the zero above was not
        // measured on an idle machine.
        Assert.True(m.Slot(EMovableState.eJump)[1].m_StateCount > 0);
    }

    /// <summary>A second jump variant beside the default one, so that variant switches are exercised too.</summary>
    private sealed class CJumpVariant(Game.Movable.CMovableBase movable) : Game.Movable.CJumpStateBase(movable);
}
