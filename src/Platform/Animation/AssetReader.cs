using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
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
    public static T Read<[DynamicallyAccessedMembers(KnownTypes.Members)] T>(string json, string fileName, out AssetSource source)
        where T : new()
    {
        KnownTypes.Add(typeof(T));
        JsonNode root = JsonFileReader.Parse(Encoding.UTF8.GetBytes(json), fileName);
        source = AssetSource.Of(root);
        var result = new T();
        Fill(result, root);
        return result;
    }

    private static void Fill(object target, JsonNode node)
    {
        Type type = target.GetType();
        node.Expect(JsonKind.Object, $"the {type.Name}");
        foreach (KeyValuePair<string, JsonNode> member in node.Members)
        {
            if (!Fields(type).TryGetValue(member.Key, out FieldInfo? field))
            {
                throw member.Value.Error($"{type.Name} has no field {Quote.Text(member.Key)} (known: {string.Join(", ", Fields(type).Keys)})");
            }
            field.SetValue(target, Convert(member.Value, field.FieldType, $"{type.Name}.{member.Key}"));
        }
    }

    // The same value rules as scene and template files (JsonNode's readers): exact enumeration names, every
    // component of a vector, finite numbers that fit their type.
    private static object? Convert(JsonNode n, Type type, string what)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return n.Kind == JsonKind.Null ? null : Convert(n, nullable, what);
        }
        if (type == typeof(string))
        {
            return n.AsString(what);
        }
        if (type == typeof(bool))
        {
            return n.AsBool(what);
        }
        if (type == typeof(int))
        {
            return (int)n.AsInteger(what, int.MinValue, int.MaxValue);
        }
        if (type == typeof(float))
        {
            return n.AsFloat(what);
        }
        if (type == typeof(double))
        {
            return n.AsDouble(what);
        }
        if (type.IsEnum)
        {
            return n.AsEnum(type, what);
        }
        if (type == typeof(Vector3))
        {
            float[] v = n.AsFloats(3, 3, what);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Quaternion))
        {
            float[] v = n.AsFloats(4, 4, what);
            return new Quaternion(v[0], v[1], v[2], v[3]);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // A single number stands for a list of one: the value of a key of a float track.
            if (n.Kind == JsonKind.Number && type == typeof(List<float>))
            {
                return new List<float> { n.AsFloat(what) };
            }
            n.Expect(JsonKind.Array, what);
            Type item = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(Known(type).Type)!;
            for (int i = 0; i < n.Items.Count; i++)
            {
                list.Add(Convert(n.Items[i], item, $"{what}[{i}]"));
            }
            return list;
        }
        if (type.IsClass && KnownTypes.Find(type) is { } known && known.Type.GetConstructor(Type.EmptyTypes) is not null && Fields(type).Count > 0)
        {
            object record = Activator.CreateInstance(known.Type)!;
            Fill(record, n);
            return record;
        }
        throw n.Error($"fields of type {type.Name} cannot be read from files");
    }

    // The records and lists of an asset are reached through field types, which the native build cannot follow:
    // the platform names them in KnownTypes, and a type it missed fails here in both builds alike.
    private static KnownType Known(Type type) =>
        KnownTypes.Find(type) ?? throw new InvalidOperationException($"{type.FullName} is read from animation files but was never made known with KnownTypes.Add.");

    private static Dictionary<string, FieldInfo> Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo f in Known(t).Type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.GetCustomAttribute<AssetFieldAttribute>() is { } a)
            {
                fields.Add(a.Name, f);
            }
        }
        return fields;
    });
}
