using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime;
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
    /// Checks every level of the range on one thread per core, each check on records of its own, and prints the
    /// figures; 0 when every level has a playable make, 1 otherwise.
    /// </summary>
    public static int Check(int from, int to, int seed, string content, TextWriter output, TextWriter errors)
    {
        if (!Directory.Exists(content))
        {
            errors.WriteLine(new ContentFolderMissingException(content).Message);
            return ExitCodes.BadContent;
        }
        int count = to - from + 1;
        int threads = Math.Min(Environment.ProcessorCount, count);
        if (threads > 1 && !GCSettings.IsServerGC && Assembly.GetEntryAssembly() == typeof(MakeLevelCommand).Assembly)
        {
            // Every thread allocates as it loads levels, and the workstation collector stops them all for each
            // collection: the check takes twice as long as with the server collector, which a process picks at
            // start. So the program checks the range in a copy of itself that uses it.
            return CheckInServerProcess(from, to, seed, content);
        }
        var clock = Stopwatch.StartNew();
        var results = new MadeLevelTry[count];
        int next = -1;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, _ =>
        {
            using var check = new MadeLevelCheck(content);
            // Levels are taken one at a time from a shared counter, so a thread that drew quick levels takes more.
            for (int i = Interlocked.Increment(ref next); i < count; i = Interlocked.Increment(ref next))
            {
                results[i] = check.FindPlayable(from + i, seed, Remakes);
            }
        });
        clock.Stop();
        foreach (MadeLevelTry r in results.Where(static r => r.Tries > 1 || !r.Verdict.Passed))
        {
            output.WriteLine(r.Verdict.Passed
                ? $"level {r.Made.Level}: seed {seed} failed its check ({r.FirstProblem}); made again from seed {r.Made.Seed}, which passed."
                : $"level {r.Made.Level}: no seed from {seed} to {r.Made.Seed} passed; the last said: {r.Verdict.Problems[0]}");
        }
        int first = results.Count(static r => r.Tries == 1 && r.Verdict.Passed);
        int playable = results.Count(static r => r.Verdict.Passed);
        output.WriteLine($"levels {from}..{to} from seed {seed}: {first} of {count} passed first time, {playable} of {count} playable after remaking.");
        output.WriteLine(Spread("gates", results.Select(static r => (double)r.Made.GateCount), "0"));
        output.WriteLine(Spread("difficulty", results.Select(static r => r.Made.Difficulty), "0.00"));
        output.WriteLine(Spread("colour changes per second", results.Select(static r => r.Made.ChangesPerSecond), "0.00"));
        output.WriteLine(Spread("air sections", results.Select(static r => (double)r.Made.AirSections), "0"));
        output.WriteLine(Spread("full-skill ride to the win, s", results.Where(static r => r.Verdict.Passed).Select(static r => r.Verdict.RideSeconds), "0.0"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"checked in {clock.Elapsed.TotalSeconds:0.0} s on {threads} threads ({Environment.ProcessorCount} cores)."));
        return playable == count ? ExitCodes.Ok : ExitCodes.Failure;
    }

    private static int CheckInServerProcess(int from, int to, int seed, string content)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        string self = Environment.ProcessPath ?? throw new InvalidOperationException("This process has no executable path to check the levels in.");
        start.FileName = self;
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Run by the dotnet host (dotnet run): the program is this same assembly beside us. A native or
            // single-file build has no assembly file and is started as itself above.
            start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, typeof(MakeLevelCommand).Assembly.GetName().Name + ".dll"));
        }
        string range = string.Create(CultureInfo.InvariantCulture, $"{from}..{to}");
        foreach (string a in (string[])["make-level", "--check", range, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--content", Path.GetFullPath(content)])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DOTNET_gcServer"] = "1";
        using Process check = Process.Start(start) ?? throw new InvalidOperationException($"{self} could not be started to check the levels.");
        check.WaitForExit();
        return check.ExitCode;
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
}
