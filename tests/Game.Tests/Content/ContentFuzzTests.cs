using FeverBoard.ContentFuzz;
using FeverBoard.Game.Tests.Core;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// A seeded sample of the content fuzzer (the full run is tools/ContentFuzz, figures in docs/reliability.md): every
/// mutant of every content file must start and run, or be refused in one sentence, or name the component that
/// failed to set up; an exception past the loader or a garbled refusal fails the test with the mutant to replay.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ContentFuzzTests
{
    [Fact]
    public void A_seeded_sample_of_mutants_of_every_content_file_runs_or_is_refused_in_one_sentence()
    {
        using var harness = new FuzzHarness(UI.ContentFolder.Find());
        Assert.Equal(Outcome.Ran, harness.RunOnce(null, out string baseline));

        FuzzFigures figures = FuzzFigures.Run(harness, FuzzPlan.For(harness.Files, perFamily: 60, seed: 20261224));

        Assert.True(figures.Count(Outcome.Other) == 0, figures.Report());
        // Most damage is refused; a harness that refused nothing or everything would not be testing the loader.
        Assert.InRange(figures.Count(Outcome.Refused), figures.Total / 2, figures.Total - 1);
        Assert.Empty(baseline);
    }

    [Theory]
    [InlineData("templates/HUD.json")]
    [InlineData("data/animation/rider.controller.json")]
    public void Mutants_are_the_same_for_the_same_seed_so_a_failure_can_be_replayed(string file)
    {
        using var harness = new FuzzHarness(UI.ContentFolder.Find());
        byte[] original = File.ReadAllBytes(Path.Join(harness.Content, file));
        JsonSpans spans = JsonSpans.Of(original);

        foreach (MutationKind kind in Mutator.ByteKinds)
        {
            byte[] first = Mutator.Mutate(original, spans, kind, seed: 42);
            Assert.Equal(first, Mutator.Mutate(original, spans, kind, seed: 42));
            Assert.NotEqual(original, first);
        }
    }

    [Theory]
    [InlineData("Loaded scene Boot (0).\nLoaded scene GameScene1 (1).\nAutopilot: Level1 won at frame 1390 with fever 100.\nLoaded scene GameScene2 (2).\n", null)]
    [InlineData("Loaded scene Boot (0).\n", "the game never left the boot scene")]
    [InlineData("Loaded scene Boot (0).\nLoaded scene GameScene1 (1).\nAutopilot: Level1 won at frame 1390 with fever 100.\n", "won at frame 1390, and no scene followed")]
    // A win too near the end to be owed a scene change yet.
    [InlineData("Loaded scene Boot (0).\nLoaded scene GameScene1 (1).\nAutopilot: Level1 won at frame 3500 with fever 100.\n", null)]
    public void A_played_run_is_stuck_only_where_a_scene_change_was_due(string stdout, string? stuck)
    {
        string? found = PlaySample.StuckAt(stdout.Replace("\n", Environment.NewLine, StringComparison.Ordinal));
        if (stuck is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.StartsWith(stuck, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_mutations_that_found_the_hangs_make_what_they_say()
    {
        using var harness = new FuzzHarness(UI.ContentFolder.Find());
        byte[] box = File.ReadAllBytes(Path.Join(harness.Content, "templates/ScoringBox.json"));
        string spawned = System.Text.Encoding.UTF8.GetString(Mutator.Mutate(box, JsonSpans.Of(box), MutationKind.SpawnBack, seed: 3));
        Assert.Matches("\"children\": \\[\\s*\\{ \"template\": \"Level", spawned);

        byte[] level = File.ReadAllBytes(Path.Join(harness.Content, "templates/Level1.json"));
        byte[] repeated = Mutator.Mutate(level, JsonSpans.Of(level), MutationKind.RepeatList, seed: 3);
        Assert.InRange(repeated.Length, level.Length * 10L, Mutator.MaxRepeatedBytes);
    }
}
