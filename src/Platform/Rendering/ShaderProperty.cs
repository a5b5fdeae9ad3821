using System.Collections.Concurrent;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Small integer ids of shader property names: the same name gives the same id for the life of the process, from
/// any thread, so components may look an id up once in a static field.
/// </summary>
public static class ShaderProperty
{
    private static readonly ConcurrentDictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<int, string> Names = new();
    private static int _next;

    /// <summary>The main colour of every built-in shader.</summary>
    public static readonly int BaseColor = Id("_BaseColor");

    /// <summary>Source blend factor (a <see cref="BlendFactor"/> code) of a transparent material.</summary>
    public static readonly int SrcBlend = Id("_SrcBlend");

    /// <summary>Destination blend factor (a <see cref="BlendFactor"/> code) of a transparent material.</summary>
    public static readonly int DstBlend = Id("_DstBlend");

    /// <summary>1 writes depth, 0 does not.</summary>
    public static readonly int ZWrite = Id("_ZWrite");

    /// <summary>The id of <paramref name="name"/>; ids start at 1 and never change within the process.</summary>
    public static int Id(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out int id))
        {
            return id;
        }
        // GetOrAdd may run the factory twice under a race; only the winning value is ever published.
        id = Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _next));
        Names.TryAdd(id, name);
        return id;
    }

    /// <summary>The name behind <paramref name="id"/>, or null for an id never handed out.</summary>
    public static string? NameOf(int id) => Names.TryGetValue(id, out string? name) ? name : null;
}
