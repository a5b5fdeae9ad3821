using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no pair or log carries over from one case
    /// to the next.
    /// </summary>
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void BoxDrivenThroughATriggerGetsOneEnterStaysAndOneExitOnAnUnchangedPath()
    {
        SceneObject gate = _s.Box("Gate", new Vector3(0f, 1f, 5f), new Vector3(2f, 2f, 1f), trigger: true);
        gate.Tag = "DoorPost";
        PhysicsLog gateLog = gate.AddComponent<PhysicsLog>();
        SceneObject player = _s.Box("Player", new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f), layer: 7);
        Rigidbody rb = _s.Body(player, gravity: false);
        PhysicsLog playerLog = player.AddComponent<PhysicsLog>();

        var path = new List<Vector3>();
        // The position is set before each step and read back after it, so a trigger that pushed
        // the player would show up in the path.
        for (int i = 0; i < 100; i++)
        {
            player.Transform.Position = new Vector3(0f, 1f, i * 0.1f);
            _s.Steps(1);
            path.Add(player.Transform.Position);
        }

        // The box spans z 4.5..5.5 widened by the player's 0.25 each side: overlapping for z in (4.25, 5.75).
        Assert.Equal(1, playerLog.Count("enter Gate"));
        Assert.Equal(1, playerLog.Count("exit Gate"));
        // The positions inside the interval are z 4.3 to 5.7, i = 43 to 57, which makes 15 steps:
        // one enter and 14 stays. The range leaves room for rounding at the edges.
        Assert.InRange(playerLog.Count("stay Gate"), 12, 16);
        // Each side logs the other's name, so both names become X before comparing. The step
        // numbers stay in the text, so both sides must also have been told in the same step.
        Assert.Equal(playerLog.Events.Select(e => e.Replace("Gate", "X", StringComparison.Ordinal)),
            gateLog.Events.Select(e => e.Replace("Player", "X", StringComparison.Ordinal)));
        int enter = playerLog.Events.FindIndex(e => e.StartsWith("enter", StringComparison.Ordinal));
        int exit = playerLog.Events.FindIndex(e => e.StartsWith("exit", StringComparison.Ordinal));
        // The slice runs from just after the enter up to, but not including, the exit. The counts
        // above have already shown that both indexes exist.
        Assert.All(playerLog.Events[(enter + 1)..exit], e => Assert.StartsWith("stay", e));
        for (int i = 0; i < path.Count; i++)
        {
            Assert.Equal(new Vector3(0f, 1f, i * 0.1f), path[i]);
        }
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Empty(playerLog.Contacts);
    }

    [Fact]
    public void BodyRestingInsideATriggerStaysEveryStepWithoutAFalseExit()
    {
        _s.Floor();
        SceneObject zone = _s.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), trigger: true);
        PhysicsLog zoneLog = zone.AddComponent<PhysicsLog>();
        // The box spans y 0.1 to 1.1 and the zone y 0 to 2, so they overlap from the first step.
        SceneObject box = _s.Box("Box", new Vector3(0f, 0.6f, 0f), Vector3.One);
        _s.Body(box);

        _s.Steps(300);

        Assert.Equal(1, zoneLog.Count("enter Box"));
        Assert.Equal(0, zoneLog.Count("exit"));
        // Step 1 logs the enter and steps 2 to 300 log a stay each, hence 299.
        Assert.Equal(299, zoneLog.Count("stay Box"));
    }

    public static TheoryData<string> Removals => new() { "deactivate", "destroy now", "disable collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ColliderLeavingInsideATriggerRaisesTheExitAtOnce(string removal)
    {
        SceneObject zone = _s.Box("Zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 4f, 4f), trigger: true);
        PhysicsLog zoneLog = zone.AddComponent<PhysicsLog>();
        SceneObject box = _s.Box("Box", Vector3.Zero, Vector3.One);
        _s.Body(box, gravity: false);
        _s.Steps(3);
        Assert.Equal(1, zoneLog.Count("enter Box"));

        // The names must match Removals; "disable collider" is the one that reaches the default
        // branch.
        switch (removal)
        {
            case "deactivate":
                box.SetActive(false);
                break;
            case "destroy now":
                _s.Engine.DestroyImmediate(box);
                break;
            default:
                box.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }

        // No step has run since the removal, so the exit must come from the removal call itself.
        Assert.Equal(1, zoneLog.Count("exit Box"));
        _s.Steps(3);
        Assert.Equal(1, zoneLog.Count("exit Box"));
        // Both stays come from steps 2 and 3. The three steps after the removal may add neither a
        // stay nor a second exit, and no pair may remain.
        Assert.Equal(2, zoneLog.Count("stay Box"));
        Assert.Equal(0, _s.Engine.Physics.PairCount);
    }

    [Fact]
    public void TriggerOnAChildOfTheBodyReportsToTheChildAndToTheBodyObject()
    {
        SceneObject zone = _s.Box("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        SceneObject player = _s.Engine.CreateObject("Player");
        _s.Body(player, gravity: false);
        PhysicsLog bodyLog = player.AddComponent<PhysicsLog>();
        // Only the child has a collider, while the body sits on the parent. The zone must
        // therefore name Feet, the collider's object, and log it once even though two objects on
        // the other side are told.
        SceneObject feet = _s.Engine.CreateObject("Feet", player.Transform);
        feet.AddComponent<SphereCollider>();
        PhysicsLog feetLog = feet.AddComponent<PhysicsLog>();
        PhysicsLog zoneLog = zone.AddComponent<PhysicsLog>();

        _s.Steps(1);

        Assert.Equal(["enter Zone @1"], feetLog.Events);
        Assert.Equal(["enter Zone @1"], bodyLog.Events);
        Assert.Equal(["enter Feet @1"], zoneLog.Events);
    }

    [Fact]
    public void KinematicBodyEnteringAStaticTriggerIsSeen()
    {
        SceneObject zone = _s.Box("Zone", new Vector3(0f, 0f, 3f), Vector3.One, trigger: true);
        PhysicsLog zoneLog = zone.AddComponent<PhysicsLog>();
        SceneObject mover = _s.Box("Mover", Vector3.Zero, Vector3.One);
        _s.Body(mover).IsKinematic = true;

        // The zone spans z 2.5 to 3.5 and the mover reaches 0.5 each way, so they overlap between
        // z 2 and 4. The loop ends at z 5.9, well clear of the far side, so the exit falls inside
        // the run.
        for (int i = 0; i < 60; i++)
        {
            mover.Transform.Position = new Vector3(0f, 0f, i * 0.1f);
            _s.Steps(1);
        }

        Assert.Equal(1, zoneLog.Count("enter Mover"));
        Assert.Equal(1, zoneLog.Count("exit Mover"));
    }
}
