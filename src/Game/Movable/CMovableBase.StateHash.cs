using FeverBoard.Platform.Diagnostics;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Movable;

// What a replay must reproduce of a movable beyond its transform: the machine's slots and requests, the shared
// record, and the active state object. Subclasses extend the record's and the state objects' hooks rather than
// this one, so a new field of the player reaches the hash where it is declared.
public abstract partial class CMovableBase : IStateHashSource
{
    public virtual void AddStateHash(ref StateHasher hash)
    {
        hash.Add(m_AwakeOK);
        hash.Add((int)m_CurState);
        hash.Add((int)m_OldState);
        hash.Add((int)m_ChangState);
        hash.Add((int)m_NextFramChangState);
        hash.Add((int)m_LockChangState);
        hash.Add(m_SameStatusUpdate);
        for (int i = 0; i < m_AllState.Length; i++)
        {
            hash.Add(m_AllState[i].index);
        }
        m_MyMemoryShare?.AddStateHash(ref hash);
        CurStateObject?.AddStateHash(ref hash);
    }
}
