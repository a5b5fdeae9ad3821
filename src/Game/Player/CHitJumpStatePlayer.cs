using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// Stopped by a wrong gate in the air: the rider falls freely and rides on half a second after its last contact
/// with the floor, or after the hit began if it was on the floor already. Neither the drag nor gates act.
/// </summary>
public class CHitJumpStatePlayer(CMovableBase pamMovableBase) : CPlayerStateBase(pamMovableBase)
{
    public const float g_AddSpeedSecond = 40f;

    /// <summary>Seconds from the last floor contact to riding on.</summary>
    public const float g_RideOnDelay = 0.5f;

    /// <summary>The rider has touched the floor and the return to riding is timed.</summary>
    public bool lNextMove;

    public override EMovableState StateType() => EMovableState.eHit;

    public override void InState()
    {
        MyMovable.Engine.Time.TimeScale = 1f;
        m_MyPlayerMemoryShare.m_AddSpeedSecond = g_AddSpeedSecond;
        MyMovable.SetMoveBuff(CMovableBase.ESpeedBuff.eHit, 0f, false);
        if (m_MyPlayerMemoryShare.m_PlayerFollwer is { } follower)
        {
            follower.ApplyPositionY = false;
        }
        lNextMove = false;
    }

    public override void ContactEnter(Contact collision)
    {
        if (collision.OtherLayer == (int)ELayerIndex.eFloor)
        {
            lNextMove = true;
            ClearTime();
        }
    }

    public override void updataState()
    {
        // A rider already on the floor when the hit began had its one contact event before: the touch that goes on
        // counts as a contact at the state's start, or the rider would stand at speed 0 for good.
        if (!lNextMove && m_MyPlayerMemoryShare.m_MyRigidbody is { } body
            && MyMovable.Engine.Physics.IsTouching(body, 1 << (int)ELayerIndex.eFloor))
        {
            lNextMove = true;
            ClearTime();
        }
        UpdateSpeed();
        if (lNextMove && MomentinTime(g_RideOnDelay))
        {
            MyMovable.ChangState = EMovableState.eMove;
        }
    }

    public override void OutState() => m_MyPlayerMemoryShare.m_BuffDoorInstanceID = 0;
}
