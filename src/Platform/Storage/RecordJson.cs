using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Storage;

/// <summary>
/// Compact JSON of a record's public instance fields (not properties), named like the fields, in declaration order
/// with base-class fields first. Field types: int, long, float, double, bool, string, enums (as their numbers),
/// arrays and lists of those, and nested records (classes with a parameterless constructor). Safe from any thread.
/// </summary>
public static class RecordJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Record text is stored in the preferences file, never embedded in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The compact JSON text of <paramref name="record"/>'s public fields, such as {"m_Money":0}.</summary>
    /// <exception cref="NotSupportedException">A field of the record's type has a type this writer does not handle.</exception>
    public static string ToJson<[DynamicallyAccessedMembers(KnownTypes.Members)] T>(T record)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        RecordShape shape = RecordShape.Of(record);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            shape.Write(writer, record);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Fills <paramref name="record"/> from <paramref name="json"/>: members missing from the text keep their
    /// current values, unknown members are ignored. On any error (broken JSON, a member of the wrong type) the
    /// record is left entirely untouched and <paramref name="error"/> says why.
    /// </summary>
    /// <exception cref="NotSupportedException">A field of the record's type has a type this reader does not handle.</exception>
    public static bool TryRead<[DynamicallyAccessedMembers(KnownTypes.Members)] T>(string json, T record, [NotNullWhen(false)] out string? error)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(record);
        RecordShape shape = RecordShape.Of(record);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            error = shape.ReadInto(document.RootElement, record);
        }
        catch (JsonException e)
        {
            error = "the text is not valid JSON: " + e.Message;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // Valid JSON whose text does not decode (a lone surrogate escape in a member name, say).
            error = "the text cannot be decoded: " + e.Message;
        }
        return error == null;
    }

    /// <summary>
    /// A new <typeparamref name="T"/> filled from <paramref name="json"/> as <see cref="TryRead{T}"/> does; when the
    /// text cannot be read, one warning goes to <paramref name="warn"/> and a record with its defaults is returned.
    /// </summary>
    internal static T FromJson<[DynamicallyAccessedMembers(KnownTypes.Members)] T>(string json, Action<string> warn)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(warn);
        var record = new T();
        if (TryRead(json, record, out string? error))
        {
            return record;
        }
        warn($"{typeof(T).Name} could not be read from its JSON text ({error}); using its defaults.");
        return new T();
    }
}
