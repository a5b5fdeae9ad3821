/*
 * Runs PreferencesStore against real files in a fresh temporary directory, made anew for each test
 * because xUnit builds a new instance of the class per test case. A typical test prepares the disk
 * or writes through one store, then calls Open again so that the second store can only answer from
 * what reached the file. All stores opened in a test share one warning list and one fixed clock,
 * so warning counts cover the whole test and set-aside names are predictable. Tests that damage
 * the file finish with AssertWritesWorkAgain, which proves that the store still saves afterwards.
 */
using System.Runtime.Versioning;
using System.Text;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// Mode 0600. The tests compare it for equality, so one extra group or other bit fails them.
    /// </summary>
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// The clock given to each store. Its digits, 2024-05-06 07:08:09, return as the suffix
    /// 20240506070809 in AsideFile and in the expected names of the KeepAside test, so all of them
    /// must change together.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2024, 5, 6, 7, 8, 9, TimeSpan.Zero);

    private readonly TestDirectory _directory = new();
    /// <summary>
    /// Collects the warnings of every store a test opens, not just the latest. A test that wants to
    /// judge a later store alone has to clear it first.
    /// </summary>
    private readonly List<string> _warnings = [];

    public void Dispose() => _directory.Dispose();

    private string StoreFile => Path.Combine(_directory.Path, PreferencesStore.FileName);

    /// <summary>
    /// The name a damaged store file gets when it is moved aside and that name is still free; a
    /// taken name gets "-1" appended.
    /// </summary>
    private string AsideFile => StoreFile + ".corrupt-20240506070809";

    /// <summary>
    /// Each call builds a new store that loads from disk, so calling it twice in a test stands for
    /// restarting the program. Passing a directory lets a test use one that does not exist or
    /// cannot be created.
    /// </summary>
    private PreferencesStore Open(string? dataDirectory = null) =>
        new(dataDirectory ?? _directory.Path, _warnings.Add, new FixedTime(Now));

    /// <summary>
    /// Covers the empty key and value, JSON's own quote and backslash, control characters, text
    /// outside ASCII, characters that need a surrogate pair, and the line separator U+2028.
    /// </summary>
    private static readonly (string Key, string Value)[] AwkwardPairs =
    [
        ("GameData.Status", """{"m_LevelIndex":0,"m_Money":0,"m_SceneIndex":0}"""),
        ("", ""),
        ("quote\"and\\backslash", "line\nbreak\ttab\u0001\u007f"),
        ("ünïcödé 😀 ключ", "значение 🎮 \u2028"),
        // Keys are never paths: none of these may lead the store to touch another file.
        ("../../outside", "a"),
        ("/etc/passwd", "b"),
        ("prefs.json.tmp", "c"),
    ];

    [Fact]
    public void Values_with_awkward_keys_and_text_survive_reopening_in_the_one_file()
    {
        PreferencesStore store = Open();
        foreach ((string key, string value) in AwkwardPairs)
        {
            store.SetString(key, value);
        }

        // A second store shares no memory with the first, so the values below must come from the
        // file.
        PreferencesStore reopened = Open();
        foreach ((string key, string value) in AwkwardPairs)
        {
            // HasKey is checked as well because GetString also returns "" for an unknown key: the
            // ("", "") pair would pass the value check even if it had been lost.
            Assert.True(reopened.HasKey(key), key);
            Assert.Equal(value, reopened.GetString(key));
        }
        // Demands exactly one entry, which rules out a leftover temporary file as well as a file
        // named after a key.
        Assert.Equal([StoreFile], Directory.GetFileSystemEntries(_directory.Path));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Unknown_key_reads_empty_and_reading_creates_nothing()
    {
        string missingDirectory = Path.Combine(_directory.Path, "not-yet");
        PreferencesStore store = Open(missingDirectory);

        Assert.Equal("", store.GetString("GameData.Status"));
        Assert.False(store.HasKey("GameData.Status"));
        // Neither opening nor reading may create the directory; only a write does.
        Assert.False(Directory.Exists(missingDirectory));
    }

    [Fact]
    public void Delete_and_overwrite_reach_the_disk()
    {
        PreferencesStore store = Open();
        store.SetString("gone", "1");
        store.SetString("kept", "old");
        store.SetString("kept", "new");
        store.Delete("gone");
        // Deleting an absent key must be harmless and must not disturb the other entries.
        store.Delete("never-there");

        PreferencesStore reopened = Open();
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("", reopened.GetString("gone"));
        Assert.Equal("new", reopened.GetString("kept"));
    }

    // A save that changes nothing does not touch the file: the file on disk, marked by hand after the first write,
    // keeps its mark until a real change rewrites it.
    [Theory]
    [InlineData("the same value again", false)]
    [InlineData("the same pairs again", false)]
    [InlineData("a key that is not there deleted", false)]
    [InlineData("a new value", true)]
    [InlineData("one pair of two changed", true)]
    [InlineData("a key that is there deleted", true)]
    public void Only_a_change_writes_the_file(string what, bool writes)
    {
        // The store is opened and filled before the mark is added, and no other store is opened
        // afterwards, so the mark never has to parse as JSON.
        PreferencesStore store = Open();
        store.SetStrings(("a", "1"), ("b", "2"));
        const string Mark = "\n// marked\n";
        File.AppendAllText(StoreFile, Mark);

        switch (what)
        {
            case "the same value again":
                store.SetString("a", "1");
                break;
            case "the same pairs again":
                store.SetStrings(("a", "1"), ("b", "2"));
                break;
            case "a key that is not there deleted":
                store.Delete("c");
                break;
            case "a new value":
                store.SetString("a", "3");
                break;
            case "one pair of two changed":
                store.SetStrings(("a", "1"), ("b", "3"));
                break;
            case "a key that is there deleted":
                store.Delete("b");
                break;
        }

        // A rewrite replaces the whole text and loses the mark. For "a new value", writes is true,
        // so EndsWith must give false; for "the same value again" the mark must still be there.
        Assert.Equal(!writes, File.ReadAllText(StoreFile).EndsWith(Mark, StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_are_kept_as_invariant_text_and_read_back_exactly()
    {
        PreferencesStore store = Open();
        // The smallest int, whose magnitude does not fit in a positive int, so parsing the digits
        // first and negating afterwards would overflow.
        store.SetInt("int", -2147483648);
        store.SetFloat("float", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetString("text", "twelve");

        PreferencesStore reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("int"));
        // Pins the stored text itself: a point whatever the culture, and the short form rather
        // than the digits of 0.1f widened to double.
        Assert.Equal("0.1", reopened.GetString("float"));
        Assert.Equal(0.1f, reopened.GetFloat("float"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        // "twelve" is not a number, so the 12 here is the fallback passed in, not a reading of the
        // word.
        Assert.Equal(12, reopened.GetInt("text", 12));
        Assert.Equal(-1f, reopened.GetFloat("missing", -1f));
    }

    /// <summary>
    /// Each row makes the whole file unreadable, including well-formed JSON of the wrong shape: the
    /// root must be an object and each value a string. Bad UTF-8 is built from raw bytes because
    /// 0xFF and 0xFE can't occur in valid UTF-8. The escaped surrogate passes as JSON syntax but
    /// cannot be decoded into text.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableContents => new()
    {
        { "not JSON", "this is not json"u8.ToArray() },
        { "empty", [] },
        { "cut short", """{"k":"v" """u8.ToArray() },
        { "trailing text", """{"k":"v"} x"""u8.ToArray() },
        { "an array", """["k","v"]"""u8.ToArray() },
        { "a bare string", "\"k\""u8.ToArray() },
        { "a number value", """{"k":1}"""u8.ToArray() },
        { "a null value", """{"k":null}"""u8.ToArray() },
        { "an object value", """{"k":{}}"""u8.ToArray() },
        { "bad UTF-8", [.. "{\"k\":\""u8, 0xFF, 0xFE, .. "\"}"u8] },
        { "an escaped lone surrogate", """{"k":"\uD800"}"""u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableContents))]
    public void Unreadable_file_is_moved_aside_with_one_warning_and_the_store_starts_empty(string what, byte[] contents)
    {
        File.WriteAllBytes(StoreFile, contents);

        PreferencesStore store = Open();

        string warning = Assert.Single(_warnings);
        Assert.Contains(StoreFile, warning, StringComparison.Ordinal);
        Assert.Contains(AsideFile, warning, StringComparison.Ordinal);
        // The user's bytes must survive unchanged, so that a damaged file can still be repaired by
        // hand.
        Assert.Equal(contents, File.ReadAllBytes(AsideFile));
        // Many rows contain the key "k", so this shows that nothing was salvaged from a rejected
        // file.
        Assert.False(store.HasKey("k"), what);
        AssertWritesWorkAgain(store);
    }

    [Fact]
    public void A_set_aside_file_from_the_same_second_is_not_overwritten()
    {
        // With the clock fixed, this takes the very name the store would choose next.
        File.WriteAllText(AsideFile, "earlier");
        File.WriteAllText(StoreFile, "broken");

        // The result is not needed: the constructor itself loads the file and moves it aside.
        Open();

        Assert.Equal("earlier", File.ReadAllText(AsideFile));
        Assert.Equal("broken", File.ReadAllText(AsideFile + "-1"));
        Assert.Contains(AsideFile + "-1", Assert.Single(_warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_directory_standing_in_for_the_file_is_moved_aside()
    {
        // Unreadable even for root, unlike a file without read permission.
        Directory.CreateDirectory(StoreFile);
        // The content shows that the directory is moved with what it holds, not deleted or
        // replaced by an empty one.
        File.WriteAllText(Path.Combine(StoreFile, "inside"), "keep me");

        PreferencesStore store = Open();

        Assert.Single(_warnings);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(AsideFile, "inside")));
        AssertWritesWorkAgain(store);
    }

    /// <summary>
    /// Needs an ordinary user, since root can read a file whatever its mode and the load would then
    /// succeed.
    /// </summary>
    [UnixUnprivilegedFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_without_read_permission_is_moved_aside()
    {
        File.WriteAllText(StoreFile, """{"k":"v"}""");
        File.SetUnixFileMode(StoreFile, UnixFileMode.None);

        PreferencesStore store = Open();

        Assert.Single(_warnings);
        // Only existence is checked, because the test makes no claim about the moved file's mode
        // or content.
        Assert.True(File.Exists(AsideFile));
        AssertWritesWorkAgain(store);
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_new_store_is_private_to_the_user()
    {
        string dataDirectory = Path.Combine(_directory.Path, "FeverBoard");

        // The directory does not exist yet, so this first write creates both it and the file.
        Open(dataDirectory).SetString("k", "v");

        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(Path.Combine(dataDirectory, PreferencesStore.FileName)));
        // Mode 0700: a directory needs the execute bit for its owner to reach the files inside.
        Assert.Equal(OwnerReadWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dataDirectory));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_store_file_readable_by_others_becomes_private_on_the_next_write()
    {
        // Catches writing in place (or through a reused temporary file), which keeps the old mode.
        File.WriteAllText(StoreFile, """{"k":"v"}""");
        // The leftover gets the same wide mode as the store file, so reusing it would carry 0644
        // over to the new store file.
        File.WriteAllText(StoreFile + ".tmp", "leftover");
        File.SetUnixFileMode(StoreFile, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        File.SetUnixFileMode(StoreFile + ".tmp", OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Open().SetString("k", "w");

        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(StoreFile));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        File.WriteAllText(StoreFile, """{"k":"committed"}""");
        // Cut off in the middle of a value, as an interrupted write would leave it. Reading it
        // instead of the store file would lose "committed".
        File.WriteAllText(StoreFile + ".tmp", """{"k":"half-writ""");

        PreferencesStore store = Open();

        Assert.Equal("committed", store.GetString("k"));
        // Checked before any write, so opening alone must have removed it.
        Assert.False(File.Exists(StoreFile + ".tmp"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_by_an_editor_still_reads()
    {
        // 0xEF 0xBB 0xBF is the UTF-8 byte order mark, which the JSON reader rejects unless it is
        // skipped first.
        File.WriteAllBytes(StoreFile, [0xEF, 0xBB, 0xBF, .. """{"k":"v"}"""u8]);

        Assert.Equal("v", Open().GetString("k"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_failed_write_warns_keeps_the_value_and_is_retried_by_the_next_change()
    {
        // A regular file where the data directory should be: the directory cannot be made.
        string blocked = Path.Combine(_directory.Path, "blocked");
        File.WriteAllText(blocked, "");
        PreferencesStore store = Open(blocked);

        store.SetString("k", "v");

        // One warning covers both opening and the failed write, and it must name the path. The
        // value stays readable from memory although it never reached the disk.
        Assert.Contains(blocked, Assert.Single(_warnings), StringComparison.Ordinal);
        Assert.Equal("v", store.GetString("k"));

        File.Delete(blocked);
        // The same value again: the store must not think the disk already has it.
        store.SetString("k", "v");
        // Still the one warning from before, so the retry succeeded without a word.
        Assert.Single(_warnings);
        Assert.Equal("v", Open(blocked).GetString("k"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Text_with_a_lone_surrogate_is_refused_before_anything_changes(int which)
    {
        // Built here: attribute arguments cannot carry lone surrogates intact.
        (string key, string value) = which switch
        {
            0 => ("\uD800", "v"),
            1 => ("k", "a\uDC00b"),
            _ => ("k", "end\uD83D"),
        };
        // JSON cannot carry a lone surrogate back; writing one would silently store another key or value.
        PreferencesStore store = Open();

        // The three cases are a bad key, a low surrogate in the middle of a value, and a high
        // surrogate at its end.
        Assert.Throws<ArgumentException>(() => store.SetString(key, value));

        // Asking for a key that could never be stored must answer false, not throw.
        Assert.False(store.HasKey(key));
        Assert.False(File.Exists(StoreFile));
    }

    [Fact]
    public void Pairs_set_together_are_all_stored_or_none_when_one_is_refused()
    {
        PreferencesStore store = Open();
        store.SetStrings(("a", "1"), ("b", "2"));

        // The good pair comes first, so a store that applied pairs while checking them would
        // already have changed "a" to "3".
        Assert.Throws<ArgumentException>(() => store.SetStrings(("a", "3"), ("b", "bad\uD800")));

        PreferencesStore reopened = Open();
        Assert.Equal(("1", "2"), (reopened.GetString("a"), reopened.GetString("b")));
        // Memory is checked as well as disk; otherwise the next save could write out a
        // half-applied change.
        Assert.Equal(("1", "2"), (store.GetString("a"), store.GetString("b")));
    }

    [Theory]
    [InlineData("GameData.Status", "prefs.json.GameData.Status.corrupt-20240506070809")]
    // A key is never a path: its separators become plain characters of one file name beside the store.
    [InlineData("../../etc/passwd", "prefs.json..._.._etc_passwd.corrupt-20240506070809")]
    public void A_value_kept_aside_goes_to_a_private_file_of_its_own_beside_the_store(string key, string expectedName)
    {
        PreferencesStore store = Open();
        store.SetString(key, "unusable text");

        string? copy = store.KeepAside(key);

        // For "../../etc/passwd" each slash becomes "_" and the dots stay, giving
        // ".._.._etc_passwd" between "prefs.json." and the suffix.
        Assert.Equal(Path.Combine(_directory.Path, expectedName), copy);
        Assert.Equal("unusable text", File.ReadAllText(copy!));
        // KeepAside copies: the value remains in the store, and only a key with no value gives
        // null.
        Assert.Equal("unusable text", store.GetString(key));
        Assert.Null(store.KeepAside("never stored"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_file_over_the_size_cap_is_moved_aside_unread()
    {
        // Valid JSON that is 8 bytes over the cap: 6 before the filling and 2 after it. Size is
        // thus the only possible reason for refusal.
        File.WriteAllBytes(StoreFile, [.. "{\"k\":\""u8, .. Enumerable.Repeat((byte)'x', PreferencesStore.MaxFileBytes), .. "\"}"u8]);

        PreferencesStore store = Open();

        Assert.Contains("more than", Assert.Single(_warnings), StringComparison.Ordinal);
        Assert.True(File.Exists(AsideFile));
        AssertWritesWorkAgain(store);
    }

    [Fact]
    public void A_key_written_twice_keeps_the_last_value_with_one_warning_and_the_text_kept_aside()
    {
        byte[] text = """{"money":"1","sound":"on","money":"2"}"""u8.ToArray();
        File.WriteAllBytes(StoreFile, text);

        PreferencesStore store = Open();

        // The second "money" wins, and "sound" between the two is kept. Unlike the unreadable
        // files, this one loads, but a copy is kept because "1" would vanish with the next save.
        Assert.Equal("2", store.GetString("money"));
        Assert.Equal("on", store.GetString("sound"));
        string warning = Assert.Single(_warnings);
        Assert.Contains("'money' appears more than once", warning, StringComparison.Ordinal);
        Assert.Contains(AsideFile, warning, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllBytes(AsideFile));

        // The next save writes each key once, and the next start reads it without a word.
        store.SetString("sound", "off");
        // Drops the warning of the first opening, so the check below speaks only for the second.
        _warnings.Clear();
        Assert.Equal("2", Open().GetString("money"));
        Assert.Empty(_warnings);
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void What_is_put_aside_whole_is_private_to_the_user_whatever_mode_it_had()
    {
        File.WriteAllText(StoreFile, "not json");
        File.SetUnixFileMode(StoreFile, OwnerReadWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Open();
        Assert.Equal(OwnerReadWrite, File.GetUnixFileMode(AsideFile));

        _warnings.Clear();
        // Removes the first half's set-aside file, which would otherwise hold the name and push
        // the next one to "-1". The next line recreates the parent directory too, which Dispose
        // needs.
        Directory.Delete(_directory.Path, recursive: true);
        Directory.CreateDirectory(StoreFile);
        // C# has no octal literals, so the text is converted: rwxr-xr-x, which must shrink to rwx
        // for the owner alone.
        File.SetUnixFileMode(StoreFile, (UnixFileMode)Convert.ToInt32("755", 8));
        Open();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(AsideFile));
    }

    /// <summary>
    /// Proves that a store recovered from a bad file can save and be read back. It writes "k" and
    /// opens another store, so callers must finish their own checks of the old content first.
    /// </summary>
    private void AssertWritesWorkAgain(PreferencesStore store)
    {
        // Callers arrive with the warning of the damaged file already listed, so the count is
        // compared, not required to be zero.
        int warningsBefore = _warnings.Count;
        store.SetString("k", "fresh");
        Assert.Equal("fresh", Open().GetString("k"));
        Assert.Equal(warningsBefore, _warnings.Count);
        // The exact text shows that "k" is the only entry, so nothing from the rejected file was
        // carried along. Line endings are evened out because they may differ by platform.
        Assert.Equal("{\n  \"k\": \"fresh\"\n}", File.ReadAllText(StoreFile, Encoding.UTF8).ReplaceLineEndings("\n"));
    }
}
