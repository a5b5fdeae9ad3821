/*
 * Turns JSON text into an object graph by reflection, steered by the attributed fields of the
 * target type. Read parses the text and hands the root element to Fill, which looks up each
 * property in the map from Fields and stores what Convert returns. Convert picks a reader by the
 * field's declared type and, for a nested record or a list, recurses through Fill or itself. The
 * JSON path grows with each level, so an error can name the exact value. Apart from the cached
 * field maps, no state outlives a call.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// Fills animation assets (records of <see cref="AssetFieldAttribute"/> fields, and lists of them) from JSON with
/// comments and trailing commas. Every problem throws <see cref="InvalidDataException"/> naming the file and the JSON
/// path, because content is human-edited. Reflection runs while loading only.
/// </summary>
internal static class AssetJson
{
    /// <summary>
    /// Maps are built on first use of a type and only read afterwards. Two threads that race on the
    /// same type may both build one, but GetOrAdd keeps a single result.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A new <typeparamref name="T"/> filled from the JSON object in <paramref name="json"/>.</summary>
    public static T Read<T>(string json, string fileName)
        where T : new()
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{fileName}: line {(e.LineNumber ?? 0) + 1}: not valid JSON ({e.Message})", e);
        }
        // Elements are views into the document, so the whole result must be built before it is
        // disposed.
        using (document)
        {
            var result = new T();
            Fill(result, document.RootElement, fileName, "$");
            return result;
        }
    }

    private static void Fill(object target, JsonElement element, string file, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Error(file, path, $"expected an object, found {Describe(element)}");
        }
        Type type = target.GetType();
        // Only keys present in the file are assigned, so absent ones keep their field
        // initializers. A key that occurs twice is assigned twice and the last value stays; a list
        // is replaced, not appended to.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string at = $"{path}.{property.Name}";
            if (!Fields(type).TryGetValue(property.Name, out FieldInfo? field))
            {
                // Rejecting unknown keys keeps a misspelling from silently leaving a default in
                // place. Matching is case-sensitive, so "Speed" does not find "speed".
                throw Error(file, at, $"{type.Name} has no field '{property.Name}' (known: {string.Join(", ", Fields(type).Keys)})");
            }
            field.SetValue(target, Convert(property.Value, field.FieldType, file, at));
        }
    }

    private static object? Convert(JsonElement e, Type type, string file, string path)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            // Only a nullable value type accepts JSON null; for other types null ends in an error.
            return e.ValueKind == JsonValueKind.Null ? null : Convert(e, nullable, file, path);
        }
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Expected("a string", e, file, path);
        }
        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Expected("true or false", e, file, path);
        }
        if (type == typeof(int))
        {
            // TryGetInt32 fails on fractions and on overflow, so 1.5 and 3000000000 are both
            // refused instead of being rounded or wrapped.
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw Expected("a whole number", e, file, path);
        }
        if (type == typeof(float))
        {
            return (float)Number(e, file, path);
        }
        if (type == typeof(double))
        {
            return Number(e, file, path);
        }
        if (type.IsEnum)
        {
            // TryParse also accepts numeric text such as "7" whether or not a member has that
            // value, so IsDefined must check the result.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: true, out object? value) && Enum.IsDefined(type, value))
            {
                return value;
            }
            throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", e, file, path);
        }
        if (type == typeof(Vector3))
        {
            float[] v = Numbers(e, 3, file, path);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
        {
            float[] v = Numbers(e, 4, file, path);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A single number stands for a list of one: the value of a key of a float track.
            if (e.ValueKind == JsonValueKind.Number && type == typeof(List<float>))
            {
                return new List<float> { (float)e.GetDouble() };
            }
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Expected("a list", e, file, path);
            }
            Type item = type.GetGenericArguments()[0];
            // The item type is known only at run time, so the list is filled through the
            // non-generic IList.
            var list = (IList)Activator.CreateInstance(type)!;
            int index = 0;
            foreach (JsonElement child in e.EnumerateArray())
            {
                list.Add(Convert(child, item, file, $"{path}[{index++}]"));
            }
            return list;
        }
        // A class counts as a record only with a public parameterless constructor and at least one
        // attributed field.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && Fields(type).Count > 0)
        {
            object record = Activator.CreateInstance(type)!;
            Fill(record, e, file, path);
            return record;
        }
        // Reached because of the field's declared type, whatever value the file holds.
        throw Error(file, path, $"fields of type {type.Name} cannot be read from files");
    }

    private static Dictionary<string, FieldInfo> Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        // Non-public fields are included, so an asset can keep a loaded field private.
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.GetCustomAttribute<AssetFieldAttribute>() is { } a)
            {
                // Add throws if two fields of a type share a key, so neither can hide the other.
                fields.Add(a.Name, f);
            }
        }
        return fields;
    });

    private static double Number(JsonElement e, string file, string path) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Expected("a number", e, file, path);

    /// <summary>A vector written as [x, y, z(, w)] or {"x": .., "y": .., ...}.</summary>
    private static float[] Numbers(JsonElement e, int count, string file, string path)
    {
        // Starts as zeros, which is what components left out of the object form keep: {"y": 2}
        // read as a Vector3 gives (0, 2, 0). The list form must have exactly count entries.
        var result = new float[count];
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == count)
        {
            int i = 0;
            foreach (JsonElement n in e.EnumerateArray())
            {
                result[i] = (float)Number(n, file, $"{path}[{i}]");
                i++;
            }
            return result;
        }
        if (e.ValueKind == JsonValueKind.Object)
        {
            string[] names = ["x", "y", "z", "w"];
            foreach (JsonProperty p in e.EnumerateObject())
            {
                int i = Array.IndexOf(names, p.Name);
                // For a count of 3, "w" has index 3 and is refused like an unknown name.
                if (i < 0 || i >= count)
                {
                    throw Error(file, $"{path}.{p.Name}", "is not a component of the vector");
                }
                result[i] = (float)Number(p.Value, file, $"{path}.{p.Name}");
            }
            return result;
        }
        throw Expected($"a list of {count} numbers", e, file, path);
    }

    private static InvalidDataException Expected(string what, JsonElement found, string file, string path) =>
        Error(file, path, $"expected {what}, found {Describe(found)}");

    /// <summary>
    /// Numbers appear as written in the file; the last arm turns True, False and Null into their
    /// JSON spelling.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    public static InvalidDataException Error(string file, string path, string message) => new($"{file}: {path}: {message}");
}
