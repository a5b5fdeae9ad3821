using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Physics;

/// <summary>A collider of a simple shape (box, sphere, capsule) placed at <see cref="Center"/> in the object's own axes.</summary>
public abstract class PrimitiveCollider : Collider
{
    [DesignerField("center", Min = -MaxLength, Max = MaxLength)]
    private Vector3 _center;

    private protected PrimitiveCollider()
    {
    }

    /// <summary>Centre of the shape in the object's own axes.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }
}
