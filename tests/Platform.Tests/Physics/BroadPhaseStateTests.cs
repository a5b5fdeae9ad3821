using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>
/// The same scene and moves give the same events whatever state the broad phase's hash set is in: a fault here makes
/// a run part from itself in another process, though every transform agrees to the last bit.
/// </summary>
public sealed class BroadPhaseStateTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private DynamicTree Tree => _s.Engine.Physics.BroadPhase ?? throw new InvalidOperationException("no physics world yet");

    // A body carried by code (as a spline follower carries the rider) jumps out of a trigger and back in. The tree
    // may still hold the pair from the first overlap or may have pruned it: either way the enter must come in the
    // step of the jump back, not one step later.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_carried_body_enters_a_trigger_in_the_step_it_lands_in_it_whether_or_not_the_old_pair_was_pruned(bool pruned)
    {
        _s.Box("Zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        SceneObject rider = _s.Box("Rider", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        _s.Body(rider, gravity: false);
        PhysicsLog log = rider.AddComponent<PhysicsLog>();
        _s.Steps(3);
        rider.Transform.Position = new Vector3(20f, 0f, 0f);
        _s.Steps(3);
        if (pruned)
        {
            BroadPhaseStates.PruneAll(Tree);
        }

        rider.Transform.Position = Vector3.Zero;
        _s.Steps(1);
        long landed = _s.Engine.Physics.StepCount;

        Assert.Equal(["enter Zone @1", "exit Zone @4", $"enter Zone @{landed}"], log.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    // A body glided by code a little every step, as the rider rides, keeps its tree box ahead of it for a few steps;
    // each trigger on its way must still be entered in the step the body first overlaps it, and left in the step it
    // first clears it, whether or not the tree has pruned its stale pairs meanwhile.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_glided_by_code_enters_and_leaves_each_trigger_on_its_way_in_the_step_it_overlaps_it(bool pruneEachStep)
    {
        float[] centres = [3.05f, 4.85f, 9.05f];
        for (int i = 0; i < centres.Length; i++)
        {
            _s.Box($"Gate{i}", new Vector3(centres[i], 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), trigger: true);
        }
        SceneObject rider = _s.Box("Rider", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        _s.Body(rider, gravity: false);
        PhysicsLog log = rider.AddComponent<PhysicsLog>();
        _s.Steps(1);
        long start = _s.Engine.Physics.StepCount;
        var expected = new List<string>();
        var inside = new bool[centres.Length];
        for (int k = 1; k <= 40; k++)
        {
            float x = 0.3f * k;
            rider.Transform.Position = new Vector3(x, 0f, 0f);
            if (pruneEachStep)
            {
                BroadPhaseStates.PruneAll(Tree);
            }
            _s.Steps(1);
            for (int i = 0; i < centres.Length; i++)
            {
                bool overlaps = MathF.Abs(x - centres[i]) < 0.5f;
                if (overlaps != inside[i])
                {
                    inside[i] = overlaps;
                    expected.Add($"{(overlaps ? "enter" : "exit")} Gate{i} @{start + k}");
                }
            }
        }

        Assert.Equal(6, expected.Count);
        Assert.Equal(expected, log.Events.Where(e => !e.StartsWith("stay", StringComparison.Ordinal)));
    }

    public static TheoryData<int> Reorderings => new() { 1, 4, 16 };

    // Eight triggers entered in one step are told in the order of their ids, however the broad phase happens to
    // hold their pairs; the handlers of a gate's colliders decide by which came first.
    [Theory]
    [MemberData(nameof(Reorderings))]
    public void Events_of_one_step_come_in_the_order_of_the_colliders_ids_whatever_the_broad_phase_order(int factor)
    {
        SceneObject rider = _s.Box("Rider", new Vector3(0f, 0f, -3f), new Vector3(0.5f, 0.5f, 0.5f));
        _s.Body(rider, gravity: false).Velocity = new Vector3(0f, 0f, 5f);
        PhysicsLog log = rider.AddComponent<PhysicsLog>();
        var names = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            // Scattered across the path, so the tree does not hold them in the order they were made.
            float angle = i * 2.4f;
            string name = $"Zone{i}";
            _s.Box(name, new Vector3(MathF.Cos(angle) * 0.3f, MathF.Sin(angle) * 0.3f, 0f), new Vector3(1f, 1f, 1f), trigger: true);
            names.Add(name);
        }

        while (log.Events.Count == 0 && _s.Engine.Physics.StepCount < 100)
        {
            if (_s.Engine.Physics.BroadPhase is { } tree)
            {
                BroadPhaseStates.Reorder(tree, factor);
            }
            _s.Steps(1);
        }

        long step = _s.Engine.Physics.StepCount;
        Assert.Equal(names.Select(n => $"enter {n} @{step}"), log.Events);
    }
}
