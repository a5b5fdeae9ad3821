using System.Diagnostics;
using System.Globalization;

namespace FeverBoard.Bench;

/// <summary>Times repeated calls of one action and prints the distribution; what frame benchmarks share.</summary>
internal static class FrameTimer
{
    /// <summary>Runs <paramref name="warmup"/> untimed calls, then times <paramref name="count"/> calls one by one.</summary>
    public static void Measure(string label, int warmup, int count, Action frame)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }
        var ticks = new long[count];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        int collections = GC.CollectionCount(0) - gcBefore;
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        double mean = ticks.Average(t => Us(t));
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{label}: {count} frames, mean {mean:F1} us, median {Us(ticks[count / 2]):F1} us, p99 {Us(ticks[(int)(count * 0.99)]):F1} us, max {Us(ticks[^1]):F1} us, {allocated} bytes allocated, {collections} gen0 collections"));
    }
}
