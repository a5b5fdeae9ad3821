using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class PairTableTests
{
    /// <summary>
    /// A level with a driven rider, a post's pieces dropped on the course and later removed, a kinematic sweeper with
    /// a trigger that pushes a stack of boxes, and a static collider moved by code: everything the pair table sees.
    /// </summary>
    private sealed class Ride : IDisposable
    {
        private readonly PhysicsScene _s = new();
        private readonly LevelWorld _level;
        private readonly Transform _sweeper;
        private readonly Transform _movedWall;
        private readonly List<PhysicsLog> _logs = [];
        private int _step;

        // The pieces come once the level's own start-up pairs (its static colliders touching one another) are pruned.
        public const int PiecesStep = 200;
        public const int PiecesGoneStep = 420;
        public const int Steps = 560;

        public Ride(bool lean)
        {
            _s.Engine.Physics.LeanBroadPhase = lean;
            _level = new LevelWorld(_s.Engine);
            for (int i = 0; i < 4; i++)
            {
                _s.Body(_s.Box($"Stack{i}", new Vector3(3f, 0.5f + (i * 1.05f), 20f), Vector3.One));
            }
            SceneObject sweeper = _s.Box("Sweeper", new Vector3(-2f, 1f, 20f), new Vector3(0.5f, 2f, 3f));
            sweeper.AddComponent<SphereCollider>().IsTrigger = true;
            _s.Body(sweeper).IsKinematic = true;
            _sweeper = sweeper.Transform;
            _movedWall = _s.Engine.FindObjectsOfType<BoxCollider>().First(c => c.Name == "Wall10").Transform;
            Watch();
        }

        public Engine Engine => _s.Engine;

        /// <summary>The pair table just after the pieces entered the world, before the step that follows.</summary>
        public (int Slots, int Pairs) PiecesTableSize { get; private set; }

        /// <summary>Bodies' poses and velocities bit for bit, rays cast from the rider, then this step's events as delivered.</summary>
        public List<string> Step()
        {
            _step++;
            if (_step == PiecesStep)
            {
                _level.AddPieces(new Vector3(0f, 3f, 25f));
                Watch();
                _s.Engine.Physics.Flush();
                PiecesTableSize = _s.Engine.Physics.PairTableSize;
            }
            if (_step == PiecesGoneStep)
            {
                foreach (MeshCollider piece in _s.Engine.FindObjectsOfType<MeshCollider>())
                {
                    _s.Engine.Destroy(piece.SceneObject);
                }
            }
            if (_step == 150)
            {
                _movedWall.Position += new Vector3(0.5f, 0f, 0f);
            }
            _level.DriveRider();
            _sweeper.Position = new Vector3(-2f + (_step * 0.02f), 1f, 20f);
            _s.Steps(1);

            var state = new List<string>();
            foreach (Rigidbody rb in _s.Engine.FindObjectsOfType<Rigidbody>())
            {
                state.Add($"{rb.Name} {Bits(rb.Transform.Position)} {Bits(rb.Transform.Rotation)} {Bits(rb.Velocity)} {Bits(rb.AngularVelocity)}");
            }
            // Queries walk the tree, whose shape is the one thing the lean broad phase leaves different.
            Vector3 rider = _level.Engine.FindObjectsOfType<CapsuleCollider>()[0].Transform.Position;
            foreach (Vector3 direction in (Vector3[])[-Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, -0.2f, 1f))])
            {
                bool hit = _s.Engine.Physics.Raycast(new Ray(rider + new Vector3(0f, 2f, 0f), direction), 50f, out RaycastHit h);
                state.Add(hit ? $"ray {h.Collider.Name} {BitConverter.SingleToInt32Bits(h.Distance):x8} {Bits(h.Normal)}" : "ray none");
            }
            foreach (PhysicsLog log in _logs)
            {
                state.AddRange(log.Events.Select(e => $"{log.Name}: {e}"));
                log.Events.Clear();
            }
            return state;
        }

        public void Dispose() => _s.Dispose();

        private void Watch()
        {
            foreach (Collider c in _s.Engine.FindObjectsOfType<Collider>())
            {
                if (c.SceneObject.GetComponent<PhysicsLog>() is null)
                {
                    _logs.Add(c.SceneObject.AddComponent<PhysicsLog>());
                }
            }
        }

        private static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

        private static string Bits(Quaternion q) => $"{Bits(new Vector3(q.X, q.Y, q.Z))}{BitConverter.SingleToInt32Bits(q.W):x8}";
    }

    [Fact]
    public void LeanBroadPhaseGivesTheSameMotionAndEventsBitForBitAsJitterDefaults()
    {
        using var lean = new Ride(lean: true);
        using var own = new Ride(lean: false);
        int events = 0;
        for (int step = 1; step <= Ride.Steps; step++)
        {
            List<string> a = lean.Step();
            List<string> b = own.Step();
            Assert.True(a.SequenceEqual(b), $"step {step} differs:\n{string.Join('\n', a.Except(b))}\n---\n{string.Join('\n', b.Except(a))}");
            events += a.Count(line => line.Contains('@', StringComparison.Ordinal));
        }
        Assert.True(events > 100, "the ride should raise trigger and contact events to compare");
        Assert.Equal(16384, own.Engine.Physics.PairTableSize.Slots);
    }

    [Fact]
    public void TableFollowsThePairCountAndIsBackToItsSmallestOnceThePiecesAreGone()
    {
        using var ride = new Ride(lean: true);
        PhysicsWorld physics = ride.Engine.Physics;
        int most = 0;
        for (int step = 1; step <= Ride.Steps; step++)
        {
            ride.Step();
            (int slots, int pairs) = physics.PairTableSize;
            // Never past half full (where Jitter2 would jump to its own 16,384 slots).
            Assert.True(2 * pairs <= slots, $"step {step}: {pairs} pairs in {slots} slots");
            most = Math.Max(most, slots);
        }
        // Neither the pieces' arrival nor their landing made Jitter2 jump to its own 16,384 slots.
        Assert.True(ride.PiecesTableSize.Pairs > 50 && ride.PiecesTableSize.Slots < 16384, $"{ride.PiecesTableSize}");
        // If this fails after an upgrade of Jitter2, its pair table is no longer reached and every step walks 16,384 slots.
        Assert.Equal(PairTable.MinSlots, physics.PairTableSize.Slots);
        Assert.InRange(most, 2 * PairTable.MinSlots, 8192);
    }
}
