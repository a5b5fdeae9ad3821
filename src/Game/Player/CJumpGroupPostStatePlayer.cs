using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The group-post hover: gravity off, the rider glides to the height of the gate after the one just matched,
/// and again at every further matching gate that asks for this hover.
/// </summary>
public class CJumpGroupPostStatePlayer : CPlayerStateBase
{
    /// <summary>Scaled seconds of one glide to the next gate's height.</summary>
    public const float g_GlideSeconds = 0.1f;

    public CJumpGroupPostStatePlayer(CMovableBase pamMovableBase)
        : base(pamMovableBase)
    {
    }

    public override EMovableState StateType() => EMovableState.eJump;

    public override void InState()
    {
        MyMovable.SetStateIndex(EMovableState.eHit, 1);
        OpenUseGravity(false);
        CJumpStatePlayer.StopRising(m_MyPlayerMemoryShare);
        SameStateUpdataPlay();
    }

    public override void SameStateUpdataPlay()
    {
        CMovableBase movable = MyMovable;
        Transform transform = movable.Transform;
        movable.Engine.Tweens.PauseByTarget(transform);
        CDoorPost? next = m_MyPlayerMemoryShare.m_NextDoorPost;
        if (!Component.Exists(next))
        {
            // The last gate of a course has no successor; the rider holds its height until a gate ends the hover.
            movable.Engine.Log.Warning($"A group-post hover of {movable.SceneObject.Name} has no next gate to glide to; it holds its height.");
            return;
        }
        transform.TweenMoveY(next.Transform.Position.Y, g_GlideSeconds).SetEase(Ease.Linear);
    }

    public override void OutState() => OpenUseGravity(true);

    public override void MouseDrag() => MyPlayer.MouseDrag();

    public override void VolumeEnter(Collider other) => EnterIfDoor(other);
}
