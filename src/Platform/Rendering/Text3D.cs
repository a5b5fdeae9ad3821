using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>Where a <see cref="Text3D"/> line sits relative to its transform's origin.</summary>
public enum Text3DAlignment
{
    /// <summary>The text starts at the origin.</summary>
    Left,

    /// <summary>The text is centred on the origin.</summary>
    Center,

    /// <summary>The text ends at the origin.</summary>
    Right,
}

/// <summary>
/// A line of text in the world. It lies in the transform's local X-Y plane, reading along +X with +Y up, and is
/// read by a viewer looking along the transform's forward (+Z), as a label on the near face of a box that faces
/// the camera. Vertically it is centred on the origin.
/// </summary>
public sealed class Text3D : Component
{
    [DesignerField("text")]
    public string Text = string.Empty;

    /// <summary>Height of a line in local units.</summary>
    [DesignerField("size")]
    public float Size = 1f;

    [DesignerField("color")]
    public Color Color = Color.White;

    [DesignerField("alignment")]
    public Text3DAlignment Alignment = Text3DAlignment.Center;
}
