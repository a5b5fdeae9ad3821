namespace FeverBoard.Platform.Storage;

/// <summary>A new, empty folder under the system's temporary folder, removed with everything in it on <see cref="Dispose"/>.</summary>
public sealed class ScratchFolder : IDisposable
{
    /// <param name="prefix">The start of the folder's name, which says whose it is.</param>
    public ScratchFolder(string prefix) => Path = Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>Removes the folder; one already gone is no error.</summary>
    public void Dispose()
    {
        if (Directory.Exists(Path))
        {
            Directory.Delete(Path, recursive: true);
        }
    }
}
