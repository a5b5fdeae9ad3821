/*
 * Times scene loading by generating a scene of N template copies inside a temporary copy of the
 * content folder, launching a headless game on it and loading that scene. Run repeats this with a
 * new folder and host for each count and prints total and per-copy times. FindContent also serves
 * other benchmarks as their default content path.
 */
using System.Diagnostics;
using System.Globalization;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Bench;

/// <summary>
/// The curve of scene loading against its size: a scene of N copies of a template (the first level, which holds a
/// game manager and gates that register with it, or a plain template) loaded and set up, for rising N. A linear
/// loader keeps the time per copy flat as N grows.
/// </summary>
internal sealed class LevelLoadBenchmark : IFrameBenchmark
{
    public string Name => "levels";

    public string Description => "load time of a scene of N copies of a template; [TEMPLATE (default Level1)] [N...] (default 250 500 1000 2000 4000)";

    public int Run(IReadOnlyList<string> args)
    {
        // A first argument that starts with a digit is taken as a count, so "500 1000" keeps the
        // default template.
        string template = args.Count > 0 && !char.IsAsciiDigit(args[0][0]) ? args[0] : "Level1";
        int[] counts = [.. args.Where(a => char.IsAsciiDigit(a[0])).Select(a => int.Parse(a, CultureInfo.InvariantCulture))];
        if (counts.Length == 0)
        {
            counts = [250, 500, 1000, 2000, 4000];
        }
        string shipped = FindContent();
        Console.WriteLine($"copies of {template}: copies, load ms, microseconds per copy");
        foreach (int n in counts)
        {
            string root = Directory.CreateTempSubdirectory("feverboard-levels-").FullName;
            try
            {
                // The copy comes first: it brings the scenes folder written to next, and File.Copy
                // would fail on a build list already there.
                CopyDirectory(shipped, root);
                File.WriteAllText(Path.Join(root, "scenes", "Many.json"), ManyCopies(template, n));
                // The replaced list holds only the generated scene, which makes it index 0 for
                // LoadSceneNow.
                File.WriteAllText(Path.Join(root, SceneFileLoader.BuildListFile), """{ "scenes": [ { "name": "Many", "file": "scenes/Many.json" } ] }""");
                using var host = new HeadlessHost(seed: 1);
                host.Engine.Log.WriteToConsole = false;
                new GameLaunch(host.Engine) { ContentDirectory = root, DataDirectory = Path.Join(root, "data-dir"), LoadsStartScene = false }.Start();
                // The clock covers the load and the first frame after it, but not the copying or
                // the launch.
                var clock = Stopwatch.StartNew();
                host.Engine.LoadSceneNow(0);
                host.Frame();
                double ms = clock.Elapsed.TotalMilliseconds;
                // For example, 500 ms for 250 copies is 2000 microseconds per copy.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,6} {ms,10:F0} {ms * 1000 / n,10:F0}"));
            }
            finally
            {
                // The host is declared inside the try block, so it is disposed before its folder
                // is deleted, also when a load throws.
                Directory.Delete(root, recursive: true);
            }
        }
        return 0;
    }

    private static string ManyCopies(string template, int n)
    {
        var b = new System.Text.StringBuilder("{ \"objects\": [\n");
        for (int i = 0; i < n; i++)
        {
            // Copies stand 10 units apart along X. Each entry ends with a comma, the last one too,
            // so the loader has to accept trailing commas.
            b.Append(CultureInfo.InvariantCulture, $"  {{ \"template\": \"{template}\", \"transform\": {{ \"position\": [{i * 10}, 0, 0] }} }},\n");
        }
        return b.Append("] }\n").ToString();
    }

    /// <summary>
    /// Walks up from the binaries' folder and returns the nearest "content" folder that holds the
    /// build list; a folder of that name without the list is passed over.
    /// </summary>
    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Join(dir.FullName, "content");
            if (File.Exists(Path.Join(candidate, SceneFileLoader.BuildListFile)))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("No content folder above the benchmark.");
    }

    /// <summary>
    /// Expects a target without these files, since File.Copy does not overwrite. Folders are
    /// created as their files turn up, so empty ones are not carried over.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Join(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
