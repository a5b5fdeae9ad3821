using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// What the player sees and hears of the rider's state, kept out of the rules themselves: a jump and a landing
/// sound (the landing raises dust), a hit thuds and shakes the camera, a full fever bar flashes, and the win plays
/// its fanfare, on which the music, following the fever, ends. Sits on the rider's model, below the player; it only watches the player's state and fever once
/// per late frame.
/// </summary>
public class CPlayerFeedback : Component
{
    /// <summary>Spawned at the rider when the fever score reaches 100.</summary>
    [DesignerField]
    public SceneObject? m_FeverFullFx;

    /// <summary>Spawned where the rider lands from a jump.</summary>
    [DesignerField]
    public SceneObject? m_LandFx;

    /// <summary>Spawned at the rider's feet when a wrong gate knocks it back.</summary>
    [DesignerField]
    public SceneObject? m_HitFx;

    /// <summary>Spawned where a gate shatters.</summary>
    [DesignerField]
    public SceneObject? m_ShatterFx;

    [DesignerField]
    public float m_HitShakeAmplitude = 0.22f;

    [DesignerField]
    public float m_HitShakeSeconds = 0.35f;

    private CPlayer? m_Player;
    private EMovableState m_LastState = EMovableState.eNull;
    private int m_LastFever = -1;

    /// <summary>The least real time between two full-fever flashes with reduced flashing.</summary>
    private const double g_ReducedFlashGapSeconds = 1.0 / 3.0;

    private double m_LastFlashAt = double.NegativeInfinity;
    private bool m_WinHeard;

    protected override void OnCreate()
    {
        m_Player = GetComponentInParent<CPlayer>();
    }

    protected override void OnLateFrame()
    {
        if (!Exists(m_Player) || m_Player.m_MyPlayerMemoryShare is null)
        {
            return;
        }
        FollowState(m_Player);
        FollowFever(m_Player);
        // The music ends with the fanfare and stays out until the rider rides again.
        CGameSound.FollowMusic(Engine, m_Player.FeverScoreVal, !m_WinHeard);
    }

    /// <summary>The shatter's sound, and its dust where the gate stood.</summary>
    public static void GateShattered(CPlayer player, Transform gate)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(gate);
        CGameSound.Play(player.Engine, ESound.eShatter);
        if (player.GetComponentInChildren<CPlayerFeedback>() is { m_ShatterFx: { } fx })
        {
            player.Engine.Spawn(fx, null, gate.Position);
        }
    }

    private void FollowState(CPlayer player)
    {
        EMovableState now = player.CurState;
        EMovableState was = m_LastState;
        m_LastState = now;
        if (now == was)
        {
            return;
        }
        bool airborne = was is EMovableState.eJump or EMovableState.eJumpDown;
        switch (now)
        {
            case EMovableState.eJump or EMovableState.eJumpDown when !airborne:
                CGameSound.Play(Engine, ESound.eJump);
                break;
            case EMovableState.eMove when airborne:
                CGameSound.Play(Engine, ESound.eLand);
                Spawn(m_LandFx, player.Transform);
                break;
            case EMovableState.eHit:
                CGameSound.Play(Engine, ESound.eMismatch);
                Spawn(m_HitFx, player.Transform);
                ShakeCamera();
                break;
        }
        if (now != EMovableState.eWin)
        {
            m_WinHeard = false;
        }
    }

    private void FollowFever(CPlayer player)
    {
        int fever = player.FeverScoreVal;
        int was = m_LastFever;
        m_LastFever = fever;
        if (was >= 0 && fever == g_MaxFever && was < g_MaxFever)
        {
            CGameSound.Play(Engine, ESound.eFeverFull);
            // Under the rider, so the flash rides along with it.
            if (m_FeverFullFx is not null)
            {
                FeverFlash();
            }
        }
        // The fanfare waits for the landing on the box, when the win performance turns the rider to its win clip.
        if (!m_WinHeard && player.CurState == EMovableState.eWin && player.AnimatorStateCtl is { CurState: CAnimatorStateCtl.EState.eWin })
        {
            m_WinHeard = true;
            CGameSound.Play(Engine, ESound.eWinFanfare);
        }
    }

    /// <summary>
    /// The full-fever flash; with reduced flashing, at half its brightness and never within a third of a second of the
    /// last one, so flashes stay under three a second however fast the bar fills again. Its gold burst is unchanged.
    /// </summary>
    private void FeverFlash()
    {
        bool reduced = CSaveManager.m_config.m_ReducedFlashing != 0;
        double now = Time.UnscaledTime;
        if (reduced && now - m_LastFlashAt < g_ReducedFlashGapSeconds)
        {
            return;
        }
        m_LastFlashAt = now;
        SceneObject flash = Engine.Instantiate(m_FeverFullFx!, Transform);
        if (reduced && flash.GetComponent<ParticleEmitter>() is { } white)
        {
            white.StartColor = white.StartColor.WithAlpha(white.StartColor.A * 0.5f);
        }
    }

    private void ShakeCamera()
    {
        if (Engine.FindWithTag("MainCamera")?.GetComponent<CCameraShake>() is { } shake)
        {
            shake.Shake(m_HitShakeAmplitude, m_HitShakeSeconds);
        }
    }

    private void Spawn(SceneObject? template, Transform at)
    {
        if (template is not null)
        {
            Engine.Spawn(template, null, at.Position);
        }
    }
}
