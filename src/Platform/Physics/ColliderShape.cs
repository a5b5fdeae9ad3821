using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// A collider's shape placed in its body's frame. It remembers its collider, layer and trigger flag so that the
/// collision filters and queries read them without a lookup.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform)
{
    public Collider Collider { get; } = collider;

    /// <summary>The collider object's layer, refreshed before every step so that layer changes take effect at once.</summary>
    public int Layer { get; set; } = collider.SceneObject.Layer;

    public bool IsTrigger { get; } = collider.IsTrigger;

    /// <summary>The world body that carries this shape.</summary>
    public PhysicsBody? Owner { get; set; }
}
