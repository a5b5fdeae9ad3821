using System.Diagnostics;
using System.Globalization;
using System.Text;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Desktop.Window;

/// <summary>One window frame as the statistics keep it: its times by phase, what it allocated and collected, and why it may have been slow.</summary>
/// <param name="Frame">The engine's frame number, from 1 for the first frame shown.</param>
/// <param name="CpuTicks">From the start of the frame to just before the buffer swap.</param>
/// <param name="UpdateTicks">The engine's frame up to its rendering step.</param>
/// <param name="RenderTicks">The 3D picture and the widgets.</param>
/// <param name="EndTicks">The engine's end of frame after rendering: routines, destruction, a scene load.</param>
/// <param name="SwapTicks">The buffer swap and raylib's wait for the frame rate.</param>
/// <param name="IntervalTicks">From the previous frame's start to this one's.</param>
/// <param name="Allocated">Managed bytes the window's thread allocated in the frame.</param>
/// <param name="RenderBytes">Of those, the 3D renderer's.</param>
/// <param name="UiBytes">Of those, the widget drawing's.</param>
/// <param name="Gen0">Collections in the frame that went no further than generation 0.</param>
/// <param name="Gen1">Collections in the frame that went no further than generation 1.</param>
/// <param name="Gen2">Collections of generation 2 in the frame.</param>
/// <param name="Causes">What the frame did that may have cost it.</param>
internal readonly record struct FrameSample(
    long Frame,
    long CpuTicks,
    long UpdateTicks,
    long RenderTicks,
    long EndTicks,
    long SwapTicks,
    long IntervalTicks,
    long Allocated,
    long RenderBytes,
    long UiBytes,
    int Gen0,
    int Gen1,
    int Gen2,
    FrameCause Causes);

/// <summary>
/// Keeps every frame of a window run from the first one shown, for the summary a run with a frame count prints (median,
/// p99 and maximum, the five worst frames with their numbers and causes, collections) and for the frame log. Storage
/// is made up front, so recording allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Most frames kept: a longer run is summarised over its first ones rather than holding gigabytes.</summary>
    public const int MaxFrames = 100_000;

    /// <summary>
    /// Frames at the start whose allocations the summary leaves out: the renderer's lists grow to the scene there.
    /// Their times count like any other's.
    /// </summary>
    public const int WarmUpFrames = 10;

    /// <summary>How many of the slowest frames the summary names.</summary>
    public const int WorstShown = 5;

    /// <summary>The frame log's first line: one column a field of <see cref="FrameSample"/>, times in milliseconds.</summary>
    public const string LogHeader = "frame,cpu_ms,update_ms,render_ms,end_ms,swap_ms,interval_ms,allocated_bytes,gen0,gen1,gen2,causes";

    private readonly FrameSample[] _samples;
    private int _count;

    public FrameStats(int capacity)
    {
        _samples = new FrameSample[Math.Clamp(capacity, 1, MaxFrames)];
    }

    /// <summary>Frames recorded so far.</summary>
    public int Count => _count;

    /// <summary>The frames recorded, in order.</summary>
    public ReadOnlySpan<FrameSample> Samples => _samples.AsSpan(0, _count);

    /// <summary>Keeps <paramref name="sample"/>; once the storage is full, later frames are left out.</summary>
    public void Record(in FrameSample sample)
    {
        if (_count < _samples.Length)
        {
            _samples[_count++] = sample;
        }
    }

    /// <summary>
    /// One line: median, 99th percentile and maximum CPU time, the frame interval, allocations and collections, then
    /// the <see cref="WorstShown"/> slowest frames by CPU time with their numbers and causes.
    /// </summary>
    public string Summary()
    {
        if (_count == 0)
        {
            return "Frame times: too few frames to measure.";
        }
        ReadOnlySpan<FrameSample> samples = Samples;
        var cpu = new double[_count];
        var interval = new double[_count];
        long renderBytes = 0, uiBytes = 0;
        int gen0 = 0, gen1 = 0, gen2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            cpu[i] = Ms(samples[i].CpuTicks);
            interval[i] = Ms(samples[i].IntervalTicks);
            if (samples[i].Frame > WarmUpFrames)
            {
                renderBytes += samples[i].RenderBytes;
                uiBytes += samples[i].UiBytes;
            }
            gen0 += samples[i].Gen0;
            gen1 += samples[i].Gen1;
            gen2 += samples[i].Gen2;
        }
        Array.Sort(cpu);
        Array.Sort(interval);
        int[] worst = Worst(samples, WorstShown);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture,
            $"Frame times over {_count} frames: CPU median {Percentile(cpu, 0.5):F2} ms, p99 {Percentile(cpu, 0.99):F2} ms, max {cpu[^1]:F2} ms (frame {samples[worst[0]].Frame}); ");
        text.Append(CultureInfo.InvariantCulture,
            $"frame interval median {Percentile(interval, 0.5):F2} ms, p99 {Percentile(interval, 0.99):F2} ms; ");
        text.Append(CultureInfo.InvariantCulture,
            $"after frame {WarmUpFrames} the renderer allocated {renderBytes} managed bytes, widget drawing {uiBytes}; collections gen0 {gen0}, gen1 {gen1}, gen2 {gen2}. Worst frames:");
        foreach (int index in worst)
        {
            FrameSample s = samples[index];
            text.Append(CultureInfo.InvariantCulture, $" {s.Frame} {Ms(s.CpuTicks):F2} ms ({FrameMarks.Describe(s.Causes)}),");
        }
        text.Length--;
        text.Append('.');
        return text.ToString();
    }

    /// <summary>Indices of the <paramref name="count"/> slowest frames by CPU time, slowest first; earlier frames first among equals.</summary>
    public static int[] Worst(ReadOnlySpan<FrameSample> samples, int count)
    {
        var order = new int[samples.Length];
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        FrameSample[] copy = samples.ToArray();
        Array.Sort(order, (a, b) => copy[a].CpuTicks != copy[b].CpuTicks ? copy[b].CpuTicks.CompareTo(copy[a].CpuTicks) : a.CompareTo(b));
        return order[..Math.Min(count, order.Length)];
    }

    /// <summary>Writes the frame log: <see cref="LogHeader"/>, then one line a frame.</summary>
    public void WriteLog(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteLine(LogHeader);
        foreach (FrameSample s in Samples)
        {
            writer.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{s.Frame},{Ms(s.CpuTicks):F3},{Ms(s.UpdateTicks):F3},{Ms(s.RenderTicks):F3},{Ms(s.EndTicks):F3},{Ms(s.SwapTicks):F3},{Ms(s.IntervalTicks):F3},{s.Allocated},{s.Gen0},{s.Gen1},{s.Gen2},{FrameMarks.Describe(s.Causes)}"));
        }
    }

    /// <summary>The nearest-rank percentile of sorted values.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double fraction)
    {
        if (sorted.IsEmpty)
        {
            return double.NaN;
        }
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Milliseconds of Stopwatch ticks.</summary>
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
