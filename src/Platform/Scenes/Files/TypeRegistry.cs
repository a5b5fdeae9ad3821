using System.Reflection;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// The types content files may name: components and data assets of the assemblies the host registered. Nothing
/// else is looked up, so a file can never make the loader reach into an arbitrary assembly.
/// </summary>
public sealed class TypeRegistry
{
    private readonly HashSet<Assembly> _assemblies = [];
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>A registry that knows the platform's own types.</summary>
    public TypeRegistry() => Add(typeof(Component).Assembly);

    /// <summary>Makes the components and data assets of <paramref name="assembly"/> nameable in files.</summary>
    public TypeRegistry Add(Assembly assembly)
    {
        if (!_assemblies.Add(assembly))
        {
            return this;
        }
        foreach (Type t in assembly.GetTypes())
        {
            if (IsNameable(t))
            {
                Add(t);
            }
        }
        return this;
    }

    /// <summary>Makes one type nameable, e.g. a test component.</summary>
    public TypeRegistry Add(Type type)
    {
        if (!IsNameable(type))
        {
            throw new ArgumentException($"{type.FullName} is neither a concrete component nor a data asset with a parameterless constructor.", nameof(type));
        }
        string full = type.FullName!.Replace('+', '.');
        if (_byFullName.TryAdd(full, type))
        {
            if (!_bySimpleName.TryGetValue(type.Name, out List<Type>? list))
            {
                _bySimpleName[type.Name] = list = [];
            }
            list.Add(type);
        }
        return this;
    }

    /// <summary>
    /// Finds a registered type by its simple name ("CGameManager") or full name; a simple name that two registered
    /// types share is refused with both full names, so the designer can pick one.
    /// </summary>
    internal bool TryResolve(string name, out Type? type, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out type))
        {
            return true;
        }
        if (_bySimpleName.TryGetValue(name, out List<Type>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            problem = $"the type name {Quote.Text(name)} is ambiguous: write one of {string.Join(", ", list.Select(t => t.FullName!.Replace('+', '.')))}";
            type = null;
            return false;
        }
        problem = $"no registered type is called {Quote.Text(name)}";
        type = null;
        return false;
    }

    private static bool IsNameable(Type t) =>
        t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
        && (typeof(Component).IsAssignableFrom(t) || typeof(IDataAsset).IsAssignableFrom(t))
        && t.GetConstructor(Type.EmptyTypes) is not null
        && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);
}
