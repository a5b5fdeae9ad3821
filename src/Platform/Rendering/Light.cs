using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// The directional light: it shines along its transform's forward. The renderer uses the first active, enabled
/// light; without one the scene is lit by the ambient colour alone.
/// </summary>
public sealed class Light : Component
{
    [DesignerField("color")]
    public Color Color = Color.White;

    /// <summary>Multiplier of <see cref="Color"/>.</summary>
    [DesignerField("intensity")]
    public float Intensity = 1f;

    /// <summary>Whether opaque renderers cast shadows from this light.</summary>
    [DesignerField("shadows")]
    public bool Shadows = true;

    /// <summary>How dark a shadow is: 0 none, 1 only ambient light remains.</summary>
    [DesignerField("shadowStrength")]
    public float ShadowStrength = 0.7f;

    /// <summary>The world direction the light travels (unit length).</summary>
    public Vector3 Direction => Transform.Forward;
}
