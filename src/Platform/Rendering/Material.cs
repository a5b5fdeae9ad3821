using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// How a surface is drawn: a built-in shader, colour, float and integer properties by <see cref="ShaderProperty"/>
/// id, keywords and a render queue. Renderers share materials unless they ask for their own copies. As a data asset
/// file: <c>{"type": "Material", "fields": {"shader": "LitTransparent", "color": "#FF000080", "renderQueue": -1,
/// "keywords": ["_EMISSION"]}}</c>.
/// </summary>
public sealed class Material : IDataAsset
{
    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, float> _numbers = [];
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private int _renderQueue = Rendering.RenderQueue.FromShader;

    // The file form, applied once by OnLoaded; the properties below are the material's state from then on.
    [DesignerField("shader")]
    private BuiltInShader _fileShader = BuiltInShader.Lit;

    [DesignerField("color")]
    private Color _fileColor = Color.White;

    [DesignerField("renderQueue")]
    private int _fileRenderQueue = Rendering.RenderQueue.FromShader;

    [DesignerField("keywords")]
    private string[] _fileKeywords = [];

    /// <summary>A white material with the lit shader.</summary>
    public Material()
        : this("Material")
    {
    }

    /// <summary>A white material called <paramref name="name"/> with <paramref name="shader"/> (the lit shader when null).</summary>
    public Material(string name, Shader? shader = null)
    {
        Name = name;
        Shader = shader ?? Shader.Lit;
        _colors[ShaderProperty.BaseColor] = Color.White;
    }

    /// <summary>A copy of <paramref name="source"/>: shader, properties, keywords and queue; later edits are not shared.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        _renderQueue = source._renderQueue;
        foreach (KeyValuePair<int, Color> p in source._colors)
        {
            _colors[p.Key] = p.Value;
        }
        foreach (KeyValuePair<int, float> p in source._numbers)
        {
            _numbers[p.Key] = p.Value;
        }
        _keywords.UnionWith(source._keywords);
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>The main colour, property "_BaseColor".</summary>
    public Color Color
    {
        get => GetColor(ShaderProperty.BaseColor);
        set => SetColor(ShaderProperty.BaseColor, value);
    }

    /// <summary>The queue set on the material; -1 (<see cref="RenderQueue.FromShader"/>) means the shader's own.</summary>
    public int RenderQueue
    {
        get => _renderQueue;
        set => _renderQueue = value < Rendering.RenderQueue.FromShader
            ? throw new ArgumentOutOfRangeException(nameof(value), value, "A render queue is -1 or a value from 0 up.")
            : value;
    }

    /// <summary>The queue the renderer uses: the material's, or the shader's when the material's is -1.</summary>
    public int EffectiveRenderQueue => _renderQueue == Rendering.RenderQueue.FromShader ? Shader.RenderQueue : _renderQueue;

    /// <summary>Keywords switched on, in no particular order.</summary>
    internal IReadOnlyCollection<string> EnabledKeywords => _keywords;

    public Color GetColor(int id) => _colors.TryGetValue(id, out Color c) ? c : (id == ShaderProperty.BaseColor ? Color.White : Color.Black);

    public Color GetColor(string name) => GetColor(ShaderProperty.Id(name));

    public void SetColor(int id, Color color) => _colors[id] = color;

    public void SetColor(string name, Color color) => SetColor(ShaderProperty.Id(name), color);

    /// <summary>The float property <paramref name="id"/>, 0 when unset.</summary>
    internal float GetFloat(int id) => _numbers.TryGetValue(id, out float v) ? v : 0f;

    internal float GetFloat(string name) => GetFloat(ShaderProperty.Id(name));

    public void SetFloat(int id, float value) => _numbers[id] = value;

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.Id(name), value);

    /// <summary>Integer properties share storage with floats, as shaders see both as numbers.</summary>
    internal int GetInt(int id) => (int)MathF.Round(GetFloat(id));

    internal int GetInt(string name) => GetInt(ShaderProperty.Id(name));

    public void SetInt(int id, int value) => SetFloat(id, value);

    public void SetInt(string name, int value) => SetInt(ShaderProperty.Id(name), value);

    /// <summary>Whether a colour or number property <paramref name="id"/> has been set.</summary>
    internal bool HasProperty(int id) => _colors.ContainsKey(id) || _numbers.ContainsKey(id);

    internal bool HasProperty(string name) => HasProperty(ShaderProperty.Id(name));

    /// <summary>Whether the float property <paramref name="id"/> is set, and its value.</summary>
    public bool TryGetFloat(int id, out float value) => _numbers.TryGetValue(id, out value);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    internal bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public override string ToString() => $"{Name} ({Shader.Name})";

    void IDataAsset.OnLoaded()
    {
        Shader = Shader.Of(_fileShader);
        Color = _fileColor;
        RenderQueue = Math.Max(Rendering.RenderQueue.FromShader, _fileRenderQueue);
        _keywords.UnionWith(_fileKeywords);
    }
}
