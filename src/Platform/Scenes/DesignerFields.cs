using System.Collections.Concurrent;
using System.Reflection;

namespace FeverBoard.Platform.Scenes;

/// <summary>One designer field of a type: its key in files and the field itself.</summary>
public sealed record DesignerFieldInfo(string Key, FieldInfo Field);

/// <summary>The designer fields of types, found once per type by reflection and cached.</summary>
public static class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyList<DesignerFieldInfo>> Cache = new();

    /// <summary>Designer fields of <paramref name="type"/> and its bases, base fields first, each in declaration order.</summary>
    public static IReadOnlyList<DesignerFieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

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

    private static IReadOnlyList<DesignerFieldInfo> Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        chain.Reverse();
        var result = new List<DesignerFieldInfo>();
        foreach (Type t in chain)
        {
            FieldInfo[] fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order for fields of one type.
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo f in fields)
            {
                DesignerFieldAttribute? a = f.GetCustomAttribute<DesignerFieldAttribute>();
                if (a is not null)
                {
                    result.Add(new DesignerFieldInfo(a.Name ?? f.Name, f));
                }
            }
        }
        return result;
    }
}
