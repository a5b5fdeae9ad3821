/*
 * Checks what CActor adds to a movable: its shared record, target, death request and collider
 * switching. NewActor builds a small body hierarchy and returns the actor with its three collider
 * objects, which the tests then inspect for layer and active flag. Setters take effect at once,
 * whereas a state request written to ChangState waits for the next frame, so the death tests run
 * frames before they read CurState. TestActor logs its RemoveGroup calls, which makes the order
 * inside the death request visible.
 */
using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Movable;

public sealed class ActorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    private sealed class TestActor : CActor
    {
        public List<string> Calls { get; } = [];

        public override EMovableType MyMovableType() => EMovableType.eNull;

        public override void CreateMemoryShare()
        {
            // The record has to be in the field before the base method runs, because creation
            // checks its type and is refused if it is not a CActorMemoryShare.
            m_MyMemoryShare = new CActorMemoryShare();
            base.CreateMemoryShare();
        }

        /// <summary>
        /// Stores the lock as it is at the moment of the call, so a test can tell whether the group
        /// was left before or after locking.
        /// </summary>
        public override void RemoveGroup() => Calls.Add($"RemoveGroup lock={LockChangState}");

        /// <summary>
        /// Valid only once the actor has been created with a record of the actor type.
        /// </summary>
        public CActorMemoryShare Record => m_MyActorMemoryShare!;
    }

    /// <summary>An actor that forgets to make its own record and leaves the base one.</summary>
    private sealed class ActorWithPlainRecord : CActor
    {
        public override EMovableType MyMovableType() => EMovableType.eNull;

        public override void CreateMemoryShare()
        {
            // The base record type satisfies the field but not the actor, which is the case that
            // creation must refuse.
            m_MyMemoryShare = new CMemoryShareBase();
            base.CreateMemoryShare();
        }
    }

    /// <summary>An actor with a body object, a rigid body, its own collider and two child colliders.</summary>
    private (TestActor Actor, SceneObject[] ColliderObjects) NewActor()
    {
        SceneObject root = E.CreateObject("actor");
        root.AddComponent<BoxCollider>();
        root.AddComponent<Rigidbody>();
        SceneObject body = E.CreateObject("body", root.Transform);
        body.AddComponent<BoxCollider>();
        SceneObject board = E.CreateObject("board", body.Transform);
        board.AddComponent<BoxCollider>();
        foreach (SceneObject o in new[] { root, body, board })
        {
            // A layer other than 0 is needed here, so that the return to layer 0 at death shows
            // up.
            o.Layer = (int)ELayerIndex.ePlayer;
        }
        // The body is assigned through the configuration callback, so that it is known when the
        // record is filled at creation.
        TestActor actor = root.AddConfigured<TestActor>(a => a.m_AllObj = body);
        // Tests index this array: 0 is the root, 1 the body and 2 the board.
        return (actor, [root, body, board]);
    }

    [Fact]
    public void AFreshActorRecordHasTenHitPointsAForwardImpactAndTheBodyObject()
    {
        (TestActor actor, SceneObject[] objects) = NewActor();

        Assert.Equal(10, actor.ActorTypeDataHp);
        Assert.Equal(Vector3.UnitZ, actor.DeathImpactDir);
        Assert.Same(objects[1], actor.Record.m_AllObj);
        Assert.Same(actor.Record, actor.MyMemoryShare);
        // The three are the actor's own collider, the body's and the board's, so the search covers
        // the root as well as nested children.
        Assert.Equal(3, actor.Record.m_AllChildCollider.Length);
        Assert.Same(actor, actor.Record.m_MyMovable);
        Assert.Null(actor.Record.m_MyActor);
        Assert.Equal(15f, actor.Record.m_TotleSpeed);
    }

    [Fact]
    public void TheDeathImpactDirectionIsKeptFlat()
    {
        (TestActor actor, _) = NewActor();

        // Only the height is dropped and the rest is not normalised: (1, 2, 3) becomes (1, 0, 3).
        actor.DeathImpactDir = new Vector3(1f, 2f, 3f);

        Assert.Equal(new Vector3(1f, 0f, 3f), actor.DeathImpactDir);
    }

    [Fact]
    public void SetTargetStoresTheTargetAndAnswersTrue()
    {
        (TestActor actor, _) = NewActor();
        (TestActor other, _) = NewActor();

        Assert.True(actor.SetTarget(other));
        Assert.Same(other, actor.Record.m_Target);
        // Null is a valid target: it clears the stored one and still answers true.
        Assert.True(actor.SetTarget(null));
        Assert.Null(actor.Record.m_Target);
    }

    [Fact]
    public void TheDeathRequestLocksIntoDeathReplacingThePendingRequestAndDropsLaterOnes()
    {
        (TestActor actor, SceneObject[] objects) = NewActor();
        actor.SetCurState(EMovableState.eWait);
        // Leaves a request pending, which the death request must overwrite and not queue behind.
        actor.ChangState = EMovableState.eJump;

        actor.SetReadyDeath(new Vector3(-2f, 5f, 1f));
        // Both request fields are tried, since either could otherwise carry the actor out of death
        // in a later frame.
        actor.ChangState = EMovableState.eMove;
        actor.NextFramChangState = EMovableState.eMove;

        // The group is left before the lock is set.
        Assert.Equal(["RemoveGroup lock=eMax"], actor.Calls);
        Assert.Equal(EMovableState.eDeath, actor.ChangState);
        Assert.Equal(new Vector3(-2f, 0f, 1f), actor.DeathImpactDir);
        Assert.All(objects, o => Assert.Equal(0, o.Layer));

        // The request becomes the current state only when a frame runs.
        _host.Frame();
        Assert.Equal(EMovableState.eDeath, actor.CurState);
        actor.ChangState = EMovableState.eMove;
        _host.Run(2);
        Assert.Equal(EMovableState.eDeath, actor.CurState);

        // eMax stands for no lock. Once it is back, the same request that was dropped above goes
        // through.
        actor.LockChangState = EMovableState.eMax;
        actor.ChangState = EMovableState.eMove;
        _host.Frame();
        Assert.Equal(EMovableState.eMove, actor.CurState);
    }

    [Fact]
    public void ANextFrameRequestWrittenBeforeTheDeathCannotLeadOutOfIt()
    {
        (TestActor actor, _) = NewActor();
        actor.SetCurState(EMovableState.eWait);
        // This request is stored while no lock is set, so refusing new writes is not enough; the
        // death request or the lock has to deal with the stored one too.
        actor.NextFramChangState = EMovableState.eMove;

        actor.SetReadyDeath(Vector3.UnitX);
        // Four frames leave time for a stored request to move up and be applied, if it had
        // survived.
        _host.Run(4);

        Assert.Equal(EMovableState.eDeath, actor.CurState);
        Assert.Equal(EMovableState.eMax, actor.NextFramChangState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowingTheCollidersTurnsGravityOffAndHidingThemTurnsItOn(bool show)
    {
        (TestActor actor, SceneObject[] objects) = NewActor();
        // Starts from the opposite setting, so the call under test has to change both the active
        // flags and gravity.
        actor.ShowMyCollision(!show);

        actor.ShowMyCollision(show);

        // ActiveSelf is each object's own flag, so the children must be switched themselves and
        // not just be hidden by their parent.
        Assert.All(objects, o => Assert.Equal(show, o.ActiveSelf));
        Assert.Equal(!show, actor.MyRigidbody!.UseGravity);
    }

    [Fact]
    public void AnActorWhoseSubclassMadeAPlainRecordIsRefusedAtCreation()
    {
        var errors = new List<string>();
        // The listener has to be in place before the component is added, because the refusal is
        // logged during creation. AddComponent still returns the actor, so the failure shows only
        // in the log and in m_AwakeOK.
        E.Log.Listen((_, line) => errors.Add(line));

        ActorWithPlainRecord actor = E.CreateObject("broken").AddComponent<ActorWithPlainRecord>();

        Assert.Contains(errors, e => e.Contains("CActorMemoryShare", StringComparison.Ordinal));
        Assert.False(actor.m_AwakeOK);
    }
}
