namespace FeverBoard.Platform.Rendering;

/// <summary>The built-in shaders by name, as content files give them.</summary>
public enum BuiltInShader
{
    Lit,
    LitTransparent,
    Unlit,
    UnlitTransparent,
}

/// <summary>
/// One of the renderer's built-in shaders, by name. A shader fixes whether the surface is lit and the queue that a
/// material with render queue -1 uses.
/// </summary>
public sealed class Shader
{
    private Shader(string name, int renderQueue, bool lit)
    {
        Name = name;
        RenderQueue = renderQueue;
        IsLit = lit;
    }

    /// <summary>Directional light plus ambient, opaque (queue 2000). The default.</summary>
    public static Shader Lit { get; } = new("Lit", Rendering.RenderQueue.Geometry, lit: true);

    /// <summary>Lit, blended by alpha (queue 3000).</summary>
    public static Shader LitTransparent { get; } = new("Lit/Transparent", Rendering.RenderQueue.Transparent, lit: true);

    /// <summary>Flat colour, no light (queue 2000).</summary>
    public static Shader Unlit { get; } = new("Unlit", Rendering.RenderQueue.Geometry, lit: false);

    /// <summary>Flat colour blended by alpha (queue 3000).</summary>
    internal static Shader UnlitTransparent { get; } = new("Unlit/Transparent", Rendering.RenderQueue.Transparent, lit: false);

    /// <summary>Every built-in shader.</summary>
    internal static IReadOnlyList<Shader> All { get; } = [Lit, LitTransparent, Unlit, UnlitTransparent];

    public string Name { get; }

    /// <summary>The queue of materials that leave theirs at -1.</summary>
    public int RenderQueue { get; }

    /// <summary>Whether the light and ambient colour shade the surface.</summary>
    public bool IsLit { get; }

    /// <summary>The shader behind <paramref name="shader"/>.</summary>
    public static Shader Of(BuiltInShader shader) => shader switch
    {
        BuiltInShader.LitTransparent => LitTransparent,
        BuiltInShader.Unlit => Unlit,
        BuiltInShader.UnlitTransparent => UnlitTransparent,
        _ => Lit,
    };

    /// <summary>The built-in shader called <paramref name="name"/> (ordinal, case-insensitive), or null.</summary>
    public static Shader? Find(string name)
    {
        foreach (Shader s in All)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return s;
            }
        }
        return null;
    }

    public override string ToString() => Name;
}
