using FeverBoard.Bench.Soak;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;

namespace FeverBoard.Game.Tests.Soak;

/// <summary>
/// Twelve levels from the boot scene under the autopilot at seeded random skills: what a long session would show
/// first. A fault that only shows on the second or the sixth level (a scene that does not unload, progress that is
/// not stored, the way on past the sixth level, a hook that throws at the win) fails here.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ShortSoakTests : IDisposable
{
    private const int Levels = 12;
    private const long FlatWithinBytes = 5L * 1024 * 1024;

    private readonly GameSession _session = new(ContentFolder.Find(), seed: 7);

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Twelve_levels_clear_without_errors_store_each_advance_and_keep_memory_flat()
    {
        var levels = new List<SoakLevel>();

        string? stopped = SoakRun.Play(_session, Levels, levels.Add);

        Assert.Null(stopped);
        Assert.Equal(Levels, levels.Count);
        Assert.True(_session.ErrorCount == 0, string.Join('\n', _session.Errors));
        Assert.All(levels, l => Assert.Equal(l.ExpectedIndexAfter, l.StoredIndexAfter));
        // Every designed level was played, and after the sixth the made ones, in order.
        Assert.Equal(Enumerable.Range(0, Levels), levels.Select(l => l.LevelIndex));
        // Memory stays flat over the designed levels, and again over the made ones, which keep less in memory (two
        // levels, not six): a made level that is never let go grows the second span by a level's worth each time.
        foreach ((int from, int to) in new[] { (3, 6), (8, Levels) })
        {
            SoakSummary summary = SoakSummary.Of([.. levels.Where(l => l.Number >= from && l.Number <= to)], settledFrom: from);
            Assert.True(summary.Spread < FlatWithinBytes, $"managed memory after each load of levels {from} to {to} went from {summary.MinBytes} to {summary.MaxBytes} bytes");
        }
    }
}
