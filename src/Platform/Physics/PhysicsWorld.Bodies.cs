using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<Collider> _pendingColliders = [];
    private readonly List<Rigidbody> _pendingRigidbodies = [];
    private readonly List<Collider> _scratchColliders = [];
    private readonly List<Collider> _subtreeColliders = [];
    private readonly List<PhysicsBody> _moving = [];

    // By body index: a static body that the last check found unchanged and that nothing has woken since, so the
    // checks before a step or query pass it over without loading it. A course is mostly static colliders that never
    // move; a scan of these flags costs a few cache lines where the checks cost a few per body.
    private bool[] _settled = new bool[64];

    /// <summary>
    /// How long a moving body must be still before it sleeps: for ever, in effect. A sleeping body is no longer
    /// tested against triggers, which would read as a false exit for a body resting inside one.
    /// </summary>
    private static readonly TimeSpan NeverSleep = TimeSpan.FromDays(36500);

    internal void AddRigidbody(Rigidbody rb)
    {
        if (_disposed)
        {
            return;
        }
        if (rb.Body is not null || rb.Pending)
        {
            return;
        }
        rb.Pending = true;
        _pendingRigidbodies.Add(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (_disposed)
        {
            return;
        }
        if (rb.Pending)
        {
            rb.Pending = false;
            _pendingRigidbodies.Remove(rb);
        }
        PhysicsBody? body = rb.Body;
        if (body is null)
        {
            return;
        }
        rb.StoreVelocities(body.Body.Velocity, body.Body.AngularVelocity);
        rb.Body = null;
        // Colliders that stay active find their next owner at the next flush; their overlaps carry on.
        foreach (Collider c in body.Colliders)
        {
            c.Body = null;
            c.Shape = null;
            if (c.IsActiveAndEnabled && !c.Pending)
            {
                c.Pending = true;
                _pendingColliders.Add(c);
            }
        }
        body.Colliders.Clear();
        DestroyBody(body);
    }

    internal void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }
        if (c.Body is not null || c.Pending)
        {
            return;
        }
        c.Pending = true;
        _pendingColliders.Add(c);
    }

    /// <summary>Takes the collider out of the world at once and ends its overlaps with exits, delivered now.</summary>
    internal void RemoveCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }
        if (c.Pending)
        {
            c.Pending = false;
            _pendingColliders.Remove(c);
        }
        PhysicsBody? body = c.Body;
        if (body is not null)
        {
            DetachCollider(c);
            if (body.IsStatic)
            {
                DestroyBody(body);
            }
        }
        EndPairsOf(c);
    }

    /// <summary>The body is rebuilt before the next step or query.</summary>
    internal void MarkShapesDirty(PhysicsBody body)
    {
        body.ShapesDirty = true;
        Wake(body);
    }

    /// <summary>
    /// Told by the transform of <paramref name="obj"/> when it or a parent changes, and by the object when its layer
    /// does: its static bodies are checked again before the next step or query.
    /// </summary>
    internal void WakeStaticBodies(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { Body: PhysicsBody body } c && body.StaticCollider == c)
            {
                Wake(body);
            }
        }
    }

    private void Wake(PhysicsBody body)
    {
        if (body.Index >= 0)
        {
            _settled[body.Index] = false;
        }
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        if (_settled.Length < _bodies.Count)
        {
            Array.Resize(ref _settled, _settled.Length * 2);
        }
        _settled[body.Index] = false;
        if (body.StaticCollider is not null)
        {
            body.Transform.StaticBodyCount++;
        }
    }

    internal void ApplyMass(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            MarkShapesDirty(rb.Body);
        }
    }

    internal void ApplySettings(Rigidbody rb)
    {
        if (rb.Body is not PhysicsBody body)
        {
            return;
        }
        RigidBody jb = body.Body;
        jb.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        float dt = Engine.Time.FixedDeltaTime;
        jb.Damping = (DampingPerStep(rb.Drag, dt), DampingPerStep(rb.AngularDrag, dt));
        jb.AllowedMotion = AllowedMotion(rb.Constraints);
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Body is not PhysicsBody body)
        {
            return;
        }
        body.Body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            body.Body.Velocity = JVector.Zero;
            body.Body.AngularVelocity = JVector.Zero;
        }
        body.ShapesDirty = true;
        ApplySettings(rb);
    }

    /// <summary>Moves the body to its transform now, keeping its velocity (a teleport by code).</summary>
    internal static void SyncBodyNow(Rigidbody rb)
    {
        if (rb.Body is PhysicsBody body)
        {
            Teleport(body);
        }
    }

    /// <summary>Makes sure a rigid body waiting to enter the world is in it, so that its centre of mass is known.</summary>
    internal void EnsureInWorld(Rigidbody rb)
    {
        if (rb.Pending)
        {
            Flush();
        }
    }

    /// <summary>Puts waiting rigid bodies and colliders into the world; changed shapes are rebuilt by the next step or query.</summary>
    internal void Flush()
    {
        if (_pendingRigidbodies.Count > 0)
        {
            for (int i = 0; i < _pendingRigidbodies.Count; i++)
            {
                Rigidbody rb = _pendingRigidbodies[i];
                rb.Pending = false;
                if (rb.IsActiveAndEnabled && rb.Body is null)
                {
                    CreateDynamicBody(rb);
                }
            }
            _pendingRigidbodies.Clear();
        }
        if (_pendingColliders.Count > 0)
        {
            // A collider may be handed over while the list is walked (its rigid body appeared): copy first.
            _scratchColliders.AddRange(_pendingColliders);
            _pendingColliders.Clear();
            foreach (Collider c in _scratchColliders)
            {
                c.Pending = false;
                if (c.IsActiveAndEnabled && c.Body is null)
                {
                    AttachCollider(c);
                }
            }
            _scratchColliders.Clear();
        }
    }

    private void CreateDynamicBody(Rigidbody rb)
    {
        World world = EnsureWorld();
        RigidBody jb = world.CreateRigidBody();
        var body = new PhysicsBody(jb, rb.Transform, rb) { MovingIndex = _moving.Count };
        AddBody(body);
        _moving.Add(body);
        rb.Body = body;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.DeactivationTime = NeverSleep;
        jb.Friction = DefaultFriction;
        jb.Tag = body;
        body.Rotation = rb.Transform.Rotation;
        body.Position = rb.Transform.Position;
        ApplySettings(rb);

        // Colliders already in the world below this body (down to the next rigid body) now move with it.
        rb.SceneObject.GetComponentsInChildren(_subtreeColliders);
        for (int i = 0; i < _subtreeColliders.Count; i++)
        {
            Collider c = _subtreeColliders[i];
            if (!c.IsActiveAndEnabled || OwnerOf(c) != rb)
            {
                continue;
            }
            if (c.Body is PhysicsBody old)
            {
                DetachCollider(c);
                if (old.IsStatic)
                {
                    DestroyBody(old);
                }
            }
            if (c.Pending)
            {
                c.Pending = false;
                _pendingColliders.Remove(c);
            }
            c.Body = body;
            body.Colliders.Add(c);
        }
        _subtreeColliders.Clear();
        body.ShapesDirty = true;
        RebuildShapes(body);
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.StoredVelocity;
            jb.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    private void AttachCollider(Collider c)
    {
        Rigidbody? owner = OwnerOf(c);
        if (owner is not null && owner.Body is null && (owner.Pending || owner.IsActiveAndEnabled))
        {
            if (owner.Pending)
            {
                owner.Pending = false;
                _pendingRigidbodies.Remove(owner);
            }
            CreateDynamicBody(owner);
            if (c.Body is not null)
            {
                return;
            }
        }
        PhysicsBody body;
        if (owner?.Body is PhysicsBody dynamicBody)
        {
            body = dynamicBody;
        }
        else
        {
            // A collider without a rigid body is static: its own body, placed at its transform.
            RigidBody jb = EnsureWorld().CreateRigidBody();
            body = new PhysicsBody(jb, c.Transform, null) { StaticCollider = c };
            AddBody(body);
            jb.MotionType = MotionType.Static;
            // Static bodies would otherwise stay in the active set and be swept and tested every step.
            jb.SetActivationState(false);
            jb.Friction = DefaultFriction;
            jb.Tag = body;
            body.Position = c.Transform.Position;
            body.Rotation = c.Transform.Rotation;
        }
        c.Body = body;
        body.Colliders.Add(c);
        body.ShapesDirty = true;
        RebuildShapes(body);
    }

    /// <summary>The nearest active, enabled rigid body at or above the collider's object.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            List<Component> comps = t.SceneObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private static void DetachCollider(Collider c)
    {
        PhysicsBody? body = c.Body;
        if (body is null)
        {
            return;
        }
        if (c.Shape is not null && body.Body.IsValid)
        {
            body.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        body.Colliders.Remove(c);
        c.Shape = null;
        c.Body = null;
        body.ShapesDirty = true;
    }

    private void DestroyBody(PhysicsBody body)
    {
        int index = body.Index;
        if (index < 0)
        {
            return;
        }
        int last = _bodies.Count - 1;
        PhysicsBody moved = _bodies[last];
        _bodies[index] = moved;
        moved.Index = index;
        _settled[index] = _settled[last];
        _bodies.RemoveAt(last);
        body.Index = -1;
        if (body.StaticCollider is not null)
        {
            body.Transform.StaticBodyCount--;
        }
        if (body.MovingIndex >= 0)
        {
            int lastMoving = _moving.Count - 1;
            PhysicsBody shifted = _moving[lastMoving];
            _moving[body.MovingIndex] = shifted;
            shifted.MovingIndex = body.MovingIndex;
            _moving.RemoveAt(lastMoving);
            body.MovingIndex = -1;
        }
        foreach (Collider c in body.Colliders)
        {
            c.Body = null;
            c.Shape = null;
        }
        body.Colliders.Clear();
        if (_world is not null && body.Body.IsValid)
        {
            _world.Remove(body.Body);
        }
    }

    /// <summary>
    /// Rebuilds every shape of a body from its colliders: sizes from the lossy scale, placement relative to the body's
    /// pivot, and the body origin moved to the centre of mass of its solid shapes, so that it turns about that point.
    /// </summary>
    private void RebuildShapes(PhysicsBody body)
    {
        body.ShapesDirty = false;
        RigidBody jb = body.Body;
        Transform pivot = body.Transform;
        Vector3 pivotPos = pivot.Position;
        Quaternion pivotRot = pivot.Rotation;
        Quaternion invRot = Quaternion.Inverse(pivotRot);
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        Span<Vector3> offsets = body.Colliders.Count <= 16 ? stackalloc Vector3[body.Colliders.Count] : new Vector3[body.Colliders.Count];
        Span<Quaternion> rotations = body.Colliders.Count <= 16 ? stackalloc Quaternion[body.Colliders.Count] : new Quaternion[body.Colliders.Count];
        var inners = new RigidBodyShape?[body.Colliders.Count];
        Vector3 comSum = Vector3.Zero;
        float massSum = 0f;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            Collider c = body.Colliders[i];
            Transform t = c.Transform;
            Vector3 scale = Vector3.Abs(t.LossyScale);
            Quaternion relRot = t == pivot ? Quaternion.Identity : Quaternion.Normalize(invRot * t.Rotation);
            Vector3 relPos = t == pivot ? Vector3.Zero : Vector3.Transform(t.Position - pivotPos, invRot);
            c.BuiltScale = scale;
            c.BuiltOrigin = relPos;
            c.BuiltRotation = relRot;
            c.BuiltLayer = c.SceneObject.Layer;
            c.SyncedVersion = t.Version;
            RigidBodyShape? inner = c.CreateShape(scale, out Vector3 offset, out Quaternion rotation);
            inners[i] = inner;
            offsets[i] = relPos + Vector3.Transform(offset, relRot);
            rotations[i] = Quaternion.Normalize(relRot * rotation);
            if (inner is not null && !c.IsTrigger && !body.IsStatic)
            {
                inner.CalculateMassInertia(out _, out JVector innerCom, out float m);
                comSum += m * (offsets[i] + Vector3.Transform((Vector3)innerCom, rotations[i]));
                massSum += m;
            }
        }
        Vector3 com = massSum > 0f ? comSum / massSum : Vector3.Zero;
        if (com.LengthSquared() < 1e-12f)
        {
            // Rounding noise of a centred shape would let frozen axes creep as the body turns.
            com = Vector3.Zero;
        }
        body.CenterOfMass = com;

        // Solid shapes first: the mass and inertia come from them alone, then the triggers join without weight.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < body.Colliders.Count; i++)
            {
                Collider c = body.Colliders[i];
                RigidBodyShape? inner = inners[i];
                if (pass == 0)
                {
                    c.Shape = null;
                }
                if (inner is null || c.IsTrigger != (pass == 1))
                {
                    continue;
                }
                JMatrix orientation = JMatrix.CreateFromQuaternion(rotations[i]);
                var shape = new ColliderShape(c, inner, offsets[i] - com, orientation) { Owner = body };
                c.Shape = shape;
                jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            if (pass == 0 && body.Component is Rigidbody rb)
            {
                if (massSum > 0f)
                {
                    jb.SetMassInertia(rb.Mass);
                    if (!IsPositiveDefinite(jb.InverseInertia))
                    {
                        // Jitter2 integrates a hull's inertia from its support map, which can go wrong for thin or
                        // odd slivers (a negative inertia flings the body away): use the inertia of its bounding box.
                        JSymmetricMatrix boxInertia = BoundingBoxInertia(jb, rb.Mass);
                        jb.SetMassInertia(boxInertia, rb.Mass);
                    }
                }
                else
                {
                    // No solid volume: inertia of a half-metre ball of the body's mass.
                    JSymmetricMatrix inertia = JSymmetricMatrix.Identity;
                    inertia = JSymmetricMatrix.Multiply(inertia, 0.1f * rb.Mass);
                    jb.SetMassInertia(inertia, rb.Mass);
                }
            }
        }
        // The pivot stays where it is; the body origin moves to the new centre of mass.
        Place(body, pivotPos, pivotRot);
        body.SyncedVersion = pivot.Version;
    }

    private static bool IsPositiveDefinite(in JSymmetricMatrix m)
    {
        float minor2 = (m.M11 * m.M22) - (m.M12 * m.M12);
        float det = (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M23)))
            - (m.M12 * ((m.M12 * m.M33) - (m.M23 * m.M13)))
            + (m.M13 * ((m.M12 * m.M23) - (m.M22 * m.M13)));
        return m.M11 > 0f && minor2 > 0f && det > 0f && float.IsFinite(det);
    }

    /// <summary>The inertia of a solid box the size of the body's shapes, about the body origin.</summary>
    private static JSymmetricMatrix BoundingBoxInertia(RigidBody jb, float mass)
    {
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (RigidBodyShape shape in jb.Shapes)
        {
            shape.CalculateBoundingBox(identity, origin, out JBoundingBox box);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }
        Vector3 size = Vector3.Max(max - min, new Vector3(0.01f));
        Vector3 sq = size * size;
        float k = mass / 12f;
        return JSymmetricMatrix.CreateScale(k * (sq.Y + sq.Z), k * (sq.X + sq.Z), k * (sq.X + sq.Y));
    }

    /// <summary>Puts the body where its pivot is, without touching its velocity.</summary>
    private static void Place(PhysicsBody body, Vector3 pivotPos, Quaternion pivotRot)
    {
        body.Position = pivotPos;
        body.Rotation = pivotRot;
        body.Body.Orientation = pivotRot;
        body.Body.Position = pivotPos + Vector3.Transform(body.CenterOfMass, pivotRot);
    }

    private static void Teleport(PhysicsBody body)
    {
        Transform t = body.Transform;
        Place(body, t.Position, t.Rotation);
        body.SyncedVersion = t.Version;
    }

    /// <summary>Jitter2 damps by a factor per step; the drag is per second, as in the mainstream engines.</summary>
    private static float DampingPerStep(float dragPerSecond, float dt)
    {
        float k = dragPerSecond * dt;
        return Math.Clamp(k / (1f + k), 0f, 1f);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0)
        {
            axes &= ~MotionAxes.LinearX;
        }
        if ((c & RigidbodyConstraints.FreezePositionY) != 0)
        {
            axes &= ~MotionAxes.LinearY;
        }
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            axes &= ~MotionAxes.LinearZ;
        }
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            axes &= ~MotionAxes.AngularX;
        }
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            axes &= ~MotionAxes.AngularY;
        }
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            axes &= ~MotionAxes.AngularZ;
        }
        return axes;
    }
}
