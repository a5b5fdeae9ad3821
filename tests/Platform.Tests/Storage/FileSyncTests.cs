using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Tests.Storage;

/// <summary>
/// A replaced file reaches the device before its name does, and its name right after: the calls to the device are
/// watched, as a crash of the process cannot tell whether they were made.
/// </summary>
public sealed class FileSyncTests : IDisposable
{
    private readonly TestDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    /// <summary>Does what the device would and notes, at each call, what the file's name showed at that moment.</summary>
    private sealed class Watcher(string file) : IFileSync
    {
        public List<string> Calls { get; } = [];

        private string Shown => File.Exists(file) ? File.ReadAllText(file) : "(none)";

        public void Flush(FileStream stream)
        {
            DeviceFileSync.Instance.Flush(stream);
            Calls.Add($"flush {Path.GetFileName(stream.Name)} while the name shows {Shown}");
        }

        public void SyncDirectory(string directory)
        {
            DeviceFileSync.Instance.SyncDirectory(directory);
            Calls.Add($"sync {directory} once the name shows {Shown}");
        }
    }

    private string FileIn(string name) => Path.Combine(_directory.Path, name);

    [UnixFact]
    public void A_write_flushes_the_new_bytes_before_the_rename_and_syncs_the_folder_after_it()
    {
        string file = FileIn("prefs.json");
        File.WriteAllText(file, "old");
        var watcher = new Watcher(file);
        AtomicFile.Sync = watcher;

        AtomicFile.Write(file, "new"u8);

        Assert.Equal(
            [$"flush prefs.json{AtomicFile.TempSuffix} while the name shows old", $"sync {_directory.Path} once the name shows new"],
            watcher.Calls);
    }

    [UnixFact]
    public void A_rename_aside_syncs_the_folder_it_left()
    {
        string file = FileIn("prefs.json");
        File.WriteAllText(file, "damaged");
        var watcher = new Watcher(file);
        AtomicFile.Sync = watcher;

        AtomicFile.Rename(file, FileIn("prefs.json.corrupt"));

        Assert.Equal([$"sync {_directory.Path} once the name shows (none)"], watcher.Calls);
    }

    [UnixFact]
    public void Each_change_to_the_store_reaches_the_device()
    {
        var store = new PreferencesStore(_directory.Path, _ => { });
        var watcher = new Watcher(store.FilePath);
        AtomicFile.Sync = watcher;

        store.SetString("GameData.Status", "1");
        store.SetString("GameData.Status", "2");

        Assert.Equal(4, watcher.Calls.Count);
        Assert.StartsWith("flush ", watcher.Calls[2], StringComparison.Ordinal);
        // The second write's bytes reach the device while the name still shows the first value, and its name after.
        Assert.Contains("\"1\"", watcher.Calls[2], StringComparison.Ordinal);
        Assert.StartsWith("sync ", watcher.Calls[3], StringComparison.Ordinal);
        Assert.Contains("\"2\"", watcher.Calls[3], StringComparison.Ordinal);
    }
}
