using FeverBoard.Bench.Soak;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tests.Physics;
using Jitter2.Collision;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The soak's first level, played in one process with the physics library's broad phase pruned of every leftover
/// pair after each frame, with every leftover kept, and with its pairs reordered before each frame: the states
/// another process's hash seed would give it. The ride (every frame's state hash) must not change with them.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class BroadPhaseRideTests
{
    private const int Seed = 1;

    public enum Tamper
    {
        None,
        PruneAll,
        KeepLeftovers,
        Reorder,
    }

    private static List<ulong> Ride(Tamper tamper)
    {
        using var session = new GameSession(ContentFolder.Find(), Seed);
        Engine engine = session.Engine;
        var hashes = new List<ulong>(4000);
        engine.LoadSceneNow(0);
        Scene boot = engine.ActiveScene;
        Assert.True(SoakRun.StepUntil(session, () => engine.ActiveScene != boot && engine.ActiveScene.BuildIndex is 1 or 2, 600));
        Scene level = engine.ActiveScene;
        engine.Input.Source = new CAutopilot(engine, engine.Random.Range(0f, 1f));
        for (int i = 0; i < SoakRun.MaxFramesPerLevel && engine.ActiveScene == level; i++)
        {
            DynamicTree? tree = engine.Physics.BroadPhase;
            List<object>? before = tree is not null && tamper == Tamper.KeepLeftovers ? BroadPhaseStates.Pairs(tree) : null;
            if (tree is not null && tamper == Tamper.Reorder)
            {
                BroadPhaseStates.Reorder(tree, 4);
            }
            session.Host.Frame();
            if (tree is not null && tamper == Tamper.PruneAll)
            {
                BroadPhaseStates.PruneAll(tree);
            }
            if (tree is not null && before is not null)
            {
                BroadPhaseStates.KeepLeftovers(tree, before);
            }
            hashes.Add(EngineStateHash.Of(engine));
        }
        Assert.NotEqual(level, engine.ActiveScene);
        Assert.True(session.ErrorCount == 0, string.Join('\n', session.Errors));
        return hashes;
    }

    // Pruned at once against never pruned are the two ends of what the hash seed decides; the reordering moves
    // every pair to another place in the narrow phase's walk.
    [Theory]
    [InlineData(Tamper.PruneAll, Tamper.KeepLeftovers)]
    [InlineData(Tamper.None, Tamper.Reorder)]
    public void The_first_level_rides_the_same_whatever_state_the_broad_phase_is_in(Tamper one, Tamper other)
    {
        List<ulong> first = Ride(one);
        List<ulong> second = Ride(other);

        int at = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(at < 0 && first.Count == second.Count, $"the rides parted at frame {at} of the level ({first.Count} against {second.Count} frames)");
    }
}
