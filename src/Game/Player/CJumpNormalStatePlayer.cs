using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The normal jump: an upward push of random size, one full spin of the rider and a shallow board trick; it ends
/// at the first floor contact after half a second, so the contacts of the take-off do not end it.
/// </summary>
public class CJumpNormalStatePlayer : CPlayerStateBase
{
    public const float g_MinJumpForce = 370f;
    public const float g_MaxJumpForce = 430f;

    /// <summary>Scaled seconds, by the previous frame's clock, before a floor contact counts as a landing.</summary>
    public const float g_LandingDelay = 0.5f;

    /// <summary>How far the trick board drops below its parent.</summary>
    public const float g_TrickDepth = 0.5f;

    /// <summary>One spin of the rider about its up axis, in its own axes.</summary>
    public static readonly Vector3 g_Spin = new(0f, -360f, 0f);

    public const float g_SpinSeconds = 1f;

    /// <summary>The trick is over and the trick board eases back onto the ankle board.</summary>
    public bool ResetTime;

    private readonly CBoardTrick m_Trick;

    public CJumpNormalStatePlayer(CMovableBase pamMovableBase)
        : base(pamMovableBase)
    {
        m_Trick = new CBoardTrick(this, g_TrickDepth, () => ResetTime = true);
    }

    public override EMovableState StateType() => EMovableState.eJump;

    public override void InState()
    {
        OpenUseGravity(true);
        CMovableBase movable = MyMovable;
        m_MyPlayerMemoryShare.m_MyRigidbody?.AddForce(Vector3.UnitY * movable.Engine.Random.Range(g_MinJumpForce, g_MaxJumpForce));
        SpinModel(m_MyPlayerMemoryShare, g_SpinSeconds);
        m_Trick.Play();
        ResetTime = false;
    }

    public override void updataState()
    {
        if (ResetTime)
        {
            CBoardTrick.EaseBack(m_MyPlayerMemoryShare, CBoardTrick.g_ResetRate * MyMovable.Engine.Time.DeltaTime);
        }
    }

    public override void OutState() => ShowBuffAnkleLSkateboard(false);

    public override void ContactEnter(Contact collision)
    {
        if (collision.OtherLayer == (int)ELayerIndex.eFloor && m_OldStateTime > g_LandingDelay)
        {
            MyMovable.ChangState = EMovableState.eMove;
        }
    }

    public override void MouseDrag() => MyPlayer.MouseDrag();

    public override void VolumeEnter(Collider other) => EnterIfDoor(other);

    /// <summary>One full spin of the rider's model in <paramref name="seconds"/>, added to whatever turn it has.</summary>
    internal static void SpinModel(CPlayerMemoryShare record, float seconds)
    {
        if (record.m_AllObj is { } model)
        {
            model.Transform.TweenLocalRotate(g_Spin, seconds, RotateMode.LocalAxisAdd);
        }
    }
}
