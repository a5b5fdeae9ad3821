/*
 * Picks a benchmark by the first command-line argument and passes it the rest. Main handles "bdn"
 * first, then searches the Benchmarks table, and otherwise prints the list; the value it returns
 * is the process exit code.
 */
using BenchmarkDotNet.Running;

namespace FeverBoard.Bench;

/// <summary>
/// Benchmarks: <c>dotnet run -c Release --project bench -- NAME [ARGS]</c>, <c>list</c> for the names, or
/// <c>bdn [BenchmarkDotNet arguments]</c> for the BenchmarkDotNet classes of this assembly.
/// </summary>
internal static class Program
{
    /// <summary>Every frame benchmark, by subcommand.</summary>
    internal static readonly IFrameBenchmark[] Benchmarks =
    [
        new SceneFrameBenchmark(),
        new PhysicsStepBenchmark(),
        new LevelLoadBenchmark(),
        new DestructionBenchmark(),
        new Render.RenderBenchmark(),
        new Render.StartBenchmark(),
        new Render.BareStart(),
        new Soak.LevelPlayBenchmark(),
        new Soak.SoakBenchmark(),
        new ColourBlindCheck(),
        new GoldenCommand(),
    ];

    private static int Main(string[] args)
    {
        string command = args.Length > 0 ? args[0] : "list";
        // Tested before the table, so an entry named "bdn" could not be reached.
        if (command == "bdn")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        foreach (IFrameBenchmark b in Benchmarks)
        {
            // Names must match exactly, including case, and the first match wins.
            if (b.Name == command)
            {
                try
                {
                    return b.Run(args[1..]);
                }
                catch (ArgumentException e)
                {
                    // A bad argument gives a one-line message and exit code 1; exceptions of other
                    // kinds, such as FormatException, are not caught here.
                    Console.Error.WriteLine(e.Message);
                    return 1;
                }
            }
        }
        if (command != "list")
        {
            Console.Error.WriteLine($"There is no benchmark called '{command}'.");
        }
        Console.WriteLine("Benchmarks (dotnet run -c Release --project bench -- NAME [ARGS]):");
        foreach (IFrameBenchmark b in Benchmarks)
        {
            Console.WriteLine($"  {b.Name,-10} {b.Description}");
        }
        Console.WriteLine("  bdn        BenchmarkDotNet classes of this assembly (arguments go to BenchmarkDotNet)");
        // An unknown name also gets the list, but with exit code 1 so that scripts notice.
        return command == "list" ? 0 : 1;
    }
}
