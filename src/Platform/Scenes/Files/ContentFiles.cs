using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// The content folder on disk: the one rule for the paths content may name (relative, '/' between folders, no
/// control characters, never leaving the folder) and the cache of parsed files. Names of templates and assets
/// become paths and pass the same rule.
/// </summary>
public sealed class ContentFiles
{
    /// <summary>
    /// The largest shipped file holds about 56 KB; one past this is a mistake, not something to parse (its nodes would
    /// take many times its size in memory).
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    // File systems refuse longer names; saying so here names the reference instead of an error about a path.
    private const int MaxNameChars = 255;
    private const int MaxPathChars = 1024;

    private readonly string _rootFull;
    private readonly Dictionary<string, JsonNode> _parsed = new(StringComparer.Ordinal);

    /// <param name="root">The content folder; messages name files under it as given here.</param>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public ContentFiles(string root)
    {
        Root = root;
        _rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        if (!Directory.Exists(_rootFull))
        {
            throw new DirectoryNotFoundException($"The content folder {root} does not exist.");
        }
    }

    /// <summary>The folder as it was given.</summary>
    public string Root { get; }

    /// <summary>Whether <paramref name="root"/> is a folder that exists, to check before a loader is attached to it.</summary>
    public static bool Exists(string root) => Directory.Exists(root);

    /// <summary>How messages name <paramref name="relative"/>: under the folder as given, with '/'.</summary>
    internal string DisplayPath(string relative) => Path.Join(Root, relative).Replace('\\', '/');

    /// <summary>Why <paramref name="relative"/> may not be named by content, or null when it may.</summary>
    internal string? PathProblem(string relative) => PathProblem(relative, out _);

    /// <summary>
    /// Refuses a template or asset name that breaks the path rule by itself (an absolute name, a control character),
    /// before it is wrapped in a folder and an ending.
    /// </summary>
    internal void CheckName(string name, JsonNode? referencedAt)
    {
        if (PathProblem(name, out _, "name") is { } problem)
        {
            throw referencedAt?.Error(problem) ?? new SceneFileException(DisplayPath(name), 0, "$", problem);
        }
    }

    /// <summary>Whether <paramref name="relative"/> is a lawful path of an existing file.</summary>
    internal bool HasFile(string relative) => PathProblem(relative, out string full) is null && File.Exists(full);

    /// <summary>The full path of <paramref name="relative"/>; an unlawful path is an error at <paramref name="referencedAt"/>.</summary>
    internal string FullPath(string relative, JsonNode? referencedAt)
    {
        string? problem = PathProblem(relative, out string full);
        if (problem is not null)
        {
            throw referencedAt?.Error(problem) ?? new SceneFileException(DisplayPath(SceneFileLoader.BuildListFile), 1, "$", problem);
        }
        return full;
    }

    /// <summary>The relative paths of the files in <paramref name="folder"/> matching <paramref name="pattern"/>, in ordinal order.</summary>
    public IReadOnlyList<string> Files(string folder, string pattern)
    {
        string full = FullPath(folder, null);
        if (!Directory.Exists(full))
        {
            return [];
        }
        return [.. Directory.EnumerateFiles(full, pattern).Select(f => $"{folder}/{Path.GetFileName(f)}").Order(StringComparer.Ordinal)];
    }

    /// <summary>
    /// The bytes of <paramref name="relative"/>; a missing file is an error at <paramref name="referencedAt"/>
    /// saying <paramref name="missing"/>.
    /// </summary>
    internal byte[] ReadBytes(string relative, JsonNode? referencedAt, string? missing = null)
    {
        string full = FullPath(relative, referencedAt);
        string display = DisplayPath(relative);
        byte[]? bytes;
        string? refusal;
        try
        {
            bytes = BoundedFile.Read(full, MaxFileBytes, "a content file", out refusal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(display, 1, "$", $"the file cannot be read ({e.Message})", e);
        }
        if (refusal is not null)
        {
            // Refused unopened: a pipe would hang the read and a device would never end.
            throw new SceneFileException(display, 1, "$", $"the file cannot be read: {refusal}");
        }
        if (bytes is null)
        {
            string problem = $"{missing ?? "the file is missing"} ({display} does not exist)";
            throw referencedAt?.Error(problem) ?? new SceneFileException(display, 1, "$", problem);
        }
        return bytes;
    }

    /// <summary>The text of <paramref name="relative"/>, for file kinds with readers of their own.</summary>
    internal string ReadText(string relative, JsonNode? referencedAt)
    {
        byte[] bytes = ReadBytes(relative, referencedAt);
        try
        {
            return new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            throw new SceneFileException(DisplayPath(relative), 1, "$", "the file holds bytes that are not UTF-8");
        }
    }

    /// <summary>
    /// Reads and parses <paramref name="relative"/>, once when <paramref name="cache"/> (templates and assets, which
    /// do not change while the game runs), afresh otherwise (scene files, so edits show on the next load).
    /// </summary>
    internal JsonNode ReadJson(string relative, JsonNode? referencedAt, string? missing, bool cache)
    {
        string full = FullPath(relative, referencedAt);
        if (cache && _parsed.TryGetValue(full, out JsonNode? node))
        {
            return node;
        }
        node = JsonFileReader.Parse(ReadBytes(relative, referencedAt, missing), DisplayPath(relative));
        if (cache)
        {
            _parsed[full] = node;
        }
        return node;
    }

    private string? PathProblem(string relative, out string full, string what = "path")
    {
        full = "";
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\', StringComparison.Ordinal) || relative.Contains(':', StringComparison.Ordinal))
        {
            return $"the {what} {Quote.Text(relative)} must be relative to the content folder, with '/' between folders";
        }
        if (relative.Length > MaxPathChars)
        {
            return $"the {what} {Quote.Text(relative)} is longer than the {MaxPathChars} characters a path may have";
        }
        if (relative.Split('/').Any(segment => segment.Length > MaxNameChars))
        {
            return $"the {what} {Quote.Text(relative)} is longer than the {MaxNameChars} characters a file name may have";
        }
        for (int i = 0; i < relative.Length; i++)
        {
            char c = relative[i];
            if (char.IsHighSurrogate(c) && i + 1 < relative.Length && char.IsLowSurrogate(relative[i + 1]))
            {
                i++;
            }
            else if (char.IsControl(c) || char.IsSurrogate(c))
            {
                return $"the {what} {Quote.Text(relative)} holds a control character or broken text";
            }
        }
        full = Path.GetFullPath(Path.Join(_rootFull, relative));
        if (!full.StartsWith(_rootFull + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            full = "";
            return $"the {what} {Quote.Text(relative)} leaves the content folder";
        }
        return null;
    }
}
