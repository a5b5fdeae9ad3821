using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Tests.Physics;

namespace FeverBoard.Bench;

/// <summary>
/// One fixed physics step of a level-sized world (1 driven rider, 200 static boxes, 60 gate triggers), alone and
/// with the 32 convex pieces of a shattered post falling onto the course.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark : IDisposable
{
    private HeadlessHost _host = null!;
    private LevelWorld _level = null!;

    [Params(false, true)]
    public bool WithPieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _level = new LevelWorld(_host.Engine);
        if (WithPieces)
        {
            _level.AddPieces(new Vector3(0f, 3f, 40f));
        }
        for (int i = 0; i < 200; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void Step()
    {
        _level.DriveRider();
        _host.Engine.Physics.Step(0.02f);
    }

    /// <summary>A quick run without BenchmarkDotNet: mean microseconds per step over many steps, for both worlds.</summary>
    public static int RunQuick(TextWriter output)
    {
        foreach (bool pieces in new[] { false, true })
        {
            using var bench = new PhysicsStepBenchmark { WithPieces = pieces };
            bench.Setup();
            const int steps = 5000;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++)
            {
                bench.Step();
            }
            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            double micros = watch.Elapsed.TotalMilliseconds * 1000.0 / steps;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"physics step, level world{(pieces ? " + 32 hull pieces" : "")}: {micros:F1} us per step, {allocated / (double)steps:F0} bytes per step"));
        }
        return 0;
    }
}
