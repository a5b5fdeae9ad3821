/*
 * Plays a long run of levels in one headless session and turns what it gathered into a console
 * report and an exit code. SoakRun.Play drives the game and hands back a record as each level
 * ends; the callback stores it and prints occasional progress. Afterwards SoakSummary condenses
 * the records, while error counts come straight from the session, which must therefore stay open
 * until the report is done.
 */
using System.Diagnostics;
using System.Globalization;

namespace FeverBoard.Bench.Soak;

/// <summary>The long soak: LEVELS levels from the boot scene under the autopilot, with what each left behind.</summary>
internal sealed class SoakBenchmark : IFrameBenchmark
{
    private const double MiB = 1024.0 * 1024.0;

    /// <summary>Levels before memory is expected to be flat: caches, pools and the JIT's data fill up first.</summary>
    public const int SettledFrom = 10;

    public string Name => "soak";

    public string Description => "the autopilot plays LEVELS levels (default 500) headless from the boot scene at seeded random skills; errors, memory after each load, stored progress; [LEVELS] [SEED]";

    public int Run(IReadOnlyList<string> args)
    {
        int levels = FrameTimer.CountArg(args, 0, 500, "LEVELS");
        int seed = FrameTimer.CountArg(args, 1, 1, "SEED");
        using var session = new GameSession(Path.Join(AppContext.BaseDirectory, "content"), seed);
        var records = new List<SoakLevel>(levels);
        long start = Stopwatch.GetTimestamp();
        // Play returns null when the levels all ended, otherwise the reason it stopped; a level
        // that never ends yields no record.
        string? stopped = SoakRun.Play(session, levels, level =>
        {
            records.Add(level);
            // With 120 levels this prints after 50, 100 and 120.
            if (level.Number % 50 == 0 || level.Number == levels)
            {
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"level {level.Number}: index {level.LevelIndex}, skill {level.Skill:F2}, frames {level.Frames}, {level.ManagedBytesAfterLoad / MiB:F2} MiB after its load, stored index {level.StoredIndexAfter}, {session.ErrorCount} error lines"));
            }
        });
        // Includes the boot scene, scene loads and a forced full collection per level, not just
        // play.
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        SoakSummary summary = SoakSummary.Of(records, SettledFrom);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{records.Count} levels in {wall:F1} s ({summary.Frames / 60.0:F0} s of play, {summary.Frames / 60.0 / wall:F0}x real time); {session.ErrorCount} error lines, {session.ExceptionCount} with exceptions; skills {summary.MinSkill:F2} to {summary.MaxSkill:F2}"));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"managed memory after each load from level {SettledFrom}: {summary.MinBytes / MiB:F2} to {summary.MaxBytes / MiB:F2} MiB (spread {summary.Spread / MiB:F2} MiB); stored index wrong after {summary.WrongStoredIndex} levels"));
        // The session keeps only the first 20 lines, so fewer may print than ErrorCount says.
        foreach (string line in session.Errors)
        {
            Console.WriteLine("error: " + line);
        }
        if (stopped is not null)
        {
            Console.WriteLine("stopped: " + stopped);
        }
        // Memory spread is only reported; it does not affect the exit code.
        return stopped is null && session.ErrorCount == 0 && summary.WrongStoredIndex == 0 ? 0 : 1;
    }
}
