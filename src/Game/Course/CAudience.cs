using FeverBoard.Game.Movable;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>
/// A spectator: it walks towards the origin of its group object and cheers once it is close. The group stays
/// inactive until the win performance places and shows it, so a spectator's first frame is the moment it appears.
/// </summary>
public class CAudience : CActor
{
    /// <summary>Walking speed in units per second.</summary>
    public const float g_AudienceSpeed = 4f;

    /// <summary>The movable's record seen as a spectator's record.</summary>
    protected internal CAudienceMemoryShare? m_MyAudienceMemoryShare;

    public override float DefSpeed => g_AudienceSpeed;

    public override EMovableType MyMovableType() => EMovableType.eAudience;

    public override void CreateMemoryShare()
    {
        m_MyAudienceMemoryShare = new CAudienceMemoryShare();
        m_MyMemoryShare = m_MyAudienceMemoryShare;
        base.CreateMemoryShare();
        // The spectator's body is its own object, whatever the designer left in the field.
        m_AllObj = SceneObject;
        m_MyAudienceMemoryShare.m_AllObj = SceneObject;
    }

    public override void AddInitState()
    {
        m_AllState[(int)EMovableState.eMove].AllThisState.Add(new CMoveStateAudience(this));
        m_AllState[(int)EMovableState.eWin].AllThisState.Add(new CWinStateAudience(this));
    }

    protected override void OnFirstFrame() => SetCurState(EMovableState.eMove);
}
