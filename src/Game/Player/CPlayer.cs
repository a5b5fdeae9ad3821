using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Reactive;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using R3;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The rider: a movable actor carried along the course by the spline follower on its object. It polls the
/// pointer once per frame and hands press, drag and release to its current state, keeps the pose value (which of
/// the three colours it carries) and the fever score, and drives the HUD's progress bar.
/// </summary>
public partial class CPlayer : CActor
{
    /// <summary>Name of the animator float that blends the riding pose.</summary>
    public const string MoveValName = "MoveVal";

    /// <summary>Vertical drag in screen pixels that moves the pose value across its whole range.</summary>
    public float m_MaxMoveDirSize;

    public CPlayerMemoryShare? m_MyPlayerMemoryShare;

    /// <summary>Copied into the record; nothing else reads it.</summary>
    [DesignerField]
    public Transform? m_GSkateboard;

    /// <summary>The board under the rider's feet, moved by the animation.</summary>
    [DesignerField]
    public Transform? m_AnkleLSkateboard;

    /// <summary>A free board shown in place of the ankle board while a trick plays.</summary>
    [DesignerField]
    public Transform? m_BuffAnkleLSkateboard;

    /// <summary>The board looks of the shop; the rider wears the one the boards record names.</summary>
    [DesignerField]
    public Boards.CBoardCatalogue? m_Boards;

    /// <summary>Effects shown while the rider rides.</summary>
    [DesignerField]
    public List<Transform> m_MoveShowFx = [];

    /// <summary>Effect groups, one per fever level, lit from the first.</summary>
    [DesignerField]
    public List<CLevelFx> m_LevelFx = [];

    public Vector3 m_OldMouseDragDir;

    public int m_MoveingHash;

    private HashSet<int>? m_WarnedGatelessColliders;

    /// <summary>The pose value, 0 (bottom colour) to 1 (top colour); writes are clamped.</summary>
    public float AnimationVal
    {
        get => PlayerRecord.m_AnimationVal.Value;
        set
        {
            // A drag on a view without size divides by zero; a NaN would stick in the pose for the rest of the run.
            if (float.IsNaN(value))
            {
                return;
            }
            PlayerRecord.m_AnimationVal.Value = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The fever score, 0 to 100; writes are clamped.</summary>
    public int FeverScoreVal
    {
        get => PlayerRecord.m_UpdateFeverScore.Value;
        set => PlayerRecord.m_UpdateFeverScore.Value = Math.Clamp(value, 0, g_MaxFever);
    }

    public CPlayerMemoryShare MyPlayerMemoryShare => PlayerRecord;

    private CPlayerMemoryShare PlayerRecord =>
        m_MyPlayerMemoryShare ?? throw new InvalidOperationException("CPlayer has no record before ManualAwake.");

    public override EMovableType MyMovableType() => EMovableType.ePlayer;

    public override void CreateMemoryShare()
    {
        var record = new CPlayerMemoryShare();
        m_MyPlayerMemoryShare = record;
        m_MyMemoryShare = record;
        record.m_MyPlayer = this;
        record.m_PlayerFollwer = GetComponent<SplineFollower>();
        // The manager's own list: the colours the level sets are the ones the rider compares with.
        record.m_UIPostColor = m_MyGameManager?.UIPostColor
            ?? [CGGameSceneData.EPostColor.eYellowPost, CGGameSceneData.EPostColor.eYellowPost, CGGameSceneData.EPostColor.eYellowPost];
        record.m_GSkateboard = m_GSkateboard;
        record.m_AnkleLSkateboard = m_AnkleLSkateboard;
        record.m_BuffAnkleLSkateboard = m_BuffAnkleLSkateboard;
        record.m_MoveShowFx = m_MoveShowFx;
        record.m_LevelFx = m_LevelFx;
        m_MoveingHash = Animator.Hash(MoveValName);
        base.CreateMemoryShare();
        m_MaxMoveDirSize = Math.Max(Engine.Screen.Width, Engine.Screen.Height) / 5f;
    }

    public override void AddInitState()
    {
        Add(EMovableState.eWait, new CWaitStatePlayer(this));
        Add(EMovableState.eMove, new CMoveStatePlayer(this));
        Add(EMovableState.eHit, new CHitStatePlayer(this));
        Add(EMovableState.eHit, new CHitJumpStatePlayer(this));
        // The jump variants in the order of EStyle, which picks them.
        Add(EMovableState.eJump, new CJumpNormalStatePlayer(this));
        Add(EMovableState.eJump, new CJumpStatePlayer(this));
        Add(EMovableState.eJump, new CJumpGroupPostStatePlayer(this));
        Add(EMovableState.eJumpDown, new CJumpDownStatePlayer(this));
        Add(EMovableState.eFinish, new CFinishStatePlayer(this));
        Add(EMovableState.eWin, new CWinStatePlayer(this, 10f));
    }

    /// <summary>Adds a state object to a slot; the order within a slot is the index that picks the variant.</summary>
    protected void Add(EMovableState slot, CPlayerStateBase state) => m_AllState[(int)slot].AllThisState.Add(state);

    public ReactiveProperty<float> UpdateAnimationVal() => PlayerRecord.m_AnimationVal;

    public ReactiveProperty<int> UpdateFeverScoreVal() => PlayerRecord.m_UpdateFeverScore;

    /// <summary>The colour the pose selects: the top one above 0.66, the bottom one below 0.33, else the middle.</summary>
    public CGGameSceneData.EPostColor CarriedPostColor()
    {
        float v = AnimationVal;
        List<CGGameSceneData.EPostColor> colours = PlayerRecord.m_UIPostColor;
        if (v > 0.66f)
        {
            return colours[0];
        }
        return v < 0.33f ? colours[2] : colours[1];
    }

    /// <summary>The riding pose follows the pose value.</summary>
    public void UpdateAnimationChangVal() => m_AnimatorStateCtl?.SetFloat(m_MoveingHash, AnimationVal);

    /// <summary>Mirrors the fever score to the HUD and lights one effect group per 33 points.</summary>
    public void UpdateFeverScore(bool InstantUpdate)
    {
        int s = FeverScoreVal;
        CGameSceneWindow? hud = CGameSceneWindow.SharedInstanceIn(Engine);
        if (hud is not null)
        {
            hud.SetFeverBar(s / (float)g_MaxFever, InstantUpdate);
            hud.ShowMaxFeverBar(s == g_MaxFever);
        }
        int level = s / g_LeveFever;
        List<CLevelFx> groups = PlayerRecord.m_LevelFx;
        for (int i = 0; i < groups.Count; i++)
        {
            CLevelFx group = groups[i];
            bool wanted = i < level;
            if (wanted != group.show)
            {
                foreach (Transform fx in group.m_Fx)
                {
                    fx.SceneObject.SetActive(wanted);
                }
            }
            group.show = wanted;
        }
    }

    /// <summary>The progress bar: the rider's fraction of the course over the finish's, 1 at the finish.</summary>
    public void UpdateUIMapBar()
    {
        CPlayerMemoryShare record = PlayerRecord;
        if (!record.m_UpdateUI)
        {
            return;
        }
        CGameSceneWindow? hud = CGameSceneWindow.SharedInstanceIn(Engine);
        SplineFollower? end = m_MyGameManager?.EndLastSplineFollower;
        SplineFollower? follower = record.m_PlayerFollwer;
        // Without a finish mark (or one at the very start) there is no fraction to show.
        if (hud is null || follower is null || end is null || end.StartPosition <= 0.0)
        {
            return;
        }
        double progress = follower.Percent / end.StartPosition;
        hud.SetMapProgress((float)progress);
    }

    /// <summary>Sets the current speed to the target at once and hands it to the follower.</summary>
    public override void UpdateCurSpeed()
    {
        CPlayerMemoryShare record = PlayerRecord;
        record.m_TotleSpeed = record.m_TargetTotleSpeed;
        if (record.m_PlayerFollwer is { } follower)
        {
            follower.FollowSpeed = record.m_TargetTotleSpeed;
        }
    }

    /// <summary>Picks the run animation variant: 0 for the normal ride, 1 for the railing, whose grind rides the rail.</summary>
    public void SetMoveStyle(EMoveStyle lTempStyle)
    {
        m_AnimatorStateCtl?.SetStateIndividualIndex(CAnimatorStateCtl.EState.eRun, (int)lTempStyle);
        GetComponent<CGrindPose>()?.SetGrinding(lTempStyle == EMoveStyle.eRailingAction);
    }

    /// <summary>
    /// The end of the course: the fever score picks the scoring box the win jump lands on, then the win is
    /// requested. A score of 0 (or an empty row) gives −1 by the formula; the rider then lands on the first box.
    /// </summary>
    public void GameOver()
    {
        int boxes = CAllScoringBox.SharedInstanceIn(Engine)?.AllScoringBox.Count ?? 0;
        float index = FeverScoreVal / (float)g_MaxFever * boxes - 1f;
        PlayerRecord.m_EndIndex = Math.Max((int)index, 0);
        ChangState = EMovableState.eWin;
    }

    /// <summary>Leaves the start line at the next step; the game manager calls it when play starts, and only then.</summary>
    public void StartRide()
    {
        if (CurState is EMovableState.eNull or EMovableState.eWait)
        {
            ChangState = EMovableState.eMove;
        }
    }

    protected override void OnFirstFrame()
    {
        SetCurState(EMovableState.eWait);
        UpdateAnimationVal()
            .Subscribe(this, static (_, player) => player.UpdateAnimationChangVal())
            .AddTo(SceneObject);
        UpdateFeverScoreVal()
            .Subscribe(this, static (_, player) => player.UpdateFeverScore(false))
            .AddTo(SceneObject);
        CPlayerMemoryShare record = PlayerRecord;
        if (record.m_AnkleLSkateboard is { } ankle)
        {
            record.m_AnkleLSkateboardLocalpos = ankle.LocalPosition;
            record.m_AnkleLSkateboardRotate = ankle.Rotation;
        }
        UpdateFeverScore(true);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        InputUpdata();
        UpdateUIMapBar();
        UpdateDragHint();
    }

    protected override void OnVolumeEnter(Collider other) => base.OnVolumeEnter(other);

    protected override void OnDestroyed() => m_MyPlayerMemoryShare?.Dispose();

    /// <summary>A collider tagged as a gate with no gate at or above it is ignored; it is named once, for the designer.</summary>
    internal void WarnColliderWithoutGate(Collider other)
    {
        m_WarnedGatelessColliders ??= [];
        if (m_WarnedGatelessColliders.Add(other.InstanceId))
        {
            Log.Warning($"The collider on '{PathOf(other.Transform)}' is tagged {TagDoorPost} but has no CDoorPost at or above it; the rider ignores it.");
        }
    }

    private static string PathOf(Transform transform) =>
        transform.Parent is { } parent ? $"{PathOf(parent)}/{transform.SceneObject.Name}" : transform.SceneObject.Name;
}
