/*
 * Checks a particle emitter's counts, ageing, motion, spaces, restart, stopping and seeding on a
 * headless host with fixed time steps. Make configures an emitter on an inactive object and then
 * activates it, and running the host wakes it and emits. Particles are born at age 0 in the frame
 * that emits them, so a burst seen after n frames has aged n - 1 steps. Some tests then call Step
 * on the emitter directly to age it without a host frame.
 */
using System.Numerics;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Effects;

public sealed class ParticleEmitterTests : IDisposable
{
    // Frames of 1/8 s: binary fractions, so ages and cycle ends land exactly on their marks.
    private const float Step = 0.125f;

    private readonly HeadlessHost _host = new(seed: 7);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object stays inactive until setUp has run, so the emitter is first enabled with its
    /// final settings.
    /// </summary>
    private ParticleEmitter Make(Action<ParticleEmitter> setUp)
    {
        SceneObject obj = _host.Engine.CreateObject("Fx");
        obj.SetActive(false);
        ParticleEmitter e = obj.AddComponent<ParticleEmitter>();
        setUp(e);
        obj.SetActive(true);
        return e;
    }

    /// <summary>
    /// A cycle lasts 1 s, or eight frames. Rate 8 gives one particle a frame, so 8 in a cycle. A
    /// looping burst of 5 fires in frames 1 and 9, giving 10. With a lifetime of 0.5 s the ages 0,
    /// 0.125, 0.25 and 0.375 survive, giving 4.
    /// </summary>
    public static TheoryData<string, int, float, float, bool, int, int, int> Counts => new()
    {
        // name, burst, rate, lifetime, looping, cap, frames, alive after
        { "burst alone, once", 12, 0f, 10f, false, 64, 3, 12 },
        { "burst bigger than the cap", 100, 0f, 10f, false, 30, 2, 30 },
        { "rate of 8 per second over 1 s", 0, 8f, 10f, false, 64, 8, 8 },
        { "rate stops at the end of a cycle that does not loop", 0, 8f, 10f, false, 64, 16, 8 },
        { "a looping cycle bursts again", 5, 0f, 10f, true, 64, 9, 10 },
        { "rate held to the cap", 0, 80f, 10f, true, 20, 16, 20 },
        { "lifetime of 0.5 s keeps four frames of rate", 0, 8f, 0.5f, true, 64, 24, 4 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void CountsFollowBurstRateLifetimeAndCap(string name, int burst, float rate, float lifetime, bool looping, int cap, int frames, int expected)
    {
        ParticleEmitter e = Make(e =>
        {
            e.Burst = burst;
            e.Rate = rate;
            e.Lifetime = lifetime;
            e.Looping = looping;
            e.Duration = 1f;
            e.MaxParticles = cap;
        });
        _host.Run(frames, Step); // the first frame wakes the component and already emits
        // Uses Assert.True so that a failure can name the row.
        Assert.True(expected == e.AliveCount, $"{name}: {e.AliveCount} alive, expected {expected}");
    }

    [Fact]
    public void ParticleDiesTheStepItsAgeReachesItsLifetime()
    {
        ParticleEmitter e = Make(e =>
        {
            e.Burst = 1;
            e.Rate = 0f;
            e.Lifetime = 0.5f;
            e.Looping = false;
            // A zero-length cycle that does not loop emits its burst and is over, so IsAlive can
            // turn false with the last particle.
            e.Duration = 0f;
        });
        _host.Run(1, Step); // born at age 0
        e.Step(Step);
        e.Step(Step);
        e.Step(Step);
        Assert.Equal(1, e.AliveCount);
        Assert.Equal(0.375f, e.Particles[0].Age);
        // The fourth step brings the age to exactly 0.5, and reaching the lifetime is enough to
        // die.
        e.Step(Step);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void ColourAndSizeFollowTheAgeFromStartToEnd()
    {
        ParticleEmitter e = Make(e =>
        {
            e.Burst = 1;
            e.Rate = 0f;
            e.Lifetime = 1f;
            e.StartColor = new Color(1f, 0f, 0f, 1f);
            e.EndColor = new Color(0f, 0f, 1f, 0f);
            e.StartSize = 1f;
            e.EndSize = 3f;
        });
        _host.Run(1, Step);
        // Four steps make an age of 0.5, half the lifetime, so colour and size stand midway: size
        // 1 + (3 - 1) * 0.5 = 2.
        for (int i = 0; i < 4; i++)
        {
            e.Step(Step);
        }
        Particle p = e.Particles[0];
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), e.ColorOf(p));
        Assert.Equal(2f, e.SizeOf(p));
    }

    [Fact]
    public void WorldParticlesStayBehindAMovingEmitterWhileLocalOnesFollowIt()
    {
        ParticleEmitter world = Make(e => { e.Burst = 1; e.Rate = 0f; e.StartSpeed = 0f; e.Space = ParticleSpace.World; });
        ParticleEmitter local = Make(e => { e.Burst = 1; e.Rate = 0f; e.StartSpeed = 0f; e.Space = ParticleSpace.Local; });
        // The bursts must be born before the emitters move, or both would start at the new place.
        _host.Run(2, Step);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        _host.Run(1, Step);
        // ParticleToWorld takes stored positions to world space in either mode, so one expression
        // serves both emitters.
        Assert.Equal(Vector3.Zero, Vector3.Transform(world.Particles[0].Position, world.ParticleToWorld));
        Assert.Equal(new Vector3(5f, 0f, 0f), Vector3.Transform(local.Particles[0].Position, local.ParticleToWorld));
    }

    [Fact]
    public void SpeedGravityAndConeShapeTheMotion()
    {
        ParticleEmitter e = Make(e =>
        {
            e.Burst = 50;
            e.Rate = 0f;
            e.StartSpeed = 4f;
            e.Direction = Vector3.UnitY;
            e.ConeAngle = 30f;
            e.Gravity = new Vector3(0f, -8f, 0f);
            e.MaxParticles = 50;
        });
        // Direction turns with the emitter, so half a turn about Z takes +Y to -Y; gravity still
        // pulls along the world's -Y.
        e.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI); // the cone points down
        _host.Run(2, Step);
        float cos30 = MathF.Cos(MathF.PI / 6f);
        foreach (Particle p in e.Particles)
        {
            // One step of gravity after birth: 4 units/s within 30 degrees of -Y, plus -1 unit/s on Y.
            Vector3 launch = p.Velocity - new Vector3(0f, -1f, 0f);
            Assert.Equal(4f, launch.Length(), 3);
            // The dot product of unit vectors is the cosine of their angle, so at least cos 30
            // means within the cone; 1e-4 allows for rounding.
            Assert.True(Vector3.Dot(Vector3.Normalize(launch), -Vector3.UnitY) >= cos30 - 1e-4f);
        }
    }

    [Fact]
    public void ReEnablingRestartsWithAnEmptyPoolAndDestroyWhenDoneRemovesTheObject()
    {
        ParticleEmitter e = Make(e => { e.Burst = 3; e.Rate = 0f; e.Lifetime = 0.25f; e.Looping = false; });
        // After two frames the age is 0.125 of 0.25, so the particles are still alive and the
        // later 0 must come from re-enabling. No frame runs after that, so no new burst has come
        // yet.
        _host.Run(2, Step);
        Assert.Equal(3, e.AliveCount);
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        Assert.Equal(0, e.AliveCount);
        Assert.True(e.IsEmitting);

        ParticleEmitter done = Make(e => { e.Burst = 2; e.Rate = 0f; e.Lifetime = 0.25f; e.Looping = false; e.Duration = 0f; e.DestroyWhenDone = true; });
        // Born in frame 1, the particles reach 0.25 in frame 3, which leaves a frame to spare for
        // the removal.
        _host.Run(4, Step);
        Assert.True(done.IsDestroyed);
        Assert.False(e.IsDestroyed);
    }

    [Fact]
    public void StopKeepsOrClearsTheLiveParticles()
    {
        ParticleEmitter e = Make(e => { e.Burst = 4; e.Rate = 100f; e.Lifetime = 1f; });
        _host.Run(3, Step);
        int alive = e.AliveCount;
        e.Stop();
        // At rate 100 another frame would add about 12 particles, and none is old enough to die,
        // so an unchanged count shows that emission stopped.
        _host.Run(1, Step);
        Assert.Equal(alive, e.AliveCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.AliveCount);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Each call builds its own host, so the second starts the random sequence afresh. Cone and
        // radius make the positions depend on it.
        static Vector3[] Run()
        {
            using var host = new HeadlessHost(seed: 3);
            ParticleEmitter e = host.Engine.CreateObject("Fx").AddComponent<ParticleEmitter>();
            e.Rate = 30f;
            e.ConeAngle = 90f;
            e.Radius = 0.5f;
            host.Run(20, Step);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
