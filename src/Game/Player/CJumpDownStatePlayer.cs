using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The jump down: a small fixed push with a spin and a deep board trick, ended by the first floor contact. Its
/// trick-over flag is not cleared on entry: from the second jump down of a level on, the trick board eases back
/// onto the ankle board from the first frame, together with the trick itself.
/// </summary>
public class CJumpDownStatePlayer : CPlayerStateBase
{
    public const float g_JumpDownForce = 200f;

    /// <summary>How far the trick board drops below its parent.</summary>
    public const float g_TrickDepth = 2f;

    /// <summary>The trick is over and the trick board eases back onto the ankle board.</summary>
    public bool ResetTime;

    private readonly CBoardTrick m_Trick;

    public CJumpDownStatePlayer(CMovableBase pamMovableBase)
        : base(pamMovableBase)
    {
        m_Trick = new CBoardTrick(this, g_TrickDepth, () => ResetTime = true);
    }

    public override EMovableState StateType() => EMovableState.eJumpDown;

    public override void InState()
    {
        CMovableBase movable = MyMovable;
        movable.Engine.Time.TimeScale = 1f;
        movable.SetStateIndex(EMovableState.eHit, 0);
        OpenUseGravity(true);
        m_MyPlayerMemoryShare.m_MyRigidbody?.AddForce(Vector3.UnitY * g_JumpDownForce);
        CJumpNormalStatePlayer.SpinModel(m_MyPlayerMemoryShare, CJumpNormalStatePlayer.g_SpinSeconds);
        m_Trick.Play();
        m_MyPlayerMemoryShare.m_isupdateAnimation = false;
    }

    public override void updataState()
    {
        if (ResetTime)
        {
            CBoardTrick.EaseBack(m_MyPlayerMemoryShare, CBoardTrick.g_ResetRate * MyMovable.Engine.Time.DeltaTime);
        }
    }

    public override void OutState()
    {
        ShowBuffAnkleLSkateboard(false);
        m_MyPlayerMemoryShare.m_isupdateAnimation = true;
        MyPlayer.UpdateAnimationChangVal();
    }

    public override void ContactEnter(Contact collision)
    {
        if (collision.OtherLayer == (int)ELayerIndex.eFloor)
        {
            MyMovable.ChangState = EMovableState.eMove;
        }
    }

    public override void MouseDrag() => MyPlayer.MouseDrag();

    public override void VolumeEnter(Collider other) => EnterIfDoor(other);
}
