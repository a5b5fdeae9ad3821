using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Storage;

/// <summary>
/// Key-value strings kept in one JSON file (<see cref="FileName"/>) in a data directory. Every change is written
/// through to disk atomically, so a crash leaves the previous or the new file, never a torn one.
/// Not thread-safe: use it from the main thread only.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>The name of the store file inside the data directory.</summary>
    public const string FileName = "prefs.json";

    private const string CorruptInfix = ".corrupt-";
    private const int MaxAsideAttempts = 1000;

    /// <summary>A store holds a few short records; a file larger than this is not one of ours.</summary>
    internal const int MaxFileBytes = 1024 * 1024;

    private const string Kind = "a preferences file";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by this store and by people, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Action<string> _warn;
    private readonly TimeProvider _time;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private bool _lastWriteFailed;

    /// <summary>
    /// Opens the store in <paramref name="dataDirectory"/> (created on the first write). A store file that cannot be
    /// read is moved aside and reported once through <paramref name="warn"/>; the store then starts empty.
    /// </summary>
    public PreferencesStore(string dataDirectory, Action<string> warn)
        : this(dataDirectory, warn, TimeProvider.System)
    {
    }

    internal PreferencesStore(string dataDirectory, Action<string> warn, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(warn);
        ArgumentNullException.ThrowIfNull(time);
        _warn = warn;
        _time = time;
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), FileName);
        Load();
    }

    /// <summary>The full path of the store file.</summary>
    internal string FilePath { get; }

    /// <summary>
    /// Whether <see cref="KeepAside"/> keeps copies; false for a store that lives only as long as its run (a
    /// replay's, in a folder deleted when it ends), where a copy would be gone before anyone could read it.
    /// </summary>
    public bool KeepsCopies { get; init; } = true;

    /// <summary>The value stored under <paramref name="key"/>, or "" when there is none.</summary>
    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out string? value) ? value : "";
    }

    /// <summary>
    /// Stores <paramref name="value"/> under <paramref name="key"/> and writes the file. A failed write is reported
    /// through the warning sink, the value stays in memory and the next change writes everything again.
    /// </summary>
    /// <exception cref="ArgumentException">The key or value holds a lone surrogate, which JSON cannot carry back.</exception>
    public void SetString(string key, string value) => SetStrings((key, value));

    /// <summary>
    /// Stores every pair in one write of the file, so a crash leaves all of them or none: for values that only make
    /// sense together. Failures are handled as by <see cref="SetString"/>; nothing changes when one pair is refused.
    /// </summary>
    /// <exception cref="ArgumentException">A key or value holds a lone surrogate, which JSON cannot carry back.</exception>
    public void SetStrings(params ReadOnlySpan<(string Key, string Value)> pairs)
    {
        bool changed = _lastWriteFailed;
        foreach ((string key, string value) in pairs)
        {
            ArgumentNullException.ThrowIfNull(key);
            ArgumentNullException.ThrowIfNull(value);
            RequireWellFormed(key, nameof(pairs));
            RequireWellFormed(value, nameof(pairs));
            changed |= !_values.TryGetValue(key, out string? old) || old != value;
        }
        if (!changed)
        {
            return;
        }
        foreach ((string key, string value) in pairs)
        {
            _values[key] = value;
        }
        Persist();
    }

    /// <summary>Whether a value is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value, writing the file when something was removed.</summary>
    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key) || _lastWriteFailed)
        {
            Persist();
        }
    }

    /// <summary>The value under <paramref name="key"/> read as an invariant-culture integer, else <paramref name="defaultValue"/>.</summary>
    internal int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/> as invariant-culture text.</summary>
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value under <paramref name="key"/> read as an invariant-culture float, else <paramref name="defaultValue"/>.</summary>
    internal float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/> as the shortest invariant-culture text that reads back to the same float.</summary>
    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private void Load()
    {
        AtomicFile.DiscardLeftover(FilePath);
        string? refusal = CheckPlainFile(out bool missing);
        if (missing)
        {
            return;
        }
        if (refusal != null)
        {
            SetAside(refusal);
            return;
        }

        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadCapped(FilePath, MaxFileBytes, Kind, out refusal) ?? [];
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return;
        }
        if (refusal != null)
        {
            SetAside(refusal);
            return;
        }

        var dropped = new List<string>();
        var doubled = new List<string>();
        string? problem = Parse(bytes, _values, dropped, doubled);
        if (problem != null)
        {
            _values.Clear();
            SetAside(problem);
        }
        else if (dropped.Count > 0)
        {
            // The rest of the file is good: keep it, and keep the original bytes aside before a write replaces them.
            string reason = $"the value of {string.Join(", ", dropped.Select(Quote.Text))} is not readable text";
            string? copy = WriteAside(FilePath, bytes);
            _warn(copy != null
                ? $"Preferences file '{FilePath}' is partly unreadable ({reason}); kept a copy in '{copy}' and started without those keys."
                : $"Preferences file '{FilePath}' is partly unreadable ({reason}) and no copy could be kept; started without those keys.");
        }
        else if (doubled.Count > 0)
        {
            // Only a hand edit or another program writes a key twice: which value was meant cannot be known, so the
            // text the next write would replace is kept for whoever wants the other one back.
            string reason = $"{string.Join(", ", doubled.Select(Quote.Text))} appear{(doubled.Count == 1 ? "s" : "")} more than once";
            string? copy = WriteAside(FilePath, bytes);
            _warn(copy != null
                ? $"Preferences file '{FilePath}' is damaged ({reason}); kept a copy in '{copy}' and used the last value of each."
                : $"Preferences file '{FilePath}' is damaged ({reason}) and no copy could be kept; used the last value of each.");
        }
    }

    /// <summary>
    /// Whether the store file is a regular file of a sane size, looked at without opening it: a named pipe would
    /// block the read forever and a device such as /dev/zero never ends. A link is followed only to a regular file
    /// inside the data folder, so the store never reads, nor later replaces, a file of someone else's.
    /// </summary>
    private string? CheckPlainFile(out bool missing)
    {
        missing = false;
        FileSystemInfo entry = new FileInfo(FilePath);
        if (entry.LinkTarget is { } linkTarget)
        {
            FileSystemInfo? final;
            try
            {
                final = entry.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException e)
            {
                return $"it is a link that cannot be followed ({e.Message})";
            }
            if (final is null || !final.Exists)
            {
                return $"it is a link to {Quote.Text(linkTarget)}, which does not exist";
            }
            string folder = Path.GetDirectoryName(FilePath)! + Path.DirectorySeparatorChar;
            if (!Path.GetFullPath(final.FullName).StartsWith(folder, StringComparison.Ordinal))
            {
                return $"it is a link to {Quote.Text(final.FullName)}, outside the data folder";
            }
            entry = final;
        }
        return BoundedFile.Refusal(entry.FullName, MaxFileBytes, Kind, out missing);
    }

    /// <returns>Null when the file is a JSON object, else why not; members whose value is not readable text go to <paramref name="dropped"/>.</returns>
    private static string? Parse(byte[] bytes, SortedDictionary<string, string> into, List<string> dropped, List<string> doubled)
    {
        // Editors on some systems put a byte-order mark in front of UTF-8 text; the JSON reader does not accept one.
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            text = text[3..];
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"the top level is {document.RootElement.ValueKind}, not an object";
            }
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (!TryDecode(property, out string? key, out string? value))
                {
                    dropped.Add(key ?? "(a key that is not readable text)");
                    continue;
                }
                if (!into.TryAdd(key!, value!))
                {
                    into[key!] = value!;
                    if (!doubled.Contains(key!))
                    {
                        doubled.Add(key!);
                    }
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return e.Message;
        }
    }

    // Text that is not valid UTF-16 once unescaped (a lone surrogate) cannot be handed to callers as a string.
    private static bool TryDecode(JsonProperty property, out string? key, out string? value)
    {
        key = null;
        value = null;
        try
        {
            key = property.Name;
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                return false;
            }
            value = property.Value.GetString()!;
            return IsWellFormed(key) && IsWellFormed(value);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Keeps a copy of the text stored under <paramref name="key"/> in a file of its own beside the store, before a
    /// write replaces it: for callers that find a value they cannot use. Reports nothing itself.
    /// </summary>
    /// <returns>The copy's path, or null when there is no such key or the copy could not be written.</returns>
    public string? KeepAside(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!KeepsCopies || !_values.TryGetValue(key, out string? value))
        {
            return null;
        }
        // The key becomes part of a file name: keep only characters that are safe in one on every system.
        var safe = new StringBuilder(key.Length);
        foreach (char c in key.Length > 64 ? key[..64] : key)
        {
            safe.Append(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_');
        }
        return WriteAside($"{FilePath}.{safe}", Encoding.UTF8.GetBytes(value));
    }

    private string? WriteAside(string basePath, byte[] bytes)
    {
        foreach (string target in FreeAsideNames(basePath))
        {
            try
            {
                AtomicFile.Write(target, bytes);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>"BASE.corrupt-TIME", then "-1", "-2"... as long as the name is taken; none once every one is.</summary>
    private IEnumerable<string> FreeAsideNames(string basePath)
    {
        string stamp = _time.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string baseName = basePath + CorruptInfix + stamp;
        for (int attempt = 0; attempt < MaxAsideAttempts; attempt++)
        {
            string target = attempt == 0 ? baseName : $"{baseName}-{attempt}";
            if (!Exists(target))
            {
                yield return target;
            }
        }
    }

    // Dangling links count: a name that is taken by anything is not free.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private void SetAside(string problem)
    {
        foreach (string target in FreeAsideNames(FilePath))
        {
            try
            {
                // A folder, a link or a pipe standing where the file should be moves aside by name, unopened.
                if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null)
                {
                    Directory.Move(FilePath, target);
                }
                else
                {
                    AtomicFile.Rename(FilePath, target);
                }
                MakePrivate(target);
                _warn($"Preferences file '{FilePath}' could not be read ({problem}); moved it to '{target}' and started with empty preferences.");
                return;
            }
            catch (IOException) when (Exists(target))
            {
                // Another name appeared under our feet; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _warn($"Preferences file '{FilePath}' could not be read ({problem}) nor moved aside ({e.Message}); started with empty preferences.");
                return;
            }
        }
        _warn($"Preferences file '{FilePath}' could not be read ({problem}) and every name to move it aside to is taken; started with empty preferences.");
    }

    /// <summary>
    /// What was put aside may hold the player's data, like the save itself, but a rename keeps the mode it had
    /// (often 0644, a folder's 0755): narrow it to the user's. A link is left as it is, since a change of mode would
    /// reach through it to a file of someone else's.
    /// </summary>
    private static void MakePrivate(string path)
    {
        if (OperatingSystem.IsWindows() || new FileInfo(path).LinkTarget is not null)
        {
            return;
        }
        try
        {
            bool folder = Directory.Exists(path);
            File.SetUnixFileMode(path, folder
                ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
                : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to change (another owner's file in our folder): it stays aside as it was.
        }
    }

    private void Persist()
    {
        _buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(_buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, string> pair in _values)
            {
                writer.WriteString(pair.Key, pair.Value);
            }
            writer.WriteEndObject();
        }

        try
        {
            AtomicFile.Write(FilePath, _buffer.WrittenSpan);
            _lastWriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lastWriteFailed = true;
            _warn($"Preferences could not be written to '{FilePath}' ({e.Message}); the change is kept in memory and written with the next one.");
        }
    }

    private static void RequireWellFormed(string text, string parameterName)
    {
        if (!IsWellFormed(text))
        {
            throw new ArgumentException("The text holds a lone surrogate; it cannot be stored.", parameterName);
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }
        return true;
    }
}
