using System.Diagnostics;
using System.Globalization;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Collects per-frame CPU times, whole frame intervals and managed bytes allocated by the 3D renderer and the widget
/// drawing, for the summary a run with a frame count prints. Storage is made up front, so recording allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames at the start that are left out: shader compilation, first uploads and JIT.</summary>
    public const int WarmUpFrames = 10;

    private readonly double[] _cpuMs;
    private readonly double[] _intervalMs;
    private int _count;
    private double _longestMs;
    private long _longestFrame;
    private long _renderBytes;
    private long _uiBytes;

    /// <summary>Most frames measured: a longer run is summarised over its first ones rather than holding gigabytes.</summary>
    public const int MaxFrames = 100_000;

    public FrameStats(int capacity)
    {
        _cpuMs = new double[Math.Clamp(capacity, 1, MaxFrames)];
        _intervalMs = new double[Math.Clamp(capacity, 1, MaxFrames)];
    }

    /// <summary>Records frame <paramref name="frame"/> (1-based); frames within the warm-up are ignored.</summary>
    public void Record(long frame, long cpuTicks, long intervalTicks, long renderBytes, long uiBytes)
    {
        if (frame <= WarmUpFrames || _count >= _cpuMs.Length)
        {
            return;
        }
        _cpuMs[_count] = cpuTicks * 1000.0 / Stopwatch.Frequency;
        if (_cpuMs[_count] > _longestMs)
        {
            _longestMs = _cpuMs[_count];
            _longestFrame = frame;
        }
        _intervalMs[_count] = intervalTicks * 1000.0 / Stopwatch.Frequency;
        _renderBytes += renderBytes;
        _uiBytes += uiBytes;
        _count++;
    }

    /// <summary>
    /// One line: median, 99th percentile and longest (with its frame) of CPU time, median and 99th percentile of the
    /// frame interval, and renderer allocations.
    /// </summary>
    public string Summary()
    {
        if (_count == 0)
        {
            return "Frame times: too few frames to measure.";
        }
        Span<double> cpu = _cpuMs.AsSpan(0, _count);
        Span<double> interval = _intervalMs.AsSpan(0, _count);
        cpu.Sort();
        interval.Sort();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"Frame times over {_count} frames: CPU median {Percentile(cpu, 0.5):F2} ms, p99 {Percentile(cpu, 0.99):F2} ms, longest {_longestMs:F2} ms (frame {_longestFrame}); "
            + $"frame interval median {Percentile(interval, 0.5):F2} ms, p99 {Percentile(interval, 0.99):F2} ms; "
            + $"renderer allocated {_renderBytes} managed bytes, widget drawing {_uiBytes}.");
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
}
