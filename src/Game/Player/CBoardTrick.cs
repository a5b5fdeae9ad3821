using System.Numerics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Tweening;

namespace FeverBoard.Game.Player;

/// <summary>
/// The board trick of the jumps: the free trick board takes the ankle board's place, drops below the rider and
/// spins once about its up and forward axes on real time, so that a slow hover does not slow the trick; then it
/// eases back onto the ankle board, frame by frame, until the state ends.
/// </summary>
public sealed class CBoardTrick
{
    /// <summary>Real seconds of the drop and the spin.</summary>
    public const float g_TrickSeconds = 0.5f;

    /// <summary>World angles the trick board turns to, whole turns played out.</summary>
    public static readonly Vector3 g_TrickTurn = new(0f, 360f, 360f);

    /// <summary>How fast the trick board settles back, as a fraction per scaled second.</summary>
    public const float g_ResetRate = 5f;

    private readonly CPlayerStateBase m_Owner;
    private readonly float m_Depth;
    private readonly Action m_OnDone;

    /// <param name="owner">The state whose boards the trick moves.</param>
    /// <param name="depth">How far below its parent's origin the trick board drops.</param>
    /// <param name="onDone">Called once the drop and the spin are over; made once, so that a jump allocates no delegate.</param>
    public CBoardTrick(CPlayerStateBase owner, float depth, Action onDone)
    {
        m_Owner = owner;
        m_Depth = depth;
        m_OnDone = onDone;
    }

    public float Depth => m_Depth;

    /// <summary>Shows the trick board where the ankle board is and plays the drop and the spin.</summary>
    public void Play()
    {
        CPlayerMemoryShare record = m_Owner.m_MyPlayerMemoryShare;
        m_Owner.ShowBuffAnkleLSkateboard(true);
        if (record.m_BuffAnkleLSkateboard is not { } board)
        {
            return;
        }
        if (record.m_AnkleLSkateboard is { } ankle)
        {
            board.Position = ankle.Position;
            board.Rotation = ankle.Rotation;
        }
        TweenEngine tweens = board.SceneObject.Engine.Tweens;
        tweens.Sequence()

            .SetUpdate(true)
            .Append(board.TweenLocalMoveY(-m_Depth, g_TrickSeconds).SetEase(Ease.Linear))
            .Join(board.TweenRotate(g_TrickTurn, g_TrickSeconds, RotateMode.Beyond360).SetEase(Ease.Linear))
            .AppendCallback(m_OnDone)
            .PlayForward();
    }

    /// <summary>One frame of the trick board settling onto the ankle board by <paramref name="k"/> (cut to 0..1).</summary>
    public static void EaseBack(CPlayerMemoryShare record, float k)
    {
        if (record.m_BuffAnkleLSkateboard is not { } board || record.m_AnkleLSkateboard is not { } ankle)
        {
            return;
        }
        float t = Math.Clamp(k, 0f, 1f);
        board.LocalPosition = Vector3.Lerp(board.LocalPosition, ankle.LocalPosition, t);
        board.LocalRotation = Quaternion.Slerp(board.LocalRotation, ankle.LocalRotation, t);
    }
}
