using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Storage;

/// <summary>The serialised fields of one record type, found by reflection once and cached for the process.</summary>
internal sealed class RecordShape
{
    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();

    private readonly Field[] _fields;
    private readonly Dictionary<string, Field> _byName;

    private RecordShape(KnownType known)
    {
        Type type = known.Type;
        Type = type;
        var fields = new List<Field>();
        var byName = new Dictionary<string, Field>(StringComparer.Ordinal);
        foreach (FieldInfo info in DeclaredFields(known.Type))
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

    public static RecordShape Of(KnownType known) => Shapes.GetOrAdd(known.Type, static (_, k) => new RecordShape(k), known);

    /// <summary>The shape of <paramref name="record"/>'s own type, which the caller's <typeparamref name="T"/> made known when it is that type.</summary>
    /// <exception cref="NotSupportedException">The record is of a type derived from <typeparamref name="T"/> that nothing made known.</exception>
    public static RecordShape Of<[DynamicallyAccessedMembers(KnownTypes.Members)] T>(T record)
        where T : class
    {
        KnownTypes.Add(typeof(T));
        Type type = record.GetType();
        return Of(KnownTypes.Find(type)
            ?? throw new NotSupportedException($"Record type {type.FullName} cannot be stored until it is made known with KnownTypes.Add."));
    }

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

    // Base-class fields first; within a class the order reflection gives, which both runtimes take from the
    // declaration (the tests pin it for the JIT build, the release check for the native one). Public fields are
    // listed with the inherited ones, which is what lets the trimmer keep them for a base class too.
    private static List<FieldInfo> DeclaredFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type)
    {
        FieldInfo[] all = type.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var fields = new List<FieldInfo>(all.Length);
        for (Type? level = type; level is not null && level != typeof(object); level = level.BaseType)
        {
            int at = 0;
            foreach (FieldInfo f in all)
            {
                if (f.DeclaringType == level)
                {
                    fields.Insert(at++, f);
                }
            }
        }
        return fields;
    }

    private sealed record Field(FieldInfo Info, JsonEncodedText Name, ValueCodec Codec);
}
