using System.Numerics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Platform.Effects;

public sealed partial class ParticleEmitter
{
    private bool _burstDue;

    /// <summary>
    /// Advances the emitter by <paramref name="deltaTime"/> seconds: ages and moves the live particles, retires those
    /// whose age reached their lifetime, then emits this step's burst and rate share. The engine calls it every late
    /// frame; tests may call it directly.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (deltaTime < 0f || !float.IsFinite(deltaTime))
        {
            return;
        }
        Age(deltaTime);
        if (_emitting)
        {
            EmitFor(deltaTime);
        }
        if (DestroyWhenDone && !IsAlive && !IsDestroyed)
        {
            Engine.Destroy(SceneObject);
        }
    }

    private void Age(float dt)
    {
        float keep = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        Vector3 gravity = Gravity * dt;
        // The pool and the count in locals: stores through the particle refs would make the JIT reload the fields.
        Particle[] particles = _particles;
        int alive = _alive;
        int i = 0;
        while (i < alive)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order means nothing to additive quads, and alpha quads are few.
                p = particles[--alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        _alive = alive;
    }

    private void EmitFor(float dt)
    {
        if (_burstDue)
        {
            _burstDue = false;
            Emit(Burst);
        }
        // No duration: a looping emitter runs one endless cycle, one that does not loop gives its burst alone.
        float duration = Duration > 0f ? Duration : Looping ? float.PositiveInfinity : 0f;
        float remaining = MathF.Min(dt, duration - _cycleTime);
        _rateCarry += Rate * MathF.Max(0f, remaining);
        int count = (int)_rateCarry;
        _rateCarry -= count;
        Emit(count);
        _cycleTime += dt;
        if (_cycleTime >= duration)
        {
            if (Looping)
            {
                _cycleTime %= duration;
                _burstDue = true;
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void Spawn(in Matrix4x4 toWorld, Quaternion rotation, in Cone cone)
    {
        float speed = StartSpeed * (1f - (StartSpeedRandom * NextFloat()));
        Vector3 direction = ConeDirection(in cone);
        Vector3 offset = Radius > 0f ? InsideUnitSphere() * Radius : Vector3.Zero;
        Vector3 position;
        Vector3 velocity;
        if (Space == ParticleSpace.World)
        {
            position = Vector3.Transform(offset, toWorld);
            velocity = Vector3.Transform(direction, rotation) * speed;
        }
        else
        {
            position = offset;
            velocity = direction * speed;
        }
        _particles[_alive++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = Lifetime * (1f - (LifetimeRandom * NextFloat())),
            Tint = Palette.Count > 0 ? Palette[(int)(NextFloat() * Palette.Count) % Palette.Count] : Color.White,
            SizeScale = 1f - (SizeRandom * NextFloat()),
        };
    }

    /// <summary>A unit vector within <paramref name="cone"/>, uniform over the cap of the sphere.</summary>
    private Vector3 ConeDirection(in Cone cone)
    {
        float cos = 1f - (NextFloat() * (1f - cone.CosMax));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        float turn = NextFloat() * MathF.Tau;
        return (cone.Axis * cos) + (cone.U * (sin * MathF.Cos(turn))) + (cone.V * (sin * MathF.Sin(turn)));
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3((NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f, (NextFloat() * 2f) - 1f);
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>Uniform in [0, 1), from a xorshift sequence of this emitter's own.</summary>
    private float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16_777_216f);
    }

    /// <summary>
    /// The emission cone of one <see cref="Emit"/> call: its unit axis, two unit vectors across it, and the cosine of
    /// its half angle. Only the axis depends on the emitter, so every particle of the call shares it.
    /// </summary>
    private readonly struct Cone
    {
        public Cone(Vector3 axis, float cosMax)
        {
            Axis = axis;
            CosMax = cosMax;
            Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
            U = Vector3.Normalize(Vector3.Cross(helper, axis));
            V = Vector3.Cross(axis, U);
        }

        public Vector3 Axis { get; }

        internal Vector3 U { get; }

        internal Vector3 V { get; }

        internal float CosMax { get; }
    }
}
