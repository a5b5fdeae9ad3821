using System.Diagnostics;

namespace FeverBoard.Desktop.Tests.Window;

/// <summary>Starts the built executable from the test output folder, under Xvfb when a window is wanted.</summary>
internal static class GameProcess
{
    /// <summary>Why window tests cannot run here, or null when they can (Xvfb, or a display of our own).</summary>
    public static string? WindowSkipReason =>
        SharedXServer.Display is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null
            : "Neither Xvfb nor a display is available for window tests.";

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the game with <paramref name="args"/> in <paramref name="workingDirectory"/>, in a window when <paramref name="window"/>.</summary>
    public static Result Run(string workingDirectory, bool window, IReadOnlyList<string> args, Action<IDictionary<string, string?>>? environment = null)
    {
        string game = Path.Join(AppContext.BaseDirectory, "feverboard.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.FileName = dotnet;
        if (window && SharedXServer.Display is { } display)
        {
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        start.ArgumentList.Add(game);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        environment?.Invoke(start.Environment);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit: {string.Join(' ', args)}");
        }
        return new Result(process.ExitCode, output.GetAwaiter().GetResult(), error.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Runs the game in a window on <paramref name="server"/>, calling <paramref name="onOutputLine"/> with each line
    /// of its standard output as it comes (on another thread), so a test can act on the window once the game says it
    /// is showing.
    /// </summary>
    public static Result RunOn(XServer server, string workingDirectory, IReadOnlyList<string> args, Action<string>? onOutputLine = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = server.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "feverboard.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = new Process { StartInfo = start };
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line)
            {
                lock (output)
                {
                    output.AppendLine(line);
                }
                onOutputLine?.Invoke(line);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit: {string.Join(' ', args)}");
        }
        // The parameterless wait also drains the redirected output's last lines.
        process.WaitForExit();
        lock (output)
        {
            return new Result(process.ExitCode, output.ToString(), error.GetAwaiter().GetResult());
        }
    }

    /// <summary>The content folder the build copies beside the executable.</summary>
    public static string ShippedContent => Path.Join(AppContext.BaseDirectory, "content");

    /// <summary>Copies a folder and everything below it, e.g. the shipped content for a test to spoil.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Join(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Join(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>The lines of standard error that are not blank.</summary>
    public static string[] ErrorLines(this Result run) =>
        run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>A fact that opens a window: skipped with the reason when neither Xvfb nor a display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        Skip = GameProcess.WindowSkipReason;
    }
}

/// <summary>A theory whose cases open a window: skipped with the reason when neither Xvfb nor a display exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        Skip = GameProcess.WindowSkipReason;
    }
}
