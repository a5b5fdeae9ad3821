using System.Text;
using System.Text.Json;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// Parses a hand-edited content file (comments and trailing commas allowed) into <see cref="JsonNode"/>s that keep
/// their line and JSON path. Broken JSON and repeated keys are errors naming the file, line and path.
/// </summary>
internal static class JsonFileReader
{
    /// <summary>
    /// The depth limit also bounds the recursion of ReadValue: deeper nesting makes the reader
    /// throw a JsonException, which Parse reports like other broken JSON.
    /// </summary>
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    private const int ManyKeys = 16;

    /// <summary>Reads <paramref name="bytes"/>; <paramref name="file"/> is the name errors use.</summary>
    public static JsonNode Parse(ReadOnlySpan<byte> bytes, string file)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        }
        var state = new ParseState(file, bytes);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            if (!reader.Read())
            {
                throw new SceneFileException(file, 1, "$", "the file is empty");
            }
            JsonNode root = ReadValue(ref reader, state, "$");
            if (reader.Read())
            {
                throw new SceneFileException(file, state.LineOf(reader.TokenStartIndex), "$", "there is more after the end of the top-level value");
            }
            return root;
        }
        catch (JsonException e)
        {
            int line = (int)(e.LineNumber ?? 0) + 1;
            throw new SceneFileException(file, line, state.CurrentPath, Broken(e), e);
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, ParseState state, string path)
    {
        state.CurrentPath = path;
        int line = state.LineOf(reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<KeyValuePair<string, JsonNode>>();
                // Objects hold a few keys; a set only once they are many, so a file of thousands stays linear.
                HashSet<string>? keys = null;
                while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
                {
                    int keyLine = state.LineOf(reader.TokenStartIndex);
                    string key = ReadText(ref reader, state, keyLine, path);
                    string childPath = MemberPath(path, key);
                    if (members.Count == ManyKeys)
                    {
                        keys = new HashSet<string>(members.Select(static m => m.Key), StringComparer.Ordinal);
                    }
                    if (keys is not null ? !keys.Add(key) : members.Exists(m => m.Key == key))
                    {
                        throw new SceneFileException(state.File, keyLine, childPath, $"the key {Quote.Text(key)} appears twice in one object");
                    }
                    reader.Read();
                    members.Add(new(key, ReadValue(ref reader, state, childPath)));
                    state.CurrentPath = path;
                }
                return new JsonNode(JsonKind.Object, state.File, line, path) { MemberList = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonNode>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    items.Add(ReadValue(ref reader, state, $"{path}[{items.Count}]"));
                    state.CurrentPath = path;
                }
                return new JsonNode(JsonKind.Array, state.File, line, path) { ItemList = items };
            }
            case JsonTokenType.String:
                return new JsonNode(JsonKind.String, state.File, line, path) { Text = ReadText(ref reader, state, line, path) };
            case JsonTokenType.Number:
                return new JsonNode(JsonKind.Number, state.File, line, path) { Text = Encoding.UTF8.GetString(reader.ValueSpan) };
            case JsonTokenType.True:
                return new JsonNode(JsonKind.True, state.File, line, path);
            case JsonTokenType.False:
                return new JsonNode(JsonKind.False, state.File, line, path);
            default:
                return new JsonNode(JsonKind.Null, state.File, line, path);
        }
    }

    // A string that does not decode (a lone surrogate escape, bytes that are not UTF-8) is the designer's to fix,
    // like any other broken text, not a fault of the loader.
    private static string ReadText(ref Utf8JsonReader reader, ParseState state, int line, string path)
    {
        // GetString reports undecodable text with an InvalidOperationException, which the
        // JsonException handler in Parse would let through.
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw new SceneFileException(state.File, line, path, "the text holds a lone surrogate escape or bytes that are not UTF-8");
        }
    }

    // Keys are quoted like any value, so a huge or odd key cannot swell or garble the path in a message.
    private static string MemberPath(string parent, string key)
    {
        // Under "$", the key speed gives "$.speed", while a key with a blank or a dash is put
        // quoted in brackets.
        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return $"{parent}[{Quote.Text(key)}]";
            }
        }
        return key.Length == 0 ? $"{parent}['']" : key.Length > Quote.MaxChars ? $"{parent}[{Quote.Text(key)}]" : $"{parent}.{key}";
    }

    /// <summary>
    /// What a syntax error says in the project's words: the parser's first sentence, without its own 0-based line and
    /// byte position, which would contradict the 1-based line the caller puts in front.
    /// </summary>
    internal static string Broken(JsonException e) => $"the JSON is broken ({FirstSentence(e.Message)})";

    /// <summary>
    /// Cuts off the position the reader appends to its message, whose zero-based line would
    /// contradict the one reported.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        string s = end < 0 ? message : message[..end];
        return s.TrimEnd('.');
    }

    private sealed class ParseState
    {
        private readonly List<long> _lineStarts = [0];

        public ParseState(string file, ReadOnlySpan<byte> bytes)
        {
            File = file;
            for (int i = 0; i < bytes.Length; i++)
            {
                // Looking for this byte alone also covers CRLF endings, and it cannot occur inside
                // a multi-byte UTF-8 character.
                if (bytes[i] == (byte)'\n')
                {
                    _lineStarts.Add(i + 1);
                }
            }
        }

        public string File { get; }

        internal string CurrentPath { get; set; } = "$";

        internal int LineOf(long offset)
        {
            int i = _lineStarts.BinarySearch(offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
