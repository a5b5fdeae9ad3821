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
        if (XServer.Start("1280x1400") is not { } server)
        {
            return null;
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server.Display;
    }
}

/// <summary>
/// An Xvfb server of a screen size of its own, for the tests that need a particular screen (a handheld's, a 4K
/// monitor's) or content scale; stopped when disposed.
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _process;

    private XServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value, e.g. ":7".</summary>
    public string Display { get; }

    /// <summary>
    /// Starts Xvfb with one screen of <paramref name="screen"/> (e.g. "1280x800") and, when <paramref name="dpi"/> is
    /// given, the <c>Xft.dpi</c> resource that GLFW reads as the content scale (192 is a scale of 2), as xrdb would
    /// set it. The server does not reset between clients, so the resource stays. Null when Xvfb (or, for the dpi,
    /// xprop) is missing or would not start.
    /// </summary>
    public static XServer? Start(string screen, int? dpi = null)
    {
        if (FindOnPath("Xvfb") is not { } xvfb || (dpi is not null && FindOnPath("xprop") is null))
        {
            return null;
        }
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp", "-noreset"])
        {
            start.ArgumentList.Add(a);
        }
        Process process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        // Xvfb writes the display number it took once it accepts connections.
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
        {
            process.Kill();
            process.Dispose();
            return null;
        }
        var server = new XServer(process, $":{number}");
        if (dpi is { } d && server.Tool("xprop", "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", $"Xft.dpi: {d}") != 0)
        {
            server.Dispose();
            return null;
        }
        return server;
    }

    /// <summary>Runs an X tool (xprop, xdotool) against this server and gives its exit code.</summary>
    public int Tool(string name, params string[] args) => Tool(name, out _, args);

    /// <summary>Runs an X tool against this server and gives its exit code, and what it wrote in <paramref name="output"/>.</summary>
    public int Tool(string name, out string output, params string[] args)
    {
        var start = new ProcessStartInfo(FindOnPath(name) ?? name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Display;
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process tool = Process.Start(start)!;
        Task<string> text = tool.StandardOutput.ReadToEndAsync();
        _ = tool.StandardError.ReadToEndAsync();
        if (!tool.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            tool.Kill();
            throw new TimeoutException($"{name} did not exit: {string.Join(' ', args)}");
        }
        output = text.GetAwaiter().GetResult();
        return tool.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _process.Dispose();
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string? FindOnPath(string name)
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
