using System.Diagnostics;

namespace FeverBoard.Desktop.Tests.Window;

/// <summary>
/// One Xvfb server for every window test of this run. Starting an <c>xvfb-run -a</c> per test raced: parallel tests
/// picked the same display number or tripped over each other's clean-up, and a test failed for reasons of its own
/// harness. Xvfb chooses a free display itself (<c>-displayfd</c>) and is stopped when the test process ends.
/// </summary>
internal static class SharedXServer
{
    private static readonly Lazy<string?> Started = new(Start);

    /// <summary>The DISPLAY value of the shared server, or null when Xvfb is not installed or would not start.</summary>
    public static string? Display => Started.Value;

    private static string? Start()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return null;
        }
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(a);
        }
        Process server = Process.Start(start)!;
        server.ErrorDataReceived += static (_, _) => { };
        server.BeginErrorReadLine();
        // Xvfb writes the display number it took once it accepts connections.
        Task<string?> line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            server.Kill();
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                server.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
        };
        return $":{number}";
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Join(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
