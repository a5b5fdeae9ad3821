/*
 * Checks when physics steps run and what they pick up from code that changes the scene between
 * them. It covers the number of steps per frame, a dynamic body steered through its transform,
 * repeatability, and static colliders changed while a box rests on them. Each test case gets its
 * own scene with a fixed step of 0.02 s; Steps(n) runs n frames of one step each, while Host is
 * called directly where the frame length itself matters.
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

        // Sixty frames make one real second, so the steps are the time scale divided by 0.02: 1
        // gives 50, 0.1 gives 5.
        _s.Host.Run(60, 1f / 60f);

        Assert.Equal(expectedSteps, _s.Engine.Physics.StepCount);
        if (timeScale == 0f)
        {
            // Exact equality holds because without a step nothing may move the box, not even
            // gravity.
            Assert.Equal(10f, box.Transform.Position.Y);
        }
    }

    [Fact]
    public void OneSlowFrameRunsNoMoreThanTheCapAndDropsTheRest()
    {
        _s.Engine.Physics.MaxStepsPerFrame = 8;
        // A third of a second holds 16 whole steps of 0.02 s, twice the cap.
        _s.Host.Frame(1f / 3f);
        Assert.Equal(8, _s.Engine.Physics.StepCount);
        _s.Host.Frame(0.02f);
        // One more step, not eight: a backlog kept from the slow frame would have run here.
        Assert.Equal(9, _s.Engine.Physics.StepCount);
    }

    [Fact]
    public void TransformDrivenAlongXzByCodeFallsOntoTheFloorAndKeepsFollowingTheCode()
    {
        _s.Floor();
        SceneObject rider = _s.Box("Rider", new Vector3(0f, 3f, 0f), new Vector3(0.5f, 1f, 0.5f), layer: 7);
        Rigidbody rb = _s.Body(rider);
        // Keeps the box upright, so its resting height is half its height of 1.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;

        for (int i = 1; i <= 150; i++)
        {
            // Y is read back and written unchanged, so code steers X and Z while the fall stays
            // with the physics. The path ends at (7.5, 15), still over the floor, which reaches 20
            // from its centre.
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
        // Builds and disposes a scene of its own on each call, so the two runs share no engine
        // state.
        List<string> Run()
        {
            using var s = new PhysicsScene();
            s.Floor();
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 6; i++)
            {
                // Sideways offsets smaller than the boxes, with a different tilt for each, make
                // them strike one another as they fall, so contacts are compared too and not only
                // free fall.
                SceneObject o = s.Box($"B{i}", new Vector3(i * 0.3f, 1f + (i * 1.1f), i * 0.2f), new Vector3(1f, 0.5f, 0.7f));
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0.1f);
                bodies.Add(s.Body(o));
            }
            var states = new List<string>();
            for (int step = 0; step < 120; step++)
            {
                s.Steps(1);
                // Recorded after each step, so a mismatch points to the first step that differs
                // and not just to a different end.
                states.Add(string.Join(";", bodies.Select(b => $"{b.Transform.Position}{b.Transform.Rotation}")));
            }
            return states;
        }

        Assert.Equal(Run(), Run());
    }

    public static TheoryData<string, string> StaticChanges()
    {
        string[] common =
        [
            "moved", "moved by its grandparent", "reparented under a lower parent", "grandparent reparented under a lower parent",
            "scaled", "layer", "trigger", "disabled", "parent deactivated", "moved as an earlier collider leaves",
        ];
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "mesh", "box", "second box" })
        {
            foreach (string change in common)
            {
                data.Add(kind, change);
            }
            // The last change depends on the kind, as only a mesh platform has a MeshFilter and
            // only the box kinds can be cast to BoxCollider. That makes 11 changes for each of 3
            // kinds, 33 cases.
            data.Add(kind, kind == "mesh" ? "mesh" : "resized");
        }
        return data;
    }

    /// <summary>
    /// A static collider changed by code between steps, in each way a course changes one, is seen at the next step:
    /// the box resting on it falls. Steps pass over static colliders that nothing changed since they were last found
    /// unchanged, so a kind of change that does not wake its body (a move of a parent two levels up, a change of
    /// layer, a second collider on the same object, a body that takes a removed one's place) would leave the box
    /// standing on a platform that is no longer there.
    /// </summary>
    [Theory]
    [MemberData(nameof(StaticChanges))]
    public void StaticColliderChangedBetweenStepsIsSeenAtTheNextStep(string kind, string change)
    {
        // The falling box is on layer 0, so moving the platform to layer 9 takes away its support.
        _s.Engine.Physics.SetLayerCollision(0, 9, false);
        // Created before the platform so that its body comes earlier in the world's list, and
        // placed far aside so that it touches nothing.
        SceneObject earlier = _s.Box("Earlier", new Vector3(30f, 0f, 0f), Vector3.One);
        SceneObject course = _s.Engine.CreateObject("Course");
        SceneObject section = _s.Engine.CreateObject("Section", course.Transform);
        SceneObject lower = _s.Engine.CreateObject("Lower");
        // Reparenting with keepWorld false keeps the local position, so the platform's centre goes
        // from -0.5 to -3.5.
        lower.Transform.Position = new Vector3(0f, -3f, 0f);
        SceneObject platform = _s.Engine.CreateObject("Platform", section.Transform);
        platform.Transform.Position = new Vector3(0f, -0.5f, 0f);
        Collider collider;
        if (kind == "mesh")
        {
            platform.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(6f, 1f, 6f));
            collider = platform.AddComponent<MeshCollider>();
        }
        else
        {
            if (kind == "second box")
            {
                BoxCollider first = platform.AddComponent<BoxCollider>();
                // A trigger carries nothing, so only the second collider, the one under test,
                // holds the box up.
                first.IsTrigger = true;
            }
            BoxCollider box6 = platform.AddComponent<BoxCollider>();
            box6.Size = new Vector3(6f, 1f, 6f);
            collider = box6;
        }
        SceneObject box = _s.Box("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        _s.Body(box).Constraints = RigidbodyConstraints.FreezeRotation;
        // Lets the box settle and gives the steps time to find the platform unchanged, the state
        // from which a change must wake it.
        _s.Steps(30);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);

        switch (change)
        {
            case "moved":
                platform.Transform.Position += new Vector3(0f, -3f, 0f);
                break;
            case "moved by its grandparent":
                course.Transform.Position += new Vector3(0f, -3f, 0f);
                break;
            case "reparented under a lower parent":
                platform.Transform.SetParent(lower.Transform, keepWorld: false);
                break;
            case "grandparent reparented under a lower parent":
                course.Transform.SetParent(lower.Transform, keepWorld: false);
                break;
            case "scaled":
                // Thins the platform about its centre, so its top drops from 0 to -0.495 and the
                // box can sink to about 0.005.
                platform.Transform.LocalScale = new Vector3(1f, 0.01f, 1f);
                break;
            case "layer":
                platform.Layer = 9;
                break;
            case "mesh":
                // Replaces the points inside the same Mesh object; the filter's Mesh reference
                // stays as it was, so comparing references would not reveal the change.
                platform.GetComponent<MeshFilter>()!.Mesh!.Positions = [.. Primitives.Box(new Vector3(6f, 1f, 6f)).Positions.Select(p => p - new Vector3(0f, 3f, 0f))];
                break;
            // The top of the tiny box lies at -0.45, so the falling box comes to rest no lower
            // than about 0.05; the limit of 0.3 below leaves room for that.
            case "resized":
                ((BoxCollider)collider).Size = new Vector3(0.1f, 0.1f, 0.1f);
                break;
            case "trigger":
                collider.IsTrigger = true;
                break;
            case "disabled":
                collider.Enabled = false;
                break;
            case "parent deactivated":
                section.SetActive(false);
                break;
            case "moved as an earlier collider leaves":
                // The earlier body's place in the world's list goes to the last body, the platform's.
                platform.Transform.Position += new Vector3(0f, -3f, 0f);
                // Done in the same gap between steps as the move, so the next step meets both the
                // removal and the moved platform at once.
                earlier.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }
        // Gives the box 0.3 s to fall, since one step would lower it too little to tell from
        // settling.
        _s.Steps(15);

        Assert.True(box.Transform.Position.Y < 0.3f, $"the box still stands at {box.Transform.Position.Y} on a {kind} platform after it was {change}");
    }
}
