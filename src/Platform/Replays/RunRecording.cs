using System.Globalization;
using System.Text;
using System.Text.Json;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Replays;

/// <summary>
/// Everything a run depends on besides the program: the seed, the content it ran against (a
/// <see cref="Scenes.Files.ContentIdentity"/> hash), the start scene, the screen size, the stored records it started
/// from, the real duration of every frame, what reached it from outside (new screen sizes, the game hidden and
/// shown), and every pointer event by frame in the pointer-script form. Played
/// back with the same content, it gives the same run frame for frame.
/// </summary>
public sealed class RunRecording
{
    /// <summary>The file format's version; a file of another version is refused rather than misread.</summary>
    public const int FormatVersion = 1;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public int Seed { get; init; }

    /// <summary>The content hash the run was recorded against.</summary>
    public string Content { get; init; } = "";

    /// <summary>The start scene by build index or name, or null for build index 0.</summary>
    public string? Scene { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 1170;

    /// <summary>The stored text of each preferences key the game reads, as it was when the run started.</summary>
    public IReadOnlyDictionary<string, string> StoredRecords { get; init; } = new Dictionary<string, string>();

    /// <summary>The real seconds of each frame, in runs of equal values.</summary>
    public IReadOnlyList<FrameRun> Frames { get; init; } = [];

    /// <summary>The pointer events by frame.</summary>
    public IReadOnlyList<PointerAction> Pointer { get; init; } = [];

    /// <summary>What else reached the run from outside, by frame: new screen sizes, the game hidden and shown.</summary>
    public IReadOnlyList<RunEvent> Events { get; init; } = [];

    /// <summary>The number of frames recorded.</summary>
    public long FrameCount => Frames.Sum(r => (long)r.Count);

    /// <summary>The frame durations one by one, in order.</summary>
    public IEnumerable<float> Deltas() => Frames.SelectMany(r => Enumerable.Repeat(r.Seconds, r.Count));

    /// <summary>A pointer that plays the recorded events back.</summary>
    public ScriptedPointer NewPointer() => new(Pointer);

    // A JSON string literal, escaped as the serializer's defaults do, written without the serializer (which finds
    // its converters by reflection).
    private static string Quoted(string text)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStringValue(text);
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The recording as JSON text: one pointer event per line, so a person can read and trim it.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append(inv, $"  \"replay\": {FormatVersion},\n");
        sb.Append(inv, $"  \"seed\": {Seed},\n");
        sb.Append(inv, $"  \"content\": {Quoted(Content)},\n");
        sb.Append(inv, $"  \"scene\": {(Scene is null ? "null" : Quoted(Scene))},\n");
        sb.Append(inv, $"  \"screen\": [{ScreenWidth}, {ScreenHeight}],\n");
        sb.Append("  \"records\": {");
        bool first = true;
        foreach ((string key, string value) in StoredRecords.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(first ? " " : ", ").Append(Quoted(key)).Append(": ").Append(Quoted(value));
            first = false;
        }
        sb.Append(first ? "},\n" : " },\n");
        sb.Append("  \"frames\": [");
        for (int i = 0; i < Frames.Count; i++)
        {
            sb.Append(i == 0 ? "" : ", ").Append(inv, $"[{Frames[i].Seconds.ToString("R", inv)}, {Frames[i].Count}]");
        }
        sb.Append("],\n");
        sb.Append("  \"events\": [");
        for (int i = 0; i < Events.Count; i++)
        {
            RunEvent e = Events[i];
            sb.Append(i == 0 ? "" : ", ").Append(e.Kind == RunEventKind.Screen
                ? string.Create(inv, $"{{ \"frame\": {e.Frame}, \"screen\": [{e.Width}, {e.Height}] }}")
                : string.Create(inv, $"{{ \"frame\": {e.Frame}, \"game\": \"{(e.Kind == RunEventKind.Shown ? "shown" : "hidden")}\" }}"));
        }
        sb.Append("],\n");
        sb.Append("  \"pointer\": ").Append(PointerScriptFile.ToJson(Pointer, indent: "  ")).Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>Writes the recording to <paramref name="path"/> in one atomic step, so a crash leaves no torn file.</summary>
    public void Save(string path) => AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));

    /// <summary>Reads the recording at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a recording of this format.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static RunRecording Load(string path)
    {
        return Parse(TextFile.Read(path, "replay"), path);
    }

    /// <summary>Parses recording text; <paramref name="sourceName"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a recording of this format.</exception>
    public static RunRecording Parse(string json, string sourceName = "replay")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName} is not a replay: not valid JSON (line {(e.LineNumber ?? 0) + 1}).", e);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("replay", out JsonElement version))
            {
                throw new InvalidDataException($"{sourceName} is not a replay: it needs a \"replay\" member with the format version.");
            }
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != FormatVersion)
            {
                throw new InvalidDataException($"{sourceName} is a replay of format {version.GetRawText()}; this build reads format {FormatVersion}.");
            }
            var records = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("records", out JsonElement stored) && stored.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in stored.EnumerateObject())
                {
                    records[p.Name] = p.Value.ValueKind == JsonValueKind.String
                        ? p.Value.GetString()!
                        : throw Bad(sourceName, $"the stored record \"{p.Name}\" must be a string");
                }
            }
            JsonElement screen = Member(root, "screen", JsonValueKind.Array, sourceName);
            if (screen.GetArrayLength() != 2 || !screen[0].TryGetInt32(out int w) || !screen[1].TryGetInt32(out int h) || w <= 0 || h <= 0)
            {
                throw Bad(sourceName, "\"screen\" must be [width, height] in whole pixels");
            }
            JsonElement scene = root.TryGetProperty("scene", out JsonElement s) ? s : default;
            return new RunRecording
            {
                Seed = Member(root, "seed", JsonValueKind.Number, sourceName).TryGetInt32(out int seed) ? seed : throw Bad(sourceName, "\"seed\" must be a whole number"),
                Content = Member(root, "content", JsonValueKind.String, sourceName).GetString()!,
                Scene = scene.ValueKind == JsonValueKind.String ? scene.GetString() : null,
                ScreenWidth = w,
                ScreenHeight = h,
                StoredRecords = records,
                Frames = ReadFrames(Member(root, "frames", JsonValueKind.Array, sourceName), sourceName),
                Events = root.TryGetProperty("events", out JsonElement events) ? ReadEvents(events, sourceName) : [],
                Pointer = PointerScriptFile.Parse(Member(root, "pointer", JsonValueKind.Array, sourceName).GetRawText(), $"{sourceName} (its pointer events)").Actions,
            };
        }
    }

    private static List<FrameRun> ReadFrames(JsonElement frames, string sourceName)
    {
        var runs = new List<FrameRun>();
        foreach (JsonElement run in frames.EnumerateArray())
        {
            if (run.ValueKind != JsonValueKind.Array || run.GetArrayLength() != 2
                || !run[0].TryGetSingle(out float seconds) || !float.IsFinite(seconds) || seconds < 0f
                || !run[1].TryGetInt32(out int count) || count <= 0)
            {
                throw Bad(sourceName, "every entry of \"frames\" must be [seconds, count] with seconds from 0 up and a count from 1 up");
            }
            runs.Add(new FrameRun(seconds, count));
        }
        return runs;
    }

    private static List<RunEvent> ReadEvents(JsonElement events, string sourceName)
    {
        const string shape = "every entry of \"events\" must be {\"frame\": N, \"screen\": [width, height]} or {\"frame\": N, \"game\": \"hidden\" or \"shown\"}";
        if (events.ValueKind != JsonValueKind.Array)
        {
            throw Bad(sourceName, shape);
        }
        var list = new List<RunEvent>();
        foreach (JsonElement e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("frame", out JsonElement f) || !f.TryGetInt64(out long frame) || frame < 1)
            {
                throw Bad(sourceName, shape);
            }
            if (e.TryGetProperty("screen", out JsonElement size) && size.ValueKind == JsonValueKind.Array && size.GetArrayLength() == 2
                && size[0].TryGetInt32(out int w) && size[1].TryGetInt32(out int h) && w > 0 && h > 0)
            {
                list.Add(new RunEvent(frame, RunEventKind.Screen, w, h));
            }
            else if (e.TryGetProperty("game", out JsonElement game) && game.ValueKind == JsonValueKind.String && game.GetString() is "hidden" or "shown")
            {
                list.Add(new RunEvent(frame, game.GetString() == "shown" ? RunEventKind.Shown : RunEventKind.Hidden));
            }
            else
            {
                throw Bad(sourceName, shape);
            }
        }
        return list;
    }

    private static JsonElement Member(JsonElement root, string name, JsonValueKind kind, string sourceName) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == kind
            ? e
            : throw Bad(sourceName, $"it needs a \"{name}\" member ({kind.ToString().ToLowerInvariant()})");

    private static InvalidDataException Bad(string sourceName, string problem) => new($"{sourceName} is not a usable replay: {problem}.");
}

/// <summary><paramref name="Count"/> frames in a row that each lasted <paramref name="Seconds"/> of real time.</summary>
public readonly record struct FrameRun(float Seconds, int Count);

