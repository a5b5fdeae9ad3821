using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.UI;

namespace FeverBoard.Game.Player;

// After a knock-back the HUD shows which way to drag for the gate ahead, until the rider carries its colour: a
// player who has not found the drag would otherwise be knocked back by the same gate with no clue why.
public partial class CPlayer
{
    /// <summary>Asks for the drag hint; the gate rules call it on a knock-back.</summary>
    public void WantDragHint() => PlayerRecord.m_WantDragHint = true;

    /// <summary>The first standing gate ahead of the rider, in course order; none past the last one.</summary>
    public CDoorPost? GateAhead()
    {
        if (m_MyGameManager is not { } manager)
        {
            return null;
        }
        float z = Transform.Position.Z;
        List<CDoorPost> gates = manager.AllDoorPost;
        for (int i = 0; i < gates.Count; i++)
        {
            CDoorPost gate = gates[i];
            if (gate.SceneObject.ActiveSelf && gate.Transform.Position.Z > z)
            {
                return gate;
            }
        }
        return null;
    }

    private void UpdateDragHint()
    {
        CPlayerMemoryShare record = PlayerRecord;
        if (!record.m_WantDragHint)
        {
            return;
        }
        CGameSceneWindow? hud = CGameSceneWindow.SharedInstanceIn(Engine);
        CDoorPost? gate = GateAhead();
        int slot = gate is null ? -1 : record.m_UIPostColor.IndexOf(gate.PostColor);
        if (slot < 0 || CarriedPostColor() == gate!.PostColor)
        {
            record.m_WantDragHint = false;
            hud?.HideDragHint();
            return;
        }
        hud?.ShowDragHint(slot);
    }
}
