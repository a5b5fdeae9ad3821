/*
 * Turns a stored radius and centre into a physics sphere under a given scale, calling ShapeChanged
 * on every radius assignment, even of an equal value.
 */
using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace FeverBoard.Platform.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="PrimitiveCollider.Center"/>; the largest scale axis sizes it.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    [DesignerField("radius", Min = 0, Max = MaxLength)]
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Center * scale;
        rotation = Quaternion.Identity;
        float s = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; MinExtent is the floor when the product is
        // smaller, as with radius 0.
        return new SphereShape(MathF.Max(MathF.Abs(_radius) * s, MinExtent));
    }
}
