using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace FeverBoard.ContentFuzz;

/// <summary>What became of a mutant that was loaded and then played.</summary>
public enum PlayOutcome
{
    /// <summary>Exit 0, and every win was followed by the next scene.</summary>
    Played,

    /// <summary>Exit 2 with one sentence naming the file.</summary>
    Refused,

    /// <summary>Exit 3: a component failed to set up, named in one sentence.</summary>
    SetupNamed,

    /// <summary>No scene change where one was due: the boot scene never left, or a win never led on.</summary>
    Stuck,

    /// <summary>A component threw during play, or the process ended with a fault.</summary>
    Exception,

    /// <summary>The heap limit was reached.</summary>
    OutOfMemory,

    /// <summary>No end within the time limit.</summary>
    OverTime,

    /// <summary>A refusal that is not one sentence naming the file, or an exit code the game does not give.</summary>
    Garbled,
}

/// <summary>
/// Mutants run through the executable headless, from the boot scene, under the autopilot for a few thousand frames
/// with a heap limit and a time limit, each worker on its own copy of the content: what a player would meet after
/// the start check let the content through.
/// </summary>
public sealed partial class PlaySample
{
    /// <summary>Frames each mutant is played: two levels won under the autopilot and the scene after them.</summary>
    public const int Frames = 4000;

    /// <summary>A scene change is due within this many frames of a win (the result screen, then Next).</summary>
    public const int WinToSceneFrames = 900;

    /// <summary>The heap the game may use; the shipped content needs a small part of it.</summary>
    public const long HeapLimitBytes = 2L * 1024 * 1024 * 1024;

    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(20);

    private const int ExamplesKept = 20;

    private readonly SortedDictionary<string, int[]> _byFamily = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public List<string> Examples { get; } = [];

    public int Total { get; private set; }

    public TimeSpan Slowest { get; private set; }

    /// <summary>Plays every mutant on <paramref name="jobs"/> workers, each with its own copy of <paramref name="content"/>.</summary>
    public static PlaySample Run(string content, IReadOnlyList<Mutant> mutants, string executable, int jobs)
    {
        var sample = new PlaySample();
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, worker =>
        {
            using var harness = new FuzzHarness(content);
            string data = Directory.CreateTempSubdirectory("feverboard-fuzz-play-").FullName;
            try
            {
                for (int i = worker; i < mutants.Count; i += jobs)
                {
                    Mutant m = mutants[i];
                    (PlayOutcome outcome, string detail, TimeSpan took) = PlayOne(harness, m, executable, data);
                    sample.Add(m, outcome, detail, took);
                }
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
        });
        return sample;
    }

    private static (PlayOutcome, string, TimeSpan) PlayOne(FuzzHarness harness, Mutant m, string executable, string data)
    {
        if (m.Kind == MutationKind.NonRegularFile)
        {
            TimeSpan took = default;
            PlayOutcome outcome = harness.WithNonRegular(m.File, m.Seed, () =>
            {
                (PlayOutcome o, string d, TimeSpan t) = Play(executable, harness.Content, data);
                took = t;
                return (o, d);
            }, out string detail);
            return (outcome, detail, took);
        }
        string path = Path.Join(harness.Content, m.File);
        byte[] original = File.ReadAllBytes(path);
        File.WriteAllBytes(path, Mutator.Mutate(original, JsonSpans.Of(original), m.Kind, m.Seed));
        try
        {
            (PlayOutcome outcome, string text, TimeSpan took) = Play(executable, harness.Content, data);
            return (outcome, text, took);
        }
        finally
        {
            File.WriteAllBytes(path, original);
        }
    }

    /// <summary>Runs the content folder as it stands through <paramref name="executable"/> and classifies the run.</summary>
    public static (PlayOutcome Outcome, string Detail, TimeSpan Took) Play(string executable, string content, string data)
    {
        // Each run starts from no save, as a first launch does.
        string runData = Path.Join(data, "run");
        if (Directory.Exists(runData))
        {
            Directory.Delete(runData, recursive: true);
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(executable);
        foreach (string a in (string[])["--headless", "--autoplay", "1", "--seed", "3", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--content", content, "--data-dir", runData])
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + HeapLimitBytes.ToString("X", CultureInfo.InvariantCulture);
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(start)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeLimit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (PlayOutcome.OverTime, $"no end within {TimeLimit.TotalSeconds:F0} s", clock.Elapsed);
        }
        TimeSpan took = clock.Elapsed;
        string stdout = output.Result;
        string stderr = error.Result;
        string[] lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string last = lines.Length > 0 ? lines[^1] : "";
        if (stdout.Contains("OutOfMemory", StringComparison.Ordinal) || stderr.Contains("OutOfMemory", StringComparison.Ordinal)
            || stderr.Contains("Out of memory", StringComparison.Ordinal))
        {
            return (PlayOutcome.OutOfMemory, $"exit {p.ExitCode}", took);
        }
        return p.ExitCode switch
        {
            0 => StuckAt(stdout) is { } stuck ? (PlayOutcome.Stuck, stuck, took) : (PlayOutcome.Played, "", took),
            2 when FuzzHarness.IsOneSentence(last, content) => (PlayOutcome.Refused, last, took),
            3 when last.Contains("during play", StringComparison.Ordinal) => (PlayOutcome.Exception, last, took),
            3 when FuzzHarness.IsOneSentence(last, null) => (PlayOutcome.SetupNamed, last, took),
            0 or 1 or 2 or 3 => (PlayOutcome.Garbled, $"exit {p.ExitCode}: {string.Join(" | ", lines.TakeLast(2))}", took),
            _ => (PlayOutcome.Exception, $"exit {p.ExitCode}: {string.Join(" | ", lines.Take(2))}", took),
        };
    }

    [GeneratedRegex(@"^Loaded scene (?<name>.+) \((?<index>-?\d+)\)\.$|^Autopilot: .* won at frame (?<frame>\d+) ", RegexOptions.Multiline)]
    private static partial Regex Milestone();

    /// <summary>Why the run is stuck, or null: it left the boot scene, and each win early enough was followed by a scene.</summary>
    public static string? StuckAt(string stdout)
    {
        bool leftBoot = false;
        long? pendingWin = null;
        foreach (Match m in Milestone().Matches(stdout))
        {
            if (m.Groups["frame"].Success)
            {
                pendingWin = long.Parse(m.Groups["frame"].Value, CultureInfo.InvariantCulture);
            }
            else if (m.Groups["index"].Value != "0")
            {
                leftBoot = true;
                pendingWin = null;
            }
        }
        if (!leftBoot)
        {
            return "the game never left the boot scene";
        }
        return pendingWin is { } won && won + WinToSceneFrames < Frames
            ? string.Create(CultureInfo.InvariantCulture, $"won at frame {won}, and no scene followed in the {Frames - won} frames after")
            : null;
    }

    private void Add(Mutant m, PlayOutcome outcome, string detail, TimeSpan took)
    {
        lock (_gate)
        {
            string family = FuzzHarness.FamilyOf(m.File);
            if (!_byFamily.TryGetValue(family, out int[]? counts))
            {
                _byFamily[family] = counts = new int[Enum.GetValues<PlayOutcome>().Length];
            }
            counts[(int)outcome]++;
            Total++;
            Slowest = took > Slowest ? took : Slowest;
            if (outcome is not (PlayOutcome.Played or PlayOutcome.Refused or PlayOutcome.SetupNamed) && Examples.Count < ExamplesKept)
            {
                string shown = detail.Length > 300 ? detail[..300] + "..." : detail;
                Examples.Add(string.Create(CultureInfo.InvariantCulture, $"{outcome}: {m.File} {m.Kind} seed {m.Seed}: {shown}"));
            }
        }
    }

    public int Count(PlayOutcome outcome) => _byFamily.Values.Sum(c => c[(int)outcome]);

    /// <summary>Whether any run ended stuck, with an exception, out of memory, over time or garbled.</summary>
    public bool AnyBad => Count(PlayOutcome.Stuck) + Count(PlayOutcome.Exception) + Count(PlayOutcome.OutOfMemory) + Count(PlayOutcome.OverTime) + Count(PlayOutcome.Garbled) > 0;

    public string Report()
    {
        var b = new StringBuilder();
        b.AppendLine("family      mutants   played  refused  set-up named  stuck  exception  out of memory  over time  garbled");
        foreach ((string family, int[] c) in _byFamily)
        {
            b.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{family,-10} {c.Sum(),8} {c[0],8} {c[1],8} {c[2],13} {c[3],6} {c[4],10} {c[5],14} {c[6],10} {c[7],8}"));
        }
        b.AppendLine(string.Create(CultureInfo.InvariantCulture, $"slowest run {Slowest.TotalSeconds:F1} s"));
        foreach (string example in Examples)
        {
            b.AppendLine(example);
        }
        return b.ToString().TrimEnd();
    }
}
