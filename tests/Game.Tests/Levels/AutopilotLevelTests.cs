using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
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

    // State carried from one run to the next (class-wide records, caches, ids handed out by the physics library,
    // object hash codes) or from the thread a run happens on must not reach the ride: the second run, on another
    // thread and after the first has moved every such counter on, matches the first frame for frame.
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void At_half_skill_a_second_run_on_another_thread_matches_the_first_at_every_frame(int level)
    {
        (List<ulong> Hashes, long End) Play()
        {
            using var run = new LevelRun(level, skill: 0.5f, seed: 11, Content);
            var hashes = new List<ulong>(LevelRun.MaxFrames);
            for (int i = 0; i < LevelRun.MaxFrames && run.Pilot.LevelsFinished == 0; i++)
            {
                run.Step();
                hashes.Add(FeverBoard.Platform.Diagnostics.EngineStateHash.Of(run.Engine));
            }
            Assert.Equal(1, run.Pilot.LevelsFinished);
            return (hashes, run.Engine.Time.FrameCount);
        }

        (List<ulong> Hashes, long End) first = Play();
        (List<ulong> Hashes, long End) second = ([], -1);
        var other = new Thread(() => second = Play());
        other.Start();
        other.Join();

        Assert.Equal(first.End, second.End);
        Assert.Equal(-1, Enumerable.Range(0, first.Hashes.Count).FirstOrDefault(i => first.Hashes[i] != second.Hashes[i], -1));
    }

    // Among the slowest rides found of the sixth level, with the lowest fevers: dozens of wrong picks, each throwing
    // the rider back, and the finish slide still carries it to the end of the course and a low box.
    [Theory]
    [InlineData(0f, 15)]
    [InlineData(0.05f, 3)]
    [InlineData(0.11f, 11)]
    public void At_the_lowest_skills_the_sixth_level_still_slides_through_the_finish_to_the_result_screen(float skill, int seed)
    {
        using var run = new LevelRun(5, skill, seed, Content);

        Assert.True(run.PlayToSuccessView(), $"level 6 at skill {skill} not finished: {run.Describe()}");
        Assert.InRange(run.WinFever, 0, 33);
        Assert.InRange(run.WinBox, 0, 2);
        // Longer than a clean run (under 2,400 frames) by far: the budget of the soak and of these runs must leave room for it.
        Assert.InRange(run.WinFrame, 4_000, LevelRun.MaxFrames);
    }

    [Fact]
    public void From_the_boot_scene_it_plays_the_six_levels_in_turn_and_wraps_to_the_first()
    {
        using var flow = new FlowHost();
        flow.AttachShippedContent();
        var pilot = new CAutopilot(flow.Engine, 1f);
        flow.Engine.Input.Source = pilot;
        flow.BootToFirstGameScene();
        var played = new List<string>();
        for (int i = 0; i < 6 * LevelRun.MaxFrames && pilot.LevelsFinished < 6; i++)
        {
            CGameManager? manager = flow.Engine.FindObjectOfType<CGameManager>();
            string now = $"{manager?.Name} in scene {flow.Engine.ActiveScene.BuildIndex}";
            if (manager is not null && (played.Count == 0 || played[^1] != now))
            {
                played.Add(now);
            }
            flow.Host.Frame();
        }
        flow.Host.Run(2);

        // The game scenes take turns; the sixth level's NEXT wraps the stored index to the first.
        Assert.Equal(
            ["Level1 in scene 1", "Level2 in scene 2", "Level3 in scene 1", "Level4 in scene 2", "Level5 in scene 1", "Level6 in scene 2"],
            played);
        Assert.Equal("Level1", flow.Engine.FindObjectOfType<CGameManager>()!.Name);
        Assert.Equal(0, CSaveManager.m_status.m_LevelIndex);
        Assert.DoesNotContain(flow.Lines, l => l.Level == FeverBoard.Platform.Diagnostics.LogLevel.Error);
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
