using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws; the mesh is shared, not copied.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh, shared by every filter (and template copy) that refers to it.</summary>
    [DesignerField("mesh")]
    public Mesh? Mesh;

    /// <summary>
    /// A coarser copy of <see cref="Mesh"/> (fewer triangles, small parts left out) drawn in its place while the
    /// camera is farther than <see cref="FarDistance"/> from <see cref="Mesh"/>'s bounds; null draws
    /// <see cref="Mesh"/> at any distance. Far off, a part a few pixels wide costs as many triangles as in front of
    /// the camera.
    /// </summary>
    [DesignerField("farMesh")]
    public Mesh? FarMesh;

    [DesignerField("farDistance", Min = 0)]
    private float _farDistance;

    /// <summary>How far the camera may be from the bounds of <see cref="Mesh"/> before <see cref="FarMesh"/> is drawn, in world units.</summary>
    public float FarDistance
    {
        get => _farDistance;
        set => _farDistance = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A far distance is a finite number of world units, 0 or more.");
    }

    /// <summary>
    /// The mesh to draw for a camera at <paramref name="eye"/>, the bounds of <see cref="Mesh"/> being the sphere at
    /// <paramref name="centre"/> of <paramref name="radius"/> in world space; null without a mesh.
    /// </summary>
    public Mesh? MeshFor(System.Numerics.Vector3 eye, System.Numerics.Vector3 centre, float radius)
    {
        if (FarMesh is null || Mesh is null)
        {
            return Mesh;
        }
        float near = _farDistance + radius;
        return System.Numerics.Vector3.DistanceSquared(eye, centre) > near * near ? FarMesh : Mesh;
    }
}
