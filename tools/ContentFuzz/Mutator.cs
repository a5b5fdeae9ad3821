using System.Text;

namespace FeverBoard.ContentFuzz;

/// <summary>The kinds of damage a mutant carries.</summary>
public enum MutationKind
{
    /// <summary>
    /// FuzzPlan casts an index below KindCount to this enum, so the values must run from 0 without
    /// gaps; reordering them changes which kind each index of a plan gets.
    /// </summary>
    DeleteMember,
    DuplicateMember,
    SwapType,
    Null,
    Truncate,
    BadEscape,
    InvalidUtf8,
    Nul,
    HugeNumber,
    NonFiniteNumber,
    BadPath,
    UnknownType,
    DeepNesting,
    HugeString,

    /// <summary>The items of one list repeated 10,000 times (fewer when the file would pass 8 MB).</summary>
    RepeatList,

    /// <summary>An instance of a level, or of the template itself, added to a template's children: what it spawns points back.</summary>
    SpawnBack,

    /// <summary>Not bytes: the file replaced by a named pipe, a link to /dev/zero, a folder or a dangling link (see <see cref="FuzzHarness"/>).</summary>
    NonRegularFile,
}

/// <summary>
/// Seeded mutations of one content file: the same seed and file give the same mutant, so a failing one can be
/// replayed from the figures alone.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// These entries are JSON source text put in place of a whole value, so string entries carry
    /// their own quotes.
    /// </summary>
    private static readonly string[] Swaps = ["0", "-1", "2.5", "true", "false", "\"x\"", "\"\"", "[]", "{}", "[1, 2]", "{\"x\": 1}"];

    /// <summary>
    /// 2147483648 is one past the largest 32-bit signed integer, and 1e-400 is too small for a
    /// double to tell from zero.
    /// </summary>
    private static readonly string[] HugeNumbers = ["99999999999999999999", "-99999999999999999999", "2147483648", "1e-400", "123456789012345678901234567890.5"];

    /// <summary>
    /// 1e39 is beyond a float but still finite as a double; 1e309 is beyond both.
    /// </summary>
    private static readonly string[] NonFinite = ["1e39", "-1e39", "1e309", "-1e309", "1e400"];

    private static readonly string[] BadPaths =
    [
        "\"../../../etc/passwd\"", "\"/etc/passwd\"", "\"/dev/zero\"", "\"\\u0000\"", "\"a\\u0000b\"", "\"C:\\\\Windows\\\\x\"",
        "\"..\"", "\"\"", "\"a/../../b\"", "\"con\"", "\"\\\\\\\\server\\\\share\"", "\"templates/../../x\"",
    ];

    private static readonly string[] UnknownTypes = ["\"NoSuchType\"", "\"System.IO.File\"", "\"Component\"", "\"\"", "\"cgamemanager\"", "\"SceneObject\""];

    /// <summary>
    /// Unlike the tables above, these have no quotes, because InsertInString places them inside an
    /// existing string.
    /// </summary>
    private static readonly string[] Escapes = ["\\uD800", "\\uDFFF", "\\uDC00x", "\\u12", "\\x41", "\\", "\\q", "\\u0000", "\\uD83D"];

    /// <summary>How many kinds there are.</summary>
    public static int KindCount { get; } = Enum.GetValues<MutationKind>().Length;

    /// <summary>The kinds that are written as bytes (all but <see cref="MutationKind.NonRegularFile"/>).</summary>
    public static IReadOnlyList<MutationKind> ByteKinds { get; } = [.. Enum.GetValues<MutationKind>().Where(static k => k != MutationKind.NonRegularFile)];

    /// <summary>The most bytes a repeated list may make a file.</summary>
    public const int MaxRepeatedBytes = 8 * 1024 * 1024;

    private static readonly string[] SpawnTargets = ["Level1", "Level3", "Level6", "LevelBase"];

    /// <summary>The mutant of <paramref name="original"/> of <paramref name="kind"/>, placed by <paramref name="seed"/>.</summary>
    public static byte[] Mutate(byte[] original, JsonSpans spans, MutationKind kind, int seed)
    {
        var random = new Random(seed);
        return kind switch
        {
            MutationKind.DeleteMember => Cut(original, Pick(random, spans.Members), withComma: true),
            MutationKind.DuplicateMember => Duplicate(original, Pick(random, spans.Members)),
            MutationKind.SwapType => Replace(original, Pick(random, spans.Values), Swaps[random.Next(Swaps.Length)]),
            MutationKind.Null => Replace(original, Pick(random, spans.Values), "null"),
            MutationKind.Truncate => original[..random.Next(0, original.Length)],
            MutationKind.BadEscape => InsertInString(original, Pick(random, spans.Strings), random, Encoding.UTF8.GetBytes(Escapes[random.Next(Escapes.Length)])),
            MutationKind.InvalidUtf8 => InsertInString(original, Pick(random, spans.Strings), random, random.Next(3) switch
            {
                0 => [0xFF],
                1 => [0xC0, 0xAF],
                _ => [0xED, 0xA0, 0x80],
            }),
            MutationKind.Nul => random.Next(2) == 0
                ? InsertInString(original, Pick(random, spans.Strings), random, "\\u0000"u8.ToArray())
                : InsertInString(original, Pick(random, spans.Strings), random, [0]),
            MutationKind.HugeNumber => Replace(original, Pick(random, spans.Numbers), HugeNumbers[random.Next(HugeNumbers.Length)]),
            MutationKind.NonFiniteNumber => Replace(original, Pick(random, spans.Numbers), NonFinite[random.Next(NonFinite.Length)]),
            MutationKind.BadPath => Replace(original, Pick(random, spans.Strings), BadPaths[random.Next(BadPaths.Length)]),
            MutationKind.UnknownType => Replace(original, Pick(random, spans.TypeNames.Count > 0 ? spans.TypeNames : spans.Strings), UnknownTypes[random.Next(UnknownTypes.Length)]),
            MutationKind.DeepNesting => Replace(original, Pick(random, spans.Values), Nested(random)),
            MutationKind.RepeatList => Repeat(original, Pick(random, spans.ArrayItems)),
            MutationKind.SpawnBack => SpawnBack(original, spans, random),
            MutationKind.NonRegularFile => original,
            _ => Replace(original, Pick(random, spans.Strings), "\"" + new string('A', random.Next(2) == 0 ? 70_000 : 1_000_000) + "\""),
        };
    }

    private static byte[] Repeat(byte[] bytes, JsonSpans.Span? items)
    {
        if (items is not { } s)
        {
            return bytes;
        }
        int length = s.End - s.Start;
        int times = (int)Math.Clamp((MaxRepeatedBytes - bytes.Length) / (length + 2L), 2, 10_000);
        var b = new List<byte>(bytes.Length + (times * (length + 2)));
        b.AddRange(bytes.AsSpan(0, s.End));
        for (int i = 1; i < times; i++)
        {
            b.AddRange(", "u8);
            b.AddRange(bytes.AsSpan(s.Start, length));
        }
        b.AddRange(bytes.AsSpan(s.End));
        return [.. b];
    }

    // Into an existing children list when there is one (a second "children" key would only be refused as a repeat),
    // else a children list of its own at the top of the object.
    private static byte[] SpawnBack(byte[] bytes, JsonSpans spans, Random random)
    {
        string target = SpawnTargets[random.Next(SpawnTargets.Length)];
        if (spans.ChildrenInside.Count > 0)
        {
            int at = spans.ChildrenInside[random.Next(spans.ChildrenInside.Count)];
            return [.. bytes.AsSpan(0, at), .. Encoding.UTF8.GetBytes($"{{ \"template\": \"{target}\" }}, "), .. bytes.AsSpan(at)];
        }
        if (spans.RootInside < 0)
        {
            return bytes;
        }
        return [.. bytes.AsSpan(0, spans.RootInside), .. Encoding.UTF8.GetBytes($" \"children\": [{{ \"template\": \"{target}\" }}],"), .. bytes.AsSpan(spans.RootInside)];
    }

    /// <summary>
    /// Null stands for an empty list and draws nothing from the random source; each helper tests
    /// for it.
    /// </summary>
    private static JsonSpans.Span? Pick(Random random, List<JsonSpans.Span> spans) =>
        spans.Count == 0 ? null : spans[random.Next(spans.Count)];

    /// <summary>
    /// Both shapes are balanced, so only the depth is unusual: at depth 2 they would be [[]] and
    /// {"a":{"a":1}}.
    /// </summary>
    private static string Nested(Random random)
    {
        int depth = random.Next(2) == 0 ? 200 : 5000;
        return random.Next(2) == 0
            ? new string('[', depth) + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
    }

    private static byte[] Replace(byte[] bytes, JsonSpans.Span? at, string text)
    {
        if (at is not { } s)
        {
            return bytes;
        }
        // Start is the first byte dropped and End the first byte kept, so a string's quotes go
        // with it.
        return [.. bytes.AsSpan(0, s.Start), .. Encoding.UTF8.GetBytes(text), .. bytes.AsSpan(s.End)];
    }

    // A member cut with the comma after it (or before it when it is the last) keeps the rest well-formed.
    private static byte[] Cut(byte[] bytes, JsonSpans.Span? at, bool withComma)
    {
        if (at is not { } s)
        {
            return bytes;
        }
        int end = s.End;
        // The probe looks past whitespace for a comma, and the cut grows only if one is found.
        // Cutting the first member of {"a": 1, "b": 2} removes bytes 1 to 7, comma included, and
        // leaves { "b": 2}.
        int probe = end;
        while (withComma && probe < bytes.Length && bytes[probe] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
        {
            probe++;
        }
        if (probe < bytes.Length && bytes[probe] == (byte)',')
        {
            end = probe + 1;
        }
        return [.. bytes.AsSpan(0, s.Start), .. bytes.AsSpan(end)];
    }

    private static byte[] Duplicate(byte[] bytes, JsonSpans.Span? at)
    {
        if (at is not { } s)
        {
            return bytes;
        }
        // The copy follows the member directly, ahead of any comma after it, so {"a": 1} becomes
        // {"a": 1, "a": 1}.
        return [.. bytes.AsSpan(0, s.End), .. ", "u8, .. bytes.AsSpan(s.Start, s.End - s.Start), .. bytes.AsSpan(s.End)];
    }

    private static byte[] InsertInString(byte[] bytes, JsonSpans.Span? at, Random random, byte[] insert)
    {
        if (at is not { } s || s.End - s.Start < 2)
        {
            return bytes;
        }
        // The position runs from just after the opening quote to just before the closing one, so
        // the insert stays between them. An empty string at 9 to 11 gives only 10.
        int where = s.Start + 1 + random.Next(0, s.End - s.Start - 1);
        return [.. bytes.AsSpan(0, where), .. insert, .. bytes.AsSpan(where)];
    }
}
