using System.Runtime;
using FeverBoard.Platform.Timing;

namespace FeverBoard.Platform.Tests.Timing;

/// <summary>
/// The collector is the process's: these run on their own, after the parallel tests, so that no other test's
/// allocations end a hold under them.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class CollectionHoldTests
{
    [Fact]
    public void A_hold_keeps_collections_off_until_it_is_released_and_one_hold_is_on_at_a_time()
    {
        var hold = new CollectionHold(16L * 1024 * 1024);
        var other = new CollectionHold(16L * 1024 * 1024);
        try
        {
            Assert.True(hold.Hold());
            Assert.True(hold.IsHeld);
            int collections = GC.CollectionCount(0);
            var kept = new List<byte[]>();
            for (int i = 0; i < 1000; i++)
            {
                kept.Add(new byte[1024]);
            }
            Assert.Equal(collections, GC.CollectionCount(0));
            // Asked again while on: kept, not taken anew (which would collect).
            Assert.True(hold.Hold());
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.False(other.Hold());
            // Another's release leaves this one on.
            other.Release();
            Assert.True(hold.IsHeld);
            GC.KeepAlive(kept);
        }
        finally
        {
            hold.Release();
            other.Release();
        }
        Assert.False(hold.IsHeld);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void A_hold_the_runtime_ended_is_released_quietly_and_can_be_renewed()
    {
        var hold = new CollectionHold(1024 * 1024);
        try
        {
            Assert.True(hold.Hold());
            // More than the budget: the runtime collects and the hold is over.
            var kept = new List<byte[]>();
            for (int i = 0; i < 64; i++)
            {
                kept.Add(new byte[64 * 1024]);
            }
            GC.KeepAlive(kept);
            Assert.False(hold.IsHeld);
            hold.Release();
            Assert.True(hold.Renew());
            Assert.True(hold.IsHeld);
        }
        finally
        {
            hold.Release();
        }
    }

    [Fact]
    public void A_budget_must_be_positive() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new CollectionHold(0));
}
