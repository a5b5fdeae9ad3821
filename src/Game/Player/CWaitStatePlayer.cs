using FeverBoard.Game.Movable;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// At the start line, standing still until the game manager starts the ride. A press here does nothing by
/// itself: the manager decides which press is the ride's (not one a widget took, not one before it listens), and
/// a rider that left on its own would ride under the ready card while the game still waits.
/// </summary>
public class CWaitStatePlayer(CMovableBase pamMovableBase) : CPlayerStateBase(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eWait;

    public override void InState()
    {
        SetAnimationState(CAnimatorStateCtl.EState.eIdle, 1f, -1);
        MyMovable.SetMoveBuff(CMovableBase.ESpeedBuff.eHit, 0f, true);
        ShowMoveFx(false);
    }

    public override void OutState()
    {
        m_MyPlayerMemoryShare.m_UpdateUI = true;
        ShowMoveFx(true);
    }
}
