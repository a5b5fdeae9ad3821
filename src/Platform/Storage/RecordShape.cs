using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace FeverBoard.Platform.Storage;

/// <summary>The serialised fields of one record type, found by reflection once and cached for the process.</summary>
internal sealed class RecordShape
{
    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    private readonly Field[] _fields;
    private readonly Dictionary<string, Field> _byName;

    private RecordShape(Type type)
    {
        Type = type;
        var fields = new List<Field>();
        var byName = new Dictionary<string, Field>(StringComparer.Ordinal);
        foreach (FieldInfo info in DeclaredFields(type))
        {
            var field = new Field(info, JsonEncodedText.Encode(info.Name), ValueCodec.For(info.FieldType, info));
            if (!byName.TryAdd(info.Name, field))
            {
                throw new NotSupportedException(
                    $"Record {type.FullName} has two public fields named '{info.Name}'; their JSON members would clash.");
            }
            fields.Add(field);
        }
        _fields = [.. fields];
        _byName = byName;
    }

    public Type Type { get; }

    public static RecordShape Of(Type type) => Shapes.GetOrAdd(type, static t => new RecordShape(t));

    public void Write(Utf8JsonWriter writer, object record)
    {
        writer.WriteStartObject();
        foreach (Field field in _fields)
        {
            writer.WritePropertyName(field.Name);
            field.Codec.Write(writer, field.Info.GetValue(record));
        }
        writer.WriteEndObject();
    }

    /// <summary>Checks every known member before assigning any, so a failed read leaves the record as it was.</summary>
    /// <returns>Null on success, else what was wrong.</returns>
    internal string? ReadInto(JsonElement element, object record)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return "expected an object, found " + ValueCodec.Describe(element);
        }
        var values = new List<(Field Field, object? Value)>();
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!_byName.TryGetValue(property.Name, out Field? field))
            {
                continue;
            }
            string? problem = field.Codec.TryRead(property.Value, out object? value);
            if (problem != null)
            {
                return $"member '{property.Name}': {problem}";
            }
            values.Add((field, value));
        }
        foreach ((Field field, object? value) in values)
        {
            field.Info.SetValue(record, value);
        }
        return null;
    }

    // Base-class fields first; within a class the metadata order, which the compiler keeps as declared.
    private static IEnumerable<FieldInfo> DeclaredFields(Type type)
    {
        var chain = new Stack<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Push(t);
        }
        foreach (Type t in chain)
        {
            FieldInfo[] declared = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo field in declared)
            {
                yield return field;
            }
        }
    }

    private sealed record Field(FieldInfo Info, JsonEncodedText Name, ValueCodec Codec);
}
