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

    public string Description => "start to first frame of the game (SCENE, default 1) against a bare raylib program, fresh processes in turns; [RUNS] (default 10); --cold gives each game start a new data folder (no record of an earlier start)";

    public int Run(IReadOnlyList<string> args)
    {
        bool cold = args.Contains("--cold");
        args = [.. args.Where(a => a != "--cold")];
        string scene = args.Count > 0 ? args[0] : "1";
        int runs = FrameTimer.CountArg(args, 1, 10, "RUNS");
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        string here = AppContext.BaseDirectory;
        string game = Path.Join(here, OperatingSystem.IsWindows() ? "feverboard.exe" : "feverboard");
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
            Time(game, ["--scene", scene, "--frames", "2", "--seed", "1", "--data-dir", data]);
            Time(bench, ["bare-start", dump]);
            var gameMs = new List<double>();
            var bareMs = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                string gameData = cold ? Path.Join(data, $"cold-{i}") : data;
                gameMs.Add(Time(game, ["--scene", scene, "--frames", "2", "--seed", "1", "--data-dir", gameData]));
                bareMs.Add(Time(bench, ["bare-start", dump]));
            }
            double g = Median(gameMs), b = Median(bareMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs} starts of each, in turns{(cold ? "; each game start in a new data folder" : string.Empty)}."));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game (scene {scene}): start to first frame median {g:F0} ms, min {gameMs.Min():F0}, max {gameMs.Max():F0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare raylib   : start to first frame median {b:F0} ms, min {bareMs.Min():F0}, max {bareMs.Max():F0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio game/bare: median {g / b:F3}"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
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
