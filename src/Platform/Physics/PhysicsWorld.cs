using System.Numerics;
using System.Text;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using Jitter2;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// The physics of the loaded scenes (one Jitter2 world per engine, made when the first collider or rigid body
/// appears), stepped at a fixed step of scaled time inside the frame, single-threaded and deterministically (the same
/// scene and inputs give the same motion on every run). Each step writes transforms
/// moved by code into their bodies, steps the world, writes the bodies back into their transforms and then delivers
/// trigger and contact events.
/// </summary>
/// <remarks>
/// Hosts load the layer collision matrix from content/data/layers.json with <see cref="LoadLayerMatrix"/> at
/// start-up; until then, and when there is no such file, every layer collides with every other. The solver's
/// iterations come from content/data/physics.json the same way (<see cref="LoadSettings"/>).
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The friction of the mainstream engines' default material; Jitter2's own default (0.2) is slipperier.</summary>
    internal const float DefaultFriction = 0.6f;

    /// <summary>
    /// Sub-steps per fixed step. Jitter2 wants steps of at most 1/60 s and the fixed step is 1/50 s; four sub-steps
    /// also keep flight paths within a percent or two of the exact parabola.
    /// </summary>
    internal const int SubstepCount = 4;

    private const double AccumulatorSlack = 1e-7;

    /// <summary>Jitter2's own iterations, which settle stacks and chains of bodies; content that needs fewer says so.</summary>
    private static readonly (int Solver, int Relaxation) DefaultSolverIterations = (6, 4);

    /// <summary>More iterations than this per sub-step only burn time; a typing slip such as 600 should not.</summary>
    private const int MaxIterations = 64;

    private readonly LayerMatrix _layers = new();
    private World? _world;
    private double _accumulator;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private bool _disposed;
    private bool _leanBroadPhase = true;
    private (int Solver, int Relaxation) _solverIterations = DefaultSolverIterations;

    internal PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _filter = new CollisionFilter(this);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    public Engine Engine { get; }

    /// <summary>The most fixed steps one frame may run, so a slow frame cannot snowball.</summary>
    internal int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// Whether the broad phase skips the work that costs a lone rider most of a step and moves nothing: the pair table
    /// is kept sized to its pairs (see <see cref="PairTable"/>) and the tree is not reshuffled every step. True but in
    /// tests that step a scene both ways.
    /// </summary>
    internal bool LeanBroadPhase
    {
        get => _leanBroadPhase;
        set
        {
            _leanBroadPhase = value;
            if (_world is not null)
            {
                _world.DynamicTree.EnableAutomaticOptimization = !value;
            }
        }
    }

    /// <summary>Slots and pairs of the broad phase's pair table; for tests.</summary>
    internal (int Slots, int Pairs) PairTableSize => _world?.DynamicTree.HashSetInfo ?? default;

    /// <summary>The iterations the physics library's world runs with, null before it exists; for tests.</summary>
    internal (int Solver, int Relaxation)? WorldSolverIterations => _world?.SolverIterations;

    /// <summary>Fixed steps run since the engine started.</summary>
    internal long StepCount { get; private set; }

    /// <summary>The pull on every body that uses gravity, m/s²; (0, -9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_world is not null)
            {
                _world.Gravity = value;
            }
        }
    }

    /// <summary>
    /// Iterations per sub-step of the contact solver and of the velocity relaxation after it; (6, 4) by default.
    /// Most of a step's solving time is spent here, and a body resting on flat ground is settled by the first
    /// iteration or two, so a scene made of such bodies can ask for fewer.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Fewer than 1 solver or 0 relaxation iterations, or more than 64.</exception>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _solverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value.Solver, 1, nameof(value));
            ArgumentOutOfRangeException.ThrowIfNegative(value.Relaxation, nameof(value));
            ArgumentOutOfRangeException.ThrowIfGreaterThan(Math.Max(value.Solver, value.Relaxation), MaxIterations, nameof(value));
            _solverIterations = value;
            if (_world is not null)
            {
                _world.SolverIterations = value;
            }
        }
    }

    /// <summary>
    /// Applies content settings (content/data/physics.json): <c>{ "solverIterations": 2, "relaxationIterations": 1 }</c>;
    /// a key left out keeps the default (see <see cref="SolverIterations"/>). Comments and trailing commas are
    /// allowed. Faulty text throws <see cref="SceneFileException"/> naming <paramref name="fileName"/>, the line and
    /// the JSON path, and changes nothing.
    /// </summary>
    internal void LoadSettings(string json, string fileName)
    {
        JsonNode root = JsonFileReader.Parse(Encoding.UTF8.GetBytes(json), fileName);
        root.Expect(JsonKind.Object, "the physics settings");
        root.CheckKeys("the physics settings", "solverIterations", "relaxationIterations");
        int solver = (int)(root.Get("solverIterations")?.AsInteger("solverIterations", 1, MaxIterations) ?? DefaultSolverIterations.Solver);
        int relaxation = (int)(root.Get("relaxationIterations")?.AsInteger("relaxationIterations", 0, MaxIterations) ?? DefaultSolverIterations.Relaxation);
        SolverIterations = (solver, relaxation);
    }

    /// <summary>Whether ray casts (and so pointer events) see trigger volumes; true by default, as in the mainstream engines.</summary>
    public bool RaycastsHitTriggers { get; set; } = true;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (and trigger each other).</summary>
    internal bool GetLayerCollision(int a, int b)
    {
        if (a is < 0 or >= LayerMatrix.LayerCount || b is < 0 or >= LayerMatrix.LayerCount)
        {
            throw new ArgumentOutOfRangeException(a is < 0 or >= LayerMatrix.LayerCount ? nameof(a) : nameof(b), "Layers run from 0 to 31.");
        }
        return _layers.Collide(a, b);
    }

    /// <summary>Lets layers <paramref name="a"/> and <paramref name="b"/> collide or pass through each other; both ways.</summary>
    /// <remarks>Takes effect at the next step, also for pairs touching now.</remarks>
    internal void SetLayerCollision(int a, int b, bool collide)
    {
        _layers.Set(a, b, collide);
        ClearContactCaches();
    }

    /// <summary>
    /// Replaces the layer collision matrix with content data (content/data/layers.json):
    /// <c>{ "ignoredPairs": [[7, 8]] }</c> lists the layer pairs that do not collide; every other pair does. Comments
    /// and trailing commas are allowed. Faulty text throws <see cref="Scenes.Files.SceneFileException"/> naming
    /// <paramref name="fileName"/>, the line and the JSON path, and leaves the matrix as it was.
    /// </summary>
    internal void LoadLayerMatrix(string json, string fileName)
    {
        _layers.Load(json, fileName);
        ClearContactCaches();
    }

    /// <summary>Frame step 4: runs as many fixed steps as the scaled time allows.</summary>
    internal void Advance(float deltaTime)
    {
        float step = Engine.Time.FixedDeltaTime;
        if (!(step > 0f))
        {
            return;
        }
        _accumulator += deltaTime;
        int steps = 0;
        // A hair of slack keeps float sums such as ten frames of 0.002 s from falling just short of one 0.02 s step.
        while (_accumulator + AccumulatorSlack >= step && steps < MaxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            StepCount++;
            Step(step);
        }
        if (steps == MaxStepsPerFrame && _accumulator + AccumulatorSlack >= step)
        {
            _accumulator = 0.0;
        }
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds with its events.</summary>
    internal void Step(float dt)
    {
        Flush();
        if (_world is null)
        {
            return;
        }
        _stamp++;
        SyncIn(dt);
        if (_leanBroadPhase)
        {
            PairTable.TryFit(_world.DynamicTree);
        }
        _world.Step(dt, multiThread: false);
        FindKinematicOverlaps();
        SyncOut();
        DeliverEvents();
    }

    private void ClearContactCaches()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Body.ClearContactCache();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }

    private World EnsureWorld()
    {
        if (_world is null)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _world = new World
            {
                // Only static bodies may sleep (then they cost nothing per step); moving ones never do, see NeverSleep.
                AllowDeactivation = true,
                SubstepCount = SubstepCount,
                SolverIterations = _solverIterations,
                // The regular solver orders contacts by state that differs from process to process, so the same
                // scene and inputs settled differently on every run; the deterministic one orders them by creation.
                SolveMode = SolveMode.Deterministic,
                Gravity = _gravity,
                NarrowPhaseFilter = _filter,
                BroadPhaseFilter = _filter,
            };
            // Jitter2 reinserts one proxy per step to keep its tree balanced, half a microsecond a step. Every body
            // that moves is reinserted anyway when it leaves its box, and the rest of a course never moves; which
            // pairs the tree finds does not depend on its shape.
            _world.DynamicTree.EnableAutomaticOptimization = !_leanBroadPhase;
        }
        return _world;
    }
}
