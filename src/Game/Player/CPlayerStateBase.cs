using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// Base of the player's state objects: typed access to the player's record and what the states share, the speed
/// easing, the colour the rider carries, the gate rules and the switches for gravity, boards and effects.
/// </summary>
public abstract partial class CPlayerStateBase : CMovableStatePototype
{
    /// <summary>Height above the animator object at which the light of a matched gate appears.</summary>
    public const float g_GoodFxHeight = 1.6f;

    public CPlayerMemoryShare m_MyPlayerMemoryShare;

    private readonly List<MeshFilter> m_ShatterScratch = [];

    protected CPlayerStateBase(CMovableBase pamMovableBase)
        : base(pamMovableBase)
    {
        m_MyPlayerMemoryShare = pamMovableBase.m_MyMemoryShare as CPlayerMemoryShare
            ?? throw new ArgumentException("A player state needs a movable whose record is a CPlayerMemoryShare.", nameof(pamMovableBase));
    }

    /// <summary>The player, which the record names from its creation on.</summary>
    protected CPlayer MyPlayer =>
        m_MyPlayerMemoryShare.m_MyPlayer ?? throw new InvalidOperationException("The player's record names no player.");

    /// <summary>Called instead of a state change when a matched gate asks for the state the rider is in already.</summary>
    public virtual void SameStateUpdataPlay()
    {
    }

    /// <summary>One easing step of the current speed towards the target, at most the step rate times the frame time.</summary>
    public void UpdateSpeed()
    {
        CPlayerMemoryShare record = m_MyPlayerMemoryShare;
        float current = record.m_TotleSpeed;
        float target = record.m_TargetTotleSpeed;
        if (current == target)
        {
            return;
        }
        float step = record.m_AddSpeedSecond * MyMovable.Engine.Time.DeltaTime;
        current = MathF.Abs(target - current) <= step ? target : current + (MathF.Sign(target - current) * step);
        if (MathF.Abs(current - target) < 0.1f)
        {
            current = target;
        }
        record.m_TotleSpeed = current;
        if (record.m_PlayerFollwer is { } follower)
        {
            follower.FollowSpeed = current;
        }
    }

    /// <summary>The colour the rider carries: the top one above 0.66, the bottom one below 0.33, else the middle.</summary>
    public CGGameSceneData.EPostColor CurPostColor() => MyPlayer.CarriedPostColor();

    /// <summary>The gate's next state, or the current state's own continuation when the rider is in it already.</summary>
    public void ConfirmDoorNextState(CDoorPost lsetDoorPost)
    {
        EMovableState next = lsetDoorPost.NextData.m_State;
        if (next == StateType())
        {
            SameStateUpdataPlay();
            return;
        }
        MyMovable.ChangState = next;
    }

    /// <summary>Stores the style and picks the jump variant with it; in mid-air the variant changes at once.</summary>
    public void SetStateStyle(EStyle lsetStyle)
    {
        m_MyPlayerMemoryShare.m_CurStyle = lsetStyle;
        MyMovable.SetStateIndex(EMovableState.eJump, (int)lsetStyle);
    }

    public void OpenUseGravity(bool open)
    {
        if (m_MyPlayerMemoryShare.m_MyRigidbody is { } body)
        {
            body.UseGravity = open;
        }
    }

    /// <summary>Shows the trick board or the ankle board, never both.</summary>
    public void ShowBuffAnkleLSkateboard(bool show)
    {
        m_MyPlayerMemoryShare.m_BuffAnkleLSkateboard?.SceneObject.SetActive(show);
        m_MyPlayerMemoryShare.m_AnkleLSkateboard?.SceneObject.SetActive(!show);
    }

    /// <summary>A light burst over the rider's head, as a child of the animated object so it rides along.</summary>
    public void ShowGoodFx(bool show)
    {
        _ = show;
        CAnimatorStateCtl? ctl = MyMovable.AnimatorStateCtl;
        if (!Component.Exists(ctl))
        {
            return;
        }
        CGGameSceneData? data = CGGameSceneData.SharedInstanceIn(MyMovable.Engine);
        // The burst is decoration: a scene without its template still plays, without the light.
        if (data is null || data.m_AllFX.Count <= (int)CGGameSceneData.EAllFXType.eGoodFxLight)
        {
            return;
        }
        NewFxAddParentShow(ctl.Transform, CGGameSceneData.EAllFXType.eGoodFxLight, new Vector3(0f, g_GoodFxHeight, 0f));
    }

    public void ShowMoveFx(bool show)
    {
        foreach (Transform fx in m_MyPlayerMemoryShare.m_MoveShowFx)
        {
            fx.SceneObject.SetActive(show);
        }
    }

    /// <summary>Hands a collider tagged as a gate to the gate rules; every other collider is ignored.</summary>
    protected void EnterIfDoor(Collider other)
    {
        if (other.CompareTag(TagDoorPost))
        {
            TriggerEnterDoor(other);
        }
    }
}
