using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Scene-wide look: ambient light and the sky gradient behind everything. The renderer uses the first active,
/// enabled one; a scene without one gets the defaults below.
/// </summary>
public sealed class RenderSettings : Component
{
    public static readonly Color DefaultAmbient = new(0.42f, 0.45f, 0.52f);
    public static readonly Color DefaultSkyTop = new(0.33f, 0.58f, 0.93f);
    public static readonly Color DefaultSkyHorizon = new(0.82f, 0.9f, 0.98f);

    /// <summary>Light that reaches every surface from all sides.</summary>
    [DesignerField("ambient")]
    public Color Ambient = DefaultAmbient;

    /// <summary>Colour at the top of the picture.</summary>
    [DesignerField("skyTop")]
    public Color SkyTop = DefaultSkyTop;

    /// <summary>Colour at the bottom of the picture.</summary>
    [DesignerField("skyHorizon")]
    public Color SkyHorizon = DefaultSkyHorizon;

    /// <summary>World units in front of the camera that receive shadows.</summary>
    [DesignerField("shadowDistance")]
    public float ShadowDistance = 40f;
}
