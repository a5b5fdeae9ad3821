using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Tests.Storage;

/// <summary>
/// Kills a child process that rewrites the store without pause (tests/StoreCrashProbe) and checks what it leaves:
/// a torn or half-renamed file would show up as unreadable JSON or a value that does not match its own length.
/// </summary>
public sealed class PreferencesStoreCrashTests : IDisposable
{
    private const int PayloadModulus = 8192;
    private readonly TestDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void A_killed_writer_leaves_the_last_confirmed_or_a_later_whole_file()
    {
        string storeFile = Path.Combine(_directory.Path, PreferencesStore.FileName);
        long confirmed = 0;
        // Each round lets the child confirm a different number of writes before the kill, so the kills land at
        // different sizes of the growing value; each new child also starts from the file the last one left.
        for (int round = 0; round < 6; round++)
        {
            confirmed = RunAndKill(confirmationsBeforeKill: 1 + (round * 3));

            long found = ReadSelfCheckingValue(storeFile);
            Assert.True(found >= confirmed, $"round {round}: the file holds write {found}, older than confirmed write {confirmed}");

            var warnings = new List<string>();
            Assert.Equal(found, ParseCounter(new PreferencesStore(_directory.Path, warnings.Add).GetString("k")));
            Assert.Empty(warnings);
        }
        Assert.True(confirmed > 1);
    }

    private long RunAndKill(int confirmationsBeforeKill)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StoreCrashProbe.dll"));
        start.ArgumentList.Add(_directory.Path);

        using Process child = Process.Start(start)!;
        long confirmed = 0;
        try
        {
            for (int seen = 0; seen < confirmationsBeforeKill;)
            {
                string? line = child.StandardOutput.ReadLine();
                if (line == null)
                {
                    Assert.Fail($"the probe stopped early: {child.StandardError.ReadToEnd()}");
                }
                Assert.False(line.StartsWith("WARN", StringComparison.Ordinal), line);
                if (line.StartsWith("wrote ", StringComparison.Ordinal))
                {
                    confirmed = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    seen++;
                }
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return confirmed;
    }

    /// <summary>Reads the file as plain JSON, apart from the store, and checks the value against its own length.</summary>
    private static long ReadSelfCheckingValue(string storeFile)
    {
        using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(storeFile));
        string value = document.RootElement.GetProperty("k").GetString()!;
        long n = ParseCounter(value);
        Assert.Equal(n % PayloadModulus, value.Length - value.IndexOf(':', StringComparison.Ordinal) - 1);
        Assert.All(value[(value.IndexOf(':', StringComparison.Ordinal) + 1)..], c => Assert.Equal('x', c));
        return n;
    }

    private static long ParseCounter(string value) =>
        long.Parse(value.AsSpan(0, value.IndexOf(':', StringComparison.Ordinal)), CultureInfo.InvariantCulture);

    // The test host runs under the dotnet muxer; the CLI also exports its path for child tools.
    private static string DotnetHost()
    {
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }
        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
