using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws; the mesh is shared, not copied.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared by every filter (and template copy) that refers to it.</summary>
    [DesignerField("mesh")]
    public Mesh? Mesh;
}
