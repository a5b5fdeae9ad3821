using System.Numerics;
using BenchmarkDotNet.Attributes;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Tests.Physics;

namespace FeverBoard.Bench;

/// <summary>
/// One fixed physics step of a level-sized world (1 driven rider, 200 static boxes, 60 gate triggers), alone and
/// with the 32 convex pieces of a shattered post falling onto the course; at the engine's default solver iterations
/// and at the ones the game's content asks for.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark : IFrameBenchmark, IDisposable
{
    private HeadlessHost _host = null!;
    private LevelWorld _level = null!;

    [Params(false, true)]
    public bool WithPieces { get; set; }

    /// <summary>Solver and relaxation iterations; null for the engine's default.</summary>
    public (int Solver, int Relaxation)? Iterations { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        if (Iterations is { } iterations)
        {
            _host.Engine.Physics.SolverIterations = iterations;
        }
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

    public string Description => "one fixed physics step of a level (1 rider, 200 static boxes, 60 triggers), then with 32 hull pieces, at the engine's and the content's solver iterations; STEPS (default 5000)";

    /// <summary>The iterations the shipped content/data/physics.json asks for; the game's levels run with these.</summary>
    private static (int, int) ContentIterations()
    {
        using var host = new HeadlessHost();
        string file = Path.Join(AppContext.BaseDirectory, "content", "data", "physics.json");
        host.Engine.Physics.LoadSettings(File.ReadAllText(file), file);
        return host.Engine.Physics.SolverIterations;
    }

    /// <summary>Times single steps of both worlds with the frame timer, for the figures without BenchmarkDotNet.</summary>
    public int Run(IReadOnlyList<string> args)
    {
        int steps = FrameTimer.CountArg(args, 0, 5000, "STEPS");
        foreach ((int, int)? iterations in new (int, int)?[] { null, ContentIterations() })
        {
            foreach (bool pieces in new[] { false, true })
            {
                using var bench = new PhysicsStepBenchmark { WithPieces = pieces, Iterations = iterations };
                bench.Setup();
                string label = iterations is { } it ? $"{it.Item1} + {it.Item2} iterations (the content's)" : "6 + 4 iterations (the engine's)";
                FrameTimer.Measure($"physics step, level world{(pieces ? " + 32 hull pieces" : "")}, {label}", steps, bench.Step);
            }
        }
        return 0;
    }
}
