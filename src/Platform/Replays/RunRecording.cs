using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using FeverBoard.Platform.Diagnostics;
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
    internal const int FormatVersion = 1;

    /// <summary>The largest recording file read: hours of play with a pointer that moves every frame.</summary>
    internal const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>The most frames a recording may hold: a day at 240 frames a second.</summary>
    public const long MaxFrames = 24L * 60 * 60 * 240;

    /// <summary>A recorder notes the state hash after every frame whose number is a multiple of this, and after the last.</summary>
    internal const int CheckInterval = 60;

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

    /// <summary>The keyboard's and pads' buttons by frame, each change holding until the next; none for a run without any.</summary>
    public IReadOnlyList<ButtonChange> Buttons { get; init; } = [];

    /// <summary>What else reached the run from outside, by frame: new screen sizes, the game hidden and shown.</summary>
    internal IReadOnlyList<RunEvent> Events { get; init; } = [];

    /// <summary>
    /// The engine's state hash after frames every <see cref="CheckInterval"/> and after the last, for a replay to
    /// compare; null for a recording made before recordings carried them.
    /// </summary>
    public IReadOnlyList<HashCheck>? Checks { get; init; }

    /// <summary>The number of frames recorded.</summary>
    public long FrameCount => Frames.Sum(r => (long)r.Count);

    /// <summary>The frame durations one by one, in order.</summary>
    internal IEnumerable<float> Deltas() => Frames.SelectMany(r => Enumerable.Repeat(r.Seconds, r.Count));

    /// <summary>A pointer that plays the recorded events back.</summary>
    public ScriptedPointer NewPointer() => new(Pointer);

    /// <summary>Buttons that play the recorded changes back.</summary>
    public ScriptedButtons NewButtons() => new(Buttons);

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
        if (Buttons.Count > 0)
        {
            // [frame, keyboard buttons, pad buttons, pad axis, unfocused]: the buttons as GameButtons flags.
            sb.Append("  \"buttons\": [");
            for (int i = 0; i < Buttons.Count; i++)
            {
                ButtonSample b = Buttons[i].Sample;
                sb.Append(i == 0 ? "" : ", ").Append(inv, $"[{Buttons[i].Frame}, {(int)b.Keys}, {(int)b.Pad}, {b.Axis.ToString("R", inv)}, {(b.Unfocused ? 1 : 0)}]");
            }
            sb.Append("],\n");
        }
        if (Checks is not null)
        {
            sb.Append("  \"checks\": [");
            for (int i = 0; i < Checks.Count; i++)
            {
                sb.Append(i == 0 ? "" : ", ").Append(inv, $"[{Checks[i].Frame}, \"{Checks[i].Hash:x16}\"]");
            }
            sb.Append("],\n");
        }
        sb.Append("  \"pointer\": ").Append(PointerScriptFile.ToJson(Pointer, indent: "  ")).Append('\n');
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the recording to <paramref name="path"/> in one atomic step, so a crash leaves no torn file; the folder
    /// it goes in is made when missing.
    /// </summary>
    public void Save(string path)
    {
        if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));
    }

    /// <summary>Reads the recording at <paramref name="path"/>.</summary>
    /// <exception cref="InvalidDataException">The file is not a recording of this format.</exception>
    /// <exception cref="IOException">The file cannot be read, is not a regular file, or is larger than <see cref="MaxFileBytes"/>.</exception>
    public static RunRecording Load(string path)
    {
        return Parse(TextFile.ReadBytes(path, "replay", MaxFileBytes), path);
    }

    /// <summary>Parses recording text; <paramref name="sourceName"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a recording of this format.</exception>
    public static RunRecording Parse(string json, string sourceName = "replay")
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json), sourceName);
    }

    /// <summary>Parses recording text in UTF-8; <paramref name="sourceName"/> names it in errors.</summary>
    /// <exception cref="InvalidDataException">The text is not a recording of this format.</exception>
    public static RunRecording Parse(ReadOnlyMemory<byte> utf8, string sourceName = "replay")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(PointerScriptFile.WithoutByteOrderMark(utf8), DocumentOptions);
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
            if (version.ValueKind != JsonValueKind.Number)
            {
                throw new InvalidDataException($"{sourceName} is not a usable replay: its \"replay\" member must be the number of its format (this build reads {FormatVersion}), not the {version.ValueKind.ToString().ToLowerInvariant()} {Raw(version)}.");
            }
            if (!version.TryGetInt32(out int v) || v != FormatVersion)
            {
                throw new InvalidDataException($"{sourceName} is a replay of format {Raw(version)}; this build reads format {FormatVersion}.");
            }
            JsonElement screen = Member(root, "screen", JsonValueKind.Array, sourceName);
            if (screen.GetArrayLength() != 2 || !Whole(screen[0], out int w) || !Whole(screen[1], out int h) || w <= 0 || h <= 0)
            {
                throw Bad(sourceName, "\"screen\" must be [width, height] in whole pixels");
            }
            JsonElement scene = root.TryGetProperty("scene", out JsonElement s) ? s : default;
            List<FrameRun> frames = ReadFrames(Member(root, "frames", JsonValueKind.Array, sourceName), sourceName, out long frameCount);
            JsonElement pointer = Member(root, "pointer", JsonValueKind.Array, sourceName);
            return new RunRecording
            {
                Seed = Whole(Member(root, "seed", JsonValueKind.Number, sourceName), out int seed) ? seed : throw Bad(sourceName, "\"seed\" must be a whole number"),
                Content = Text(Member(root, "content", JsonValueKind.String, sourceName), "\"content\"", sourceName),
                Scene = scene.ValueKind == JsonValueKind.String ? Text(scene, "\"scene\"", sourceName) : null,
                ScreenWidth = w,
                ScreenHeight = h,
                StoredRecords = ReadRecords(root, sourceName),
                Frames = frames,
                Events = root.TryGetProperty("events", out JsonElement events) ? ReadEvents(events, sourceName) : [],
                Buttons = root.TryGetProperty("buttons", out JsonElement buttons) ? ReadButtons(buttons, frameCount, sourceName) : [],
                Checks = root.TryGetProperty("checks", out JsonElement checks) ? ReadChecks(checks, frameCount, sourceName) : null,
                Pointer = PointerScriptFile.Parse(JsonMarshal.GetRawUtf8Value(pointer).ToArray(), $"{sourceName} (its pointer events)").Actions,
            };
        }
    }

    private static Dictionary<string, string> ReadRecords(JsonElement root, string sourceName)
    {
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root.TryGetProperty("records", out JsonElement stored) && stored.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in stored.EnumerateObject())
            {
                string name = Name(p, sourceName);
                records[name] = p.Value.ValueKind == JsonValueKind.String
                    ? Text(p.Value, $"the stored record {Quote.Text(name)}", sourceName)
                    : throw Bad(sourceName, $"the stored record {Quote.Text(name)} must be a string");
            }
        }
        return records;
    }

    private static List<FrameRun> ReadFrames(JsonElement frames, string sourceName, out long total)
    {
        var runs = new List<FrameRun>();
        total = 0;
        foreach (JsonElement run in frames.EnumerateArray())
        {
            if (run.ValueKind != JsonValueKind.Array || run.GetArrayLength() != 2
                || run[0].ValueKind != JsonValueKind.Number || !run[0].TryGetSingle(out float seconds) || !float.IsFinite(seconds) || seconds < 0f
                || !Whole(run[1], out int count) || count <= 0)
            {
                throw Bad(sourceName, "every entry of \"frames\" must be [seconds, count] with seconds a number from 0 up and a count from 1 up");
            }
            total += count;
            if (total > MaxFrames)
            {
                throw Bad(sourceName, string.Create(CultureInfo.InvariantCulture, $"its \"frames\" add up to more than {MaxFrames} frames, a day at 240 frames a second, which no run lasts"));
            }
            runs.Add(new FrameRun(seconds, count));
        }
        return runs;
    }

    private static List<HashCheck> ReadChecks(JsonElement checks, long frameCount, string sourceName)
    {
        string shape = string.Create(CultureInfo.InvariantCulture, $"every entry of \"checks\" must be [frame, \"16 hex digits\"] in frame order, the last at its last frame ({frameCount})");
        if (checks.ValueKind != JsonValueKind.Array)
        {
            throw Bad(sourceName, shape);
        }
        var list = new List<HashCheck>();
        long previous = -1;
        foreach (JsonElement c in checks.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 2
                || c[0].ValueKind != JsonValueKind.Number || !c[0].TryGetInt64(out long frame) || frame <= previous || frame > frameCount
                || c[1].ValueKind != JsonValueKind.String || c[1].GetRawText() is not { Length: 18 } quoted
                || !ulong.TryParse(quoted.AsSpan(1, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash))
            {
                throw Bad(sourceName, shape);
            }
            list.Add(new HashCheck(frame, hash));
            previous = frame;
        }
        if (previous != frameCount)
        {
            throw Bad(sourceName, shape);
        }
        return list;
    }

    private static List<ButtonChange> ReadButtons(JsonElement buttons, long frameCount, string sourceName)
    {
        const string shape = "every entry of \"buttons\" must be [frame, keyboard buttons, pad buttons, pad axis from -1 to 1, unfocused 0 or 1], in frame order";
        if (buttons.ValueKind != JsonValueKind.Array)
        {
            throw Bad(sourceName, shape);
        }
        const int all = (int)(GameButtons.Confirm | GameButtons.Pause | GameButtons.Up | GameButtons.Down | GameButtons.Left | GameButtons.Right | GameButtons.Back);
        var list = new List<ButtonChange>();
        long last = 0;
        foreach (JsonElement e in buttons.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 5
                || !e[0].TryGetInt64(out long frame) || frame < 1 || frame > frameCount + 1 || frame < last
                || !Whole(e[1], out int keys) || (keys & ~all) != 0
                || !Whole(e[2], out int pad) || (pad & ~all) != 0
                || e[3].ValueKind != JsonValueKind.Number || !e[3].TryGetSingle(out float axis) || !(axis >= -1f && axis <= 1f)
                || !Whole(e[4], out int unfocused) || unfocused is not (0 or 1))
            {
                throw Bad(sourceName, shape);
            }
            last = frame;
            list.Add(new ButtonChange(frame, new ButtonSample((GameButtons)keys, (GameButtons)pad, axis, unfocused == 1)));
        }
        return list;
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
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("frame", out JsonElement f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt64(out long frame) || frame < 1)
            {
                throw Bad(sourceName, shape);
            }
            if (e.TryGetProperty("screen", out JsonElement size) && size.ValueKind == JsonValueKind.Array && size.GetArrayLength() == 2
                && Whole(size[0], out int w) && Whole(size[1], out int h) && w > 0 && h > 0)
            {
                list.Add(new RunEvent(frame, RunEventKind.Screen, w, h));
            }
            else if (e.TryGetProperty("game", out JsonElement game) && game.ValueKind == JsonValueKind.String && (game.ValueEquals("hidden") || game.ValueEquals("shown")))
            {
                list.Add(new RunEvent(frame, game.ValueEquals("shown") ? RunEventKind.Shown : RunEventKind.Hidden));
            }
            else
            {
                throw Bad(sourceName, shape);
            }
        }
        return list;
    }

    /// <summary>A whole number that fits an int; false for any other value, of any kind, where the reader's own methods throw.</summary>
    private static bool Whole(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    // A string escaping half of a surrogate pair is valid JSON but has no text; the reader throws on it.
    private static string Text(JsonElement e, string what, string sourceName)
    {
        try
        {
            return e.GetString()!;
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidDataException($"{sourceName} is not a usable replay: {what} is not readable text (half of a surrogate pair).", ex);
        }
    }

    /// <summary>The value as the file gives it, cut short: a message stays one line.</summary>
    private static string Raw(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 40 && !raw.Any(char.IsControl) ? raw : string.Concat(raw.Where(c => !char.IsControl(c)).Take(40)) + "...";
    }

    private static string Name(JsonProperty p, string sourceName)
    {
        try
        {
            return p.Name;
        }
        catch (InvalidOperationException ex)
        {
            throw new InvalidDataException($"{sourceName} is not a usable replay: the name of a stored record is not readable text (half of a surrogate pair).", ex);
        }
    }

    private static JsonElement Member(JsonElement root, string name, JsonValueKind kind, string sourceName) =>
        root.TryGetProperty(name, out JsonElement e) && e.ValueKind == kind
            ? e
            : throw Bad(sourceName, $"it needs a \"{name}\" member ({kind.ToString().ToLowerInvariant()})");

    private static InvalidDataException Bad(string sourceName, string problem) => new($"{sourceName} is not a usable replay: {problem}.");
}

/// <summary>The engine's state hash <paramref name="Hash"/> after frame <paramref name="Frame"/> (see <see cref="Diagnostics.EngineStateHash"/>).</summary>
public readonly record struct HashCheck(long Frame, ulong Hash);

/// <summary><paramref name="Count"/> frames in a row that each lasted <paramref name="Seconds"/> of real time.</summary>
public readonly record struct FrameRun(float Seconds, int Count);

