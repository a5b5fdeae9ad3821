using System.Runtime;

namespace FeverBoard.Platform.Timing;

/// <summary>
/// Holds the garbage collector off between <see cref="Hold"/> and <see cref="Release"/> (the runtime's no-GC region),
/// so that no collection pauses a frame in between. Steady frames allocate nothing, so the budget only has to cover
/// what play itself makes (a shattered gate's pieces); a ride that makes more ends the hold with an ordinary
/// collection, which the runtime then runs as it would have. Taking the budget may itself collect once, in the frame
/// that holds. One hold at a time in the process; a hold asked for while one is on is kept.
/// </summary>
public sealed class CollectionHold
{
    /// <summary>The default budget: the gates of the busiest level shattered several times over.</summary>
    public const long DefaultBudget = 96L * 1024 * 1024;

    private static readonly Lock ProcessWide = new();
    private static CollectionHold? s_holder;

    /// <param name="budget">Managed bytes play may allocate before the hold gives way.</param>
    public CollectionHold(long budget = DefaultBudget)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(budget);
        Budget = budget;
    }

    public long Budget { get; }

    /// <summary>Whether this hold is on and the collector has kept to it so far.</summary>
    public bool IsHeld
    {
        get
        {
            lock (ProcessWide)
            {
                return s_holder == this && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion;
            }
        }
    }

    /// <summary>Holds collections off from now; false when the runtime would not (the budget too large for it, or a hold of another already on).</summary>
    public bool Hold()
    {
        lock (ProcessWide)
        {
            if (s_holder == this && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                return true;
            }
            if (s_holder is not null && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                return false;
            }
            try
            {
                s_holder = GC.TryStartNoGCRegion(Budget) ? this : null;
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
            {
                s_holder = null;
            }
            return s_holder == this;
        }
    }

    /// <summary>
    /// Lets the collector run now, once, over whatever was made since the hold began, and holds it off again: for a
    /// moment when a frame may take it (a result card, the start behind its first frame).
    /// </summary>
    public bool Renew()
    {
        lock (ProcessWide)
        {
            // Taking the budget collects once itself; a collection before it would be a second.
            Release();
            return Hold();
        }
    }

    /// <summary>Lets the collector run again; nothing when this hold is not on (or the runtime already ended it).</summary>
    public void Release()
    {
        lock (ProcessWide)
        {
            if (s_holder != this)
            {
                return;
            }
            s_holder = null;
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
            {
                return;
            }
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // The budget ran out and the runtime collected meanwhile: the hold is over either way.
            }
        }
    }
}
