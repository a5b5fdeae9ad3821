using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.UI;

/// <summary>The repository's content folder, so content tests see the files as edited, not a stale copy.</summary>
internal static class ContentFolder
{
    public static string Find()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, SceneFileLoader.BuildListFile)) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("The repository's content folder was not found above the test binaries.");
    }

    /// <summary>A copy of the repository's content folder in <paramref name="to"/>, for a test that edits its files.</summary>
    public static string CopyTo(string to)
    {
        string from = Find();
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Join(to, Path.GetRelativePath(from, dir)));
        }
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Join(to, Path.GetRelativePath(from, file)));
        }
        return to;
    }
}
