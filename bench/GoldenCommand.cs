using FeverBoard.Bench.Soak;

namespace FeverBoard.Bench;

/// <summary>Prints the pinned run's state hashes as the line that pins them, for a change meant to alter play.</summary>
internal sealed class GoldenCommand : IFrameBenchmark
{
    public string Name => "golden";

    public string Description => "the pinned run's state hashes (level 1, autopilot at skill 1, seed 1) as the line of GoldenRun.Pinned";

    public int Run(IReadOnlyList<string> args)
    {
        string content = args.Count > 0 ? args[0] : LevelLoadBenchmark.FindContent();
        if (GoldenRun.Play(content) is not { } hashes)
        {
            Console.Error.WriteLine("The pinned run reached no result screen.");
            return 1;
        }
        Console.WriteLine($"bench/Soak/GoldenRun.cs, Pinned = {hashes};");
        Console.WriteLine(GoldenRun.Pinned == hashes ? "These are the pinned values." : $"The pinned values are {GoldenRun.Pinned}.");
        return 0;
    }
}
