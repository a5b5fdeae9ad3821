using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Input;

/// <summary>
/// Reads a pointer script: a JSON list of actions by frame, the same for the headless host and a window, so any
/// run can be replayed. Example: <c>[{"frame": 10, "action": "press", "x": 270, "y": 600}, {"frame": 20,
/// "action": "release"}]</c>. Actions are "press", "move", "release" and "tap"; x and y are viewport pixels with
/// the origin bottom left and Y up; a release or move without x and y keeps the last position. An action may give
/// "time" (seconds of game time) in place of "frame", for replays that must not depend on how long a window's
/// frames take. Comments and trailing commas are allowed.
/// </summary>
public static class PointerScriptFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The largest script file read: about half a million actions, hours of dragging.</summary>
    internal const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Reads the script at <paramref name="path"/>; errors name the file and line.</summary>
    /// <exception cref="InvalidDataException">The file is not a valid pointer script.</exception>
    /// <exception cref="IOException">The file cannot be read, is not a regular file, or is larger than <see cref="MaxFileBytes"/>.</exception>
    public static ScriptedPointer Load(string path)
    {
        return Parse(TextFile.ReadBytes(path, "pointer script", MaxFileBytes), path);
    }

    /// <summary>Parses script text; <paramref name="sourceName"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid pointer script.</exception>
    public static ScriptedPointer Parse(string json, string sourceName = "pointer script")
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json), sourceName);
    }

    /// <summary>Parses script text in UTF-8; <paramref name="sourceName"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a valid pointer script.</exception>
    public static ScriptedPointer Parse(ReadOnlyMemory<byte> utf8, string sourceName = "pointer script")
    {
        utf8 = WithoutByteOrderMark(utf8);
        List<long> entryLines = EntryLines(utf8.Span, sourceName);
        using JsonDocument doc = JsonDocument.Parse(utf8, DocumentOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"{sourceName}: the script must be a JSON list of actions.");
        }
        var actions = new List<PointerAction>();
        var timed = new List<TimedPointerAction>();
        Vector2 last = Vector2.Zero;
        int index = 0;
        foreach (JsonElement entry in doc.RootElement.EnumerateArray())
        {
            string where = $"{sourceName}, line {entryLines[index]}, entry {index}";
            (PointerAction action, double? seconds) = ReadReadable(entry, where, ref last);
            if (seconds is { } t)
            {
                timed.Add(new TimedPointerAction(t, action.Kind, action.Position));
            }
            else
            {
                actions.Add(action);
            }
            index++;
        }
        return new ScriptedPointer(actions, timed);
    }

    /// <summary>
    /// The script text of <paramref name="actions"/>, one action per line (every action with its position, so the
    /// text reads back to the same actions); <paramref name="indent"/> goes before each line but the first.
    /// </summary>
    public static string ToJson(IEnumerable<PointerAction> actions, string indent = "")
    {
        ArgumentNullException.ThrowIfNull(actions);
        var sb = new StringBuilder("[");
        bool any = false;
        foreach (PointerAction a in actions)
        {
            sb.Append(any ? ",\n" : "\n").Append(indent).Append(CultureInfo.InvariantCulture,
                $"  {{ \"frame\": {a.Frame}, \"action\": \"{a.Kind.ToString().ToLowerInvariant()}\", \"x\": {a.Position.X.ToString("R", CultureInfo.InvariantCulture)}, \"y\": {a.Position.Y.ToString("R", CultureInfo.InvariantCulture)} }}");
            any = true;
        }
        sb.Append(any ? "\n" + indent + "]" : "]");
        return sb.ToString();
    }

    /// <summary>Editors on some systems put a byte-order mark before UTF-8 text; the JSON reader takes none.</summary>
    internal static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> utf8) =>
        utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? utf8[3..] : utf8;

    // A key or a string escaping half of a surrogate pair parses as JSON but has no text to compare.
    private static (PointerAction Action, double? Seconds) ReadReadable(JsonElement entry, string where, ref Vector2 last)
    {
        try
        {
            return ReadAction(entry, where, ref last);
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidDataException($"{where}: a key or a value is not readable text (half of a surrogate pair).", e);
        }
    }

    private static (PointerAction Action, double? Seconds) ReadAction(JsonElement entry, string where, ref Vector2 last)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where}: an action must be an object with frame, action, x and y.");
        }
        long? frame = null;
        double? seconds = null;
        PointerActionKind? kind = null;
        float? x = null, y = null;
        foreach (JsonProperty p in entry.EnumerateObject())
        {
            switch (p.Name)
            {
                case "frame":
                    frame = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long f) && f >= 0
                        ? f
                        : throw new InvalidDataException($"{where}: \"frame\" must be a whole number from 0 up.");
                    break;
                case "time":
                    seconds = p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double t) && double.IsFinite(t) && t >= 0
                        ? t
                        : throw new InvalidDataException($"{where}: \"time\" must be a number of seconds from 0 up.");
                    break;
                case "action":
                    kind = ParseKind(p.Value, where);
                    break;
                case "x":
                    x = Coordinate(p.Value, "x", where);
                    break;
                case "y":
                    y = Coordinate(p.Value, "y", where);
                    break;
                default:
                    throw new InvalidDataException($"{where}: unknown key \"{p.Name}\" (expected frame or time, action, x, y).");
            }
        }
        if (frame is null && seconds is null)
        {
            throw new InvalidDataException($"{where}: \"frame\" is missing.");
        }
        if (frame is not null && seconds is not null)
        {
            throw new InvalidDataException($"{where}: give \"frame\" or \"time\", not both.");
        }
        if (kind is null)
        {
            throw new InvalidDataException($"{where}: \"action\" is missing.");
        }
        if ((x is null) != (y is null))
        {
            throw new InvalidDataException($"{where}: give both \"x\" and \"y\" or neither.");
        }
        if (x is null && kind is PointerActionKind.Press or PointerActionKind.Tap)
        {
            throw new InvalidDataException($"{where}: a {kind.Value.ToString().ToLowerInvariant()} needs \"x\" and \"y\".");
        }
        if (x is { } px && y is { } py)
        {
            last = new Vector2(px, py);
        }
        return (new PointerAction(frame ?? 0, kind.Value, last), seconds);
    }

    private static PointerActionKind ParseKind(JsonElement value, string where)
    {
        string? s = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return s?.ToLowerInvariant() switch
        {
            "press" => PointerActionKind.Press,
            "move" => PointerActionKind.Move,
            "release" => PointerActionKind.Release,
            "tap" => PointerActionKind.Tap,
            _ => throw new InvalidDataException($"{where}: \"action\" must be \"press\", \"move\", \"release\" or \"tap\", not {value.GetRawText()}."),
        };
    }

    private static float Coordinate(JsonElement value, string key, string where) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float v) && float.IsFinite(v)
            ? v
            : throw new InvalidDataException($"{where}: \"{key}\" must be a number of pixels.");

    /// <summary>The 1-based line of every top-level entry; reports a syntax error with its line.</summary>
    private static List<long> EntryLines(ReadOnlySpan<byte> utf8, string sourceName)
    {
        var lines = new List<long>();
        // Entries come in file order, so each count goes on from the last one: one pass over the file in all.
        long line = 1;
        int counted = 0;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth == 1 && reader.TokenType is not (JsonTokenType.EndArray or JsonTokenType.EndObject or JsonTokenType.PropertyName))
                {
                    int at = (int)Math.Min(reader.TokenStartIndex, utf8.Length);
                    line += utf8[counted..at].Count((byte)'\n');
                    counted = at;
                    lines.Add(line);
                }
            }
        }
        catch (JsonException e)
        {
            long bad = (e.LineNumber ?? 0) + 1;
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"{sourceName}, line {bad}: {JsonFileReader.Broken(e)}."), e);
        }
        return lines;
    }
}
