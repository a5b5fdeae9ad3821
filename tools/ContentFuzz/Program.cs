using System.Diagnostics;
using System.Globalization;
using FeverBoard.ContentFuzz;

// Usage: ContentFuzz [--per-family N] [--seed S] [--content DIR] [--window N --exe PATH/feverboard.dll]
//                    [--play N --exe PATH/feverboard.dll [--jobs J]] | --write-mutant FILE KIND SEED OUT
// --play loads N mutants per family in the executable, headless, and plays them under the autopilot (see PlaySample).
// Mutates every content file (N mutants per family: build list, scenes, templates, data, animation), runs each as
// the game starts, and prints the counts of each outcome; exits 1 when any outcome is "other".
int perFamily = 10_000, seed = 1, window = 0, play = 0, jobs = 4;
string? content = null, exe = null;
for (int i = 0; i + 1 < args.Length && args[0] != "--write-mutant"; i += 2)
{
    switch (args[i])
    {
        case "--per-family": perFamily = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--content": content = args[i + 1]; break;
        case "--window": window = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--exe": exe = args[i + 1]; break;
        case "--play": play = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--jobs": jobs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
content ??= FindContent();
if (args.Length == 5 && args[0] == "--write-mutant")
{
    // --write-mutant FILE KIND SEED OUT: the mutant a report names, to look at or to run by hand.
    byte[] original = File.ReadAllBytes(Path.Join(content, args[1]));
    File.WriteAllBytes(args[4], Mutator.Mutate(original, JsonSpans.Of(original), Enum.Parse<MutationKind>(args[2]), int.Parse(args[3], CultureInfo.InvariantCulture)));
    return 0;
}
using var harness = new FuzzHarness(content);
var clock = Stopwatch.StartNew();
if (play > 0)
{
    PlaySample sample = PlaySample.Run(content, [.. FuzzPlan.For(harness.Files, play, seed)], exe ?? throw new ArgumentException("--play needs --exe"), jobs);
    Console.WriteLine(sample.Report());
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sample.Total} mutants of {harness.Files.Count} files played in {clock.Elapsed.TotalSeconds:F0} s"));
    return sample.AnyBad ? 1 : 0;
}
FuzzFigures figures = window > 0
    ? WindowSample.Run(harness, FuzzPlan.For(harness.Files, window, seed), exe ?? throw new ArgumentException("--window needs --exe"))
    : FuzzFigures.Run(harness, FuzzPlan.For(harness.Files, perFamily, seed));
Console.WriteLine(figures.Report());
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figures.Total} mutants of {harness.Files.Count} files in {clock.Elapsed.TotalSeconds:F0} s"));
return figures.Count(Outcome.Other) == 0 ? 0 : 1;

static string FindContent()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Join(dir.FullName, "content", "build.json")))
        {
            return Path.Join(dir.FullName, "content");
        }
    }
    throw new DirectoryNotFoundException("No content folder above the fuzzer; pass --content DIR.");
}
