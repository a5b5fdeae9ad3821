namespace FeverBoard.Bench;

internal static class Program
{
    private static int Main(string[] args) =>
        args.Length > 0 && args[0] == "physics" ? PhysicsStepBenchmark.RunQuick(Console.Out) : 0;
}
