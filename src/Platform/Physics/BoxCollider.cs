using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace FeverBoard.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> (full edge lengths) around <see cref="PrimitiveCollider.Center"/>, in the object's axes.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    [DesignerField("size", Min = 0, Max = MaxLength)]
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in the object's own units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        Vector3 size = Vector3.Max(Vector3.Abs(_size) * scale, new Vector3(MinExtent));
        return new BoxShape(size.X, size.Y, size.Z);
    }
}
