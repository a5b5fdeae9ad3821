using System.Numerics;
using FeverBoard.Game.Tests.Core;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The content asks the physics for fewer solver iterations than the engine's default because its contacts settle
/// in the first ones. If a change to the course or the rider ever needs more, the rides part here, not in a player's
/// hands.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SolverIterationsRideTests
{
    private static readonly (int, int) EngineDefault = (6, 4);

    private readonly record struct RiderFrame(Vector3 Position, Quaternion Rotation, string State, int Fever);

    private static List<RiderFrame> Ride(int levelIndex, float skill, (int, int)? iterations, out (int, int) contentIterations)
    {
        using var run = new LevelRun(levelIndex, skill, seed: 1);
        contentIterations = run.Engine.Physics.SolverIterations;
        if (iterations is { } set)
        {
            run.Engine.Physics.SolverIterations = set;
        }
        var frames = new List<RiderFrame>(4000);
        for (int i = 0; i < LevelRun.MaxFrames && run.Pilot.LevelsFinished == 0; i++)
        {
            run.Step();
            frames.Add(new RiderFrame(run.Player.Transform.Position, run.Player.Transform.Rotation, $"{run.Manager.CurState}/{run.Player.CurState}", run.Player.FeverScoreVal));
        }
        Assert.True(run.Pilot.LevelsFinished > 0, run.Describe());
        return frames;
    }

    // Skill 0 takes every wrong gate it can (knock-backs, shattered posts), skill 1 every jump and the best box.
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 1f)]
    [InlineData(2, 0.3f)]
    public void The_rider_rides_the_same_at_the_contents_iterations_as_at_the_engines_default(int levelIndex, float skill)
    {
        List<RiderFrame> content = Ride(levelIndex, skill, iterations: null, out (int, int) contentIterations);
        List<RiderFrame> reference = Ride(levelIndex, skill, EngineDefault, out _);

        Assert.NotEqual(EngineDefault, contentIterations);
        int at = Enumerable.Range(0, Math.Min(content.Count, reference.Count)).FirstOrDefault(i => !Same(content[i], reference[i]), -1);
        Assert.True(at < 0 && content.Count == reference.Count,
            at < 0 ? $"{content.Count} frames against {reference.Count}" : $"frame {at}: {content[at]} against {reference[at]}");
    }

    private static bool Same(RiderFrame a, RiderFrame b) =>
        a.State == b.State && a.Fever == b.Fever
        && Vector3.Distance(a.Position, b.Position) < 1e-4f
        && MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-6f;
}
