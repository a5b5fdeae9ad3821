using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// Keeps the broad phase's table of candidate pairs sized to the pairs in it. Jitter2 holds them in an open-addressed
/// table of at least 16,384 slots and walks every slot in each step's narrow phase: about 12 to 17 µs a step for the
/// three pairs of a rider on a course, most of the step. The table works the same at any power-of-two size. What
/// follows the size is the order in which the narrow phase meets the pairs, which moves nothing (Jitter2 sorts contacts
/// by their shapes before it solves them), and the step at which a stale pair, one whose tree boxes have parted, is
/// pruned. Only a shape carried out of its tree box could meet a stale pair, and a body moved by code has its shapes
/// refitted into the tree before the narrow phase, so no step depends on when stale pairs go.
/// </summary>
/// <remarks>
/// Reaches into Jitter2 2.13.0's internals; <see cref="TryFit"/> reports false, and leaves the table to Jitter2, when a
/// version without them is in use, and a test fails then so the upgrade is looked at.
/// </remarks>
internal static class PairTable
{
    /// <summary>
    /// The fewest slots: the pruning of stale pairs visits one slot in 128 per step and would never run below 128, and
    /// a walk of 256 slots costs a fifth of a microsecond.
    /// </summary>
    internal const int MinSlots = 256;

    private const string PairHashSet = "Jitter2.Collision.PairHashSet, Jitter2";

    // Looked up when the table is resized, which a steady scene never does; an accessor cannot name a field of a
    // type the library keeps internal.
    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static bool s_broken = PairsField is null;

    /// <summary>
    /// Grows the table before it is a third full (Jitter2 itself jumps to 16,384 slots at half full) and shrinks it
    /// once it is under a sixteenth full, each time to a quarter full; in between the size stays, so a steady scene
    /// never reallocates it.
    /// </summary>
    /// <returns>Whether the table is under this class's care (false once Jitter2's internals were not found).</returns>
    internal static bool TryFit(DynamicTree tree)
    {
        if (s_broken)
        {
            return false;
        }
        (int slots, int count) = tree.HashSetInfo;
        int fit = FitFor(count);
        bool grow = 3L * count > slots;
        bool shrink = slots > MinSlots && 16L * count < slots;
        if ((grow || shrink) && fit != slots)
        {
            try
            {
                Resize(PairsField!.GetValue(tree)!, fit);
            }
            catch (Exception e) when (e is MissingMemberException or TypeLoadException)
            {
                s_broken = true;
                return false;
            }
        }
        return true;
    }

    /// <summary>The size the table takes for <paramref name="count"/> pairs: a quarter full, at least <see cref="MinSlots"/>.</summary>
    internal static int FitFor(int count) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(MinSlots, 4 * count));

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(PairHashSet)] object set, int size);
}
