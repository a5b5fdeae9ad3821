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
public class PhysicsStepBenchmark : IFrameBenchmark, IDisposable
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

    public string Name => "physics";

    public string Description => "one fixed physics step of a level (1 rider, 200 static boxes, 60 triggers), then with 32 hull pieces; STEPS (default 5000)";

    /// <summary>Times single steps of both worlds with the frame timer, for the figures without BenchmarkDotNet.</summary>
    public int Run(IReadOnlyList<string> args)
    {
        int steps = FrameTimer.CountArg(args, 0, 5000, "STEPS");
        foreach (bool pieces in new[] { false, true })
        {
            using var bench = new PhysicsStepBenchmark { WithPieces = pieces };
            bench.Setup();
            FrameTimer.Measure($"physics step, level world{(pieces ? " + 32 hull pieces" : "")}", steps, bench.Step);
        }
        return 0;
    }
}
