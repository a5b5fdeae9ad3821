namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// A scene, template, data asset or build-list file that cannot be loaded. The message is one sentence naming the
/// file, the line and the JSON path, so the executable can print it as it stands. Data made in code rather than
/// read from a file has no line (0), and its message leaves the line out.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, int line, string jsonPath, string problem, Exception? inner = null)
        : base(Compose(file, line, jsonPath, problem), inner)
    {
        File = file;
        Line = line;
        JsonPath = jsonPath;
        Problem = problem;
    }

    // Values in problems are quoted where they are made; this is the last guard for text that reached a message
    // unquoted (a parser's own message, say): one printable line of bounded length.
    private const int MaxProblemChars = 400;

    // A path into deep nesting runs to thousands of characters; its start says which object and its end which
    // value, so the middle goes.
    private const int MaxPathChars = 160;
    private const int PathHeadChars = 48;

    private static string Compose(string file, int line, string jsonPath, string problem)
    {
        string text = Printable(problem.TrimEnd('.'));
        if (text.Length > MaxProblemChars)
        {
            text = text[..MaxProblemChars] + "...";
        }
        string path = Printable(jsonPath);
        if (path.Length > MaxPathChars)
        {
            int head = char.IsHighSurrogate(path[PathHeadChars - 1]) ? PathHeadChars - 1 : PathHeadChars;
            int tail = path.Length - (MaxPathChars - PathHeadChars - 3);
            tail += char.IsLowSurrogate(path[tail]) ? 1 : 0;
            path = $"{path[..head]}...{path[tail..]}";
        }
        string where = Printable(file);
        return line > 0 ? $"{where} line {line} at {path}: {text}." : $"{where} at {path}: {text}.";
    }

    private static string Printable(string text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                var b = new System.Text.StringBuilder(text.Length + 16);
                for (int i = 0; i < text.Length; i++)
                {
                    char d = text[i];
                    bool pair = char.IsHighSurrogate(d) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
                    if (pair)
                    {
                        b.Append(d).Append(text[++i]);
                    }
                    else if (char.IsControl(d) || char.IsSurrogate(d))
                    {
                        b.Append("\\u").Append(((int)d).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        b.Append(d);
                    }
                }
                return b.ToString();
            }
        }
        return text;
    }

    /// <summary>The file as the content folder was given, e.g. "content/scenes/Boot.json".</summary>
    public string File { get; }

    /// <summary>1-based line of the offending value (or of the reference that led to a missing file); 0 for data made in code.</summary>
    public int Line { get; }

    /// <summary>Where in the file, e.g. "$.objects[0].components[1].type".</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the location.</summary>
    public string Problem { get; }
}
