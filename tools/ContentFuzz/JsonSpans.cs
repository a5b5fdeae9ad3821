using System.Text.Json;

namespace FeverBoard.ContentFuzz;

/// <summary>Where the values and members of a content file lie, in byte offsets, so mutations can cut along them.</summary>
public sealed class JsonSpans
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public List<Span> Values { get; } = [];

    /// <summary>"key": value, from the key's opening quote to the value's end.</summary>
    public List<Span> Members { get; } = [];

    public List<Span> Strings { get; } = [];

    public List<Span> Numbers { get; } = [];

    /// <summary>The values of members called "type".</summary>
    public List<Span> TypeNames { get; } = [];

    /// <summary>Arrays with at least one item: the span of their items, from the first item's start to the last one's end.</summary>
    public List<Span> ArrayItems { get; } = [];

    /// <summary>Just inside the top-level object's opening brace, or -1 when the top level is not an object.</summary>
    public int RootInside { get; private set; } = -1;

    /// <summary>Just inside the opening bracket of each "children" array.</summary>
    public List<int> ChildrenInside { get; } = [];

    public static JsonSpans Of(byte[] bytes)
    {
        var spans = new JsonSpans();
        int skip = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        var reader = new Utf8JsonReader(bytes.AsSpan(skip), Options);
        if (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.StartObject)
            {
                spans.RootInside = (int)reader.TokenStartIndex + skip + 1;
            }
            spans.ReadValue(ref reader, skip, null);
        }
        return spans;
    }

    private void ReadValue(ref Utf8JsonReader reader, int offset, string? key)
    {
        int start = (int)reader.TokenStartIndex + offset;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    int memberStart = (int)reader.TokenStartIndex + offset;
                    string name = reader.GetString() ?? "";
                    reader.Read();
                    ReadValue(ref reader, offset, name);
                    Members.Add(new Span(memberStart, Values[^1].End));
                }
                break;
            case JsonTokenType.StartArray:
                if (key == "children")
                {
                    ChildrenInside.Add(start + 1);
                }
                int first = -1;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    first = first < 0 ? (int)reader.TokenStartIndex + offset : first;
                    ReadValue(ref reader, offset, null);
                }
                if (first >= 0)
                {
                    ArrayItems.Add(new Span(first, Values[^1].End));
                }
                break;
            case JsonTokenType.String:
                Strings.Add(new Span(start, (int)reader.BytesConsumed + offset));
                if (key == "type")
                {
                    TypeNames.Add(Strings[^1]);
                }
                break;
            case JsonTokenType.Number:
                Numbers.Add(new Span(start, (int)reader.BytesConsumed + offset));
                break;
        }
        Values.Add(new Span(start, (int)reader.BytesConsumed + offset));
    }

    public readonly record struct Span(int Start, int End);
}
