using System.Diagnostics;
using System.Globalization;
using FeverBoard.Game.Levels;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Desktop;

/// <summary>
/// <c>feverboard make-level N [--seed S]</c> writes made level N as a level file to standard output;
/// <c>feverboard make-level --check A..B</c> makes and checks levels A to B on every core and prints the figures.
/// </summary>
internal static class MakeLevelCommand
{
    public const string LevelTakes = $"a whole level number from 7 to 2147483647 (levels 1 to 6 are the designed ones)";
    public const string RangeTakes = "A..B, two level numbers from 7 up with A no greater than B, e.g. 7..1006";

    // A level that fails its check is made again from the next seeds; past this many the range's check fails.
    private const int Remakes = 5;

    /// <summary>Writes the level's file to <paramref name="output"/>; 0.</summary>
    public static int Make(int level, int seed, TextWriter output)
    {
        output.Write(LevelMaker.ToJson(LevelMaker.Make(level, seed)));
        return ExitCodes.Ok;
    }

    /// <summary>Reads a level number; null with a problem added when it is not one a made level can have.</summary>
    public static int? ReadLevel(string text, List<string> problems)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= LevelMaker.g_FirstMadeLevel)
        {
            return n;
        }
        problems.Add($"make-level takes {LevelTakes}, not '{text}'.");
        return null;
    }

    /// <summary>Reads <c>A..B</c>; null with a problem added when it is not a range of made levels.</summary>
    public static (int From, int To)? ReadRange(string text, List<string> problems)
    {
        int dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots > 0
            && int.TryParse(text[..dots], NumberStyles.None, CultureInfo.InvariantCulture, out int a)
            && int.TryParse(text[(dots + 2)..], NumberStyles.None, CultureInfo.InvariantCulture, out int b)
            && a >= LevelMaker.g_FirstMadeLevel && a <= b)
        {
            return (a, b);
        }
        problems.Add($"--check takes {RangeTakes}, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Checks every level of the range, spread over one worker process per core (the check uses the game's
    /// class-wide records, so two in one process would share them), and prints the figures; 0 when every level has a
    /// playable make, 1 otherwise.
    /// </summary>
    public static int Check(int from, int to, int seed, string content, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(content))
        {
            errors.WriteLine(new ContentFolderMissingException(content).Message);
            return ExitCodes.BadContent;
        }
        var clock = Stopwatch.StartNew();
        int count = to - from + 1;
        int workers = Math.Min(Environment.ProcessorCount, count);
        var lines = new List<string>[workers];
        var failures = new string?[workers];
        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, w =>
        {
            // Every worker-th level: the harder levels, which take longer, are shared out evenly.
            var levels = new List<string>();
            for (long l = from + w; l <= to; l += workers)
            {
                levels.Add(l.ToString(CultureInfo.InvariantCulture));
            }
            (lines[w], failures[w]) = RunWorker(string.Join(',', levels), seed, content);
        });
        clock.Stop();
        foreach (string? failure in failures)
        {
            if (failure is not null)
            {
                errors.WriteLine(failure);
                return ExitCodes.Failure;
            }
        }
        var results = lines.SelectMany(static l => l).Select(WorkerLine.Parse).OrderBy(static r => r.Level).ToList();
        foreach (WorkerLine r in results.Where(static r => r.Tries > 1 || !r.Passed))
        {
            output.WriteLine(r.Passed
                ? $"level {r.Level}: seed {seed} failed its check ({r.FirstProblem}); made again from seed {r.Seed}, which passed."
                : $"level {r.Level}: no seed from {seed} to {r.Seed} passed; the last said: {r.FirstProblem}");
        }
        int first = results.Count(static r => r.Tries == 1 && r.Passed);
        int playable = results.Count(static r => r.Passed);
        output.WriteLine($"levels {from}..{to} from seed {seed}: {first} of {count} passed first time, {playable} of {count} playable after remaking.");
        output.WriteLine(Spread("gates", results.Select(static r => (double)r.Gates), "0"));
        output.WriteLine(Spread("difficulty", results.Select(static r => r.Difficulty), "0.00"));
        output.WriteLine(Spread("colour changes per second", results.Select(static r => r.ChangesPerSecond), "0.00"));
        output.WriteLine(Spread("air sections", results.Select(static r => (double)r.Air), "0"));
        output.WriteLine(Spread("full-skill ride to the win, s", results.Where(static r => r.Passed).Select(static r => r.RideSeconds), "0.0"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checked in {clock.Elapsed.TotalSeconds:0.0} s on {workers} worker processes ({Environment.ProcessorCount} cores)."));
        return playable == count ? ExitCodes.Ok : ExitCodes.Failure;
    }

    /// <summary>The worker's part: checks each listed level, one result line each on <paramref name="output"/>.</summary>
    public static int CheckListed(string levels, int seed, string content, TextWriter output)
    {
        using var check = new MadeLevelCheck(content);
        foreach (string item in levels.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int level = int.Parse(item, NumberStyles.None, CultureInfo.InvariantCulture);
            MadeLevel made = LevelMaker.Make(level, seed);
            MadeLevelVerdict verdict = check.Check(made);
            string firstProblem = verdict.Passed ? "" : verdict.Problems[0].ToString();
            int tries = 1;
            while (!verdict.Passed && tries <= Remakes)
            {
                made = LevelMaker.Make(level, seed + tries);
                verdict = check.Check(made);
                tries++;
            }
            output.WriteLine(new WorkerLine(level, made.Seed, tries, verdict.Passed, made.GateCount, made.Difficulty, made.ChangesPerSecond, made.AirSections, verdict.RideSeconds, firstProblem).Format());
            output.Flush();
        }
        return ExitCodes.Ok;
    }

    private static (List<string> Lines, string? Failure) RunWorker(string levels, int seed, string content)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("This process has no executable path to start workers from.");
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Run by the dotnet host (dotnet run, tests): the worker is this same program's assembly beside us. A
            // native or single-file build has no assembly file and is started as itself above.
            start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, typeof(MakeLevelCommand).Assembly.GetName().Name + ".dll"));
        }
        foreach (string a in (string[])["make-level", "--check-levels", levels, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--content", Path.GetFullPath(content)])
        {
            start.ArgumentList.Add(a);
        }
        using Process worker = Process.Start(start) ?? throw new InvalidOperationException($"The worker {self} could not be started.");
        Task<string> errors = worker.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (worker.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }
        worker.WaitForExit();
        return worker.ExitCode == ExitCodes.Ok
            ? (lines, null)
            : (lines, $"A checking worker stopped with exit code {worker.ExitCode}: {errors.Result.Trim()}");
    }

    private static string Spread(string what, IEnumerable<double> values, string format)
    {
        double[] v = [.. values.Order()];
        if (v.Length == 0)
        {
            return $"{what}: none";
        }
        string F(double x) => x.ToString(format, CultureInfo.InvariantCulture);
        return $"{what}: min {F(v[0])}, median {F(v[v.Length / 2])}, max {F(v[^1])}";
    }

    /// <summary>One level's result as a worker prints it, tab-separated, in the invariant culture.</summary>
    private sealed record WorkerLine(int Level, int Seed, int Tries, bool Passed, int Gates, double Difficulty, double ChangesPerSecond, int Air, double RideSeconds, string FirstProblem)
    {
        public string Format() => string.Join('\t',
            Level.ToString(CultureInfo.InvariantCulture), Seed.ToString(CultureInfo.InvariantCulture), Tries.ToString(CultureInfo.InvariantCulture),
            Passed ? "1" : "0", Gates.ToString(CultureInfo.InvariantCulture), Difficulty.ToString("R", CultureInfo.InvariantCulture),
            ChangesPerSecond.ToString("R", CultureInfo.InvariantCulture), Air.ToString(CultureInfo.InvariantCulture),
            RideSeconds.ToString("R", CultureInfo.InvariantCulture), FirstProblem.Replace('\t', ' ').Replace('\n', ' '));

        public static WorkerLine Parse(string line)
        {
            string[] f = line.Split('\t');
            if (f.Length != 10)
            {
                throw new InvalidDataException($"A checking worker printed a line that is not a result: '{line}'.");
            }
            CultureInfo c = CultureInfo.InvariantCulture;
            return new WorkerLine(int.Parse(f[0], c), int.Parse(f[1], c), int.Parse(f[2], c), f[3] == "1", int.Parse(f[4], c), double.Parse(f[5], c), double.Parse(f[6], c), int.Parse(f[7], c), double.Parse(f[8], c), f[9]);
        }
    }
}
