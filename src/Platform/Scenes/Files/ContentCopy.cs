using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// A scratch copy of a content folder whose files a check may read and replace, to load a variant of the content
/// without touching the folder itself; removed with everything in it on <see cref="Dispose"/>.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    private readonly ScratchFolder _scratch;
    private readonly ContentFiles _files;

    /// <param name="contentRoot">The content folder to copy.</param>
    /// <param name="prefix">The start of the scratch folder's name, which says whose it is.</param>
    /// <exception cref="DirectoryNotFoundException">The content folder does not exist.</exception>
    public ContentCopy(string contentRoot, string prefix)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException($"The content folder {contentRoot} does not exist.");
        }
        _scratch = new ScratchFolder(prefix);
        foreach (string dir in Directory.GetDirectories(contentRoot, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(System.IO.Path.Join(Root, System.IO.Path.GetRelativePath(contentRoot, dir)));
        }
        foreach (string file in Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, System.IO.Path.Join(Root, System.IO.Path.GetRelativePath(contentRoot, file)));
        }
        _files = new ContentFiles(Root);
    }

    /// <summary>The copy's folder, to load content from.</summary>
    public string Root => _scratch.Path;

    /// <summary>The text of the copy's file <paramref name="relative"/> (a content path, '/' between folders), or null when there is none.</summary>
    public string? ReadText(string relative) => _files.HasFile(relative) ? File.ReadAllText(FullPath(relative)) : null;

    /// <summary>Replaces the copy's file <paramref name="relative"/> with <paramref name="text"/>.</summary>
    public void WriteText(string relative, string text) => File.WriteAllText(FullPath(relative), text);

    public void Dispose() => _scratch.Dispose();

    private string FullPath(string relative) =>
        _files.PathProblem(relative) is { } problem
            ? throw new ArgumentException($"'{relative}' is not a content path: {problem}", nameof(relative))
            : System.IO.Path.Join(Root, relative);
}
