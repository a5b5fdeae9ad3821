using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    [DesignerField("detail")]
    private bool _detail;

    [DesignerField("receiveShadows")]
    private bool _receiveShadows = true;

    /// <summary>
    /// Whether this is detail that a window at low quality leaves out (the thinner half of a level's scenery). The
    /// object stays in the scene either way, so play and its state are the same at every quality.
    /// </summary>
    public bool Detail
    {
        get => _detail;
        set => _detail = value;
    }

    /// <summary>
    /// Whether the directional light's shadows fall on it. Off saves the shadow lookups of every pixel it covers, for
    /// large surfaces off to the side where a shadow would hardly show.
    /// </summary>
    public bool ReceiveShadows
    {
        get => _receiveShadows;
        set => _receiveShadows = value;
    }
}
