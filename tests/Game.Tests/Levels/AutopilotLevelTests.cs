using FeverBoard.Game.Tests.Core;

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

    private const string? Content = null;
}
