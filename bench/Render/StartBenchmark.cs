using System.Diagnostics;
using System.Globalization;
using FeverBoard.Desktop.Window;

namespace FeverBoard.Bench.Render;

/// <summary>
/// Start to first frame of the game's executable against <see cref="BareStart"/>, each a fresh process, taken in
/// turns: from the process being started to its line saying that the first frame is on the screen.
/// </summary>
internal sealed class StartBenchmark : IFrameBenchmark
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public string Name => "start";

    public string Description => "start to first frame of the game (SCENE, default 1) against a bare raylib program, fresh processes in turns; [RUNS] (default 10); --cold gives each game start a new data folder (no record of an earlier start); --game PATH times that executable (say, an unpacked native release) instead of the one beside the bench, and given more than once, each in the same turns; each game start also reports its first steady frame and the worst frame of its first two seconds";

    /// <summary>Frames each game start runs: the first two seconds and a half second more to tell steady frames by.</summary>
    private const int GameFrames = 150;

    /// <summary>A frame is steady when its CPU time is within this many times the run's median.</summary>
    private const double SteadyFactor = 2.0;

    /// <summary>Frames in a row, half a second, that must all be steady for the start to have settled at the first of them.</summary>
    private const int SteadyRun = 30;

    public int Run(IReadOnlyList<string> args)
    {
        bool cold = args.Contains("--cold");
        args = [.. args.Where(a => a != "--cold")];
        var games = new List<string>();
        for (int at = IndexOf(args, "--game"); at >= 0; at = IndexOf(args, "--game"))
        {
            if (at + 1 >= args.Count || !File.Exists(args[at + 1]))
            {
                Console.Error.WriteLine("--game takes the path of a game executable that exists.");
                return 1;
            }
            games.Add(Path.GetFullPath(args[at + 1]));
            args = [.. args.Take(at), .. args.Skip(at + 2)];
        }
        string scene = args.Count > 0 ? args[0] : "1";
        int runs = FrameTimer.CountArg(args, 1, 10, "RUNS");
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        string here = AppContext.BaseDirectory;
        if (games.Count == 0)
        {
            games.Add(Path.Join(here, OperatingSystem.IsWindows() ? "feverboard.exe" : "feverboard"));
        }
        string bench = Environment.ProcessPath ?? Path.Join(here, "FeverBoard.Bench");
        string data = Directory.CreateTempSubdirectory("feverboard-start-").FullName;
        try
        {
            // The bare program draws the game's first frame of the scene, dumped from the game's own renderer.
            string dump = Path.Join(data, "first-frame.dump");
            Dump(bench, scene, dump);
            // One of each first, unmeasured: the first start of a build pays for the disk cache, and leaves the game's
            // record of the methods its start compiles in the data folder, which the next starts compile ahead from.
            // A cold start is a player's first: a data folder the game has not seen.
            for (int k = 0; k < games.Count; k++)
            {
                Time(games[k], ["--scene", scene, "--frames", "2", "--seed", "1", "--data-dir", Path.Join(data, $"game-{k}")]);
            }
            Time(bench, ["bare-start", dump]);
            var gameMs = games.Select(_ => new List<double>()).ToList();
            var steadyMs = games.Select(_ => new List<double>()).ToList();
            var worst = games.Select(_ => new List<(double Ms, string Frame)>()).ToList();
            var bareMs = new List<double>();
            string frameLog = Path.Join(data, "frames.csv");
            for (int i = 0; i < runs; i++)
            {
                for (int k = 0; k < games.Count; k++)
                {
                    string gameData = Path.Join(data, $"game-{k}");
                    double shown = Time(games[k], ["--scene", scene, "--frames", GameFrames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--data-dir", cold ? Path.Join(gameData, $"cold-{i}") : gameData, "--frame-log", frameLog]);
                    gameMs[k].Add(shown);
                    (double toSteady, double worstMs, string worstFrame) = Steadiness(frameLog);
                    steadyMs[k].Add(shown + toSteady);
                    worst[k].Add((worstMs, worstFrame));
                }
                bareMs.Add(Time(bench, ["bare-start", dump]));
            }
            double b = Median(bareMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs} starts of each, in turns{(cold ? "; each game start in a new data folder" : string.Empty)}."));
            for (int k = 0; k < games.Count; k++)
            {
                double g = Median(gameMs[k]);
                string label = games.Count == 1 ? $"game (scene {scene})" : $"game {k + 1} (scene {scene}, {games[k]})";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label}: start to first frame median {g:F0} ms, min {gameMs[k].Min():F0}, max {gameMs[k].Max():F0}; ratio to bare: median {g / b:F3}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  start to its first steady frame (the first of {SteadyRun} in a row within {SteadyFactor} times the median CPU frame) median {Median(steadyMs[k]):F0} ms, min {steadyMs[k].Min():F0}, max {steadyMs[k].Max():F0}"));
                (double Ms, string Frame) median = worst[k].OrderBy(w => w.Ms).ElementAt(worst[k].Count / 2);
                (double Ms, string Frame) top = worst[k].MaxBy(w => w.Ms);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  worst CPU frame of the first two seconds, median over the starts {median.Ms:F2} ms ({median.Frame}); the worst of all {top.Ms:F2} ms ({top.Frame})"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib   : start to first frame median {b:F0} ms, min {bareMs.Min():F0}, max {bareMs.Max():F0}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static int IndexOf(IReadOnlyList<string> args, string name)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    private static void Dump(string bench, string scene, string file)
    {
        var info = new ProcessStartInfo(bench) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in (string[])["render", scene, "1", "--lead", "1", "--warmup", "1", "--dump", file])
        {
            info.ArgumentList.Add(a);
        }
        using Process process = Process.Start(info) ?? throw new InvalidOperationException("The bench program did not start itself.");
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !File.Exists(file))
        {
            throw new ArgumentException($"Dumping the first frame of scene {scene} failed (exit {process.ExitCode}): {output}");
        }
    }

    /// <summary>Milliseconds from starting <paramref name="file"/> to its first-frame line; throws when it never comes.</summary>
    private static double Time(string file, string[] arguments)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments)
        {
            info.ArgumentList.Add(a);
        }
        long start = Stopwatch.GetTimestamp();
        using Process process = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start.");
        double shown = double.NaN;
        var seen = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == DesktopHost.FirstFrameLine && !seen.IsSet)
            {
                shown = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                seen.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        if (!seen.IsSet)
        {
            throw new ArgumentException($"{Path.GetFileName(file)} {string.Join(' ', arguments)} ended (exit {process.ExitCode}) without showing a frame.");
        }
        return shown;
    }

    /// <summary>
    /// From a frame log: the milliseconds from the first frame to the first steady frame (the first of
    /// <see cref="SteadyRun"/> in a row whose CPU times are within <see cref="SteadyFactor"/> times the median), and
    /// the worst CPU frame of the first two seconds with its number and causes.
    /// </summary>
    internal static (double ToSteady, double WorstMs, string WorstFrame) Steadiness(string frameLog)
    {
        var frames = new List<(long Frame, double Cpu, double Interval, string Causes)>();
        foreach (string line in File.ReadLines(frameLog).Skip(1))
        {
            string[] f = line.Split(',');
            frames.Add((long.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[6], CultureInfo.InvariantCulture), f[^1]));
        }
        if (frames.Count == 0)
        {
            throw new ArgumentException($"The frame log {frameLog} has no frames.");
        }
        double limit = SteadyFactor * Median([.. frames.Select(f => f.Cpu)]);
        // The first frame that begins half a second of steady frames: a busy machine's odd slow frame later on is the
        // machine's, not the start's.
        int steady = 0;
        for (int run = 0; steady + run < frames.Count && run < SteadyRun; run++)
        {
            if (frames[steady + run].Cpu > limit)
            {
                steady += run + 1;
                run = -1;
            }
        }
        steady = Math.Min(steady, frames.Count - 1);
        // Frame 1's interval is from the start of the loop; every later one from the frame before.
        double toSteady = frames.Take(steady + 1).Skip(1).Sum(f => f.Interval);
        double elapsed = 0;
        (double Ms, string Frame) worst = (0, "");
        foreach (var f in frames)
        {
            elapsed += f.Frame == 1 ? 0 : f.Interval;
            if (elapsed > 2000)
            {
                break;
            }
            if (f.Cpu > worst.Ms)
            {
                worst = (f.Cpu, string.Create(CultureInfo.InvariantCulture, $"frame {f.Frame}, {f.Causes}"));
            }
        }
        return (toSteady, worst.Ms, worst.Frame);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
