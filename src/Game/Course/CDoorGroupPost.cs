using FeverBoard.Game.Core;
using FeverBoard.Game.Player;

namespace FeverBoard.Game.Course;

/// <summary>
/// A parent of gates that count for the fever as one: it pays <see cref="StaticGlobalDel.g_AddFever"/> once, when
/// the last of its enabled gates leaves it, however each one went (matched, used up or shattered).
/// </summary>
public class CDoorGroupPost : CGameObjBas
{
    /// <summary>The group's gates that are enabled now.</summary>
    public List<CDoorPost> m_ChildAllDoorPost;

    public CDoorGroupPost() => m_ChildAllDoorPost = [];

    public List<CDoorPost> AllDoorPost => m_ChildAllDoorPost;

    public override EObjType ObjType() => EObjType.eDoorGroupPost;

    public void AddDoorPost(CDoorPost lAddDoorPost) => m_ChildAllDoorPost.Add(lAddDoorPost);

    public void RemoveDoorPost(CDoorPost lRemoveDoorPost)
    {
        // Only the gate that empties the list pays: a gate removed twice, or one that was never in the group,
        // must not pay the group's fever a second time.
        if (!m_ChildAllDoorPost.Remove(lRemoveDoorPost) || m_ChildAllDoorPost.Count > 0)
        {
            return;
        }
        CPlayer? player = m_MyGameManager?.Player;
        if (Exists(player))
        {
            player.FeverScoreVal += StaticGlobalDel.g_AddFever;
        }
    }
}
