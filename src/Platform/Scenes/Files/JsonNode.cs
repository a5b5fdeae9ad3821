using System.Globalization;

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

    public List<KeyValuePair<string, JsonNode>>? MemberList { get; init; }

    public List<JsonNode>? ItemList { get; init; }

    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members => MemberList ?? NoMembers;

    public IReadOnlyList<JsonNode> Items => ItemList ?? NoItems;

    public string KindName => NameOf(Kind);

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
    public void CheckKeys(string what, params ReadOnlySpan<string> allowed)
    {
        foreach (KeyValuePair<string, JsonNode> m in Members)
        {
            if (!allowed.Contains(m.Key))
            {
                throw m.Value.Error($"'{m.Key}' is not a key of {what} (expected one of {string.Join(", ", allowed.ToArray())})");
            }
        }
    }

    public JsonNode Expect(JsonKind kind, string what)
    {
        if (Kind != kind)
        {
            throw Error($"{what} must be {NameOf(kind)}, not {KindName}");
        }
        return this;
    }

    public string AsString(string what) => Expect(JsonKind.String, what).Text;

    public bool AsBool(string what) => Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw Error($"{what} must be true or false, not {KindName}"),
    };

    public double AsDouble(string what)
    {
        Expect(JsonKind.Number, what);
        return double.Parse(Text, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    public float AsFloat(string what) => (float)AsDouble(what);

    public long AsInteger(string what, long min, long max)
    {
        Expect(JsonKind.Number, what);
        if (!long.TryParse(Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
        {
            throw Error($"{what} must be a whole number, not {Text}");
        }
        if (v < min || v > max)
        {
            throw Error($"{what} must lie between {min} and {max}, not {v}");
        }
        return v;
    }

    public string? OptionalString(string key, string what) => Get(key)?.AsString(what);
}
