using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;

namespace FeverBoard.Game.Course;

/// <summary>
/// The level's end of the course: raises its event bindings (the player's <c>GameOver</c>) once, the first
/// time the watched follower stands at or beyond <see cref="m_EndPercent"/> of its spline. Later frames at the
/// end, or a second arrival after rolling back, raise nothing, so the win is asked for exactly once.
/// </summary>
public class CCourseEndEvent : Component
{
    /// <summary>The follower that carries the rider; the one on this object when left empty.</summary>
    [DesignerField]
    public SplineFollower? m_Follower;

    /// <summary>The fraction of the follower's spline at which the course ends.</summary>
    [DesignerField]
    public double m_EndPercent = 1.0;

    [DesignerField]
    public List<EventBinding?> m_OnCourseEnd = [];

    private bool m_Raised;

    /// <summary>Whether the end has been reached and its bindings raised.</summary>
    public bool Raised => m_Raised;

    protected override void OnCreate()
    {
        if (!Exists(m_Follower))
        {
            m_Follower = GetComponent<SplineFollower>();
        }
    }

    // After every OnFrame, so the follower has moved this frame whatever the creation order.
    protected override void OnLateFrame()
    {
        if (m_Raised || !Exists(m_Follower) || m_Follower.Percent < m_EndPercent)
        {
            return;
        }
        m_Raised = true;
        foreach (EventBinding? binding in m_OnCourseEnd)
        {
            binding?.Invoke();
        }
    }
}
