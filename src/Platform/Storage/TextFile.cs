namespace FeverBoard.Platform.Storage;

/// <summary>Reads a whole text file the player named on the command line, with one sentence when it cannot.</summary>
internal static class TextFile
{
    /// <summary>The text of <paramref name="path"/>; <paramref name="what"/> names the file's kind in the error.</summary>
    /// <exception cref="IOException">The file cannot be read (missing, a folder, no permission).</exception>
    public static string Read(string path, string what)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the {what} {path}: {e.Message}", e);
        }
    }
}
