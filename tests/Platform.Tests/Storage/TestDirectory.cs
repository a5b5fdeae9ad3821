namespace FeverBoard.Platform.Tests.Storage;

/// <summary>A fresh, empty directory under the system temp folder, removed with everything in it on dispose.</summary>
internal sealed class TestDirectory : IDisposable
{
    public TestDirectory()
    {
        Path = Directory.CreateTempSubdirectory("feverboard-storage-").FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        // Tests may leave entries without permissions; give them back so the tree can be removed.
        if (!OperatingSystem.IsWindows())
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        Directory.Delete(Path, recursive: true);
    }
}
