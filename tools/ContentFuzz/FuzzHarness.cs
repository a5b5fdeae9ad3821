using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.ContentFuzz;

/// <summary>What the game made of one mutant, as its executable would end.</summary>
public enum Outcome
{
    /// <summary>Started and ran: exit 0.</summary>
    Ran,

    /// <summary>Started and ran, exit 0, with error lines in the log (a component's frame hook threw).</summary>
    RanWithErrors,

    /// <summary>Refused with one sentence naming the file: exit 2.</summary>
    Refused,

    /// <summary>Ran, but a component failed to set up and was named: exit 3.</summary>
    SetupFailed,

    /// <summary>Anything else: an exception past the loader, or a refusal that is not one clean sentence.</summary>
    Other,
}

/// <summary>
/// Runs mutants of the files of a copy of the content folder the way the executable starts the game: services,
/// content attached and checked, the start scene (or the mutated scene) loaded, a few frames.
/// </summary>
public sealed class FuzzHarness : IDisposable
{
    private const int Frames = 5;

    private readonly string _work;
    private readonly string _data;

    /// <param name="shippedContent">The content folder to copy and mutate; it is never written.</param>
    public FuzzHarness(string shippedContent)
    {
        _work = Directory.CreateTempSubdirectory("feverboard-fuzz-").FullName;
        Content = Path.Join(_work, "content");
        _data = Path.Join(_work, "data");
        foreach (string file in Directory.EnumerateFiles(shippedContent, "*", SearchOption.AllDirectories))
        {
            string target = Path.Join(Content, Path.GetRelativePath(shippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        Files = [.. Directory.EnumerateFiles(Content, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Content, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>The copy that mutants are written into.</summary>
    public string Content { get; }

    /// <summary>Every content file, relative to the folder, found afresh (the content grows as templates are added).</summary>
    public IReadOnlyList<string> Files { get; }

    /// <summary>The family of a file: "build", "scenes", "templates", "data" or "animation".</summary>
    public static string FamilyOf(string relative) =>
        relative == SceneFileLoader.BuildListFile ? "build"
        : relative.StartsWith("data/animation/", StringComparison.Ordinal) ? "animation"
        : relative[..Math.Max(0, relative.IndexOf('/', StringComparison.Ordinal))];

    /// <summary>Writes <paramref name="mutant"/> over <paramref name="relative"/>, runs it, and puts the original back.</summary>
    public Outcome Run(string relative, byte[] mutant, out string detail)
    {
        string path = Path.Join(Content, relative);
        byte[] original = File.ReadAllBytes(path);
        File.WriteAllBytes(path, mutant);
        try
        {
            return RunOnce(relative, out detail);
        }
        finally
        {
            File.WriteAllBytes(path, original);
        }
    }

    /// <summary>
    /// Puts something that is not a regular file where <paramref name="relative"/> was (by <paramref name="seed"/>: a
    /// named pipe, a link to /dev/zero, a folder, a link that leads nowhere), runs it, and puts the original back.
    /// </summary>
    public Outcome RunNonRegular(string relative, int seed, out string detail) =>
        WithNonRegular(relative, seed, () =>
        {
            Outcome outcome = RunOnce(relative, out string d);
            return (outcome, d);
        }, out detail);

    /// <summary>Runs <paramref name="run"/> with <paramref name="relative"/> replaced as <see cref="RunNonRegular"/> does.</summary>
    public T WithNonRegular<T>(string relative, int seed, Func<(T Result, string Detail)> run, out string detail)
    {
        string path = Path.Join(Content, relative);
        byte[] original = File.ReadAllBytes(path);
        File.Delete(path);
        try
        {
            PlaceNonRegular(path, seed);
            (T result, detail) = run();
            return result;
        }
        finally
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            {
                Directory.Delete(path, recursive: true);
            }
            else
            {
                File.Delete(path);
            }
            File.WriteAllBytes(path, original);
        }
    }

    private static void PlaceNonRegular(string path, int seed)
    {
        switch ((uint)seed % 4)
        {
            case 0:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case 1:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case 2:
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
        }
    }

    /// <summary>Runs the content as it stands.</summary>
    public Outcome RunOnce(string? mutated, out string detail)
    {
        using var host = new HeadlessHost(seed: 1);
        host.Engine.Log.WriteToConsole = false;
        int errors = 0;
        using IDisposable listening = host.Engine.Log.Listen((level, _) => errors += level == LogLevel.Error ? 1 : 0);
        try
        {
            new GameLaunch(host.Engine) { ContentDirectory = Content, DataDirectory = _data, ChecksAllContent = true, LoadsStartScene = false }.Start();
            string? scene = mutated is not null && mutated.StartsWith("scenes/", StringComparison.Ordinal)
                ? host.Engine.BuildList.Indexed.Concat(host.Engine.BuildList.ByNameOnly).FirstOrDefault(e => e.File == mutated)?.Name
                : null;
            if (scene is null)
            {
                host.Engine.LoadSceneNow(0);
            }
            else
            {
                host.Engine.LoadSceneNow(scene);
            }
            host.Run(Frames);
        }
        catch (SceneFileException e)
        {
            detail = e.Message;
            return IsOneSentence(e.Message, Content) ? Outcome.Refused : Outcome.Other;
        }
        catch (Exception e)
        {
            detail = $"{e.GetType().Name}: {Quote.Text(e.Message)} at {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}";
            return Outcome.Other;
        }
        if (host.Engine.SetupFailures > 0)
        {
            detail = host.Engine.FirstSetupFailure!;
            return IsOneSentence(detail, null) ? Outcome.SetupFailed : Outcome.Other;
        }
        detail = "";
        return errors > 0 ? Outcome.RanWithErrors : Outcome.Ran;
    }

    /// <summary>One printable line of sane length ending in a full stop, naming a file of the content when given.</summary>
    public static bool IsOneSentence(string message, string? contentRoot) =>
        message.Length is > 0 and < 1000
        && message.EndsWith('.')
        && !message.Any(c => char.IsControl(c) || char.IsSurrogate(c))
        && (contentRoot is null || message.StartsWith(contentRoot.Replace('\\', '/'), StringComparison.Ordinal));

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
