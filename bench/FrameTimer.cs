using System.Diagnostics;
using System.Globalization;

namespace FeverBoard.Bench;

/// <summary>Times repeated calls of one action and prints the distribution; what frame benchmarks share.</summary>
internal static class FrameTimer
{
    // Tiered JIT recompiles hot methods in the background for the first few thousand calls (on-stack replacement,
    // then the optimised tier with profile data), and it waits for ~100 ms without new methods before it starts, so a
    // fixed short warm-up reads the unoptimised code. Warm up in batches of at least BatchSeconds until three batch
    // medians in a row agree within SteadyFraction, after at least MinWarmupSeconds and MinWarmup calls.
    private const double BatchSeconds = 0.2;
    private const double MinWarmupSeconds = 1.0;
    private const int MinWarmup = 2_000;
    private const double MaxWarmupSeconds = 30.0;
    private const double SteadyFraction = 0.03;

    /// <summary>
    /// Warms <paramref name="frame"/> up until its batch median is steady (at least <paramref name="minWarmup"/>
    /// calls), then times <paramref name="count"/> calls one by one and prints how many of each there were.
    /// </summary>
    public static void Measure(string label, int count, Action frame, int minWarmup = MinWarmup)
    {
        int warmed = WarmUp(frame, minWarmup, out bool steady);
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
        double mean = ticks.Average(t => Us(t));
        string warmNote = steady ? $"{warmed} warm-up frames until steady" : $"{warmed} warm-up frames, not steady within {MaxWarmupSeconds} s";
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{label}: {count} frames measured ({warmNote}), mean {mean:F2} us, median {Us(ticks[count / 2]):F2} us, p99 {Us(ticks[(int)(count * 0.99)]):F2} us, max {Us(ticks[^1]):F1} us, {allocated} bytes allocated, {collections} gen0 collections"));
    }

    /// <summary>Parses a count argument, or gives the default when it is absent.</summary>
    public static int CountArg(IReadOnlyList<string> args, int index, int fallback, string name)
    {
        if (args.Count <= index)
        {
            return fallback;
        }
        if (int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0)
        {
            return value;
        }
        throw new ArgumentException($"{name} takes a whole number above 0, not '{args[index]}'.");
    }

    private static int WarmUp(Action frame, int minWarmup, out bool steady)
    {
        var batch = new List<long>(4096);
        double older = double.NaN, previous = double.NaN;
        int calls = 0;
        long begin = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(begin).TotalSeconds < MaxWarmupSeconds)
        {
            batch.Clear();
            long batchStart = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(batchStart).TotalSeconds < BatchSeconds)
            {
                long start = Stopwatch.GetTimestamp();
                frame();
                batch.Add(Stopwatch.GetTimestamp() - start);
            }
            calls += batch.Count;
            batch.Sort();
            double median = batch[batch.Count / 2];
            bool enough = calls >= minWarmup && Stopwatch.GetElapsedTime(begin).TotalSeconds >= MinWarmupSeconds;
            if (enough && Near(median, previous) && Near(median, older))
            {
                steady = true;
                return calls;
            }
            older = previous;
            previous = median;
        }
        steady = false;
        return calls;
    }

    private static bool Near(double a, double b) => !double.IsNaN(b) && Math.Abs(a - b) <= SteadyFraction * b;

    private static double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
}
