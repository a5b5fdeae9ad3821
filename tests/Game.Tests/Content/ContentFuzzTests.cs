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
}
