using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Effects;

/// <summary>
/// Emits, moves and retires camera-facing particles: a burst at the start of every cycle and a steady rate within
/// it, each particle with a lifetime, a start speed inside a cone around <see cref="Direction"/>, gravity and drag,
/// and colour and size that change over its life. The pool is made once at creation with room for
/// <see cref="MaxParticles"/>; emission beyond it is dropped. Simulated at frame step 9 (late frame) with scaled
/// time, headless too; only the desktop renderer draws it. Steady frames allocate nothing.
/// </summary>
public sealed partial class ParticleEmitter : Component
{
    /// <summary>The most particles alive at once; read when the component is created.</summary>
    [DesignerField("maxParticles")]
    public int MaxParticles = 64;

    /// <summary>Start emitting whenever the component becomes enabled and active (clearing what was left).</summary>
    [DesignerField("playOnEnable")]
    public bool PlayOnEnable = true;

    /// <summary>Repeat the cycle (with its burst) for as long as the emitter plays.</summary>
    [DesignerField("looping")]
    public bool Looping = true;

    /// <summary>
    /// Seconds of one emission cycle; a cycle that does not loop stops emitting at its end. 0 or less: one endless
    /// cycle when looping, the burst alone when not.
    /// </summary>
    [DesignerField("duration")]
    public float Duration = 1f;

    /// <summary>Particles per second, spread evenly over the cycle.</summary>
    [DesignerField("rate")]
    public float Rate = 10f;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    [DesignerField("burst")]
    public int Burst;

    /// <summary>Seconds a particle lives.</summary>
    [DesignerField("lifetime")]
    public float Lifetime = 1f;

    /// <summary>Fraction (0 to 1) by which a particle's lifetime may fall short of <see cref="Lifetime"/> at random.</summary>
    [DesignerField("lifetimeRandom")]
    public float LifetimeRandom;

    /// <summary>Units per second at birth.</summary>
    [DesignerField("startSpeed")]
    public float StartSpeed = 1f;

    /// <summary>Fraction (0 to 1) by which the start speed may fall short of <see cref="StartSpeed"/> at random.</summary>
    [DesignerField("startSpeedRandom")]
    public float StartSpeedRandom;

    /// <summary>Axis of the emission cone, in the emitter's local frame.</summary>
    [DesignerField("direction")]
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees: 0 shoots along the axis, 180 in every direction.</summary>
    [DesignerField("coneAngle")]
    public float ConeAngle = 25f;

    /// <summary>Particles are born at random inside a sphere of this radius around the emitter (local units).</summary>
    [DesignerField("radius")]
    public float Radius;

    /// <summary>Acceleration in world units per second squared, e.g. (0, -9.81, 0); applied in the emitter's space.</summary>
    [DesignerField("gravity")]
    public Vector3 Gravity;

    /// <summary>Share of the speed lost per second (0 keeps it), for dust that stops in the air.</summary>
    [DesignerField("drag")]
    public float Drag;

    [DesignerField("startColor")]
    public Color StartColor = Color.White;

    [DesignerField("endColor")]
    public Color EndColor = Color.White.WithAlpha(0f);

    /// <summary>Edge length of the quad at birth, in world units.</summary>
    [DesignerField("startSize")]
    public float StartSize = 0.2f;

    /// <summary>Edge length of the quad at death.</summary>
    [DesignerField("endSize")]
    public float EndSize = 0.2f;

    /// <summary>Fraction (0 to 1) by which a particle's size factor may fall short of 1 at random.</summary>
    [DesignerField("sizeRandom")]
    public float SizeRandom;

    /// <summary>Tints picked at random per particle (confetti); empty for none.</summary>
    [DesignerField("palette")]
    public List<Color> Palette = [];

    [DesignerField("space")]
    public ParticleSpace Space = ParticleSpace.World;

    [DesignerField("blend")]
    public ParticleBlend Blend = ParticleBlend.Additive;

    [DesignerField("look")]
    public ParticleLook Look = ParticleLook.Soft;

    /// <summary>Destroy the emitter's object once a cycle that does not loop has ended and its last particle died.</summary>
    [DesignerField("destroyWhenDone")]
    public bool DestroyWhenDone;

    private Particle[] _particles = [];
    private int _alive;
    private bool _emitting;
    private float _cycleTime;
    private float _rateCarry;
    private uint _random = 1;

    /// <summary>Whether the emitter is within a cycle and still emitting.</summary>
    internal bool IsEmitting => _emitting;

    /// <summary>Particles alive now.</summary>
    public int AliveCount => _alive;

    /// <summary>Whether anything is still to be seen or emitted.</summary>
    internal bool IsAlive => _emitting || _alive > 0;

    /// <summary>The live particles, valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Maps particle positions to the world: the identity in world space, the emitter's matrix in local space.</summary>
    public Matrix4x4 ParticleToWorld => Space == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;

    /// <summary>The colour of <paramref name="p"/> at its age: the colour over life times its tint.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.NormalizedAge) * p.Tint;

    /// <summary>The quad's edge length of <paramref name="p"/> at its age.</summary>
    public float SizeOf(in Particle p) => (StartSize + ((EndSize - StartSize) * p.NormalizedAge)) * p.SizeScale;

    /// <summary>Starts a new cycle (its burst comes at the next step); particles alive stay.</summary>
    public void Play()
    {
        _emitting = true;
        _cycleTime = 0f;
        _rateCarry = 0f;
        _burstDue = true;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles vanish too, else they live out their lives.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _burstDue = false;
        if (clear)
        {
            _alive = 0;
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, as far as the pool has room.</summary>
    internal void Emit(int count)
    {
        if (count <= 0 || _alive >= _particles.Length)
        {
            return;
        }
        // The emitter's world pose and cone are the same for every particle of one call: composed once, not per particle.
        Matrix4x4 toWorld = Space == ParticleSpace.World ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Quaternion rotation = Space == ParticleSpace.World ? Transform.Rotation : Quaternion.Identity;
        Vector3 axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var cone = new Cone(axis, MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * (MathF.PI / 180f)));
        for (int i = 0; i < count && _alive < _particles.Length; i++)
        {
            Spawn(in toWorld, rotation, in cone);
        }
    }

    protected internal override void OnCreate()
    {
        _particles = new Particle[Math.Max(0, MaxParticles)];
        // Each emitter draws from its own sequence, seeded once from the game's source: replays stay deterministic,
        // and how many particles a frame emits never shifts the random numbers the game itself draws.
        _random = (uint)Random.Range(1, int.MaxValue);
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable)
        {
            _alive = 0;
            Play();
        }
    }

    protected internal override void OnLateFrame() => Step(Time.DeltaTime);
}
