using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// A capsule collider: a cylinder with half-sphere ends, <see cref="Height"/> long from tip to tip along
/// <see cref="Direction"/>, around <see cref="PrimitiveCollider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    [DesignerField("radius", Min = 0, Max = MaxLength)]
    private float _radius = 0.5f;

    [DesignerField("height", Min = 0, Max = MaxLength)]
    private float _height = 2f;

    [DesignerField("direction")]
    private Axis _direction = Axis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Length from tip to tip, the end caps included; never less than twice the radius.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public Axis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        float along;
        float across;
        switch (_direction)
        {
            case Axis.X:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                // The physics capsule runs along Y; a quarter turn about Z lays it along X.
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            case Axis.Z:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float radius = MathF.Max(MathF.Abs(_radius) * across, MinExtent);
        float length = MathF.Max((MathF.Abs(_height) * along) - (2f * radius), 0f);
        return new CapsuleShape(radius, length);
    }
}
