using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>A railing along both sides of the road, from one distance along the path to another.</summary>
public class CCourseRail
{
    [DesignerField(Min = -CCourseLayout.g_MaxCourseDistance, Max = CCourseLayout.g_MaxCourseDistance)]
    public float m_From;

    [DesignerField(Min = -CCourseLayout.g_MaxCourseDistance, Max = CCourseLayout.g_MaxCourseDistance)]
    public float m_To;
}
