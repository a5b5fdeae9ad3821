using System.Diagnostics;
using System.Globalization;
using FeverBoard.Game.Tests.UI;
using FeverBoard.SaveCrashProbe;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The soak's first two levels, played by the autopilot in four processes side by side with one seed
/// (tests/RideProbe): every frame's state hash must agree. Within one process the runtime's per-process seeds (string
/// and <see cref="HashCode"/> hashing, which order hash sets inside the physics library) are the same for both runs,
/// so only separate processes show a ride that depends on them.
/// </summary>
public sealed class CrossProcessDeterminismTests
{
    private const int Processes = 4;
    private const int Seed = 1;
    private const int Levels = 2;

    /// <summary>The two levels take about 5 s in a debug build; a hung probe is killed long before the test host gives up.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [Fact]
    public void Four_processes_with_one_seed_give_the_same_state_hash_at_every_frame()
    {
        Task<string[]>[] runs = [.. Enumerable.Range(0, Processes).Select(_ => Task.Run(Probe))];
        string[][] outputs = [.. runs.Select(r => r.GetAwaiter().GetResult())];

        string[] first = outputs[0];
        Assert.True(first.Length > 5000, $"the probe stopped after {first.Length} lines: {first.LastOrDefault()}");
        Assert.Equal("done, 0 error lines", first[^1]);
        for (int p = 1; p < Processes; p++)
        {
            string[] other = outputs[p];
            int at = Enumerable.Range(0, Math.Min(first.Length, other.Length)).FirstOrDefault(i => first[i] != other[i], -1);
            Assert.True(at < 0 && first.Length == other.Length,
                $"process {p + 1} parted from process 1 at line {at + 1}: '{(at < 0 ? "(end)" : other[at])}' against '{(at < 0 ? "(end)" : first[at])}'");
        }
    }

    private static string[] Probe()
    {
        var start = new ProcessStartInfo(KillRun.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "RideProbe.dll"));
        start.ArgumentList.Add(ContentFolder.Find());
        start.ArgumentList.Add(Seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(Levels.ToString(CultureInfo.InvariantCulture));
        using Process child = Process.Start(start)!;
        Task<string> error = child.StandardError.ReadToEndAsync();
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(Timeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"the probe did not finish within {Timeout.TotalSeconds} s");
        }
        Assert.True(child.ExitCode == 0, $"the probe exited with {child.ExitCode}: {error.GetAwaiter().GetResult()}");
        return output.GetAwaiter().GetResult().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
