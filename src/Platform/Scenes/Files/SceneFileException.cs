namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// A scene, template, data asset or build-list file that cannot be loaded. The message is one sentence naming the
/// file, the line and the JSON path, so the executable can print it as it stands. Data made in code rather than
/// read from a file has no line (0), and its message leaves the line out.
/// </summary>
public sealed class SceneFileException : Exception
{
    public SceneFileException(string file, int line, string jsonPath, string problem, Exception? inner = null)
        : base(line > 0 ? $"{file} line {line} at {jsonPath}: {problem.TrimEnd('.')}." : $"{file} at {jsonPath}: {problem.TrimEnd('.')}.", inner)
    {
        File = file;
        Line = line;
        JsonPath = jsonPath;
        Problem = problem;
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
