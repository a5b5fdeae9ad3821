using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace FeverBoard.Platform.Scenes;

/// <summary>
/// The types whose members the engine reaches by reflection: components, data assets, designer records, stored
/// records and the lists of them. A type reached only through a field's declared type (a record inside a record, a
/// <c>List&lt;T&gt;</c> of one) cannot be followed by the native build's trimmer, so it is named here, and everything
/// named here keeps all its members in that build. The JIT build follows the same rule, so the two never differ.
/// </summary>
public static class KnownTypes
{
    /// <summary>
    /// What the engine may reach on a known type: its constructors, to make one, and its fields, public or not, to
    /// read, write and copy them.
    /// </summary>
    public const DynamicallyAccessedMemberTypes Members =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>
    /// What the engine may reach on a type that files name (a component, a data asset): also its methods, which
    /// bindings call and hooks override, and its properties, which clips animate.
    /// </summary>
    public const DynamicallyAccessedMemberTypes Nameable = Members
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties;

    private static readonly ConcurrentDictionary<Type, KnownType> Types = new();

    // The platform's own lists are known before anything reads a file or a record.
    static KnownTypes() => _ = Files.PlatformTypes.Known;

    /// <summary>Makes <paramref name="type"/> known; adding it again changes nothing.</summary>
    /// <returns>Its entry.</returns>
    public static KnownType Add([DynamicallyAccessedMembers(Members)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Types.TryGetValue(type, out KnownType? known) ? known : Types.GetOrAdd(type, new KnownType(type));
    }

    /// <summary>The entry of <paramref name="type"/>, or null when nothing made it known.</summary>
    public static KnownType? Find(Type type) => Types.GetValueOrDefault(type);

    /// <summary>Whether <paramref name="type"/> is known.</summary>
    public static bool Contains(Type type) => Types.ContainsKey(type);
}

/// <summary>A type files may name, carried with the annotation that lets the engine reflect on it in the native build.</summary>
public sealed class NameableType
{
    internal NameableType([DynamicallyAccessedMembers(KnownTypes.Nameable)] Type type) => Type = type;

    /// <summary>The type itself.</summary>
    [DynamicallyAccessedMembers(KnownTypes.Nameable)]
    public Type Type { get; }

    /// <inheritdoc />
    public override string ToString() => Type.FullName ?? Type.Name;
}

/// <summary>A known type, carried with the annotation that lets the engine reflect on it in the native build.</summary>
public sealed class KnownType
{
    internal KnownType([DynamicallyAccessedMembers(KnownTypes.Members)] Type type) => Type = type;

    /// <summary>The type itself.</summary>
    [DynamicallyAccessedMembers(KnownTypes.Members)]
    public Type Type { get; }

    /// <inheritdoc />
    public override string ToString() => Type.FullName ?? Type.Name;
}

