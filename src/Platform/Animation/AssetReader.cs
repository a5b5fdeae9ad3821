using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Platform.Animation;

/// <summary>
/// Fills animation assets (records of <see cref="AssetFieldAttribute"/> fields, and lists of them) from a content
/// file read by <see cref="JsonFileReader"/>. Every problem throws <see cref="SceneFileException"/> naming the file,
/// the line and the JSON path, because content is human-edited. Reflection runs while loading only.
/// </summary>
internal static class AssetReader
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();

    /// <summary>A new <typeparamref name="T"/> filled from the JSON object in <paramref name="json"/>, and where its values stand.</summary>
    public static T Read<T>(string json, string fileName, out AssetSource source)
        where T : new()
    {
        JsonNode root = JsonFileReader.Parse(Encoding.UTF8.GetBytes(json), fileName);
        source = AssetSource.Of(root);
        var result = new T();
        Fill(result, root);
        return result;
    }

    private static void Fill(object target, JsonNode node)
    {
        if (node.Kind != JsonKind.Object)
        {
            throw Expected("an object", node);
        }
        Type type = target.GetType();
        foreach (KeyValuePair<string, JsonNode> member in node.Members)
        {
            if (!Fields(type).TryGetValue(member.Key, out FieldInfo? field))
            {
                throw member.Value.Error($"{type.Name} has no field '{member.Key}' (known: {string.Join(", ", Fields(type).Keys)})");
            }
            field.SetValue(target, Convert(member.Value, field.FieldType));
        }
    }

    private static object? Convert(JsonNode n, Type type)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return n.Kind == JsonKind.Null ? null : Convert(n, nullable);
        }
        if (type == typeof(string))
        {
            return n.Kind == JsonKind.String ? n.Text : throw Expected("a string", n);
        }
        if (type == typeof(bool))
        {
            return n.Kind switch
            {
                JsonKind.True => true,
                JsonKind.False => false,
                _ => throw Expected("true or false", n),
            };
        }
        if (type == typeof(int))
        {
            return n.Kind == JsonKind.Number && int.TryParse(n.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)
                ? i
                : throw Expected("a whole number", n);
        }
        if (type == typeof(float))
        {
            return (float)Number(n);
        }
        if (type == typeof(double))
        {
            return Number(n);
        }
        if (type.IsEnum)
        {
            if (n.Kind == JsonKind.String && Enum.TryParse(type, n.Text, ignoreCase: true, out object? value) && Enum.IsDefined(type, value))
            {
                return value;
            }
            throw Expected($"one of {string.Join(", ", Enum.GetNames(type))}", n);
        }
        if (type == typeof(Vector3))
        {
            float[] v = Numbers(n, 3);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
        {
            float[] v = Numbers(n, 4);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A single number stands for a list of one: the value of a key of a float track.
            if (n.Kind == JsonKind.Number && type == typeof(List<float>))
            {
                return new List<float> { (float)Number(n) };
            }
            if (n.Kind != JsonKind.Array)
            {
                throw Expected("a list", n);
            }
            Type item = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (JsonNode child in n.Items)
            {
                list.Add(Convert(child, item));
            }
            return list;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && Fields(type).Count > 0)
        {
            object record = Activator.CreateInstance(type)!;
            Fill(record, n);
            return record;
        }
        throw n.Error($"fields of type {type.Name} cannot be read from files");
    }

    private static Dictionary<string, FieldInfo> Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.GetCustomAttribute<AssetFieldAttribute>() is { } a)
            {
                fields.Add(a.Name, f);
            }
        }
        return fields;
    });

    private static double Number(JsonNode n) =>
        n.Kind == JsonKind.Number ? double.Parse(n.Text, NumberStyles.Float, CultureInfo.InvariantCulture) : throw Expected("a number", n);

    /// <summary>A vector written as [x, y, z(, w)] or {"x": .., "y": .., ...}; components left out of the object form are 0.</summary>
    private static float[] Numbers(JsonNode n, int count)
    {
        var result = new float[count];
        if (n.Kind == JsonKind.Array && n.Items.Count == count)
        {
            for (int i = 0; i < count; i++)
            {
                result[i] = (float)Number(n.Items[i]);
            }
            return result;
        }
        if (n.Kind == JsonKind.Object)
        {
            string[] names = ["x", "y", "z", "w"];
            foreach (KeyValuePair<string, JsonNode> m in n.Members)
            {
                int i = Array.IndexOf(names, m.Key);
                if (i < 0 || i >= count)
                {
                    throw m.Value.Error("is not a component of the vector");
                }
                result[i] = (float)Number(m.Value);
            }
            return result;
        }
        throw Expected($"a list of {count} numbers", n);
    }

    private static SceneFileException Expected(string what, JsonNode found) => found.Error($"expected {what}, found {Describe(found)}");

    private static string Describe(JsonNode n) => n.Kind switch
    {
        JsonKind.String => $"\"{n.Text}\"",
        JsonKind.Number => n.Text,
        JsonKind.Array => "a list",
        JsonKind.Object => "an object",
        JsonKind.True => "true",
        JsonKind.False => "false",
        _ => "null",
    };
}
