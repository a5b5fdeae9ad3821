using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// A convex mesh collider: the convex hull of <see cref="SharedMesh"/>'s positions, in the object's axes and scale.
/// An empty mesh gives no shape; a flat one is given a thin thickness so that it can still rest on things.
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

    internal override bool SourceChanged => _sharedMesh != _builtMesh || (_sharedMesh is not null && _sharedMesh.Version != _builtVersion);

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        _builtMesh = _sharedMesh;
        _builtVersion = _sharedMesh?.Version ?? -1;
        return _sharedMesh is null ? null : ConvexHull.FromPoints(_sharedMesh.Positions, scale);
    }
}
