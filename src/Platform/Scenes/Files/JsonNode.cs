using System.Globalization;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>The kinds of value in a content file.</summary>
internal enum JsonKind
{
    Object,
    Array,
    String,
    Number,
    True,
    False,
    Null,
}

/// <summary>
/// A value of a content file with the file, line and JSON path it came from, so that every error the loader
/// finds after parsing can still say where the designer has to look.
/// </summary>
internal sealed class JsonNode
{
    private static readonly IReadOnlyList<KeyValuePair<string, JsonNode>> NoMembers = [];
    private static readonly IReadOnlyList<JsonNode> NoItems = [];

    public JsonNode(JsonKind kind, string file, int line, string path)
    {
        Kind = kind;
        File = file;
        Line = line;
        Path = path;
    }

    public JsonKind Kind { get; }

    public string File { get; }

    public int Line { get; }

    public string Path { get; }

    /// <summary>The text of a string, or the literal of a number.</summary>
    public string Text { get; init; } = "";

    internal List<KeyValuePair<string, JsonNode>>? MemberList { get; init; }

    internal List<JsonNode>? ItemList { get; init; }

    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members => MemberList ?? NoMembers;

    internal IReadOnlyList<JsonNode> Items => ItemList ?? NoItems;

    internal string KindName => NameOf(Kind);

    public static string NameOf(JsonKind kind) => kind switch
    {
        JsonKind.Object => "an object",
        JsonKind.Array => "an array",
        JsonKind.String => "a string",
        JsonKind.Number => "a number",
        JsonKind.True or JsonKind.False => "a boolean",
        _ => "null",
    };

    public SceneFileException Error(string problem) => new(File, Line, Path, problem);

    public JsonNode? Get(string key)
    {
        foreach (KeyValuePair<string, JsonNode> m in Members)
        {
            if (string.Equals(m.Key, key, StringComparison.Ordinal))
            {
                return m.Value;
            }
        }
        return null;
    }

    /// <summary>Throws at the first member whose key is not one of <paramref name="allowed"/>; catches typos in keys.</summary>
    internal void CheckKeys(string what, params ReadOnlySpan<string> allowed)
    {
        foreach (KeyValuePair<string, JsonNode> m in Members)
        {
            if (!allowed.Contains(m.Key))
            {
                throw m.Value.Error($"{Quote.Text(m.Key)} is not a key of {what} (expected one of {string.Join(", ", allowed.ToArray())})");
            }
        }
    }

    internal JsonNode Expect(JsonKind kind, string what)
    {
        if (Kind != kind)
        {
            throw Error($"{what} must be {NameOf(kind)}, not {KindName}");
        }
        return this;
    }

    internal string AsString(string what) => Expect(JsonKind.String, what).Text;

    internal bool AsBool(string what) => Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw Error($"{what} must be true or false, not {KindName}"),
    };

    /// <summary>A finite number: JSON has no infinities, but a literal such as 1e309 reads as one.</summary>
    internal double AsDouble(string what)
    {
        Expect(JsonKind.Number, what);
        double v = double.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!double.IsFinite(v))
        {
            throw Error($"{what} must be a finite number, not {Quote.Text(Text)}");
        }
        return v;
    }

    /// <summary>A number that fits a float without turning into an infinity (1e39 does not).</summary>
    internal float AsFloat(string what)
    {
        double v = AsDouble(what);
        if (Math.Abs(v) > float.MaxValue)
        {
            throw Error($"{what} must lie between -3.4e38 and 3.4e38 to fit a float, not {Quote.Text(Text)}");
        }
        return (float)v;
    }

    /// <summary>
    /// An enumeration value by its exact name ("Trigger", not "trigger" or "0"): names are what designers read, and
    /// a number would silently mean another value when the enumeration changes. Flags may combine names with commas.
    /// </summary>
    internal object AsEnum(Type type, string what)
    {
        string text = AsString($"{what} ({type.Name})");
        string trimmed = text.TrimStart();
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (trimmed.Length > 0 && !char.IsAsciiDigit(trimmed[0]) && trimmed[0] != '-' && trimmed[0] != '+'
            && Enum.TryParse(type, text, ignoreCase: false, out object? value)
            && (flags || Enum.IsDefined(type, value!)))
        {
            return value!;
        }
        throw Error($"{what} must be one of {string.Join(", ", Enum.GetNames(type))}, not {Quote.Text(text)}");
    }

    /// <summary>
    /// A vector of <paramref name="min"/> to <paramref name="max"/> floats, written as an array or as an object of
    /// "x", "y", "z", "w" (all <paramref name="max"/> of them): a left-out component is a mistake, not a zero.
    /// </summary>
    internal float[] AsFloats(int min, int max, string what)
    {
        string count = min == max ? $"{min}" : $"{min} or {max}";
        if (Kind == JsonKind.Object)
        {
            string[] keys = ["x", "y", "z", "w"];
            CheckKeys(what, keys.AsSpan(0, max));
            var result = new float[max];
            for (int i = 0; i < max; i++)
            {
                JsonNode c = Get(keys[i]) ?? throw Error($"{what} needs '{keys[i]}'");
                result[i] = c.AsFloat($"{what}.{keys[i]}");
            }
            return result;
        }
        if (Kind != JsonKind.Array || Items.Count < min || Items.Count > max)
        {
            throw Error($"{what} must be an array of {count} numbers, not {KindName}{(Kind == JsonKind.Array ? $" of {Items.Count}" : "")}");
        }
        var values = new float[Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = Items[i].AsFloat($"{what}[{i}]");
        }
        return values;
    }

    internal long AsInteger(string what, long min, long max)
    {
        Expect(JsonKind.Number, what);
        if (!long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
        {
            throw Error($"{what} must be a whole number, not {Quote.Text(Text)}");
        }
        if (v < min || v > max)
        {
            throw Error($"{what} must lie between {min} and {max}, not {v}");
        }
        return v;
    }
}
