using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>Riding: the speed eases up to cruising speed, the drag steers the colour and gates apply.</summary>
public class CMoveStatePlayer(CMovableBase pamMovableBase) : CPlayerStateBase(pamMovableBase)
{
    /// <summary>Speed units per second by which riding gathers speed.</summary>
    public const float g_AddSpeedSecond = 20f;

    public override EMovableState StateType() => EMovableState.eMove;

    public override void InState()
    {
        SetStateStyle(EStyle.eNormal);
        MyMovable.SetStateIndex(EMovableState.eHit, 0);
        SetAnimationState(CAnimatorStateCtl.EState.eRun, 1f, -1);
        m_MyPlayerMemoryShare.m_AddSpeedSecond = g_AddSpeedSecond;
        if (m_MyPlayerMemoryShare.m_PlayerFollwer is { } follower)
        {
            follower.Follow = true;
        }
        // Not at once: the rider gathers speed from wherever the previous state left it.
        MyMovable.ResetMoveBuff(false);
    }

    public override void updataState() => UpdateSpeed();

    public override void MouseDrag() => MyPlayer.MouseDrag();

    public override void VolumeEnter(Collider other) => EnterIfDoor(other);
}
