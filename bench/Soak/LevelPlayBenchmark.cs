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

    /// <summary>The autopilot's skills every figure is taken at: full, and half with knock-backs and shatters.</summary>
    private static readonly float[] Skills = [1f, 0.5f];

    /// <summary>The seed of each skill's runs: at half skill, seed 2 picks the first level's brittle gate wrong and shatters it.</summary>
    private static readonly int[] Seeds = [1, 2];

    public string Description => "each level headless under the autopilot at skills 1 and 0.5, as times real time: cold (a fresh process a level, from the boot scene's load through the ready screen, the ride, the result screen and the tap on next with its save and the next load) and warm (first press to the result screen, in one process after the warm-up); [ROUNDS] (default 5) [WARMUP] (default 3, the fewest: it goes on until three rounds agree) [COLD] processes per level and skill (default 3)";

    public int Run(IReadOnlyList<string> args)
    {
        if (args.Count == 3 && args[0] == ColdCommand)
        {
            // The child: one whole level, the first thing this process plays.
            int k = Array.IndexOf(Skills, float.Parse(args[2], CultureInfo.InvariantCulture));
            LevelTime t = LevelTiming.PlayOnce(Content, FrameTimer.CountArg(args, 1, 0, "INDEX") - 1, Seeds[k], Skills[k], whole: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{t.Frames} {t.WallSeconds:R} {t.Errors} {t.Shatters} {t.WrongPicks} {t.Gen0} {t.Gen1} {t.Gen2}"));
            return 0;
        }
        int rounds = FrameTimer.CountArg(args, 0, 5, "ROUNDS");
        int warmup = FrameTimer.CountArg(args, 1, 3, "WARMUP");
        int coldRuns = FrameTimer.CountArg(args, 2, 3, "COLD");
        int levels = LevelTiming.LevelCount(Content);
        Console.WriteLine($"{levels} levels at skills {string.Join(" and ", Skills.Select((k, i) => $"{k.ToString(CultureInfo.InvariantCulture)} (seed {Seeds[i]})"))}; cold: {coldRuns} fresh processes per level and skill, each timed from the boot scene's load to the next level's; warm: at least {warmup} unmeasured rounds of every level, until three agree, then {rounds} measured, in one process, each timed from the first press to the result screen.");
        var cold = new List<LevelTime>[Skills.Length, levels];
        int errors = 0;
        for (int k = 0; k < Skills.Length; k++)
        {
            for (int level = 0; level < levels; level++)
            {
                cold[k, level] = [];
                for (int i = 0; i < coldRuns; i++)
                {
                    LevelTime t = Cold(level, Skills[k]);
                    cold[k, level].Add(t);
                    errors += t.Errors;
                }
            }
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
        var warm = new List<LevelTime>[Skills.Length, levels];
        for (int k = 0; k < Skills.Length; k++)
        {
            for (int level = 0; level < levels; level++)
            {
                warm[k, level] = [];
            }
        }
        for (int round = 0; round < rounds; round++)
        {
            for (int k = 0; k < Skills.Length; k++)
            {
                for (int level = 0; level < levels; level++)
                {
                    LevelTime t = LevelTiming.PlayOnce(Content, level, Seeds[k], Skills[k]);
                    errors += t.Errors;
                    warm[k, level].Add(t);
                }
            }
        }
        for (int k = 0; k < Skills.Length; k++)
        {
            double simulated = 0, wall = 0, coldSimulated = 0, coldWall = 0;
            int shatters = 0, gen0 = 0, gen1 = 0, gen2 = 0;
            for (int level = 0; level < levels; level++)
            {
                List<LevelTime> w = warm[k, level], c = cold[k, level];
                LevelTime median = w.OrderBy(t => t.TimesRealTime).ElementAt(w.Count / 2);
                simulated += w.Sum(t => t.SimulatedSeconds);
                wall += w.Sum(t => t.WallSeconds);
                coldSimulated += c.Sum(t => t.SimulatedSeconds);
                coldWall += c.Sum(t => t.WallSeconds);
                shatters += w.Sum(t => t.Shatters);
                gen0 += w.Sum(t => t.Gen0);
                gen1 += w.Sum(t => t.Gen1) + c.Sum(t => t.Gen1);
                gen2 += w.Sum(t => t.Gen2) + c.Sum(t => t.Gen2);
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"skill {Skills[k]} level {level + 1}: ride {median.SimulatedSeconds:F1} s, {median.WrongPicks} wrong picks, {median.Shatters} shatters; cold {Median(c.Select(t => t.TimesRealTime)):F0}x real time over {Median(c.Select(t => t.SimulatedSeconds)):F1} s (min {c.Min(t => t.TimesRealTime):F0}x), warm {median.TimesRealTime:F0}x (min {w.Min(t => t.TimesRealTime):F0}x), {median.WallSeconds * 1000:F1} ms; rides' collections gen0 {w.Sum(t => t.Gen0)} warm, gen1 {w.Sum(t => t.Gen1)} warm and {c.Sum(t => t.Gen1)} cold, gen2 {w.Sum(t => t.Gen2)} warm and {c.Sum(t => t.Gen2)} cold"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"skill {Skills[k]}, all levels: cold {coldSimulated / coldWall:F0}x real time ({coldSimulated:F0} s in {coldWall:F2} s), warm {simulated / wall:F0}x ({simulated:F0} s of play in {wall:F2} s); {shatters} shatters in the warm rides; rides' collections gen0 {gen0} (warm), gen1 {gen1}, gen2 {gen2} (warm and cold)"));
        }
        Console.WriteLine($"{errors} error lines in all runs");
        if (LevelTiming.FirstError is { } first)
        {
            Console.WriteLine("first error: " + first.Split('\n')[0]);
        }
        return errors == 0 ? 0 : 1;
    }

    private static string Content => Path.Join(AppContext.BaseDirectory, "content");

    private static LevelTime Cold(int level, float skill)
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
        info.ArgumentList.Add(skill.ToString(CultureInfo.InvariantCulture));
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("The bench program did not start itself.");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string[] parts = output.Trim().Split(' ');
        if (process.ExitCode != 0 || parts.Length != 8)
        {
            throw new InvalidOperationException($"The cold run of level {level + 1} at skill {skill} failed (exit {process.ExitCode}): {output}");
        }
        int Part(int i) => int.Parse(parts[i], CultureInfo.InvariantCulture);
        return new LevelTime(level, long.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), Part(2), Part(3), Part(4), Part(5), Part(6), Part(7));
    }

    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    private static bool Steady(Queue<double> lastRounds) => lastRounds.Count == 3 && lastRounds.Max() <= lastRounds.Min() * SteadyRatio;
}

