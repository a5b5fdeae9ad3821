using System.Numerics;
using System.Runtime.InteropServices;
using FeverBoard.Platform.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Jitter2 reports pairs a little before they touch (speculative contacts): a solid pair counts as touching once
    /// it is closer than this (metres), and keeps touching for as long as the narrow phase still reports it.
    /// </summary>
    private const float TouchDistance = 0.005f;

    /// <summary>
    /// Pairs the tables hold before they grow: a shattered post's 32 pieces landing on a course touch one another and
    /// the ground in a hundred pairs or more, and growing mid-flight would allocate in the frames they fly.
    /// </summary>
    private const int PairCapacity = 512;

    /// <summary>One event per pair and step, so the pair's key orders them fully.</summary>
    private static readonly Comparison<PhysicsEvent> ByColliderIds = static (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));

    private readonly CollisionFilter _filter;
    private readonly Dictionary<long, Pair> _pairs = new(PairCapacity);
    private readonly List<long> _endedPairs = new(PairCapacity);
    private readonly List<PhysicsEvent> _events = new(PairCapacity);
    private readonly List<IDynamicTreeProxy> _queryHits = [];
    private int _stamp;

    /// <summary>Pairs of colliders overlapping (triggers) or touching (solids) now; for tests.</summary>
    internal int PairCount => _pairs.Count;

    /// <summary>Jitter2's broad phase, once there is a world; for tests that put it in the states other runs meet.</summary>
    internal DynamicTree? BroadPhase => _world?.DynamicTree;

    /// <summary>Called by the narrow phase for every pair it found close; false keeps a pair from pushing.</summary>
    private bool OnNarrowPhase(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b)
        {
            return true;
        }
        if (!_layers.Collide(a.Layer, b.Layer))
        {
            return false;
        }
        if (a.IsTrigger || b.IsTrigger)
        {
            if (penetration >= 0f)
            {
                RecordPair(a.Collider, b.Collider, trigger: true, touching: true, default, default);
            }
            return false;
        }
        RecordPair(a.Collider, b.Collider, trigger: false, penetration > -TouchDistance, (pointA + pointB) * 0.5f, normal);
        return true;
    }

    private bool OnBroadPhase(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape a || proxyB is not ColliderShape b || _layers.Collide(a.Layer, b.Layer);

    private void RecordPair(Collider a, Collider b, bool trigger, bool touching, Vector3 point, Vector3 normal)
    {
        long key = PairKey(a, b);
        ref Pair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (!exists)
        {
            pair = new Pair(a, b, trigger);
        }
        if (pair.Trigger != trigger)
        {
            // One of them turned into (or out of) a trigger: the old relation ends, a new one begins.
            pair = new Pair(a, b, trigger);
        }
        pair.Stamp = _stamp;
        if (touching && !pair.Touching)
        {
            pair.Touching = true;
            pair.Point = point;
            pair.Normal = normal;
        }
    }

    /// <summary>
    /// Places a shape moved by code between steps in the broad phase too. Jitter2's narrow phase runs at the start of
    /// a step over the pairs its tree gathered at the end of the last one, and tests them with the shapes' exact
    /// boxes: a shape carried out of its tree box would meet a new neighbour only if that pair were still left over
    /// from earlier, and which leftovers the tree has pruned so far depends on where the pairs sit in its hash set,
    /// which the runtime seeds afresh in every process. Reinserted, the shape meets every neighbour in this step.
    /// </summary>
    private static void RefitCarriedShape(ColliderShape? shape, JVector carried)
    {
        if (shape is null)
        {
            return;
        }
        shape.UpdateWorldBoundingBox(0f);
        IDynamicTreeProxy proxy = shape;
        if (shape.RigidBody?.World is not World world || proxy.NodePtr < 0)
        {
            return;
        }
        DynamicTree tree = world.DynamicTree;
        // Inside its tree box the shape's pairs are all there already.
        if (!tree.Nodes[proxy.NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
        {
            shape.Refit(tree, CarriedTreeBox(shape.WorldBoundingBox, carried));
        }
    }

    /// <summary>
    /// A carried shape's box stretched over the next few carries like the last one, so that most carries stay
    /// inside it and the shape is reinserted once every few steps instead of every step.
    /// </summary>
    private static JBoundingBox CarriedTreeBox(JBoundingBox box, JVector carried)
    {
        const float StepsAhead = 4f;
        JVector min = box.Min;
        JVector max = box.Max;
        JVector size = max - min;
        if (carried.LengthSquared() > MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * MathF.Max(size.X, MathF.Max(size.Y, size.Z)))
        {
            // A jump such as a respawn, not a glide: a box stretched over it would pair the shape with half the course.
            return box;
        }
        JVector reach = carried * StepsAhead;
        min.X += MathF.Min(reach.X, 0f);
        min.Y += MathF.Min(reach.Y, 0f);
        min.Z += MathF.Min(reach.Z, 0f);
        max.X += MathF.Max(reach.X, 0f);
        max.Y += MathF.Max(reach.Y, 0f);
        max.Z += MathF.Max(reach.Z, 0f);
        return new JBoundingBox(min, max);
    }

    /// <summary>
    /// Jitter2 never tests kinematic bodies against static or other kinematic ones; triggers among them are found
    /// here, by the bodies' bounding boxes and an exact overlap test.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        if (_world is null)
        {
            return;
        }
        for (int i = 0; i < _moving.Count; i++)
        {
            PhysicsBody body = _moving[i];
            if (!body.IsKinematic)
            {
                continue;
            }
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                if (body.Colliders[k].Shape is not ColliderShape shape)
                {
                    continue;
                }
                JBoundingBox box = shape.WorldBoundingBox;
                _queryHits.Clear();
                _world.DynamicTree.Query(_queryHits, box);
                for (int h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not ColliderShape other || other.Owner is not PhysicsBody otherBody || otherBody == body || otherBody.IsDynamic)
                    {
                        continue;
                    }
                    if (!(shape.IsTrigger || other.IsTrigger) || !_layers.Collide(shape.Layer, other.Layer))
                    {
                        continue;
                    }
                    if (otherBody.IsKinematic && shape.Collider.InstanceId > other.Collider.InstanceId)
                    {
                        // Each kinematic pair is tested once, from the side with the lower id.
                        continue;
                    }
                    RigidBody ja = body.Body;
                    RigidBody jo = otherBody.Body;
                    JQuaternion qa = ja.Orientation;
                    JQuaternion qb = jo.Orientation;
                    JVector pa = ja.Position;
                    JVector pb = jo.Position;
                    RigidBodyShape sa = shape;
                    RigidBodyShape sb = other;
                    if (NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb))
                    {
                        RecordPair(shape.Collider, other.Collider, trigger: true, touching: true, default, default);
                    }
                }
            }
        }
        _queryHits.Clear();
    }

    /// <summary>Turns this step's pairs into enter, stay, exit and contact events and delivers them.</summary>
    private void DeliverEvents()
    {
        _events.Clear();
        _endedPairs.Clear();
        foreach (KeyValuePair<long, Pair> entry in _pairs)
        {
            Pair p = entry.Value;
            if (p.Stamp != _stamp)
            {
                _endedPairs.Add(entry.Key);
                if (p.Trigger && p.Announced)
                {
                    _events.Add(new PhysicsEvent(EventKind.Exit, p.A, p.B, default, default));
                }
                continue;
            }
            if (p.Trigger)
            {
                _events.Add(new PhysicsEvent(p.Announced ? EventKind.Stay : EventKind.Enter, p.A, p.B, default, default));
            }
            else if (p.Touching && !p.Announced)
            {
                _events.Add(new PhysicsEvent(EventKind.Contact, p.A, p.B, p.Point, p.Normal));
            }
            else
            {
                continue;
            }
            if (!p.Announced)
            {
                CollectionsMarshal.GetValueRefOrNullRef(_pairs, entry.Key).Announced = true;
            }
        }
        foreach (long key in _endedPairs)
        {
            _pairs.Remove(key);
        }
        _endedPairs.Clear();

        // The pairs came in the broad phase's order, which differs from process to process; handlers see which
        // event came first (a gate's rules do), so they are told in the order of the colliders' ids.
        CollectionsMarshal.AsSpan(_events).Sort(ByColliderIds);
        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent e = _events[i];
            // An earlier handler may have taken a collider out; its exits were delivered then.
            if (e.Kind != EventKind.Exit && (!InWorld(e.A) || !InWorld(e.B) || !_pairs.ContainsKey(PairKey(e.A, e.B))))
            {
                continue;
            }
            Deliver(e);
        }
        _events.Clear();
    }

    /// <summary>Ends every pair of a collider leaving the world; trigger overlaps get their exit now.</summary>
    private void EndPairsOf(Collider c)
    {
        List<Pair>? ended = null;
        foreach (KeyValuePair<long, Pair> entry in _pairs)
        {
            if (entry.Value.A == c || entry.Value.B == c)
            {
                (ended ??= []).Add(entry.Value);
            }
        }
        if (ended is null)
        {
            return;
        }
        foreach (Pair p in ended)
        {
            _pairs.Remove(PairKey(p.A, p.B));
        }
        // In the order a step tells its events, whatever order the pairs were found in.
        ended.Sort(static (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B)));
        foreach (Pair p in ended)
        {
            if (p.Trigger && p.Announced)
            {
                Deliver(new PhysicsEvent(EventKind.Exit, p.A, p.B, default, default));
            }
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        DeliverTo(e.A, e.B, e);
        DeliverTo(e.B, e.A, e);
    }

    /// <summary>To the collider's object and, when it differs, to the object of the rigid body it belongs to.</summary>
    private void DeliverTo(Collider self, Collider other, in PhysicsEvent e)
    {
        if (self.IsDestroyed || other.IsDestroyed && e.Kind != EventKind.Exit)
        {
            return;
        }
        SceneObject own = self.SceneObject;
        SceneObject? bodyObject = self.Body?.Component?.SceneObject;
        if (e.Kind == EventKind.Contact)
        {
            Vector3 normal = e.Normal;
            if (self.Body is PhysicsBody sb && other.Body is PhysicsBody ob
                && Vector3.Dot(normal, (Vector3)sb.Body.Position - (Vector3)ob.Body.Position) < 0f)
            {
                normal = -normal;
            }
            var contact = new Contact(other, e.Point, normal);
            Engine.SendContact(own, contact);
            if (bodyObject is not null && bodyObject != own)
            {
                Engine.SendContact(bodyObject, contact);
            }
            return;
        }
        VolumeEvent kind = e.Kind switch
        {
            EventKind.Enter => VolumeEvent.Enter,
            EventKind.Stay => VolumeEvent.Stay,
            _ => VolumeEvent.Exit,
        };
        Engine.SendVolume(own, kind, other);
        if (bodyObject is not null && bodyObject != own)
        {
            Engine.SendVolume(bodyObject, kind, other);
        }
    }

    private static bool InWorld(Collider c) => c.Body is not null && !c.IsDestroyed;

    private static long PairKey(Collider a, Collider b)
    {
        long x = (uint)a.InstanceId;
        long y = (uint)b.InstanceId;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    private enum EventKind
    {
        Enter,
        Stay,
        Exit,
        Contact,
    }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal);

    /// <summary>Two colliders that overlap or touch, and what has been said about them.</summary>
    private struct Pair(Collider a, Collider b, bool trigger)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Trigger = trigger;
        public int Stamp;
        internal bool Touching;
        internal bool Announced;
        public Vector3 Point;
        public Vector3 Normal;
    }

    /// <summary>Hands Jitter2's filter calls to the world; one instance, so stepping allocates nothing.</summary>
    private sealed class CollisionFilter(PhysicsWorld world) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            world.OnNarrowPhase(shapeA, shapeB, pointA, pointB, normal, penetration);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => world.OnBroadPhase(proxyA, proxyB);
    }
}
