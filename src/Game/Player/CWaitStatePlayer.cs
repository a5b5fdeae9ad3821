using FeverBoard.Game.Movable;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>At the start line, standing still until the first press starts the ride.</summary>
public class CWaitStatePlayer(CMovableBase pamMovableBase) : CPlayerStateBase(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eWait;

    public override void InState()
    {
        SetAnimationState(CAnimatorStateCtl.EState.eIdle, 1f, -1);
        MyMovable.SetMoveBuff(CMovableBase.ESpeedBuff.eHit, 0f, true);
        ShowMoveFx(false);
    }

    public override void MouseDown() => MyMovable.ChangState = EMovableState.eMove;

    public override void OutState()
    {
        m_MyPlayerMemoryShare.m_UpdateUI = true;
        ShowMoveFx(true);
    }
}
