/*
 * Measures whether saves survive when the process writing them is killed mid-work. Run alternates
 * two steps: KillOneWriter returns the number of the last save it read from the child's output,
 * and Check loads what is on disk through CSaveManager in this process and raises counters in one
 * KillFigures. The data directory is kept between rounds, so the highest save number confirmed so
 * far is the floor for each later check. Loaded records are read from CSaveManager's static
 * fields, so two runs must not overlap in one process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Storage;

namespace FeverBoard.SaveCrashProbe;

/// <summary>
/// Starts a <see cref="SaveWriter"/> child, lets it confirm a random number of saves, kills it (SIGKILL) while it
/// goes on saving, and reopens the save as the game does at start; repeated, each child continuing from what the
/// last one left.
/// </summary>
public static class KillRun
{
    private const int MaxConfirmationsBeforeKill = 40;

    public static KillFigures Run(int kills, string dataDirectory, int seed, string probeDll)
    {
        var random = new Random(seed);
        var figures = new KillFigures();
        long confirmed = 0;
        for (int i = 0; i < kills; i++)
        {
            // Next excludes its upper bound, so the + 1 lets 40 be drawn. A draw of 0 kills the
            // child without reading any of its output.
            long seenThisChild = KillOneWriter(dataDirectory, probeDll, random.Next(0, MaxConfirmationsBeforeKill + 1));
            if (seenThisChild == 0)
            {
                figures.BeforeFirstSave++;
            }
            // An unread child returns 0, and the maximum keeps the earlier floor: after 57 and
            // then 0, Check still expects save 57 or later.
            confirmed = Math.Max(confirmed, seenThisChild);
            figures.Kills++;
            Check(dataDirectory, confirmed, figures);
        }
        return figures;
    }

    /// <summary>The probe's own dll, found beside <paramref name="assemblyLocation"/>.</summary>
    public static string ProbeDll(string assemblyLocation) =>
        Path.Combine(Path.GetDirectoryName(assemblyLocation)!, "SaveCrashProbe.dll");

    /// <returns>The last save the child confirmed, 0 when it confirmed none.</returns>
    private static long KillOneWriter(string dataDirectory, string probeDll, int confirmations)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add("write");
        start.ArgumentList.Add(dataDirectory);
        using Process child = Process.Start(start) ?? throw new InvalidOperationException("the save writer did not start");
        long last = 0;
        try
        {
            for (int seen = 0; seen < confirmations;)
            {
                string line = child.StandardOutput.ReadLine()
                    ?? throw new InvalidOperationException("the save writer stopped by itself: " + child.StandardError.ReadToEnd());
                if (line.StartsWith("WARN", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException("the save writer warned: " + line);
                }
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    last = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    seen++;
                }
            }
        }
        finally
        {
            // Runs after the exceptions above too, so a failed round does not leave a writer
            // going. The wait matters because Check must not open the store while the child can
            // still write to it.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        return last;
    }

    private static void Check(string dataDirectory, long confirmed, KillFigures figures)
    {
        string file = Path.Combine(dataDirectory, PreferencesStore.FileName);
        if (File.Exists(file) && !IsWholeJson(file))
        {
            figures.Torn++;
        }

        var warnings = new List<string>();
        using (var host = new HeadlessHost(seed: 1))
        {
            host.Engine.Log.Listen((level, line) =>
            {
                if (level != LogLevel.Info)
                {
                    warnings.Add(line);
                }
            });
            new GameLaunch(host.Engine) { DataDirectory = dataDirectory }.Start();
            host.Engine.CreateObject("save").AddComponent<CSaveManager>();
        }
        if (warnings.Count > 0)
        {
            figures.Unreadable++;
        }
        Status status = CSaveManager.m_status;
        Config config = CSaveManager.m_config;
        // SaveWriter.Stamp ties the four values together: save 15 has money 15, sound 15, level 3
        // and vibrate 1. Money 15 beside sound 14 means the two records come from different saves.
        if (status.m_Money != config.m_Sound || status.m_LevelIndex != status.m_Money % 6 || config.m_Vibrate != config.m_Sound % 2)
        {
            figures.Mixed++;
        }
        // The child may save again between the last line read and the kill, so with 40 confirmed,
        // 43 is fine and 39 counts as lost.
        if (status.m_Money < confirmed)
        {
            figures.Lost++;
        }
        figures.LastSave = status.m_Money;
    }

    /// <summary>
    /// An empty or cut-off file makes Parse throw and gives false, as does whole JSON whose top
    /// level is not an object. Read errors are not caught.
    /// </summary>
    private static bool IsWholeJson(string file)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(file));
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    // Under the test host or `dotnet run` the muxer is the running process or exported by the CLI.
    public static string DotnetHost()
    {
        string? fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }
        // When the probe runs from its own executable, the process is not called dotnet, so the
        // bare name is returned and looked up on the PATH.
        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
