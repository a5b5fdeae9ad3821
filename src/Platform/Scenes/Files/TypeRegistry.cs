using System.Diagnostics.CodeAnalysis;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes.Files;

/// <summary>
/// The types content files may name: the components and data assets the host listed (each assembly lists its own,
/// see <see cref="PlatformTypes"/>). Nothing else is looked up, so a file can never make the loader reach into an
/// arbitrary type, and the native build keeps the members of exactly these.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, List<NameableType>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NameableType> _byFullName = new(StringComparer.Ordinal);

    private readonly List<Action<SceneFileLoader, IReadOnlyList<StagedScene>>> _contentChecks = [];

    /// <summary>A registry that knows the platform's own types.</summary>
    public TypeRegistry() => PlatformTypes.AddTo(this);

    /// <summary>
    /// Checks of what the game needs of its scenes and templates, which files cannot say of themselves (a boot scene
    /// that moves on, the tables that components index): run at the end of <see cref="SceneFileLoader.CheckAll"/>,
    /// so the start, a watch and the tools all refuse the same content. A check throws <see cref="SceneFileException"/>.
    /// </summary>
    public TypeRegistry AddContentCheck(Action<SceneFileLoader, IReadOnlyList<StagedScene>> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _contentChecks.Add(check);
        return this;
    }

    /// <summary>The checks added with <see cref="AddContentCheck"/>, in order.</summary>
    public IReadOnlyList<Action<SceneFileLoader, IReadOnlyList<StagedScene>>> ContentChecks => _contentChecks;

    /// <summary>Makes one type nameable, e.g. a test component.</summary>
    public TypeRegistry Add([DynamicallyAccessedMembers(KnownTypes.Nameable)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsNameable(type))
        {
            throw new ArgumentException($"{type.FullName} is neither a concrete component nor a data asset with a parameterless constructor.", nameof(type));
        }
        KnownTypes.Add(type);
        var known = new NameableType(type);
        string full = type.FullName!.Replace('+', '.');
        if (_byFullName.TryAdd(full, known))
        {
            if (!_bySimpleName.TryGetValue(type.Name, out List<NameableType>? list))
            {
                _bySimpleName[type.Name] = list = [];
            }
            list.Add(known);
        }
        return this;
    }

    /// <summary>Every type that files may name, in no particular order.</summary>
    public IEnumerable<NameableType> Types => _byFullName.Values;

    /// <summary>
    /// Finds a registered type by its simple name ("CGameManager") or full name; a simple name that two registered
    /// types share is refused with both full names, so the designer can pick one.
    /// </summary>
    internal bool TryResolve(string name, [NotNullWhen(true)] out NameableType? type, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out type))
        {
            return true;
        }
        if (_bySimpleName.TryGetValue(name, out List<NameableType>? list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            problem = $"the type name {Quote.Text(name)} is ambiguous: write one of {string.Join(", ", list.Select(t => t.Type.FullName!.Replace('+', '.')))}";
            type = null;
            return false;
        }
        problem = $"no registered type is called {Quote.Text(name)}";
        type = null;
        return false;
    }

    /// <summary>Whether files may name <paramref name="t"/>: a concrete component or data asset with a parameterless constructor.</summary>
    public static bool IsNameable([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type t) =>
        t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
        && (typeof(Component).IsAssignableFrom(t) || typeof(IDataAsset).IsAssignableFrom(t))
        && t.GetConstructor(Type.EmptyTypes) is not null
        && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);
}
