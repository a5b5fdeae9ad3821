using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// Where an animation asset was read from: its file and the line of every JSON path in it, so that checks made
/// after reading (key times, clip names, component members) still point the designer at the line.
/// </summary>
internal sealed class AssetSource
{
    private readonly Dictionary<string, int> _lines;

    private AssetSource(string file, Dictionary<string, int> lines)
    {
        File = file;
        _lines = lines;
    }

    /// <summary>The file as messages name it.</summary>
    public string File { get; }

    /// <summary>The lines of every value below <paramref name="root"/>.</summary>
    public static AssetSource Of(JsonNode root)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var pending = new Stack<JsonNode>();
        pending.Push(root);
        while (pending.TryPop(out JsonNode? node))
        {
            lines[node.Path] = node.Line;
            foreach (KeyValuePair<string, JsonNode> m in node.Members)
            {
                pending.Push(m.Value);
            }
            foreach (JsonNode item in node.Items)
            {
                pending.Push(item);
            }
        }
        return new AssetSource(root.File, lines);
    }

    /// <summary>An asset made in code: messages name <paramref name="description"/> and no line.</summary>
    internal static AssetSource Unread(string description) => new(description, []);

    /// <summary>
    /// An error at <paramref name="path"/>, on the line of that value or, where the file leaves it out, of the
    /// nearest value around it.
    /// </summary>
    public SceneFileException Error(string path, string problem)
    {
        for (string at = path; ; at = at[..at.LastIndexOfAny(['.', '['])])
        {
            if (_lines.TryGetValue(at, out int line))
            {
                return new SceneFileException(File, line, path, problem);
            }
            if (at.LastIndexOfAny(['.', '[']) <= 0)
            {
                return new SceneFileException(File, 0, path, problem);
            }
        }
    }
}
