using System.Diagnostics;
using System.Globalization;

namespace FeverBoard.Bench.Soak;

/// <summary>
/// Every shipped level played headless at full skill, as times real time: cold (each level the first thing a fresh
/// process plays, which is what a test run or a server pays) and warm (after rounds of every level in one process).
/// </summary>
internal sealed class LevelPlayBenchmark : IFrameBenchmark
{
    private const string ColdCommand = "level-cold";

    /// <summary>The most rounds of every level the warm-up plays before it measures anyway.</summary>
    private const int MaxWarmupRounds = 40;

    /// <summary>How far apart three warm-up rounds may read and still count as steady.</summary>
    private const double SteadyRatio = 1.05;

    public string Name => "play";

    public string Description => "each level from the first press to the result screen, headless under the autopilot, as times real time, cold and warm; [ROUNDS] (default 5) [WARMUP] (default 3, the fewest: it goes on until three rounds agree) [COLD] processes per level (default 3)";

    public int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 2 && args[0] == ColdCommand)
        {
            // The child: one level, the first thing this process plays.
            LevelTime t = LevelTiming.PlayOnce(Content, FrameTimer.CountArg(args, 1, 0, "INDEX") - 1, 1);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t.Frames} {t.WallSeconds:R} {t.Errors}"));
            return 0;
        }
        int rounds = FrameTimer.CountArg(args, 0, 5, "ROUNDS");
        int warmup = FrameTimer.CountArg(args, 1, 3, "WARMUP");
        int coldRuns = FrameTimer.CountArg(args, 2, 3, "COLD");
        int levels = LevelTiming.LevelCount(Content);
        Console.WriteLine($"{levels} levels; cold: {coldRuns} fresh processes per level; warm: at least {warmup} unmeasured rounds of every level, until three agree, then {rounds} measured, in one process.");
        var cold = new List<double>[levels];
        int errors = 0;
        for (int level = 0; level < levels; level++)
        {
            cold[level] = [];
            for (int i = 0; i < coldRuns; i++)
            {
                LevelTime t = Cold(level);
                cold[level].Add(t.TimesRealTime);
                errors += t.Errors;
            }
        }
        var warm = new List<LevelTime>[levels];
        for (int level = 0; level < levels; level++)
        {
            warm[level] = [];
        }
        // Each level is a new session with objects, hooks and content paths of its own, and the runtime's tiered
        // compiler keeps promoting methods for several rounds (a frame's median fell from about 230 to 25 us over
        // the first five rounds): the warm-up goes on until three rounds in a row agree within 5 %.
        var recent = new Queue<double>();
        int warmed = 0;
        while (warmed < warmup || !Steady(recent))
        {
            if (warmed == MaxWarmupRounds)
            {
                Console.WriteLine($"warm-up: not steady after {MaxWarmupRounds} rounds; measuring anyway.");
                break;
            }
            double simulatedRound = 0, wallRound = 0;
            for (int level = 0; level < levels; level++)
            {
                LevelTime t = LevelTiming.PlayOnce(Content, level, 1);
                errors += t.Errors;
                simulatedRound += t.SimulatedSeconds;
                wallRound += t.WallSeconds;
            }
            recent.Enqueue(simulatedRound / wallRound);
            if (recent.Count > 3)
            {
                recent.Dequeue();
            }
            warmed++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up: {warmed} rounds of every level; the last three read {string.Join(", ", recent.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))}x real time."));
        for (int round = 0; round < rounds; round++)
        {
            for (int level = 0; level < levels; level++)
            {
                LevelTime t = LevelTiming.PlayOnce(Content, level, 1);
                errors += t.Errors;
                warm[level].Add(t);
            }
        }
        double simulated = 0, wall = 0;
        for (int level = 0; level < levels; level++)
        {
            LevelTime median = warm[level].OrderBy(t => t.TimesRealTime).ElementAt(warm[level].Count / 2);
            simulated += warm[level].Sum(t => t.SimulatedSeconds);
            wall += warm[level].Sum(t => t.WallSeconds);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"level {level + 1}: {median.SimulatedSeconds:F1} s of play; cold {Median(cold[level]):F0}x real time (min {cold[level].Min():F0}x), warm {median.TimesRealTime:F0}x (min {warm[level].Min(t => t.TimesRealTime):F0}x), {median.WallSeconds * 1000:F1} ms"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all levels warm: {simulated / wall:F0}x real time ({simulated:F0} s of play in {wall:F2} s); {errors} error lines in all runs"));
        if (LevelTiming.FirstError is { } first)
        {
            Console.WriteLine("first error: " + first.Split('\n')[0]);
        }
        return errors == 0 ? 0 : 1;
    }

    private static string Content => Path.Join(AppContext.BaseDirectory, "content");

    private static LevelTime Cold(int level)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? Path.Join(AppContext.BaseDirectory, "FeverBoard.Bench"))
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // A tracer's diagnostic port would suspend the child at start until it is attached to, which it never is.
        info.Environment.Remove("DOTNET_DiagnosticPorts");
        info.ArgumentList.Add("play");
        info.ArgumentList.Add(ColdCommand);
        info.ArgumentList.Add((level + 1).ToString(CultureInfo.InvariantCulture));
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("The bench program did not start itself.");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string[] parts = output.Trim().Split(' ');
        if (process.ExitCode != 0 || parts.Length != 3)
        {
            throw new InvalidOperationException($"The cold run of level {level + 1} failed (exit {process.ExitCode}): {output}");
        }
        return new LevelTime(level, long.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static bool Steady(Queue<double> lastRounds) => lastRounds.Count == 3 && lastRounds.Max() <= lastRounds.Min() * SteadyRatio;
}

