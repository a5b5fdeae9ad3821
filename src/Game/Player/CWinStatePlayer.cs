using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The win performance: the rider leaves the spline and jumps with spins and board turns onto the scoring box its
/// fever earned; the win camera comes on at once, the spectators appear beside the box as the flight ends, and at
/// 95 % of the flight the rider cheers and the game manager opens the result screen.
/// </summary>
public class CWinStatePlayer : CPlayerStateBase
{
    /// <summary>Height of the spectators' group origin.</summary>
    public const float g_AudienceHeight = 0.1f;

    /// <summary>How far beyond the box, along the world's forward axis, the spectators gather.</summary>
    public const float g_AudienceBehindBox = 1f;

    /// <summary>The trick board eases back onto the ankle board.</summary>
    public bool m_ResetTimeFlag;

    /// <summary>Half the flight time, in seconds.</summary>
    public float m_ResetTim;

    /// <summary>Rate of the frame steps' easing, per second; set from the flight time on entry.</summary>
    public float m_DeltaTimeResetTime;

    private readonly Action m_OnFlightEnd;
    private readonly Action m_OnCheer;
    private readonly Action m_OnStart;

    // First the landing box's position, then where the spectators gather.
    private Vector3 m_LandingPos;

    public CWinStatePlayer(CMovableBase pamMovableBase, float lDeltaTimeResetTime)
        : base(pamMovableBase)
    {
        m_DeltaTimeResetTime = lDeltaTimeResetTime;
        m_OnFlightEnd = FlightEnd;
        m_OnCheer = Cheer;
        m_OnStart = ShowWinCamera;
    }

    /// <summary>Seconds of the flight onto box <paramref name="a"/>: 0.6 s per box, at least 2.</summary>
    public static float FlightTime(float a) => MathF.Max(2f, 0.6f * a);

    /// <summary>Whole spins and flips of a flight of <paramref name="d"/> seconds: one per 2 s, at least one.</summary>
    public static int Turns(float d) => Math.Max((int)MathF.Floor(d / 2f), 1);

    /// <summary>How high the jump onto box <paramref name="a"/> rises above its straight path.</summary>
    public static float JumpHeight(float a) => (2f * a) + 8f;

    public override EMovableState StateType() => EMovableState.eWin;

    public override void InState()
    {
        CMovableBase movable = MyMovable;
        CPlayerMemoryShare record = m_MyPlayerMemoryShare;
        Transform transform = movable.Transform;
        (float a, Vector3 p) = LandingBox(record, transform);
        float d = FlightTime(a);
        int n = Turns(d);
        m_ResetTim = d / 2f;
        if (record.m_PlayerFollwer is { } follower)
        {
            follower.Enabled = false;
        }
        OpenUseGravity(true);
        if (record.m_AllObj is { } model)
        {
            model.Transform.TweenLocalRotate(new Vector3(0f, -360f * n, 0f), 0.8f * d, RotateMode.LocalAxisAdd);
        }
        transform.TweenJump(p, JumpHeight(a), 1, d).SetEase(Ease.Linear);
        ShowBuffAnkleLSkateboard(true);
        Transform? board = record.m_BuffAnkleLSkateboard;
        if (board is not null && record.m_AnkleLSkateboard is { } ankle)
        {
            board.Position = ankle.Position;
            board.Rotation = ankle.Rotation;
        }
        m_DeltaTimeResetTime = Math.Clamp(5f - (0.4f * d), 1f, 10f);
        m_LandingPos = new Vector3(p.X, g_AudienceHeight, p.Z + g_AudienceBehindBox);

        TweenEngine tweens = movable.Engine.Tweens;
        Sequence one = tweens.Sequence();
        if (board is not null)
        {
            // The trick board turns under the feet about its own up axis, whole turns, so it stays where the
            // feet stand and comes round flat onto the ankle board: a board that dropped or flipped away from
            // the feet would look lost.
            one.Append(board.TweenLocalRotate(new Vector3(0f, 360f * n, 0f), 0.8f * d, RotateMode.LocalAxisAdd).SetEase(Ease.Linear));
        }
        else
        {
            // Without a trick board the callbacks keep their times.
            one.AppendInterval(0.8f * d);
        }
        one.AppendCallback(m_OnFlightEnd)
            .AppendInterval(0.3f * m_ResetTim)
            .AppendCallback(m_OnCheer);
        tweens.Sequence().AppendCallback(m_OnStart).PlayForward();
        m_ResetTimeFlag = false;
    }

    public override void updataState()
    {
        CMovableBase movable = MyMovable;
        float k = movable.Engine.Time.DeltaTime * m_DeltaTimeResetTime;
        Transform transform = movable.Transform;
        Vector3 up = transform.Up;
        Vector3 righted = Vector3.Lerp(up, Vector3.UnitY, Math.Clamp(0.2f * k, 0f, 1f));
        if (righted.LengthSquared() > 1e-12f)
        {
            // The shortest turn that carries the up axis along the new vector, so the heading is kept.
            transform.Rotation = FromTo(up, Vector3.Normalize(righted)) * transform.Rotation;
        }
        if (m_ResetTimeFlag)
        {
            CBoardTrick.EaseBack(m_MyPlayerMemoryShare, k);
        }
    }

    /// <summary>
    /// The box the fever earned and its world position. An index outside the row (a score of 0 gives −1) lands on
    /// the nearest box; with no boxes at all the rider jumps in place, so the finish never stalls.
    /// </summary>
    internal static (float Index, Vector3 Position) LandingBox(CPlayerMemoryShare record, Transform rider)
    {
        CAllScoringBox? row = CAllScoringBox.SharedInstanceIn(rider.SceneObject.Engine);
        int count = row?.AllScoringBox.Count ?? 0;
        if (row is null || count == 0)
        {
            return (0f, rider.Position);
        }
        int a = Math.Clamp(record.m_EndIndex, 0, count - 1);
        return (a, row.AllScoringBox[a].Transform.Position);
    }

    /// <summary>The box the rider's fever sends it to, 1 the first, as the win jump picks it; 0 without a scoring row.</summary>
    public static int LandingBoxNumber(CPlayer player)
    {
        CAllScoringBox? row = CAllScoringBox.SharedInstanceIn(player.Engine);
        int count = row?.AllScoringBox.Count ?? 0;
        return count == 0 ? 0 : Math.Clamp(player.MyPlayerMemoryShare.m_EndIndex, 0, count - 1) + 1;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        Vector3 axis = Vector3.Cross(from, to);
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Already upright (or exactly upside down, which no flight starts from): nothing to turn.
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private void FlightEnd()
    {
        m_ResetTimeFlag = true;
        if (m_MyGameManager?.AllAudience is { } audience && Component.Exists(audience.SceneObject))
        {
            audience.Position = m_LandingPos;
            audience.SceneObject.SetActive(true);
        }
        SetAnimationState(CAnimatorStateCtl.EState.eIdle, 1f, -1);
    }

    private void Cheer()
    {
        ShowBuffAnkleLSkateboard(false);
        ShowMoveFx(false);
        SetAnimationState(CAnimatorStateCtl.EState.eWin, 1f, -1);
        m_MyGameManager?.SetState(CGameManager.EState.eWinUI);
    }

    private void ShowWinCamera()
    {
        if (m_MyGameManager?.WinCamera is { } camera && Component.Exists(camera))
        {
            camera.SetActive(true);
        }
    }
}
