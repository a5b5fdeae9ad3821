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

    public string Description => "start to first frame of the game (SCENE, default 1) against a bare raylib program, fresh processes in turns; [RUNS] (default 10); --cold gives each game start a new data folder (no record of an earlier start); --game PATH times that executable (say, an unpacked native release) instead of the one beside the bench, and given more than once, each in the same turns";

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
            var bareMs = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                for (int k = 0; k < games.Count; k++)
                {
                    string gameData = Path.Join(data, $"game-{k}");
                    gameMs[k].Add(Time(games[k], ["--scene", scene, "--frames", "2", "--seed", "1", "--data-dir", cold ? Path.Join(gameData, $"cold-{i}") : gameData]));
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

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
