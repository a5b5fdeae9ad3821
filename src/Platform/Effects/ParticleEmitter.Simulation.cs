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
        int i = 0;
        while (i < _alive)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order means nothing to additive quads, and alpha quads are few.
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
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

    private void Spawn(in Matrix4x4 toWorld, Quaternion rotation, Vector3 axis, float cosMax)
    {
        float speed = StartSpeed * (1f - (StartSpeedRandom * NextFloat()));
        Vector3 direction = ConeDirection(axis, cosMax);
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

    /// <summary>A unit vector within the cone of <paramref name="a"/> (a unit axis) whose half angle has cosine <paramref name="cosMax"/>, uniform over the cap of the sphere.</summary>
    private Vector3 ConeDirection(Vector3 a, float cosMax)
    {
        float cos = 1f - (NextFloat() * (1f - cosMax));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        float turn = NextFloat() * MathF.Tau;
        Vector3 helper = MathF.Abs(a.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        Vector3 u = Vector3.Normalize(Vector3.Cross(helper, a));
        Vector3 v = Vector3.Cross(a, u);
        return (a * cos) + (u * (sin * MathF.Cos(turn))) + (v * (sin * MathF.Sin(turn)));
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
}
