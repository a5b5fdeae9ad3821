using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Tints the renderer on its object through a property block: objects that share one material get their own
/// colours without copies of it. Changing <see cref="Color"/> at run time needs <see cref="Apply"/>.
/// </summary>
public sealed class PropertyBlockColor : Component
{
    [DesignerField("color")]
    public Color Color = Color.White;

    /// <summary>The shader property overridden; "_BaseColor" when empty.</summary>
    [DesignerField("property")]
    public string Property = string.Empty;

    private readonly MaterialPropertyBlock _block = new();

    /// <summary>Hands the colour to the renderer again.</summary>
    public void Apply()
    {
        if (GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }
        renderer.GetPropertyBlock(_block);
        _block.SetColor(string.IsNullOrEmpty(Property) ? ShaderProperty.BaseColor : ShaderProperty.Id(Property), Color);
        renderer.SetPropertyBlock(_block);
    }

    // Again before the first frame, in case the renderer was added after this component.
    protected internal override void OnEnabled() => Apply();

    protected internal override void OnFirstFrame() => Apply();
}
