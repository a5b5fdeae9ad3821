namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Per-renderer overrides of material colours and floats. A renderer keeps its own copy: change the block, then
/// hand it to <see cref="Renderer.SetPropertyBlock"/> again, and only that renderer changes; the material does not.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<int, Color> _colors = [];
    private readonly Dictionary<int, float> _floats = [];

    /// <summary>True when the block overrides nothing.</summary>
    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    public void SetColor(int id, Color color) => _colors[id] = color;

    public void SetColor(string name, Color color) => SetColor(ShaderProperty.Id(name), color);

    /// <summary>The colour <paramref name="id"/>, or clear black when the block does not override it.</summary>
    public Color GetColor(int id) => _colors.TryGetValue(id, out Color c) ? c : Color.Clear;

    public Color GetColor(string name) => GetColor(ShaderProperty.Id(name));

    internal bool TryGetColor(int id, out Color color) => _colors.TryGetValue(id, out color);

    public void SetFloat(int id, float value) => _floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.Id(name), value);

    /// <summary>The float <paramref name="id"/>, 0 when the block does not override it.</summary>
    internal float GetFloat(int id) => _floats.TryGetValue(id, out float v) ? v : 0f;

    internal float GetFloat(string name) => GetFloat(ShaderProperty.Id(name));

    public bool TryGetFloat(int id, out float value) => _floats.TryGetValue(id, out value);

    /// <summary>Removes every override.</summary>
    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    /// <summary>Replaces this block's contents with <paramref name="source"/>'s, reusing its storage.</summary>
    internal void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this))
        {
            return;
        }
        Clear();
        foreach (KeyValuePair<int, Color> p in source._colors)
        {
            _colors[p.Key] = p.Value;
        }
        foreach (KeyValuePair<int, float> p in source._floats)
        {
            _floats[p.Key] = p.Value;
        }
    }
}
