using System.Text.Json;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Input;

/// <summary>
/// A pad script as a file: a JSON array of states by frame, each holding until the next, e.g.
/// <c>[{ "frame": 40, "pad": ["start"] }, { "frame": 44 }, { "frame": 90, "axis": 0.5 }]</c>: "pad" names the pad
/// buttons held ("a", "b", "start", "up", "down", "left", "right"), "keys" the keyboard's ("pause", "confirm"),
/// "axis" the pose axis (-1 to 1, up positive) and "unfocused" whether the window has lost the focus.
/// </summary>
public static class ButtonScriptFile
{
    /// <summary>The largest script read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <exception cref="IOException">The file cannot be read or is not a regular file of at most <see cref="MaxFileBytes"/>.</exception>
    /// <exception cref="InvalidDataException">The file is not a pad script.</exception>
    public static ScriptedButtons Load(string path) => new(Parse(TextFile.ReadBytes(path, "pad script", MaxFileBytes), path));

    /// <exception cref="InvalidDataException">The text is not a pad script.</exception>
    public static List<ButtonChange> Parse(ReadOnlyMemory<byte> utf8, string sourceName = "pad script")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(PointerScriptFile.WithoutByteOrderMark(utf8), DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{sourceName} is not a pad script: not valid JSON (line {(e.LineNumber ?? 0) + 1}).", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{sourceName} is not a pad script: it must be a JSON array of states by frame.");
            }
            var changes = new List<ButtonChange>();
            long last = 0;
            int index = 0;
            foreach (JsonElement e in doc.RootElement.EnumerateArray())
            {
                string at = $"{sourceName}, entry {index++}";
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("frame", out JsonElement f) || !f.TryGetInt64(out long frame) || frame < 1 || frame < last)
                {
                    throw new InvalidDataException($"{at}: every state needs a \"frame\", a whole number from 1 up, in frame order.");
                }
                last = frame;
                float axis = 0f;
                if (e.TryGetProperty("axis", out JsonElement a) && !(a.ValueKind == JsonValueKind.Number && a.TryGetSingle(out axis) && axis >= -1f && axis <= 1f))
                {
                    throw new InvalidDataException($"{at}: \"axis\" must be a number from -1 to 1.");
                }
                bool unfocused = e.TryGetProperty("unfocused", out JsonElement u) && (u.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? u.GetBoolean()
                    : throw new InvalidDataException($"{at}: \"unfocused\" must be true or false."));
                changes.Add(new ButtonChange(frame, new ButtonSample(Buttons(e, "keys", at), Buttons(e, "pad", at), axis, unfocused)));
            }
            return changes;
        }
    }

    private static GameButtons Buttons(JsonElement state, string member, string at)
    {
        if (!state.TryGetProperty(member, out JsonElement list))
        {
            return GameButtons.None;
        }
        GameButtons held = GameButtons.None;
        foreach (JsonElement name in list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : throw new InvalidDataException($"{at}: \"{member}\" must be a list of button names."))
        {
            held |= (name.ValueKind == JsonValueKind.String ? name.GetString() : null) switch
            {
                "a" or "confirm" => GameButtons.Confirm,
                "b" => GameButtons.Back,
                "start" or "pause" => GameButtons.Pause,
                "up" => GameButtons.Up,
                "down" => GameButtons.Down,
                "left" => GameButtons.Left,
                "right" => GameButtons.Right,
                _ => throw new InvalidDataException($"{at}: {Quote.Text(name.GetRawText())} is not a button: \"{member}\" names \"a\", \"b\", \"start\", \"up\", \"down\", \"left\" or \"right\" (and \"pause\" or \"confirm\")."),
            };
        }
        return held;
    }
}
