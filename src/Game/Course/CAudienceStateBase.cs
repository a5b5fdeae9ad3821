using FeverBoard.Game.Movable;

namespace FeverBoard.Game.Course;

/// <summary>The base of a spectator's states: the owner's record as a spectator's record.</summary>
public abstract class CAudienceStateBase : CMovableStatePototype
{
    protected CAudienceMemoryShare? m_MyAudienceMemoryShare;

    protected CAudienceStateBase(CMovableBase? pamMovableBase)
        : base(pamMovableBase)
    {
        m_MyAudienceMemoryShare = m_MyMemoryShare as CAudienceMemoryShare;
    }
}
