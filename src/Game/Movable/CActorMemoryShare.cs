using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Movable;

/// <summary>The shared record of an actor: target, hit points, death impact direction and body object.</summary>
public class CActorMemoryShare : CMemoryShareBase
{
    public CActor? m_Target;

    /// <summary>Set by no operation of the game.</summary>
    public CActor? m_MyActor;

    public int m_Hp = 10;

    /// <summary>Direction of the impact that kills the actor; its Y is forced to 0 when written through the actor.</summary>
    public Vector3 m_DeathImpactDir = Vector3.UnitZ;

    /// <summary>The actor's body object.</summary>
    public SceneObject? m_AllObj;
}
