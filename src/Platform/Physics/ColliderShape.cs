using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// A collider's shape placed in its body's frame. It remembers its collider, layer and trigger flag so that the
/// collision filters and queries read them without a lookup.
/// </summary>
internal sealed class ColliderShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix transform)
    : TransformedShape(inner, translation, transform), IDynamicTreeProxy
{
    private JBoundingBox? _treeBox;

    public Collider Collider { get; } = collider;

    /// <summary>The collider object's layer, refreshed before every step so that layer changes take effect at once.</summary>
    public int Layer { get; set; } = collider.SceneObject.Layer;

    public bool IsTrigger { get; } = collider.IsTrigger;

    /// <summary>The world body that carries this shape.</summary>
    public PhysicsBody? Owner { get; set; }

    /// <summary>The box the tree files the shape under: its own, except while <see cref="Refit"/> widens it.</summary>
    JBoundingBox IDynamicTreeProxy.WorldBoundingBox => _treeBox ?? WorldBoundingBox;

    /// <summary>
    /// Reinserts the shape into the tree under a box that also covers where it is going. Jitter2 widens a tree box
    /// only by the body's own velocity, which a shape carried by code does not have, so a tight box would be left
    /// again at the next carry. The tree gathers every pair the wider box overlaps, so the shape still meets each
    /// neighbour in the step it reaches it.
    /// </summary>
    internal void Refit(DynamicTree tree, JBoundingBox box)
    {
        _treeBox = box;
        try
        {
            tree.Update(this, 0f);
        }
        finally
        {
            _treeBox = null;
        }
    }
}
