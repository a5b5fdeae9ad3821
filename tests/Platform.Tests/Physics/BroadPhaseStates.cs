using System.Reflection;
using Jitter2.Collision;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>
/// Puts Jitter2's broad phase into states that other processes reach on their own. The tree keeps its candidate pairs
/// in a hash set seeded afresh by the runtime in every process: where a pair sits decides the order the narrow phase
/// meets the pairs in, and when the tree's slow sweep prunes a pair that no longer overlaps. Both are legal states of
/// the same tree, so whatever the engine tells the game must not change with them.
/// </summary>
internal static class BroadPhaseStates
{
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>Prunes now every leftover pair the tree would otherwise drop over its next 128 updates.</summary>
    public static void PruneAll(DynamicTree tree)
    {
        MethodInfo prune = Member(typeof(DynamicTree).GetMethod("PruneInvalidPairs", Private), "DynamicTree.PruneInvalidPairs");
        for (int i = 0; i < 128; i++)
        {
            prune.Invoke(tree, null);
        }
    }

    /// <summary>
    /// Spreads the candidate pairs over a table <paramref name="factor"/> times the least size, which reorders them;
    /// the table shrinks back by itself at a later removal, so call it before each step that should see the order.
    /// </summary>
    public static void Reorder(DynamicTree tree, int factor)
    {
        object pairs = Member(typeof(DynamicTree).GetField("potentialPairs", Private), "DynamicTree.potentialPairs").GetValue(tree)!;
        Type set = pairs.GetType();
        int least = (int)Member(set.GetField("MinimumSize"), "PairHashSet.MinimumSize").GetValue(null)!;
        Member(set.GetMethod("Resize", Private), "PairHashSet.Resize").Invoke(pairs, [least * factor]);
    }

    private static T Member<T>(T? member, string name)
        where T : MemberInfo =>
        member ?? throw new InvalidOperationException($"Jitter2 no longer has {name}; the broad-phase tests need another way in.");
}
