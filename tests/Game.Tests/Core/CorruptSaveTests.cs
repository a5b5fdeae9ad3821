/*
 * Plants one kind of damage in a fresh data folder, starts the store and the save manager on it,
 * then checks what loaded, what was kept aside and what a second start reads. Each row of Damages
 * carries a delegate that does the planting and names the record that should still load. Snapshot
 * reduces a folder to names and bytes, so the test can compare the data folder, and the outside
 * folder that links point to, before and after. The loaded records are statics of CSaveManager,
 * replaced whenever a save manager is added.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Tests.Core;

/// <summary>
/// Damaged, hostile and odd save files met at start: every one must let the game start, keep the bad data aside
/// before anything replaces it, keep what is still readable, and leave the next save whole.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class CorruptSaveTests : IDisposable
{
    /// <summary>
    /// Each number differs from its default of 0, so a loaded record cannot be mistaken for a
    /// defaulted one.
    /// </summary>
    private const string GoodStatus = """{"m_LevelIndex":3,"m_Money":41,"m_SceneIndex":1}""";
    /// <summary>
    /// Both switches default to 1, so 0 here shows that the record was read.
    /// </summary>
    private const string GoodConfig = """{"m_Sound":0,"m_Vibrate":0}""";

    private readonly FlowHost _flow = new();
    /// <summary>
    /// Holds the targets of planted links; it must come through each row unchanged, or a save was
    /// written through a link.
    /// </summary>
    private readonly string _outside = Directory.CreateTempSubdirectory("feverboard-outside-").FullName;

    public void Dispose()
    {
        _flow.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    private string StoreFile => Path.Combine(_flow.DataDirectory, PreferencesStore.FileName);

    /// <summary>Which records the game can still read from what a row plants.</summary>
    public enum Kept
    {
        /// <summary>
        /// Both records are expected at their defaults, which also fits the temporary-link row,
        /// where no store file exists.
        /// </summary>
        Neither,
        Status,
        Config,
    }

    // BadRecord: for a damaged record in a good file, its text, which must be kept aside.
    public sealed record Damage(string Name, Kept Kept, Action<CorruptSaveTests> Plant, string? BadRecord = null)
    {
        /// <summary>
        /// The failure message prints the row, and a record's generated text would list the other
        /// members too, in one row 5000 brackets.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each record is JSON text held as a string inside the file's own JSON, so any status or
    /// config text, even "m_Money=3", still gives a well-formed file and only that record is
    /// damaged.
    /// </summary>
    private static byte[] StoreText(string status, string config) => Encoding.UTF8.GetBytes(
        JsonSerializer.Serialize(new Dictionary<string, string> { [CSaveManager.SaveKey_Config] = config, [CSaveManager.SaveKey_status] = status }));

    private static readonly byte[] Whole = StoreText(GoodStatus, GoodConfig);

    /// <summary>
    /// The rows are built before a test instance exists, so each Plant delegate takes the instance
    /// and runs inside the test. A row without BadRecord expects the planted entry itself to be
    /// kept aside, even where one of its records could still be read.
    /// </summary>
    public static TheoryData<Damage> Damages()
    {
        var rows = new TheoryData<Damage>
        {
            new("empty", Kept.Neither, t => t.Write([])),
            new("truncated", Kept.Neither, t => t.Write(Whole[..(Whole.Length / 2)])),
            new("garbage", Kept.Neither, t => t.Write([.. Enumerable.Range(0, 300).Select(i => (byte)((i * 7919) % 251))])),
            new("byte-order mark only", Kept.Neither, t => t.Write([0xEF, 0xBB, 0xBF])),
            new("an array, not an object", Kept.Neither, t => t.Write("""["GameData.Status"]"""u8.ToArray())),
            new("a record as an object, not text", Kept.Config, t => t.Write(Encoding.UTF8.GetBytes(
                $$"""{"GameData.Status":{"m_Money":3},"GameData.Config":{{JsonSerializer.Serialize(GoodConfig)}}}"""))),
            new("a lone surrogate in the file", Kept.Status, t => t.Write(Encoding.UTF8.GetBytes(
                $$"""{"GameData.Status":{{JsonSerializer.Serialize(GoodStatus)}},"GameData.Config":"\uDC00"}"""))),
            new("50 MB", Kept.Neither, t => t.Write(Huge(50 << 20))),
            new("a folder", Kept.Neither, t => Directory.CreateDirectory(t.StoreFile)),
            new("status not JSON", Kept.Config, t => t.Write(StoreText("m_Money=3", GoodConfig)), "m_Money=3"),
            new("status member of the wrong type", Kept.Config, t => t.Write(StoreText("""{"m_Money":"lots"}""", GoodConfig)), """{"m_Money":"lots"}"""),
            new("status number out of range", Kept.Config, t => t.Write(StoreText("""{"m_Money":99999999999}""", GoodConfig)), """{"m_Money":99999999999}"""),
            new("status member name with a lone surrogate", Kept.Config, t => t.Write(StoreText("""{"\uD800":1}""", GoodConfig)), """{"\uD800":1}"""),
            new("status nested too deep", Kept.Config, t => t.Write(StoreText(new string('[', 5000), GoodConfig)), new string('[', 5000)),
            new("config a fraction", Kept.Status, t => t.Write(StoreText(GoodStatus, """{"m_Sound":0.5}""")), """{"m_Sound":0.5}"""),
            new("config an array", Kept.Status, t => t.Write(StoreText(GoodStatus, "[0,0]")), "[0,0]"),
        };
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            // The target is a whole, readable save, so defaults are expected only because the link
            // must not be followed.
            rows.Add(new("a link out of the folder", Kept.Neither, t => t.LinkTo(t.OutsideFile(Whole))));
            // The target must stay missing: a save that followed the link would create gone.json
            // and change the outside folder's names.
            rows.Add(new("a dangling link", Kept.Neither, t => t.LinkTo(Path.Combine(t._outside, "gone.json"))));
            // Reading this device never reaches an end, so a store that reads to the end of the
            // file would hang here.
            rows.Add(new("/dev/zero", Kept.Neither, t => t.LinkTo("/dev/zero")));
            rows.Add(new("a named pipe", Kept.Neither, t => Run("mkfifo", t.StoreFile)));
            // Only the temporary name is taken and there is no store file, so the start has
            // nothing to warn about; the danger is the save, which could overwrite the "victim"
            // file through the link.
            rows.Add(new("a planted temporary-file link", Kept.Neither, t => File.CreateSymbolicLink(t.StoreFile + ".tmp", t.OutsideFile("victim"u8.ToArray()))));
            // A privileged user reads a file whatever its mode, so the row would load the good
            // save and fail.
            if (!RunsPrivileged())
            {
                rows.Add(new("no read permission", Kept.Neither, t =>
                {
                    t.Write(Whole);
                    // True wherever this row exists, since it is added on Linux and macOS only;
                    // SetUnixFileMode is not supported on Windows.
                    if (!OperatingSystem.IsWindows())
                    {
                        File.SetUnixFileMode(t.StoreFile, UnixFileMode.None);
                    }
                }));
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_game_starts_keeps_the_bad_data_aside_keeps_what_is_readable_and_saves_whole(Damage damage)
    {
        // FlowHost has already launched in its constructor, on a folder that was still empty, so
        // the damage is first met by the store that OpenStore creates below.
        damage.Plant(this);
        Dictionary<string, byte[]> before = Snapshot(_flow.DataDirectory);
        Dictionary<string, byte[]> outsideBefore = Snapshot(_outside);

        // Starting: the store opens, then the save manager reads both records.
        _flow.OpenStore();
        CSaveManager save = _flow.Engine.CreateObject("save").AddComponent<CSaveManager>();

        bool statusKept = damage.Kept == Kept.Status, configKept = damage.Kept == Kept.Config;
        // Recognised by the row's display name, so renaming that row changes the number of
        // warnings expected here.
        bool planted = damage.Name.Contains("temporary", StringComparison.Ordinal);
        Assert.Equal(statusKept ? (3, 41, 1) : (0, 0, 0), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money, CSaveManager.m_status.m_SceneIndex));
        Assert.Equal(configKept ? (0, 0) : (1, 1), (CSaveManager.m_config.m_Sound, CSaveManager.m_config.m_Vibrate));
        Assert.Equal(planted ? 0 : 1, _flow.Warnings.Count());

        // 77 is neither the default nor the 41 of the good save, so reading it back later proves
        // that this save reached the disk.
        CSaveManager.m_status.m_Money = 77;
        save.Save();

        // The bad data: a bad record's text, or every entry that stood in the folder, is kept under a name of its own.
        Dictionary<string, byte[]> after = Snapshot(_flow.DataDirectory);
        if (damage.BadRecord is { } record)
        {
            Assert.Contains(after, e => e.Key.Contains(".corrupt-", StringComparison.Ordinal) && Encoding.UTF8.GetString(e.Value) == record);
        }
        // Entries are matched by content and not by name, because keeping one aside renames it.
        // Rows with a BadRecord skip this loop, as they look for the record's text alone.
        foreach ((string name, byte[] bytes) in damage.BadRecord is null ? before : [])
        {
            // The planted temporary link holds no saved data and need not survive; the outside
            // folder's checks below cover its target.
            if (name == PreferencesStore.FileName + ".tmp")
            {
                continue;
            }
            Assert.True(after.Values.Any(b => b.AsSpan().SequenceEqual(bytes)), $"{damage}: what stood as {name} was not kept");
        }
        Assert.Equal(outsideBefore.Keys, Snapshot(_outside).Keys);
        Assert.All(outsideBefore, e => Assert.Equal(e.Value, File.ReadAllBytes(Path.Combine(_outside, e.Key))));

        // The next save is whole: a regular file that the next start reads without a warning.
        Assert.Null(new FileInfo(StoreFile).LinkTarget);
        // Warnings add up over the host's life, so the second start is judged by the count not
        // growing.
        int warnings = _flow.Warnings.Count();
        _flow.OpenStore();
        _flow.Engine.CreateObject("save").AddComponent<CSaveManager>();
        Assert.Equal(warnings, _flow.Warnings.Count());
        Assert.Equal(77, CSaveManager.m_status.m_Money);
        Assert.Equal(configKept ? 0 : 1, CSaveManager.m_config.m_Sound);
    }

    /// <summary>
    /// A well-formed object whose status is one string of sevens: for 50 &lt;&lt; 20 = 52,428,800
    /// bytes, 20 go to the opening, 2 to the closing and the rest to digits. A length under 20
    /// would throw, as the opening would not fit.
    /// </summary>
    private static byte[] Huge(int length)
    {
        byte[] bytes = new byte[length];
        bytes.AsSpan().Fill((byte)'7');
        "{\"GameData.Status\":\""u8.CopyTo(bytes);
        "\"}"u8.CopyTo(bytes.AsSpan(length - 2));
        return bytes;
    }

    private void Write(byte[] bytes) => File.WriteAllBytes(StoreFile, bytes);

    private void LinkTo(string target) => File.CreateSymbolicLink(StoreFile, target);

    private string OutsideFile(byte[] bytes)
    {
        string path = Path.Combine(_outside, "elsewhere.json");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The bytes of every regular file (links by their target's name, pipes and folders by their name).</summary>
    private static Dictionary<string, byte[]> Snapshot(string folder)
    {
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (string path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(path);
            string name = Path.GetRelativePath(folder, path);
            if (name.EndsWith(".log", StringComparison.Ordinal))
            {
                continue;
            }
            // The order matters. Links come first so that none is followed, folders next because
            // FileInfo.Length throws for them, and pipes before the read, which would block. A
            // pipe reports length 0, so stat is started for empty files only.
            entries[name] = info.LinkTarget is { } target ? Encoding.UTF8.GetBytes("link:" + target)
                : Directory.Exists(path) ? Encoding.UTF8.GetBytes("folder")
                : info.Length == 0 && IsFifo(path) ? Encoding.UTF8.GetBytes("fifo")
                : ReadOrMark(path);
        }
        return entries;
    }

    /// <summary>
    /// A file without read permission is marked by its length, which needs no opening, so the same
    /// file still matches after it has been moved aside.
    /// </summary>
    private static byte[] ReadOrMark(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (UnauthorizedAccessException)
        {
            return Encoding.UTF8.GetBytes($"unreadable:{new FileInfo(path).Length}");
        }
    }

    // Only regular files may be opened here: a pipe would block the test.
    private static bool IsFifo(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        // Read to the end before waiting, since a child blocked on a full output pipe would never
        // exit.
        string kind = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return kind.Contains("fifo", StringComparison.Ordinal);
    }

    /// <summary>
    /// The exit code is checked so that a failed mkfifo fails the row instead of testing an empty
    /// folder.
    /// </summary>
    private static void Run(string program, params string[] arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments))!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// Finds out by trying: a file with no permission bits is read, and success means that modes do
    /// not bind this user. Deleting the probe still works, as that depends on the folder's
    /// permissions and not the file's.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool RunsPrivileged()
    {
        string probe = Path.Combine(Path.GetTempPath(), "feverboard-perm-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "x");
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.None);
            File.ReadAllBytes(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        finally
        {
            File.Delete(probe);
        }
    }
}
