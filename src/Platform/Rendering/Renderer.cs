using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Draws something with a list of materials. The list is shared with other renderers until <see cref="Materials"/>
/// is read, which gives this renderer its own copies; a property block overrides colours for this renderer alone.
/// </summary>
public abstract class Renderer : Component
{
    [DesignerField("materials")]
    private Material[] _materials = [];

    [DesignerField("castShadows")]
    private bool _castShadows = true;

    private bool _ownsMaterials;
    private MaterialPropertyBlock? _block;

    /// <summary>The first material of the list as it is (shared with other renderers), or null for an empty list.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>A copy of the material list as it is; setting it replaces the list (copies made earlier are dropped).</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material[])value.Clone();
            _ownsMaterials = false;
        }
    }

    /// <summary>This renderer's own materials: on first access every shared material is replaced by a copy of it.</summary>
    public Material[] Materials
    {
        get
        {
            EnsureOwnMaterials();
            return (Material[])_materials.Clone();
        }
        set
        {
            SharedMaterials = value;
            _ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first access), or null for an empty list.</summary>
    public Material? Material
    {
        get
        {
            EnsureOwnMaterials();
            return _materials.Length > 0 ? _materials[0] : null;
        }
        set => Materials = value is null ? [] : [value];
    }

    /// <summary>Number of materials in the list.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>Whether the renderer casts a shadow from the directional light.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>Whether a property block with at least one override is applied.</summary>
    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>Copies <paramref name="block"/> into the renderer; null removes every override. Later edits of the block need another call.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null)
        {
            _block?.Clear();
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>Copies the renderer's overrides into <paramref name="destination"/> (empty when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block is null)
        {
            destination.Clear();
        }
        else
        {
            destination.CopyFrom(_block);
        }
    }

    /// <summary>
    /// The material at <paramref name="index"/> as the renderer draws it (its own copy if it made one), or null past
    /// the end. Neither copies materials nor allocates, so the renderer may call it every frame.
    /// </summary>
    public Material? MaterialAt(int index) => (uint)index < (uint)_materials.Length ? _materials[index] : null;

    /// <summary>The colour drawn for <paramref name="material"/>: the property block's "_BaseColor" if it has one.</summary>
    public Color ResolveBaseColor(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return _block is not null && _block.TryGetColor(ShaderProperty.BaseColor, out Color c) ? c : material.Color;
    }

    private void EnsureOwnMaterials()
    {
        if (_ownsMaterials)
        {
            return;
        }
        var own = new Material[_materials.Length];
        for (int i = 0; i < own.Length; i++)
        {
            Material? shared = _materials[i];
            own[i] = shared is null ? null! : new Material(shared) { Name = shared.Name + " (Instance)" };
        }
        _materials = own;
        _ownsMaterials = true;
    }
}
