using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// One body of the physics world and the transform it follows: a rigid body's with all its colliders, or one static
/// collider's. The body's origin is its centre of mass; <see cref="CenterOfMass"/> places it relative to the pivot.
/// </summary>
internal sealed class PhysicsBody(RigidBody body, Transform transform, Rigidbody? component)
{
    public RigidBody Body { get; } = body;

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Component { get; } = component;

    public Transform Transform { get; } = transform;

    internal List<Collider> Colliders { get; } = new(1);

    /// <summary>A static body's one collider, on the body's own transform; null for a rigid body's.</summary>
    internal Collider? StaticCollider { get; init; }

    /// <summary>Place in the world's body list, -1 once removed.</summary>
    public int Index { get; set; } = -1;

    /// <summary>Place in the world's list of moving (dynamic and kinematic) bodies, -1 for a static body.</summary>
    internal int MovingIndex { get; set; } = -1;

    /// <summary>Centre of mass in the transform's axes, in world units.</summary>
    internal Vector3 CenterOfMass { get; set; }

    /// <summary>The transform's version when physics last read or wrote it.</summary>
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>The pivot pose physics last read from or wrote to the transform.</summary>
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Centre-of-mass pose before the step, to hold frozen axes.</summary>
    internal JVector PreStepPosition { get; set; }

    internal JQuaternion PreStepOrientation { get; set; }

    internal bool ShapesDirty { get; set; }

    /// <summary>
    /// Whether Jitter2 will pull this body down in the coming step. It works out gravity at the end of a step for the
    /// next one, so a switch of gravity lags a step unless it is made up for.
    /// </summary>
    internal bool GravityPrimed { get; set; }

    public bool IsStatic => Component is null;

    public bool IsKinematic => Component is { IsKinematic: true };

    internal bool IsDynamic => Component is { IsKinematic: false };
}
