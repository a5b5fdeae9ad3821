using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// Every level is played through the real pointer path by the autopilot: at skill 1 it must clear each one with
/// full fever and land on the last box; at skill 0.5 it lands lower, the same way on every run of a seed.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class AutopilotLevelTests
{
    public static TheoryData<int> Levels => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_full_skill_every_level_is_cleared_with_full_fever_onto_the_last_box(int level)
    {
        using var run = new LevelRun(level, skill: 1f, seed: 7, Content);
        Assert.True(run.PlayToSuccessView(), $"level {level + 1} not cleared: {run.Describe()}");
        Assert.Equal(100, run.WinFever);
        Assert.Equal(9, run.WinBox);
        Assert.Equal(0, run.Pilot.WrongPicks);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_half_skill_a_seed_lands_on_a_lower_box_the_same_way_every_run(int level)
    {
        (long Frame, int Fever, int Box) Play()
        {
            using var run = new LevelRun(level, skill: 0.5f, seed: 11, Content);
            Assert.True(run.PlayToSuccessView(), $"level {level + 1} not finished at half skill: {run.Describe()}");
            return (run.WinFrame, run.WinFever, run.WinBox);
        }

        var first = Play();
        Assert.InRange(first.Box, 0, 8);
        Assert.Equal(first, Play());
    }

    [Fact]
    public void Steering_through_a_level_the_autopilot_allocates_nothing()
    {
        using var run = new LevelRun(0, skill: 1f, seed: 7, Content);
        var meter = new AllocationMeter(run.Pilot);
        run.UseSource(meter);
        // Past the start and the first gates, so every path of the steering has run once.
        run.Step(600);
        meter.Bytes = 0;
        run.Step(600);
        Assert.Equal(0, meter.Bytes);
        Assert.Equal(0, run.Pilot.LevelsFinished);
    }

    /// <summary>Counts what the wrapped source allocates while it is polled.</summary>
    private sealed class AllocationMeter(IPointerSource inner) : IPointerSource
    {
        public long Bytes { get; set; }

        public PointerSample Poll(long frame)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            PointerSample sample = inner.Poll(frame);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            return sample;
        }
    }

    private const string? Content = null;
}
