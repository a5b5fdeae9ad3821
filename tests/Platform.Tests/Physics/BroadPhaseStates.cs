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
        object pairs = PairSet(tree);
        Type set = pairs.GetType();
        int least = (int)Member(set.GetField("MinimumSize"), "PairHashSet.MinimumSize").GetValue(null)!;
        Member(set.GetMethod("Resize", Private), "PairHashSet.Resize").Invoke(pairs, [least * factor]);
    }

    /// <summary>The candidate pairs the tree holds now, to put back with <see cref="KeepLeftovers"/>.</summary>
    public static List<object> Pairs(DynamicTree tree)
    {
        var list = new List<object>();
        foreach (object pair in (System.Collections.IEnumerable)PairSet(tree))
        {
            list.Add(pair);
        }
        return list;
    }

    /// <summary>
    /// Puts back the pairs of <paramref name="earlier"/> the tree has pruned since, whose two nodes are still
    /// shapes: the state of a process whose slow sweep has not reached them yet.
    /// </summary>
    public static void KeepLeftovers(DynamicTree tree, List<object> earlier)
    {
        object set = PairSet(tree);
        MethodInfo add = Member(set.GetType().GetMethod("Add"), "PairHashSet.Add");
        Type pairType = earlier.Count > 0 ? earlier[0].GetType() : typeof(object);
        FieldInfo? first = pairType.GetField("ID1");
        FieldInfo? second = pairType.GetField("ID2");
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        foreach (object pair in earlier)
        {
            int a = (int)Member(first, "PairHashSet.Pair.ID1").GetValue(pair)!;
            int b = (int)Member(second, "PairHashSet.Pair.ID2").GetValue(pair)!;
            if (a < nodes.Length && b < nodes.Length && nodes[a].IsLeaf && nodes[b].IsLeaf)
            {
                add.Invoke(set, [pair]);
            }
        }
    }

    private static object PairSet(DynamicTree tree) =>
        Member(typeof(DynamicTree).GetField("potentialPairs", Private), "DynamicTree.potentialPairs").GetValue(tree)!;

    private static T Member<T>(T? member, string name)
        where T : MemberInfo =>
        member ?? throw new InvalidOperationException($"Jitter2 no longer has {name}; the broad-phase tests need another way in.");
}
