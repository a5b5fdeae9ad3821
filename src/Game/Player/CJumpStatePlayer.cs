using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The slow hover: the rider rises to a fixed height and the whole game slows to a tenth of its speed, giving the
/// player ten times as long to pick the colour of the gate ahead. Only a gate ends it.
/// </summary>
public class CJumpStatePlayer : CPlayerStateBase
{
    /// <summary>Local height of the hover.</summary>
    public const float g_HoverHeight = 8f;

    /// <summary>Scaled seconds of the rise and of the slowing down.</summary>
    public const float g_HoverSeconds = 0.5f;

    /// <summary>The time scale the hover slows the game to.</summary>
    public const float g_SlowTimeScale = 0.1f;

    private readonly Func<float> m_GetTimeScale;
    private readonly Action<float> m_SetTimeScale;

    // Kept so the exit can stop them: neither may outlive the hover (see OutState).
    private Tween? m_RiseTween;
    private Tween? m_TimeScaleTween;

    public CJumpStatePlayer(CMovableBase pamMovableBase)
        : base(pamMovableBase)
    {
        Engine engine = pamMovableBase.Engine;
        m_GetTimeScale = () => engine.Time.TimeScale;
        m_SetTimeScale = value => engine.Time.TimeScale = value;
    }

    public override EMovableState StateType() => EMovableState.eJump;

    public override void InState()
    {
        CMovableBase movable = MyMovable;
        movable.SetStateIndex(EMovableState.eHit, 1);
        OpenUseGravity(false);
        StopRising(m_MyPlayerMemoryShare);
        Transform transform = movable.Transform;
        movable.Engine.Tweens.PauseByTarget(transform);
        m_RiseTween = transform.TweenLocalMoveY(g_HoverHeight, g_HoverSeconds).SetEase(Ease.Linear);
        m_TimeScaleTween = movable.Engine.Tweens.To(m_GetTimeScale, m_SetTimeScale, g_SlowTimeScale, g_HoverSeconds);
    }

    public override void OutState()
    {
        // A rise or a slowing that is still running when a gate ends the hover would go on pulling the rider up
        // and the game towards a tenth of its speed after the time scale was set back: the game would stay slow.
        m_RiseTween?.Kill();
        m_RiseTween = null;
        m_TimeScaleTween?.Kill();
        m_TimeScaleTween = null;
        OpenUseGravity(true);
        MyMovable.Engine.Time.TimeScale = 1f;
    }

    public override void MouseDrag() => MyPlayer.MouseDrag();

    public override void VolumeEnter(Collider other) => EnterIfDoor(other);

    /// <summary>
    /// Stops the vertical motion left from a jump: with gravity off nothing would slow it, and once the height
    /// tween was over the rider would drift up out of sight or down through the hover's gate.
    /// </summary>
    internal static void StopRising(CPlayerMemoryShare record)
    {
        if (record.m_MyRigidbody is { } body && !body.IsKinematic)
        {
            body.Velocity = body.Velocity with { Y = 0f };
        }
    }
}

