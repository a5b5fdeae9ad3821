namespace FeverBoard.Platform.Storage;

/// <summary>
/// The two calls that carry a replaced file through to the device: the new bytes, then the folder entry that names
/// them. A crash test cannot see whether they were made (the data is in the page cache either way); only a power
/// cut could, so tests watch the calls themselves through <see cref="AtomicFile.Sync"/>.
/// </summary>
internal interface IFileSync
{
    /// <summary>Flushes the bytes written to <paramref name="stream"/> through to the device.</summary>
    void Flush(FileStream stream);

    /// <summary>Flushes the entries of <paramref name="directory"/> (a rename in it) through to the device.</summary>
    void SyncDirectory(string directory);
}

/// <summary>The device itself.</summary>
internal sealed class DeviceFileSync : IFileSync
{
    public static readonly DeviceFileSync Instance = new();

    public void Flush(FileStream stream) => stream.Flush(flushToDisk: true);

    public void SyncDirectory(string directory) => PosixFiles.SyncDirectory(directory);
}
