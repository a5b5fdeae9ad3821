using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

public partial class CCourseLayout
{
    /// <summary>The gates laid from <see cref="m_Gates"/>, in list order; empty before the course is laid.</summary>
    public List<CDoorPost> LaidGates { get; } = [];

    /// <summary>
    /// Copies the gate template once per entry under a holder that stays inactive until every gate has its
    /// colour, touches, next data and group: a gate works out its look and joins its group and the game manager
    /// only when it wakes, so it must wake as the entry says, not as the template says.
    /// </summary>
    private void LayGates()
    {
        if (m_Gates.Count == 0)
        {
            return;
        }
        if (!Exists(m_GateTemplate))
        {
            Log.Warning($"Course '{Name}' lists {m_Gates.Count} gates but has no gate template to copy.");
            return;
        }
        SceneObject holder = NewChild("Gates", Transform);
        holder.SetActive(false);
        m_GatesRoot = holder.Transform;
        var groups = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int i = 0; i < m_Gates.Count; i++)
        {
            CCourseGate entry = m_Gates[i];
            Transform parent = holder.Transform;
            if (entry.m_Group.Length > 0 && !groups.TryGetValue(entry.m_Group, out parent!))
            {
                SceneObject group = NewChild(entry.m_Group, holder.Transform);
                group.AddComponent<CDoorGroupPost>();
                groups[entry.m_Group] = parent = group.Transform;
            }
            (Vector3 position, Quaternion rotation) = PoseAt(entry.m_At);
            SceneObject gate = Engine.Instantiate(m_GateTemplate, parent);
            gate.Name = entry.m_Name.Length > 0 ? entry.m_Name : $"Gate{i + 1:00}";
            gate.Transform.Position = position + Vector3.Transform(new Vector3(0f, RoadHeightAt(entry.m_At) + entry.m_Height, 0f), rotation);
            gate.Transform.Rotation = rotation;
            if (gate.GetComponent<CDoorPost>() is not { } door)
            {
                Log.Warning($"Course '{Name}': the gate template '{m_GateTemplate.Name}' has no CDoorPost on its root.");
                continue;
            }
            door.m_PostColor = entry.m_Color;
            door.m_TouchMaxCount = entry.m_Touches;
            door.m_MyMoveStyle = entry.m_Look;
            door.m_NextData = new CDataNext
            {
                m_State = entry.m_State,
                m_Style = entry.m_Style,
                m_NextMoveStyle = entry.m_NextMoveStyle,
            };
            LaidGates.Add(door);
        }
        holder.SetActive(true);
    }
}
