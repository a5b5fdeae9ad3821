using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>The spectator cheers, each at its own pace, with a sparkle over its head; it stays so for the scene.</summary>
public class CWinStateAudience : CAudienceStateBase
{
    /// <summary>Height of the cheer effect above the spectator's model.</summary>
    private static readonly Vector3 g_FxOffset = new(0f, 2f, 0f);

    public CWinStateAudience(CMovableBase? pamMovableBase)
        : base(pamMovableBase)
    {
    }

    public override EMovableState StateType() => EMovableState.eWin;

    public override void InState()
    {
        CMovableBase movable = MyMovable;
        SetAnimationState(CAnimatorStateCtl.EState.eWin, movable.Engine.Random.Range(0.9f, 1.1f), -1);
        CAnimatorStateCtl? ctl = movable.AnimatorStateCtl;
        if (Component.Exists(ctl))
        {
            NewFxAddParentShow(ctl.Transform, CGGameSceneData.EAllFXType.eAttributeGood, g_FxOffset);
        }
    }
}
