using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// One stretch of road, from one distance along the path to another, with its top at a height. A drop from one
/// stretch to the next lower one is where a jump down lands; the road underneath is always floor.
/// </summary>
public class CCourseSection
{
    /// <summary>Start, in world units along the path.</summary>
    [DesignerField(Min = -CCourseLayout.g_MaxCourseDistance, Max = CCourseLayout.g_MaxCourseDistance)]
    public float m_From;

    /// <summary>End, in world units along the path.</summary>
    [DesignerField(Min = -CCourseLayout.g_MaxCourseDistance, Max = CCourseLayout.g_MaxCourseDistance)]
    public float m_To;

    /// <summary>Height of the road's top above the path.</summary>
    [DesignerField(Min = -CCourseLayout.g_MaxCourseHeight, Max = CCourseLayout.g_MaxCourseHeight)]
    public float m_Height;
}
