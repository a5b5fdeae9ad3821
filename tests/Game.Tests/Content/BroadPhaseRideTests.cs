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
/// pair after each frame, and with every leftover kept: the states another process's hash seed would give it. The
/// ride (every frame's state hash) must not change with them.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class BroadPhaseRideTests
{
    private const int Seed = 1;

    private enum Tamper
    {
        PruneAll,
        KeepLeftovers,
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

    // Pruned at once against never pruned are the two ends of what the hash seed decides. Before carried bodies
    // were refitted into the tree, the rides parted at frame 291, where the rider met a gate's trigger a step apart.
    [Fact]
    public void The_first_level_rides_the_same_with_every_leftover_pair_pruned_or_kept()
    {
        List<ulong> first = Ride(Tamper.PruneAll);
        List<ulong> second = Ride(Tamper.KeepLeftovers);

        int at = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(at < 0 && first.Count == second.Count, $"the rides parted at frame {at} of the level ({first.Count} against {second.Count} frames)");
    }
}
