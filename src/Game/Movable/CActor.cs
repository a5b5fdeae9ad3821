using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Movable;

/// <summary>
/// A movable with an actor record: a target, hit points, a death impact direction and a body object; a death
/// request that locks the machine into eDeath, and a switch for its colliders and gravity.
/// </summary>
public abstract class CActor : CMovableBase
{
    /// <summary>The movable's record seen as an actor record; set by <see cref="CreateMemoryShare"/>.</summary>
    protected internal CActorMemoryShare? m_MyActorMemoryShare;

    /// <summary>The actor's body object, copied into the record.</summary>
    [DesignerField]
    public SceneObject? m_AllObj;

    public int ActorTypeDataHp
    {
        get => ActorRecord.m_Hp;
        set => ActorRecord.m_Hp = value;
    }

    /// <summary>A write stores the vector with its Y set to 0.</summary>
    public Vector3 DeathImpactDir
    {
        get => ActorRecord.m_DeathImpactDir;
        set => ActorRecord.m_DeathImpactDir = value with { Y = 0f };
    }

    private CActorMemoryShare ActorRecord =>
        m_MyActorMemoryShare ?? throw new InvalidOperationException($"{GetType().Name} has no actor record before ManualAwake.");

    public virtual int TargetMask() => 0;

    public virtual int TargetIndex() => 0;

    /// <summary>Nothing here; the first step of <see cref="SetReadyDeath"/>.</summary>
    public virtual void RemoveGroup()
    {
    }

    /// <summary>
    /// Completes the record that the subclass made and stored in <c>m_MyMemoryShare</c> (a
    /// <see cref="CActorMemoryShare"/> or a type derived from it): body object, then the base fill.
    /// </summary>
    public override void CreateMemoryShare()
    {
        m_MyActorMemoryShare = m_MyMemoryShare as CActorMemoryShare
            ?? throw new InvalidOperationException(
                $"{GetType().Name}.CreateMemoryShare must store a CActorMemoryShare in m_MyMemoryShare before calling the actor's.");
        m_MyActorMemoryShare.m_AllObj = m_AllObj;
        SetBaseMemoryShare();
    }

    public bool SetTarget(CActor? target)
    {
        ActorRecord.m_Target = target;
        return true;
    }

    /// <summary>Shows or hides every collider object of the actor; gravity goes on while they are hidden.</summary>
    public void ShowMyCollision(bool show)
    {
        Rigidbody body = MyRigidbody
            ?? throw new InvalidOperationException($"{GetType().Name} switches gravity with its colliders and needs a rigid body.");
        OpenCollider(show);
        body.UseGravity = !show;
    }

    /// <summary>
    /// Locks the machine into eDeath and requests it for the next step (replacing any pending request), keeps the
    /// impact direction flattened, and moves every collider object to the default layer. Only a write of eMax to
    /// <see cref="CMovableBase.LockChangState"/> unlocks it again.
    /// </summary>
    public void SetReadyDeath(Vector3 TragetDir)
    {
        RemoveGroup();
        LockChangState = EMovableState.eDeath;
        ChangState = EMovableState.eDeath;
        DeathImpactDir = TragetDir;
        foreach (Collider collider in ActorRecord.m_AllChildCollider)
        {
            collider.SceneObject.Layer = 0;
        }
    }
}
