using FeverBoard.Game.Audio;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Effects;

/// <summary>
/// Plays a sound each time its effect object appears. A gate's sound can rise in pitch with the fever level of
/// the rider the effect was spawned on, so a run of matched gates climbs.
/// </summary>
public class CFxSound : Component
{
    [DesignerField]
    public ESound m_Sound = ESound.eClick;

    [DesignerField]
    public float m_Volume = 1f;

    /// <summary>Pitch rises by this much per fever level (0 to 3) of the rider above; 0 keeps the pitch.</summary>
    [DesignerField]
    public float m_PitchPerFeverLevel;

    /// <summary>Seconds within which the same sound is not started again (a crowd cheers once, not once per head).</summary>
    [DesignerField]
    public float m_MinInterval;

    protected override void OnEnabled()
    {
        float pitch = 1f;
        if (m_PitchPerFeverLevel != 0f && GetComponentInParent<CPlayer>() is { m_MyPlayerMemoryShare: not null } player)
        {
            pitch += m_PitchPerFeverLevel * (player.FeverScoreVal / g_LeveFever);
        }
        CGameSound.Play(Engine, m_Sound, pitch, m_Volume, m_MinInterval);
    }
}
