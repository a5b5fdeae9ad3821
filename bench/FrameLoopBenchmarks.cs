/*
 * Times single frames of a headless host filled by IdleScene with 100 or 1000 objects, after Setup
 * has already run the host so that first-frame work stays outside the measurement.
 */
using BenchmarkDotNet.Attributes;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Bench;

/// <summary>The frame loop under BenchmarkDotNet: <c>-- bdn --filter *FrameLoop*</c>.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = IdleScene.Make(Objects);
        _host.Run(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Frame();
}
