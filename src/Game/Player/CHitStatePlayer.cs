using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Splines;
using FeverBoard.Platform.Tweening;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// Knocked back on the ground by a wrong gate: the rider hops, turns aside and rolls backwards, slowing down, and
/// rides on once the speed has fallen to 1. Steering still works; gates do not.
/// </summary>
public class CHitStatePlayer(CMovableBase pamMovableBase) : CPlayerStateBase(pamMovableBase)
{
    public const float g_AddSpeedSecond = 10f;

    /// <summary>The hop's force range, in the physics' default force mode.</summary>
    public const float g_MinHopForce = 150f;
    public const float g_MaxHopForce = 200f;

    /// <summary>How far the rider turns aside, either way, in degrees about the vertical.</summary>
    public const float g_MaxTurn = 120f;

    /// <summary>At this speed or below the knock-back ends.</summary>
    public const float g_RideOnSpeed = 1f;

    private Tween? m_Turn;

    public override EMovableState StateType() => EMovableState.eHit;

    public override void InState()
    {
        CPlayerMemoryShare record = m_MyPlayerMemoryShare;
        if (record.m_PlayerFollwer is { } follower)
        {
            follower.Direction = SplineDirection.Backward;
        }
        MyMovable.SetMoveBuff(CMovableBase.ESpeedBuff.eHit, 0f, false);
        record.m_AddSpeedSecond = g_AddSpeedSecond;
        var random = MyMovable.Engine.Random;
        record.m_MyRigidbody?.AddForce(new Vector3(0f, random.Range(g_MinHopForce, g_MaxHopForce), 0f));
        TurnModel(new Vector3(0f, random.Range(-g_MaxTurn, g_MaxTurn), 0f), 0.5f);
    }

    public override void updataState()
    {
        UpdateSpeed();
        if (m_MyPlayerMemoryShare.m_TotleSpeed <= g_RideOnSpeed)
        {
            MyMovable.ChangState = EMovableState.eMove;
        }
    }

    public override void OutState()
    {
        if (m_MyPlayerMemoryShare.m_PlayerFollwer is { } follower)
        {
            follower.Direction = SplineDirection.Forward;
        }
        TurnModel(Vector3.Zero, 1f);
        m_MyPlayerMemoryShare.m_BuffDoorInstanceID = 0;
    }

    public override void MouseDrag() => MyPlayer.MouseDrag();

    private void TurnModel(Vector3 euler, float duration)
    {
        if (m_MyPlayerMemoryShare.m_AllObj is not { } model)
        {
            return;
        }
        // A turn still running from the previous hit would fight the new one over the same rotation.
        m_Turn?.Kill();
        m_Turn = model.Transform.TweenLocalRotate(euler, duration, RotateMode.Shortest);
    }
}
