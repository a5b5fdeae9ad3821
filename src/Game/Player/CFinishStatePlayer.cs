using FeverBoard.Game.Movable;
using FeverBoard.Game.UI;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The finish slide: the spline now sets the rider's height and heading, gravity is off, the progress bar stops
/// and the HUD's gameplay panel fades out. The follower carries the rider on at its speed to the end of the course.
/// </summary>
public class CFinishStatePlayer : CPlayerStateBase
{
    /// <summary>Read by no operation.</summary>
    public const float m_MaxPercent = 1.0f;

    /// <summary>The stretch from the finish to the end of the course, as a fraction of it; read by no operation.</summary>
    public float m_TotleRange = 0.1f;

    public CFinishStatePlayer(CMovableBase pamMovableBase)
        : base(pamMovableBase)
    {
        if (m_MyGameManager?.EndLastSplineFollower is { } end)
        {
            m_TotleRange = 1f - (float)end.StartPosition;
        }
    }

    public override EMovableState StateType() => EMovableState.eFinish;

    public override void InState()
    {
        if (m_MyPlayerMemoryShare.m_PlayerFollwer is { } follower)
        {
            follower.ApplyPositionY = true;
            follower.ApplyRotationY = true;
        }
        OpenUseGravity(false);
        m_MyPlayerMemoryShare.m_UpdateUI = false;
        CGameSceneWindow.SharedInstanceIn(MyMovable.Engine)?.ShowGamePlayUI(false);
    }

    public override void OutState()
    {
        if (m_MyPlayerMemoryShare.m_PlayerFollwer is { } follower)
        {
            follower.Enabled = false;
        }
        OpenUseGravity(true);
    }
}
