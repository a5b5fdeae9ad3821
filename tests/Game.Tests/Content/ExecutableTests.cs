/*
 * Runs feverboard.dll as a child process and checks its exit code and error text, plus one
 * in-process load of the test scene. The tests pass their arguments through RunExecutable, which
 * returns the exit code and both output streams once the child has ended. Tests that need damaged
 * content work on a copy inside the temporary data folder, so the shipped folder stays intact for
 * the others. The expected codes are 0 for a finished run, 2 for a content problem and 1 for a bad
 * scene or data folder option.
 */
using System.Diagnostics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Content;

/// <summary>The executable's headless runs and exit codes over the content shipped beside it, and the test scene.</summary>
public sealed class ExecutableTests : IDisposable
{
    private static readonly string ShippedContent = Path.Join(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Fresh for each test, since xUnit makes a new instance per test; it holds the child's data
    /// and any copied content, and Dispose removes both.
    /// </summary>
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("feverboard-content-").FullName;

    public void Dispose() => Directory.Delete(_dataDirectory, recursive: true);

    [Fact]
    public void TestSceneInstancesTheThreeShowcases()
    {
        using var host = new HeadlessHost();
        host.UseContent(ShippedContent, GameTypes.Registry());
        host.Engine.LoadSceneNow("test");
        var roots = new List<SceneObject>();
        host.Engine.GetRootObjects(host.Engine.ActiveScene, roots);
        Assert.Equal(["TestRendering", "TestWidgets", "TestTools"], roots.Select(r => r.Name));
        // The scene is loaded by name and has no place in the build list, hence -1 instead of an
        // index.
        Assert.Equal(-1, host.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void HeadlessRunOf120FramesExitsZero()
    {
        (int code, _, string error) = RunExecutable("--headless", "--frames", "120", "--seed", "1", "--data-dir", _dataDirectory);
        Assert.True(code == 0, error);
        // The log file shows that the run really used the folder given with --data-dir.
        Assert.True(File.Exists(Path.Join(_dataDirectory, GameServices.LogFileName)));
    }

    [Theory]
    [InlineData("{ \"objects\": [ { \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ] }", "no registered type is called 'NoSuchComponent'")]
    [InlineData("{ \"objects\": [ ", "the JSON is broken")]
    public void MalformedBootSceneIsOneSentenceNamingTheFileAndExitCodeTwo(string boot, string fragment)
    {
        string content = Path.Join(_dataDirectory, "content");
        CopyDirectory(ShippedContent, content);
        // Only the boot scene is replaced, so the rest of the content stays loadable and the error
        // can only come from this file.
        File.WriteAllText(Path.Join(content, "scenes", "Boot.json"), boot);
        (int code, _, string error) = RunExecutable("--headless", "--frames", "5", "--content", content, "--data-dir", _dataDirectory);
        Assert.Equal(2, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(Path.Join(content, "scenes/Boot.json") + " line 1 at $", line, StringComparison.Ordinal);
        Assert.Contains(fragment, line, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingContentFolderIsOneSentenceAndExitCodeTwo()
    {
        string missing = Path.Join(_dataDirectory, "nowhere");
        (int code, _, string error) = RunExecutable("--headless", "--content", missing, "--data-dir", _dataDirectory);
        Assert.Equal(2, code);
        // The whole message is compared, so the path must appear exactly as it was passed.
        Assert.Equal($"The content folder {missing} does not exist; pass --content DIR or run from a build that ships it.", error.Trim());
    }

    [Theory]
    [InlineData("--scene", "99", "There is no scene at build index 99: the build list has 3.")]
    [InlineData("--scene", "Nowhere", "There is no scene named 'Nowhere' in the build list.")]
    [InlineData("--data-dir", "", "The data folder '' cannot be used: ")]
    public void StartUpProblemsAreOneSentenceAndExitCodeOne(string option, string value, string sentenceStart)
    {
        // When --data-dir is itself under test, the usual data folder is left out; otherwise the
        // option would be given twice and the empty value might not be the one that counts.
        string[] args = option == "--data-dir"
            ? ["--headless", "--frames", "2", option, value]
            : ["--headless", "--frames", "2", "--data-dir", _dataDirectory, option, value];
        (int code, _, string error) = RunExecutable(args);
        Assert.Equal(1, code);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Only the start is compared, because the data folder message goes on after the colon with
        // a reason that the test does not fix.
        Assert.StartsWith(sentenceStart, line, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) RunExecutable(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "feverboard.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading one after the other could hang: a child blocked on a full output pipe would
        // never close its error stream.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.GetAwaiter().GetResult(), error);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            // Rebases the path by swapping the source prefix for the target; this relies on the
            // enumerated paths starting with the text of from.
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }
        // CreateDirectory accepts a folder that already exists, so this matters only when the
        // source has no subfolders to create the target on the way.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
