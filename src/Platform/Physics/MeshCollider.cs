using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// A convex mesh collider: the convex hull of <see cref="SharedMesh"/>'s positions (or, when none is set, of the mesh
/// of the object's <see cref="MeshFilter"/>), in the object's axes and scale. An empty mesh gives no shape; a flat
/// one is given a thin thickness so that it can still rest on things.
/// </summary>
public sealed class MeshCollider : Collider
{
    [DesignerField("sharedMesh")]
    private Mesh? _sharedMesh;

    [DesignerField("convex")]
    private bool _convex = true;

    private Mesh? _builtMesh;
    private int _builtVersion = -1;

    /// <summary>The mesh whose hull is the shape; a renderer's mesh filter may set it, or code.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    /// <summary>Kept for scene data; the collider is always the convex hull, concave meshes are not simulated.</summary>
    public bool Convex
    {
        get => _convex;
        set => _convex = value;
    }

    /// <summary>The mesh the hull is made of: <see cref="SharedMesh"/>, else the mesh filter's.</summary>
    private Mesh? SourceMesh => _sharedMesh ?? SceneObject.GetComponent<MeshFilter>()?.Mesh;

    internal override bool SourceChanged
    {
        get
        {
            Mesh? mesh = SourceMesh;
            return mesh != _builtMesh || (mesh is not null && mesh.Version != _builtVersion);
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        Mesh? mesh = SourceMesh;
        _builtMesh = mesh;
        _builtVersion = mesh?.Version ?? -1;
        return mesh is null ? null : ConvexHull.FromMesh(mesh, scale);
    }
}
