using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// Base of every collider: a shape on a scene object that the physics world sees. A collider belongs to the nearest
/// enabled <see cref="Rigidbody"/> at or above its object; without one it is static. Sizes are in the object's own
/// units and grow with the transform's lossy scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>
    /// The largest size or offset, in world units, a file may give a collider: the physics' broad phase refuses
    /// bounding boxes far larger, and a course is a few hundred units long.
    /// </summary>
    internal const double MaxLength = 100_000;

    [DesignerField("isTrigger")]
    private bool _isTrigger;

    /// <summary>A trigger volume reports overlaps (enter, stay, exit) and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider or one outside the physics.</summary>
    internal Rigidbody? AttachedRigidbody => Body?.Component;

    /// <summary>The body that carries the shape while the collider is in the physics world.</summary>
    internal PhysicsBody? Body { get; set; }

    /// <summary>The shape in the physics world; null while outside it or when the source gives no volume.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>Waiting to be put into the world at the next step or query.</summary>
    internal bool Pending { get; set; }

    /// <summary>The transform version last compared against the built pose.</summary>
    internal int SyncedVersion { get; set; }

    /// <summary>The object's layer when the shape was built; a change rebuilds it.</summary>
    internal int BuiltLayer { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal Vector3 BuiltOrigin { get; set; }

    internal Quaternion BuiltRotation { get; set; }

    /// <summary>Whether the data the shape was built from (such as a mesh) has changed since.</summary>
    internal virtual bool SourceChanged => false;

    /// <summary>
    /// Makes the shape in the collider's own axes, sized by <paramref name="scale"/> (the absolute lossy scale);
    /// <paramref name="offset"/> and <paramref name="rotation"/> place it in those axes. Null when there is no volume.
    /// </summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    protected internal sealed override void OnEnabled() => Engine.Physics.AddCollider(this);

    protected internal sealed override void OnDisabled() => Engine.Physics.RemoveCollider(this);

    protected internal override void OnEditorChange() => ShapeChanged();

    /// <summary>Asks the world to rebuild the shape before the next step or query.</summary>
    private protected void ShapeChanged()
    {
        if (Body is not null)
        {
            Engine.Physics.MarkShapesDirty(Body);
        }
    }

    /// <summary>The smallest size a shape may have: physics shapes need a volume.</summary>
    private protected const float MinExtent = 1e-4f;
}
