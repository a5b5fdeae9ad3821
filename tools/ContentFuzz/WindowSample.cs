/*
 * Runs each mutant in a separate process and turns its exit code and standard error into an
 * Outcome. Run writes the mutant into the harness's content copy, calls RunExecutable, records the
 * result and restores the file before the next one. The runs go one at a time because they share
 * that content folder and one data folder, which is deleted at the end.
 */
using System.Diagnostics;

namespace FeverBoard.ContentFuzz;

/// <summary>
/// Mutants run through the real executable with its window (under the display the fuzzer was started in), since
/// some faults show only at the first drawn frame; classified by exit code and standard error.
/// </summary>
public static class WindowSample
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public static FuzzFigures Run(FuzzHarness harness, IEnumerable<Mutant> mutants, string executable)
    {
        var figures = new FuzzFigures();
        string data = Directory.CreateTempSubdirectory("feverboard-fuzz-window-").FullName;
        try
        {
            foreach (Mutant m in mutants)
            {
                string path = Path.Join(harness.Content, m.File);
                byte[] original = File.ReadAllBytes(path);
                // The spans are taken from the undamaged bytes, which are also what the finally
                // block writes back.
                File.WriteAllBytes(path, Mutator.Mutate(original, JsonSpans.Of(original), m.Kind, m.Seed));
                try
                {
                    (Outcome outcome, string detail) = RunExecutable(executable, harness.Content, data, m.File);
                    figures.Add(m, outcome, detail);
                }
                finally
                {
                    File.WriteAllBytes(path, original);
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return figures;
    }

    private static (Outcome, string) RunExecutable(string executable, string content, string data, string mutated)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(executable);
        foreach (string a in (string[])["--content", content, "--data-dir", data, "--frames", "5", "--seed", "1"])
        {
            start.ArgumentList.Add(a);
        }
        if (mutated.StartsWith("scenes/", StringComparison.Ordinal) && mutated != "scenes/Boot.json")
        {
            start.ArgumentList.Add("--scene");
            start.ArgumentList.Add(Path.GetFileNameWithoutExtension(mutated));
        }
        using Process p = Process.Start(start)!;
        // Both pipes are drained while the process runs; a full one would block the child, and the
        // wait would end in the timeout.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            return (Outcome.Other, "no end within a minute");
        }
        string[] lines = error.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        _ = output.Result;
        // Codes 2 and 3 count only when the last line passes IsOneSentence, and for 2 it must also
        // begin with the content path. Otherwise the result is Other, with up to three lines of
        // the error output as detail.
        return p.ExitCode switch
        {
            0 => (Outcome.Ran, ""),
            // Warnings and logged errors go to standard error too; the run's own verdict is its last line.
            2 when lines.Length > 0 && FuzzHarness.IsOneSentence(lines[^1], content) => (Outcome.Refused, lines[^1]),
            3 when lines.Length > 0 && FuzzHarness.IsOneSentence(lines[^1], null) => (Outcome.SetupFailed, lines[^1]),
            _ => (Outcome.Other, $"exit {p.ExitCode}: {string.Join(" | ", lines.Take(3))}"),
        };
    }
}
