using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayLayerMask;
    private bool _rayHitsTriggers;

    /// <summary>
    /// The first collider that <paramref name="ray"/> meets within <paramref name="maxDistance"/>, on a layer of
    /// <paramref name="layerMask"/> (bit n for layer n; all layers by default). A ray that starts inside a collider hits
    /// it at distance 0. Transforms moved since the last step are taken into account.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = -1)
    {
        hit = default;
        if (!(maxDistance > 0f) || !IsFinite(ray.Origin) || !IsFinite(ray.Direction) || ray.Direction == Vector3.Zero)
        {
            return false;
        }
        PrepareQuery();
        if (_world is null)
        {
            return false;
        }
        _rayLayerMask = layerMask;
        _rayHitsTriggers = RaycastsHitTriggers;
        bool found = _world.DynamicTree.RayCast(ray.Origin, ray.Direction, maxDistance, _rayPre, _rayPost,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance)
        {
            return false;
        }
        hit = new RaycastHit(shape.Collider, ray.GetPoint(lambda), normal, lambda);
        return true;
    }

    /// <summary>
    /// Whether a solid collider of <paramref name="body"/> touches one on a layer of <paramref name="layerMask"/> (bit n
    /// for layer n) as of the last step. A contact event comes once per touching pair, when the touch begins; this
    /// tells a state that began later whether that touch still goes on.
    /// </summary>
    public bool IsTouching(Rigidbody body, int layerMask)
    {
        ArgumentNullException.ThrowIfNull(body);
        foreach (KeyValuePair<long, Pair> entry in _pairs)
        {
            Pair p = entry.Value;
            if (p.Trigger || !p.Touching)
            {
                continue;
            }
            if ((p.A.AttachedRigidbody == body && OnLayer(p.B, layerMask)) || (p.B.AttachedRigidbody == body && OnLayer(p.A, layerMask)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool OnLayer(Collider collider, int layerMask) => (layerMask & (1 << collider.SceneObject.Layer)) != 0;

    /// <summary>Brings waiting colliders in and moved transforms up to date, so a query between steps sees the scene.</summary>
    private void PrepareQuery()
    {
        Flush();
        if (_world is null)
        {
            return;
        }
        bool movedAny = false;
        for (int i = NextUnsettled(0); i < _bodies.Count; i = NextUnsettled(i + 1))
        {
            PhysicsBody body = _bodies[i];
            if (!Refresh(body, out bool rebuilt))
            {
                continue;
            }
            if (rebuilt)
            {
                movedAny = true;
            }
            else if (body.Transform.Version != body.SyncedVersion)
            {
                // Only the pose moves: velocities and the kinematic carry of the next step are untouched.
                int synced = body.SyncedVersion;
                Teleport(body);
                if (body.IsKinematic)
                {
                    body.SyncedVersion = synced;
                }
                movedAny = true;
            }
        }
        if (movedAny)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                PhysicsBody body = _bodies[i];
                for (int k = 0; k < body.Colliders.Count; k++)
                {
                    if (body.Colliders[k].Shape is ColliderShape shape)
                    {
                        shape.UpdateWorldBoundingBox(0f);
                        _world.DynamicTree.Update(shape);
                    }
                }
            }
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape
        && (_rayLayerMask & (1 << shape.Layer)) != 0
        && (_rayHitsTriggers || !shape.IsTrigger);

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => true;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
