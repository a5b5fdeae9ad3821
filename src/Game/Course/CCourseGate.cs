using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>
/// One gate of a laid course, as the level designer lists it: where it stands and everything that makes it a
/// different gate from its neighbours, so that changing a gate is one edit of one entry.
/// </summary>
public class CCourseGate
{
    /// <summary>Distance along the path, in world units from its start.</summary>
    [DesignerField(Min = -CCourseLayout.g_MaxCourseDistance, Max = CCourseLayout.g_MaxCourseDistance)]
    public float m_At;

    /// <summary>Height of the gate's base above the path; a hover's gates stand in the air.</summary>
    [DesignerField(Min = -CCourseLayout.g_MaxCourseHeight, Max = CCourseLayout.g_MaxCourseHeight)]
    public float m_Height;

    [DesignerField]
    public Core.CGGameSceneData.EPostColor m_Color;

    /// <summary>
    /// Touches before the gate goes; −1 for no limit. Three by default: the run never fails, so a gate of a colour
    /// the player has not found the drag for must give way after a few knock-backs instead of trapping the rider.
    /// </summary>
    [DesignerField]
    public int m_Touches = g_DefaultTouches;

    /// <summary>The touches of a gate whose entry names none.</summary>
    public const int g_DefaultTouches = 3;

    /// <summary>The state a match asks for.</summary>
    [DesignerField]
    public EMovableState m_State = EMovableState.eMove;

    /// <summary>The jump variant a match picks.</summary>
    [DesignerField]
    public EStyle m_Style = EStyle.eNormal;

    /// <summary>The run animation after the gate: the grind variant is <see cref="EMoveStyle.eRailingAction"/>.</summary>
    [DesignerField]
    public EMoveStyle m_NextMoveStyle = EMoveStyle.eNormal;

    /// <summary>The gate's own look: the coloured posts, or the railing.</summary>
    [DesignerField]
    public EMoveStyle m_Look = EMoveStyle.eNormal;

    /// <summary>Gates with the same non-empty group name count for the fever as one.</summary>
    [DesignerField]
    public string m_Group = "";

    /// <summary>The gate object's name; "Gate" and its number in the list when empty.</summary>
    [DesignerField]
    public string m_Name = "";
}
