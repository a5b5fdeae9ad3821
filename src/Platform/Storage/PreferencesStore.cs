using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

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
    public string FilePath { get; }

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
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        RequireWellFormed(key, nameof(key));
        RequireWellFormed(value, nameof(value));
        if (!_lastWriteFailed && _values.TryGetValue(key, out string? old) && old == value)
        {
            return;
        }
        _values[key] = value;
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
    public int GetInt(string key, int defaultValue = 0) =>
        int.TryParse(GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/> as invariant-culture text.</summary>
    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value under <paramref name="key"/> read as an invariant-culture float, else <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        float.TryParse(GetString(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : defaultValue;

    /// <summary>Stores <paramref name="value"/> as the shortest invariant-culture text that reads back to the same float.</summary>
    public void SetFloat(string key, float value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private void Load()
    {
        AtomicFile.DiscardLeftover(FilePath);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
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

        string? problem = Parse(bytes, _values);
        if (problem != null)
        {
            _values.Clear();
            SetAside(problem);
        }
    }

    private static string? Parse(byte[] bytes, SortedDictionary<string, string> into)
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
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    return $"the value of '{property.Name}' is {property.Value.ValueKind}, not a string";
                }
                into[property.Name] = property.Value.GetString()!;
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return e.Message;
        }
    }

    private void SetAside(string problem)
    {
        string stamp = _time.GetUtcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string baseName = FilePath + CorruptInfix + stamp;
        for (int attempt = 0; attempt < MaxAsideAttempts; attempt++)
        {
            string target = attempt == 0 ? baseName : $"{baseName}-{attempt}";
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                // A directory standing where the file should be is just as unreadable, and moves aside the same way.
                if (Directory.Exists(FilePath))
                {
                    Directory.Move(FilePath, target);
                }
                else
                {
                    File.Move(FilePath, target, overwrite: false);
                }
                _warn($"Preferences file '{FilePath}' could not be read ({problem}); moved it to '{target}' and started with empty preferences.");
                return;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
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
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                throw new ArgumentException($"The text holds a lone surrogate at index {i}; it cannot be stored.", parameterName);
            }
        }
    }
}
