using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Levels;

// The run never fails, so nothing in a level may trap the rider: neither a hit that leaves it standing on the floor
// nor a gate that knocks back for ever a player who never finds the drag.
internal sealed partial class LevelInspection
{
    /// <summary>How close above the road a hovering rider's lowest point may come before a hit there counts as on the floor.</summary>
    public const float g_FloorClearance = 0.05f;

    /// <summary>
    /// A wrong colour at the gate a hover or glide leads to knocks the rider into the air hit, which ends on a floor
    /// contact. A rider held on the road itself there has touched the floor before the hit began.
    /// </summary>
    private void CheckHitsOnTheFloor()
    {
        if (!RiderReach(out float below, out _, out float parentY))
        {
            return;
        }
        int mask = 1 << (int)ELayerIndex.eFloor;
        m_Engine.Physics.RaycastsHitTriggers = false;
        for (int i = 0; i + 1 < m_Gates.Count; i++)
        {
            CDoorPost gate = m_Gates[i];
            bool slow = IsJump(gate, EStyle.eSlow);
            if (!slow && !IsJump(gate, EStyle.eGroupPost))
            {
                continue;
            }
            CDoorPost next = m_Gates[i + 1];
            Vector3 at = next.Transform.Position;
            float riderY = slow ? parentY + g_SlowHoverHeight : at.Y;
            if (!m_Engine.Physics.Raycast(new Ray(at with { Y = at.Y + 50f }, -Vector3.UnitY), 200f, out RaycastHit floor, mask))
            {
                continue;
            }
            if (riderY + below <= floor.Point.Y + g_FloorClearance)
            {
                string how = slow ? "the slow hover" : "the glide";
                Problem(next.SceneObject, $"{how} from '{PathOf(gate.SceneObject)}' holds the rider on the road at height {riderY:0.0} here (the road is at {floor.Point.Y:0.0}): a wrong colour at this gate is an air hit on the floor; raise the gate.");
            }
        }
    }

    /// <summary>
    /// A rider who never changes colour, or holds one colour, is knocked back by every gate of another colour until
    /// that gate gives way; a gate without a touch limit never does, and such a rider never reaches the result. Every
    /// gate is of some colour a player can hold, so every gate needs a limit.
    /// </summary>
    private void CheckTouchLimits()
    {
        foreach (CDoorPost gate in m_Gates)
        {
            if (gate.m_TouchMaxCount < 0)
            {
                Problem(gate.SceneObject, $"the gate has no touch limit: a player who keeps a colour other than {gate.m_PostColor} is knocked back by it for ever and never reaches the result; give it \"m_Touches\": {CCourseGate.g_DefaultTouches} (the default) or another count.");
            }
        }
    }
}
