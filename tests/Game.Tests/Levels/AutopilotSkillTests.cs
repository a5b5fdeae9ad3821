/*
 * Pins down how the autopilot's skill value turns into mistakes: which wrong colour band is
 * picked, what a perfect pilot draws from the random source, and which values a skill may hold.
 * Fixed seeds make each run repeat exactly.
 */
using FeverBoard.Game.Autopilot;
using FeverBoard.Platform.Timing;

namespace FeverBoard.Game.Tests.Levels;

public sealed class AutopilotSkillTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_misjudged_colour_is_always_another_band_and_any_other_band(int band)
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            seen.Add(AutopilotSkill.OtherBand(random, band, 3));
        }
        // For band 1 of 3 the draws must yield exactly 0 and 2, so both a leaked 1 and a missing
        // neighbour fail.
        Assert.Equal(Enumerable.Range(0, 3).Where(b => b != band), seen.Order());
    }

    // A perfect run must leave the game's own draws (hit hops, spectators) as they would be without the autopilot.
    [Fact]
    public void Full_skill_draws_nothing_from_the_random_source()
    {
        var skill = new AutopilotSkill(1f);
        var used = new GameRandom(9);
        for (int i = 0; i < 50; i++)
        {
            Assert.False(skill.PicksWrong(used));
            Assert.Equal(0f, skill.ReactionSeconds(used));
        }
        // Equal first values show that the 50 rounds left the generator unmoved.
        Assert.Equal(new GameRandom(9).Value, used.Value);
    }

    /// <summary>
    /// NaN needs its own case because Math.Clamp would pass it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    public void A_skill_outside_zero_to_one_is_brought_inside(float given, float kept) =>
        Assert.Equal(kept, new AutopilotSkill(given).Value);
}
