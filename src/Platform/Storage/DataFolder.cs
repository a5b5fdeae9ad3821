namespace FeverBoard.Platform.Storage;

/// <summary>Creates the folders that hold the player's files.</summary>
public static class DataFolder
{
    /// <summary>
    /// Creates <paramref name="path"/> and its missing parents, readable by the user only (0700 on Unix) since they
    /// hold the save and the log; a folder that already exists keeps the mode its owner gave it.
    /// </summary>
    public static void Create(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (Directory.Exists(path))
        {
            return;
        }
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            // Given a mode, .NET applies it to the last folder only; the parents it makes would get 0755.
            var missing = new Stack<string>();
            for (string? p = Path.GetFullPath(path); p != null && !Directory.Exists(p); p = Path.GetDirectoryName(p))
            {
                missing.Push(p);
            }
            while (missing.TryPop(out string? folder))
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }
}
