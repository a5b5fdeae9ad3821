/*
 * Supplies placeholder states that override little beyond the state they report, leaving the rest
 * to `CMovableStatePototype`. Its constructor copies the owner's shared record, so that record
 * must exist before one of these is made. While one is active the inherited stepping still
 * advances its timers, but nothing here requests a change, so leaving the state is up to other
 * code.
 */
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Movable;

// The default state objects: each serves its state and does nothing. A movable's empty slots get one of these
// (except eAtk, whose class is there for a subclass to register itself).

public class CWaitStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eWait;
}

/// <summary>
/// Drag events reach the inherited empty handlers, so dragging moves nothing here.
/// </summary>
public class CDragStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eDrag;
}

public class CMoveStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eMove;

    public override void UpdateOriginalAnimation()
    {
    }
}

public class CAtkStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eAtk;
}

/// <summary>
/// Applies no force and ignores floor contacts, so landing does not end this state.
/// </summary>
public class CJumpStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eJump;
}

public class CJumpDownStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eJumpDown;
}

public class CWinStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eWin;
}

public class CDeathStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eDeath;
}

/// <summary>
/// Made with a null movable, it still counts steps: after three, `m_StateCount` is 3 and
/// `m_StateTime` stays 0.
/// </summary>
public class CFinishStateBase(CMovableBase? pamMovableBase) : CMovableStatePototype(pamMovableBase)
{
    public override EMovableState StateType() => EMovableState.eFinish;
}
