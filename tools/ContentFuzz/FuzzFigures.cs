/*
 * Runs mutants one after another through a FuzzHarness and tallies their outcomes per file family.
 * Run builds each mutant's bytes from a cached original, lets the harness run them and passes the
 * result to Add; Count and Report only read the tallies. The harness restores the file after each
 * run, so an original first read later in the loop is still undamaged.
 */
using System.Globalization;
using System.Text;

namespace FeverBoard.ContentFuzz;

/// <summary>The outcomes of a run, by family, with the first few "other" outcomes spelled out.</summary>
public sealed class FuzzFigures
{
    private const int ExamplesKept = 20;

    private readonly SortedDictionary<string, int[]> _byFamily = new(StringComparer.Ordinal);

    public List<string> OtherExamples { get; } = [];

    public int Total { get; private set; }

    public static FuzzFigures Run(FuzzHarness harness, IEnumerable<Mutant> mutants)
    {
        var figures = new FuzzFigures();
        var spans = new Dictionary<string, (byte[] Bytes, JsonSpans Spans)>(StringComparer.Ordinal);
        foreach (Mutant m in mutants)
        {
            if (!spans.TryGetValue(m.File, out var original))
            {
                byte[] bytes = File.ReadAllBytes(Path.Join(harness.Content, m.File));
                spans[m.File] = original = (bytes, JsonSpans.Of(bytes));
            }
            string detail;
            // A non-regular file cannot be expressed as bytes, so the harness makes it from the
            // seed and Mutate is not called.
            Outcome outcome = m.Kind == MutationKind.NonRegularFile
                ? harness.RunNonRegular(m.File, m.Seed, out detail)
                : harness.Run(m.File, Mutator.Mutate(original.Bytes, original.Spans, m.Kind, m.Seed), out detail);
            figures.Add(m, outcome, detail);
        }
        return figures;
    }

    public void Add(Mutant m, Outcome outcome, string detail)
    {
        string family = FuzzHarness.FamilyOf(m.File);
        if (!_byFamily.TryGetValue(family, out int[]? counts))
        {
            // One slot per Outcome, indexed by its numeric value, which works because the enum
            // counts up from 0 without gaps.
            _byFamily[family] = counts = new int[Enum.GetValues<Outcome>().Length];
        }
        counts[(int)outcome]++;
        Total++;
        if (outcome == Outcome.Other && OtherExamples.Count < ExamplesKept)
        {
            string shown = detail.Length > 400 ? detail[..400] + "..." : detail;
            // File, kind and seed are all that is needed to build the same mutant again from the
            // same content.
            OtherExamples.Add(string.Create(CultureInfo.InvariantCulture, $"{m.File} {m.Kind} seed {m.Seed}: {shown}"));
        }
    }

    public int Count(Outcome outcome) => _byFamily.Values.Sum(c => c[(int)outcome]);

    public string Report()
    {
        var b = new StringBuilder();
        b.AppendLine("family      mutants   exit 0 (of which errors logged)   exit 2 (one sentence)   exit 3 (set-up named)   other");
        foreach ((string family, int[] c) in _byFamily)
        {
            // Both Ran and RanWithErrors stand for exit 0, so they are added together: 90 and 3
            // print as 93 (3), padding aside.
            b.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{family,-10} {c.Sum(),8} {c[(int)Outcome.Ran] + c[(int)Outcome.RanWithErrors],8} ({c[(int)Outcome.RanWithErrors],6}) {c[(int)Outcome.Refused],39} {c[(int)Outcome.SetupFailed],23} {c[(int)Outcome.Other],7}"));
        }
        foreach (string example in OtherExamples)
        {
            b.AppendLine("other: " + example);
        }
        return b.ToString().TrimEnd();
    }
}
