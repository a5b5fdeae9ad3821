using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class SteppingTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.1f, 5)]
    [InlineData(0f, 0)]
    public void StepsPerRealSecondFollowTheTimeScale(float timeScale, int expectedSteps)
    {
        SceneObject box = _s.Box("Box", new Vector3(0f, 10f, 0f), Vector3.One);
        _s.Body(box);
        _s.Engine.Time.TimeScale = timeScale;

        _s.Host.Run(60, 1f / 60f);

        Assert.Equal(expectedSteps, _s.Engine.Physics.StepCount);
        if (timeScale == 0f)
        {
            Assert.Equal(10f, box.Transform.Position.Y);
        }
    }

    [Fact]
    public void OneSlowFrameRunsNoMoreThanTheCapAndDropsTheRest()
    {
        _s.Engine.Physics.MaxStepsPerFrame = 8;
        _s.Host.Frame(1f / 3f);
        Assert.Equal(8, _s.Engine.Physics.StepCount);
        _s.Host.Frame(0.02f);
        Assert.Equal(9, _s.Engine.Physics.StepCount);
    }

    [Fact]
    public void TransformDrivenAlongXzByCodeFallsOntoTheFloorAndKeepsFollowingTheCode()
    {
        _s.Floor();
        SceneObject rider = _s.Box("Rider", new Vector3(0f, 3f, 0f), new Vector3(0.5f, 1f, 0.5f), layer: 7);
        Rigidbody rb = _s.Body(rider);
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        for (int i = 1; i <= 150; i++)
        {
            Vector3 p = rider.Transform.Position;
            rider.Transform.Position = new Vector3(i * 0.05f, p.Y, i * 0.1f);
            _s.Steps(1);
            Assert.Equal(i * 0.05f, rider.Transform.Position.X, 1e-3f);
            Assert.Equal(i * 0.1f, rider.Transform.Position.Z, 1e-3f);
        }

        Assert.Equal(0.5f, rider.Transform.Position.Y, 0.02f);
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.05f);
    }

    [Fact]
    public void SameScriptTwiceGivesTheSameStateAtEveryStep()
    {
        List<string> Run()
        {
            using var s = new PhysicsScene();
            s.Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                SceneObject o = s.Box($"B{i}", new Vector3(i * 0.3f, 1f + (i * 1.1f), i * 0.2f), new Vector3(1f, 0.5f, 0.7f));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0.1f);
                bodies.Add(s.Body(o));
            }
            var states = new List<string>();
            for (int step = 0; step < 120; step++)
            {
                s.Steps(1);
                states.Add(string.Join(";", bodies.Select(b => $"{b.Transform.Position}{b.Transform.Rotation}")));
            }
            return states;
        }

        Assert.Equal(Run(), Run());
    }
}
