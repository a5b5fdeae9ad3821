using System.Numerics;
using FeverBoard.Platform.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Before a step: transforms moved by code go into their bodies (dynamic bodies keep their velocity, kinematic
    /// ones get the velocity that carries them there), layer and shape changes are picked up, and the forces of
    /// <see cref="Rigidbody.AddForce"/> become this step's change of velocity.
    /// </summary>
    private void SyncIn(float dt)
    {
        for (int i = NextUnsettled(0); i < _bodies.Count; i = NextUnsettled(i + 1))
        {
            PhysicsBody body = _bodies[i];
            // A rebuild places the body at its transform, which is also what a move by code asks for.
            if (!Refresh(body, out _))
            {
                continue;
            }
            Transform t = body.Transform;
            bool moved = t.Version != body.SyncedVersion;
            RigidBody jb = body.Body;
            if (body.Component is not Rigidbody rb)
            {
                if (moved)
                {
                    Teleport(body);
                }
                continue;
            }
            if (rb.IsKinematic)
            {
                StepKinematic(body, moved, dt);
                rb.PendingForce = Vector3.Zero;
                rb.PendingTorque = Vector3.Zero;
                continue;
            }
            if (moved)
            {
                CarryTo(body);
            }
            if (jb.AffectedByGravity != body.GravityPrimed)
            {
                // Gravity switched since the last step: give or take back this step's pull so the switch acts now.
                Vector3 pull = _gravity * dt;
                jb.Velocity += (JVector)(jb.AffectedByGravity ? pull : -pull);
            }
            ApplyPendingForces(rb, jb, dt);
            body.PreStepPosition = jb.Position;
            body.PreStepOrientation = jb.Orientation;
        }
    }

    /// <summary>After a step: bodies that move write their pose into their transforms; frozen axes are held.</summary>
    private void SyncOut()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            PhysicsBody body = _moving[i];
            Rigidbody rb = body.Component!;
            RigidBody jb = body.Body;
            body.GravityPrimed = jb.AffectedByGravity;
            if (!rb.IsKinematic)
            {
                HoldFrozenAxes(rb.Constraints, body, jb);
            }
            Quaternion rot = jb.Orientation;
            Vector3 pivot = (Vector3)jb.Position - Vector3.Transform(body.CenterOfMass, rot);
            body.Position = pivot;
            body.Rotation = rot;
            body.Transform.SetWorldPose(pivot, rot);
            body.SyncedVersion = body.Transform.Version;
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                Collider c = body.Colliders[k];
                c.SyncedVersion = c.Transform.Version;
            }
        }
    }

    /// <summary>
    /// What a step and a query first do for each body not known settled: false for a static body found unchanged
    /// (settled until something moves it); else its colliders checked and, when they changed, its shapes rebuilt
    /// (<paramref name="rebuilt"/>), which also places it at its transform.
    /// </summary>
    private bool Refresh(PhysicsBody body, out bool rebuilt)
    {
        rebuilt = false;
        if (StaticUnchanged(body))
        {
            Settle(body);
            return false;
        }
        CheckColliders(body);
        if (body.ShapesDirty)
        {
            RebuildShapes(body);
            rebuilt = true;
        }
        return true;
    }

    /// <summary>
    /// Whether a static body needs nothing this step: the same test as <see cref="CheckColliders"/> and the move check
    /// of <see cref="SyncIn"/> for its one collider, which sits on the body's own transform, in a few loads; false for
    /// a rigid body's. A course is mostly static colliders, and the full checks of hundreds of them were a third of a
    /// riding step.
    /// </summary>
    private static bool StaticUnchanged(PhysicsBody body)
    {
        if (body.StaticCollider is not Collider c || body.ShapesDirty)
        {
            return false;
        }
        int version = body.Transform.Version;
        return version == body.SyncedVersion
            && version == c.SyncedVersion
            && (c.Shape is not ColliderShape shape || shape.Layer == c.SceneObject.Layer)
            && !c.SourceChanged;
    }

    /// <summary>The index of the first body from <paramref name="start"/> on that must be checked; the body count when none.</summary>
    private int NextUnsettled(int start)
    {
        int found = _settled.AsSpan(start, _bodies.Count - start).IndexOf(false);
        return found < 0 ? _bodies.Count : start + found;
    }

    /// <summary>
    /// Lets the checks pass over a static body that <see cref="StaticUnchanged"/> has just found unchanged, until a move
    /// of its transform or a parent, a change of layer or a change of shape wakes it. A mesh collider's mesh may
    /// change without a word, so its body is checked every time.
    /// </summary>
    private void Settle(PhysicsBody body)
    {
        if (body.StaticCollider is not MeshCollider)
        {
            _settled[body.Index] = true;
        }
    }

    /// <summary>Refreshes the layers the filters read and flags a rebuild when a collider's size or placement changed.</summary>
    private static void CheckColliders(PhysicsBody body)
    {
        Transform pivot = body.Transform;
        for (int k = 0; k < body.Colliders.Count; k++)
        {
            Collider c = body.Colliders[k];
            if (c.Shape is ColliderShape shape && shape.Layer != c.SceneObject.Layer)
            {
                shape.Layer = c.SceneObject.Layer;
                // Cached contacts would keep pushing a pair that no longer collides.
                body.Body.ClearContactCache();
            }
            if (c is MeshCollider && c.SourceChanged)
            {
                body.ShapesDirty = true;
            }
            Transform t = c.Transform;
            if (t.Version == c.SyncedVersion || body.ShapesDirty)
            {
                continue;
            }
            c.SyncedVersion = t.Version;
            if (!NearlyEqual(Vector3.Abs(t.LossyScale), c.BuiltScale))
            {
                body.ShapesDirty = true;
            }
            else if (t != pivot)
            {
                Quaternion invRot = Quaternion.Inverse(pivot.Rotation);
                Vector3 relPos = Vector3.Transform(t.Position - pivot.Position, invRot);
                Quaternion relRot = invRot * t.Rotation;
                if (!NearlyEqual(relPos, c.BuiltOrigin) || MathF.Abs(Quaternion.Dot(relRot, c.BuiltRotation)) < 0.99999f)
                {
                    body.ShapesDirty = true;
                }
            }
        }
    }

    /// <summary>
    /// Moves a dynamic body to where code put its transform, keeping velocity and contacts. Code such as a spline
    /// follower does this every frame; the public setters would drop and rebuild the body's contacts each time,
    /// which doubles the cost of a step, while a carried body simply slides on as if it had moved that far.
    /// </summary>
    private static void CarryTo(PhysicsBody body)
    {
        Transform t = body.Transform;
        Vector3 pivot = t.Position;
        Quaternion rot = t.Rotation;
        body.Position = pivot;
        body.Rotation = rot;
        body.SyncedVersion = t.Version;
        ref RigidBodyData data = ref body.Body.Data;
        JVector target = pivot + Vector3.Transform(body.CenterOfMass, rot);
        JVector carried = target - data.Position;
        data.Position = target;
        data.Orientation = rot;
        for (int k = 0; k < body.Colliders.Count; k++)
        {
            RefitCarriedShape(body.Colliders[k].Shape, carried);
        }
    }

    private static void ApplyPendingForces(Rigidbody rb, RigidBody jb, float dt)
    {
        Vector3 force = rb.PendingForce;
        Vector3 torque = rb.PendingTorque;
        if (force == Vector3.Zero && torque == Vector3.Zero)
        {
            return;
        }
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        // Jitter2's own AddForce lands one step late; the velocity changes here so the coming step already moves with it.
        jb.Velocity += (JVector)(force * (dt / rb.Mass));
        if (torque != Vector3.Zero)
        {
            Quaternion q = jb.Orientation;
            Vector3 local = Vector3.Transform(torque * dt, Quaternion.Inverse(q));
            JMatrix inverseInertia = (JMatrix)jb.InverseInertia;
            Vector3 spin = JVector.Transform(local, inverseInertia);
            jb.AngularVelocity += (JVector)Vector3.Transform(spin, q);
        }
    }

    private static void StepKinematic(PhysicsBody body, bool moved, float dt)
    {
        RigidBody jb = body.Body;
        jb.AngularVelocity = JVector.Zero;
        if (!moved)
        {
            jb.Velocity = JVector.Zero;
            return;
        }
        // Moving by velocity, not by a jump, lets the body push dynamic bodies on its way to where code put it.
        Transform t = body.Transform;
        Quaternion rot = t.Rotation;
        Vector3 target = t.Position + Vector3.Transform(body.CenterOfMass, rot);
        jb.Orientation = rot;
        jb.Velocity = (JVector)((target - (Vector3)jb.Position) / dt);
        body.SyncedVersion = t.Version;
    }

    private static void HoldFrozenAxes(RigidbodyConstraints constraints, PhysicsBody body, RigidBody jb)
    {
        if (constraints == RigidbodyConstraints.None)
        {
            return;
        }
        if ((constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            JVector pos = jb.Position;
            JVector before = body.PreStepPosition;
            JVector vel = jb.Velocity;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
            {
                pos.X = before.X;
                vel.X = 0f;
            }
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
            {
                pos.Y = before.Y;
                vel.Y = 0f;
            }
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
            {
                pos.Z = before.Z;
                vel.Z = 0f;
            }
            jb.Position = pos;
            jb.Velocity = vel;
        }
        if ((constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
        {
            HoldOrientation(body, jb);
        }
        else if ((constraints & RigidbodyConstraints.FreezeRotation) != 0)
        {
            JVector w = jb.AngularVelocity;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
            {
                w.X = 0f;
            }
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
            {
                w.Y = 0f;
            }
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
            {
                w.Z = 0f;
            }
            jb.AngularVelocity = w;
        }
    }

    /// <summary>
    /// Puts a body whose rotation is frozen on every axis back to its orientation before the step. Jitter2 already
    /// locks its rotation, so the step leaves the orientation as it was or moves it in the last bits when it
    /// renormalises. The public setter would clear the body's contacts and reinsert its tree entry every step, so the
    /// floor contact would never warm-start; the orientation goes into the body's data instead, and the tree entry is
    /// refitted only when the shapes left their tree boxes.
    /// </summary>
    private static void HoldOrientation(PhysicsBody body, RigidBody jb)
    {
        ref RigidBodyData data = ref jb.Data;
        data.AngularVelocity = JVector.Zero;
        if (data.Orientation == body.PreStepOrientation)
        {
            return;
        }
        data.Orientation = body.PreStepOrientation;
        for (int k = 0; k < body.Colliders.Count; k++)
        {
            RefitCarriedShape(body.Colliders[k].Shape, JVector.Zero);
        }
    }

    /// <summary>Sets a transform's world pose with one change of its version.</summary>
    private static bool NearlyEqual(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= 1e-10f * (1f + a.LengthSquared());
}
