using FeverBoard.Bench.Soak;
using FeverBoard.Game.Core;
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

    /// <summary>The effect list of a game scene that names only the light, where the spectators' win takes the fourth.</summary>
    private const string LightOnly = "\"m_AllFX\": [ { \"template\": \"GoodFxLight\" } ]";

    private readonly string _content;
    private readonly GameSession _session;

    public ShortSoakTests()
    {
        _content = ContentWithEveryEffect();
        _session = new GameSession(_content, seed: 7);
    }

    public void Dispose()
    {
        _session.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    /// <summary>
    /// A copy of the shipped content in which a scene whose effect list names only the light names it for every
    /// effect kind: otherwise every spectator's win is an error line in every level and hides whatever else a long
    /// session shows. Scenes that list every kind are copied as they are.
    /// </summary>
    private static string ContentWithEveryEffect()
    {
        string shipped = ContentFolder.Find();
        string copy = Directory.CreateTempSubdirectory("feverboard-soak-content-").FullName;
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string target = Path.Join(copy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string every = "\"m_AllFX\": [ " + string.Join(", ", Enumerable.Repeat("{ \"template\": \"GoodFxLight\" }", (int)CGGameSceneData.EAllFXType.eMax)) + " ]";
        foreach (string scene in Directory.EnumerateFiles(Path.Join(copy, "scenes"), "*.json"))
        {
            File.WriteAllText(scene, File.ReadAllText(scene).Replace(LightOnly, every, StringComparison.Ordinal));
        }
        return copy;
    }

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
