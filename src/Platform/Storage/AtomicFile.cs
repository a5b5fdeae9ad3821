namespace FeverBoard.Platform.Storage;

/// <summary>Replaces a file so that a crash at any point leaves either the old or the new content on disk.</summary>
internal static class AtomicFile
{
    internal const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Per flow of control, so a test that watches its own writes sees no other test's and changes no other's.
    private static readonly AsyncLocal<IFileSync?> FlowSync = new();

    /// <summary>What carries the writes through to the device: the device, unless the calling flow put a watcher in.</summary>
    internal static IFileSync Sync
    {
        get => FlowSync.Value ?? DeviceFileSync.Instance;
        set => FlowSync.Value = value;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a sibling temporary file readable only by the user, flushes it to the
    /// device and renames it over <paramref name="path"/>. Creates the directory (owner only) when missing.
    /// </summary>
    /// <exception cref="IOException">The file system refused the write; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The user may not write there; the old file is untouched.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string directory = Path.GetDirectoryName(path)!;
        DataFolder.Create(directory);

        string temp = path + TempSuffix;
        // CreateNew after the delete: a leftover file (or a planted link) is never opened and written through,
        // and the fresh file always gets the owner-only mode.
        File.Delete(temp);
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                Sync.Flush(stream);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename lives in the folder's entries: without this a power cut may bring back the old file.
        if (!OperatingSystem.IsWindows())
        {
            Sync.SyncDirectory(directory);
        }
    }

    /// <summary>
    /// Renames whatever stands at <paramref name="source"/> (a file, a link, a pipe) to the free name
    /// <paramref name="target"/> without opening or following it.
    /// </summary>
    internal static void Rename(string source, string target)
    {
        if (OperatingSystem.IsWindows())
        {
            File.Move(source, target, overwrite: false);
            return;
        }
        PosixFiles.Rename(source, target);
        Sync.SyncDirectory(Path.GetDirectoryName(source)!);
    }

    /// <summary>Removes a temporary file left by a write that never reached its rename.</summary>
    internal static void DiscardLeftover(string path) => TryDelete(path + TempSuffix);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file that cannot be removed is harmless: it is never read and the next write replaces it.
        }
    }
}
