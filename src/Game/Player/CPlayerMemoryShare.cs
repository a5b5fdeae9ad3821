using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;
using R3;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>What the player's states share: pointer bookkeeping, pose and fever, boards, effects and the gate last matched.</summary>
public class CPlayerMemoryShare : CActorMemoryShare, IDisposable
{
    /// <summary>The pointer is held: set by a press, cleared by a release.</summary>
    public bool m_bDown;

    /// <summary>Pointer position in screen pixels at the last press or drag step; zero after a release.</summary>
    public Vector3 m_OldMouseDownPos;

    public Vector3 m_OldMouseDragDirNormal;

    public CPlayer? m_MyPlayer;

    public Vector3[] m_AllPathPoint = new Vector3[8];

    public int m_CurStandPointindex;

    public Vector3 m_TargetStandPoint;

    public Collider? m_SwordeCollider;

    /// <summary>Carries the rider along the course.</summary>
    public SplineFollower? m_PlayerFollwer;

    /// <summary>The pose value, 0 to 1.</summary>
    public ReactiveProperty<float> m_AnimationVal = new(0.5f);

    /// <summary>The game manager's three selectable colours, top first: the same list, so level data reaches the rider.</summary>
    public List<CGGameSceneData.EPostColor> m_UIPostColor = [];

    /// <summary>How fast the current speed approaches the target, in speed units per second; each state sets its own.</summary>
    public float m_AddSpeedSecond = 5f;

    public Transform? m_GSkateboard;

    public Transform? m_AnkleLSkateboard;

    public Transform? m_BuffAnkleLSkateboard;

    public Vector3 m_AnkleLSkateboardLocalpos;

    public Quaternion m_AnkleLSkateboardRotate = Quaternion.Identity;

    /// <summary>Instance id of the gate object matched last; 0 means none.</summary>
    public int m_BuffDoorInstanceID;

    public bool m_isupdateAnimation = true;

    /// <summary>The progress bar follows the rider while set.</summary>
    public bool m_UpdateUI;

    /// <summary>A knock-back asked the HUD to show which way to drag, until the rider carries the gate ahead's colour.</summary>
    public bool m_WantDragHint;

    /// <summary>The fever score, 0 to <see cref="g_MaxFever"/>.</summary>
    public ReactiveProperty<int> m_UpdateFeverScore = new(g_InitScoreFever);

    /// <summary>The scoring box the win jump lands on.</summary>
    public int m_EndIndex;

    public EStyle m_CurStyle = EStyle.eNormal;

    public List<Transform> m_MoveShowFx = [];

    public List<CLevelFx> m_LevelFx = [];

    /// <summary>The successor of the gate matched last.</summary>
    public CDoorPost? m_NextDoorPost;

    public CPlayerMemoryShare()
    {
        m_Hp = 10;
        m_DeathImpactDir = Vector3.UnitZ;
    }

    /// <summary>Completes the pose and fever streams, which ends every subscription to them.</summary>
    public void Dispose()
    {
        m_AnimationVal.Dispose();
        m_UpdateFeverScore.Dispose();
        GC.SuppressFinalize(this);
    }
}
