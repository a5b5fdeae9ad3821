using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace FeverBoard.Platform.Scenes;

/// <summary>One designer field of a type: its key in files and the field itself.</summary>
public sealed record DesignerFieldInfo(string Key, FieldInfo Field);

/// <summary>The designer fields of types, found once per type by reflection and cached.</summary>
public static class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<DesignerFieldInfo>> Cache = new();

    /// <summary>
    /// Designer fields of <paramref name="type"/> and its bases, base fields first, each in declaration order; none
    /// for a type that is not in <see cref="KnownTypes"/>, whose members the native build may not keep.
    /// </summary>
    public static IReadOnlyList<DesignerFieldInfo> Of(Type type)
    {
        if (Cache.TryGetValue(type, out IReadOnlyList<DesignerFieldInfo>? fields))
        {
            return fields;
        }
        // A type not known yet is not remembered as having no fields: it may be made known later in the process.
        return KnownTypes.Find(type) is { } known ? Cache.GetOrAdd(type, Collect(known.Type)) : [];
    }

    /// <summary>The designer field of <paramref name="type"/> keyed <paramref name="key"/>, or null.</summary>
    public static DesignerFieldInfo? Find(Type type, string key)
    {
        foreach (DesignerFieldInfo f in Of(type))
        {
            if (string.Equals(f.Key, key, StringComparison.Ordinal))
            {
                return f;
            }
        }
        return null;
    }

    private static List<DesignerFieldInfo> Collect([DynamicallyAccessedMembers(KnownTypes.Members)] Type type)
    {
        // A base class is walked when it is known itself: the trimmer keeps a private field of a base only then.
        // The content tests list every base that declares designer fields and is missing.
        List<DesignerFieldInfo> result = type.BaseType is { } parent && KnownTypes.Find(parent) is { } known ? Collect(known.Type) : [];
        var declared = new List<(DesignerFieldAttribute Attribute, FieldInfo Field)>();
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            if (f.GetCustomAttribute<DesignerFieldAttribute>() is { } a)
            {
                declared.Add((a, f));
            }
        }
        // The source line, not reflection's order, which neither runtime promises. The fields of a partial type
        // declared in several files interleave by line; the name breaks a tie, so the order never rests on reflection.
        foreach ((DesignerFieldAttribute a, FieldInfo f) in declared.OrderBy(static d => d.Attribute.Line).ThenBy(static d => d.Field.Name, StringComparer.Ordinal))
        {
            result.Add(new DesignerFieldInfo(a.Name ?? f.Name, f));
        }
        return result;
    }
}
