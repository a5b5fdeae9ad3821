using System.Collections;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Levels;

internal sealed partial class LevelInspection
{
    /// <summary>
    /// Between two gates of different colours the player must drag from one colour to the other. The time for it
    /// is the distance over the rider's speed there, in real seconds: cruising speed, or ten times as long when the
    /// gate before starts the slow hover, which slows the game to a tenth.
    /// </summary>
    private void CheckColourChanges()
    {
        for (int i = 1; i < m_Gates.Count; i++)
        {
            CDoorPost before = m_Gates[i - 1];
            CDoorPost gate = m_Gates[i];
            if (before.m_PostColor == gate.m_PostColor)
            {
                continue;
            }
            float distance = gate.Transform.Position.Z - before.Transform.Position.Z;
            bool slow = IsJump(before, EStyle.eSlow);
            float seconds = distance / g_CruiseSpeed * (slow ? g_SlowHoverStretch : 1f);
            if (seconds < g_MinColourChangeSeconds)
            {
                Problem(gate.SceneObject, $"only {seconds:0.00} s after '{PathOf(before.SceneObject)}' to change from {before.m_PostColor} to {gate.m_PostColor} ({distance:0.0} m at {(slow ? "the slow hover's pace" : "cruising speed")}); a player needs at least {g_MinColourChangeSeconds:0.0} s.");
            }
        }
    }

    /// <summary>Whether some designer event of the level calls the player's <c>GameOver</c>.</summary>
    private bool HasEndOfCourseEvent()
    {
        var components = new List<Component>();
        m_Root.SceneObject.GetComponentsInChildren(components, includeInactive: true);
        foreach (Component c in components)
        {
            foreach (DesignerFieldInfo f in DesignerFields.Of(c.GetType()))
            {
                if (CallsGameOver(f.Field.GetValue(c)))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool CallsGameOver(object? value)
    {
        switch (value)
        {
            case EventBinding binding:
                return binding.Method == "GameOver" && binding.ComponentType is { } type && typeof(Player.CPlayer).IsAssignableFrom(type);
            case IList list:
                foreach (object? item in list)
                {
                    if (CallsGameOver(item))
                    {
                        return true;
                    }
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// A full fever bar lands the win jump on the last box. Lone gates pay their fever one by one and a group once,
    /// so a level needs ten of them together for a flawless run to fill the bar.
    /// </summary>
    private void CheckFullFeverReachable()
    {
        int lone = 0;
        var groups = new HashSet<CDoorGroupPost>();
        foreach (CDoorPost gate in m_Gates)
        {
            if (gate.m_MyDoorGroupPost is { } group)
            {
                groups.Add(group);
            }
            else
            {
                lone++;
            }
        }
        int most = (lone + groups.Count) * g_AddFever;
        if (most < g_MaxFever)
        {
            int needed = (g_MaxFever + g_AddFever - 1) / g_AddFever;
            Problem(null, $"the gates pay at most {most} fever points ({lone} lone gates and {groups.Count} groups of {g_AddFever} each): the fever bar never fills and the last box is out of reach; {needed} are needed.");
        }
    }

    /// <summary>The win jump lands on a box picked by the fever: a level without boxes has nowhere to land.</summary>
    private void CheckScoringRow()
    {
        CAllScoringBox? row = m_Root.SceneObject.GetComponentInChildren<CAllScoringBox>(includeInactive: true);
        if (row is null)
        {
            Problem(null, "the level has no scoring row (CAllScoringBox): the win jump has no box to land on.");
        }
        else if (row.AllScoringBox.Count == 0)
        {
            Problem(row.SceneObject, "the scoring row has no boxes: the win jump has no box to land on.");
        }
    }
}
