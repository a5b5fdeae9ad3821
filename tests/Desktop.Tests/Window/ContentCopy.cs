namespace FeverBoard.Desktop.Tests.Window;

/// <summary>Copies of the shipped content folder that a test may change without touching the build's.</summary>
internal static class ContentCopy
{
    /// <summary>Copies every folder and file below <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Join(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Join(to, Path.GetRelativePath(from, file)));
        }
    }
}
