/*
 * Checks when physics steps run and what each step takes in. The first tests count steps against
 * frame time, time scale and the cap per frame. The others write to transforms and colliders
 * between steps and check that the next steps follow, or run one script twice and compare the
 * states. Nearly all use the shared scene; the repeat test builds a fresh one for each run.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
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

        // 60 frames of 1/60 s make one real second, which holds 1 / 0.02 = 50 steps at full scale
        // and 5 at a tenth.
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
        // A third of a second is worth 16 whole steps, of which 8 run. The next frame adds just
        // one, so the leftover time was not carried over.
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
            // Code owns X and Z, while Y is read back and written unchanged so that gravity's work
            // survives. A fixed Y here would hold the rider in the air.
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
        // Builds its own scene each time, so nothing from the first run can reach the second.
        List<string> Run()
        {
            using var s = new PhysicsScene();
            s.Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                // Neighbours are offset by less than their width, so the boxes strike each other
                // as they land and the comparison covers contacts between bodies as well as free
                // fall.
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

    /// <summary>
    /// A static collider changed by code between steps, in each way a course changes one, is seen at the next step:
    /// the box resting on it falls. Steps skip static colliders that did not change, so a missed kind of change would
    /// leave the box standing on a platform that is no longer there.
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("scaled")]
    [InlineData("layer")]
    [InlineData("mesh")]
    [InlineData("trigger")]
    [InlineData("disabled")]
    public void StaticColliderChangedBetweenStepsIsSeenAtTheNextStep(string change)
    {
        // The box stays on layer 0, so moving the platform to layer 9 is enough to end their
        // contact.
        _s.Engine.Physics.SetLayerCollision(0, 9, false);
        SceneObject platform = _s.Engine.CreateObject("Platform");
        platform.Transform.Position = new Vector3(0f, -0.5f, 0f);
        platform.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(6f, 1f, 6f));
        MeshCollider collider = platform.AddComponent<MeshCollider>();
        SceneObject box = _s.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _s.Body(box).Constraints = RigidbodyConstraints.FreezeRotation;
        // Lets the box settle and gives the platform a run of steps in which it does not change,
        // the state in which a static collider is skipped.
        _s.Steps(30);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);

        switch (change)
        {
            case "moved":
                platform.Transform.Position += new Vector3(0f, -3f, 0f);
                break;
            case "scaled":
                // The platform shrinks around its centre at y = -0.5, so its top drops from 0 to
                // -0.495 and the box falls onto it.
                platform.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
                break;
            case "layer":
                platform.Layer = 9;
                break;
            case "mesh":
                // Gives the same Mesh object new positions, 3 lower. Neither the filter's mesh
                // reference nor the transform changes, so the change has to be noticed in the mesh
                // itself.
                platform.GetComponent<MeshFilter>()!.Mesh!.Positions = [.. Primitives.Box(new Vector3(6f, 1f, 6f)).Positions.Select(p => p - new Vector3(0f, 3f, 0f))];
                break;
            case "trigger":
                collider.IsTrigger = true;
                break;
            case "disabled":
                collider.Enabled = false;
                break;
        }
        // 15 steps are 0.3 s, a free fall of about 0.45 m, which takes the box from 0.5 well under
        // the limit of 0.3.
        _s.Steps(15);

        Assert.True(box.Transform.Position.Y < 0.3f, $"the box still stands at {box.Transform.Position.Y} after the platform was {change}");
    }
}
