using FeverBoard.Bench.Soak;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;

namespace FeverBoard.Game.Tests.Soak;

/// <summary>
/// Ten levels from the boot scene under the autopilot at seeded random skills: what a long session would show
/// first. A fault that only shows on the second or the sixth level (a scene that does not unload, progress that is
/// not stored, a wrap-around after the last level, a hook that throws at the win) fails here.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class ShortSoakTests : IDisposable
{
    private const int Levels = 10;
    private const long FlatWithinBytes = 5L * 1024 * 1024;

    private readonly GameSession _session = new(ContentFolder.Find(), seed: 7);

    public void Dispose() => _session.Dispose();

    [Fact]
    public void Ten_levels_clear_without_errors_store_each_advance_and_keep_memory_flat()
    {
        var levels = new List<SoakLevel>();

        string? stopped = SoakRun.Play(_session, Levels, levels.Add);

        Assert.Null(stopped);
        Assert.Equal(Levels, levels.Count);
        Assert.True(_session.ErrorCount == 0, string.Join('\n', _session.Errors));
        Assert.All(levels, l => Assert.Equal(l.ExpectedIndexAfter, l.StoredIndexAfter));
        // Every level of the list was played, the first after the last: the order wrapped around.
        Assert.Equal(Enumerable.Range(0, Levels).Select(i => i % 6), levels.Select(l => l.LevelIndex));
        SoakSummary summary = SoakSummary.Of(levels, settledFrom: 3);
        Assert.True(summary.Spread < FlatWithinBytes, $"managed memory after each load went from {summary.MinBytes} to {summary.MaxBytes} bytes");
    }
}
