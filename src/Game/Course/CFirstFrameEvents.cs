using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Raises designer event bindings, in order, at its first frame: lets a scene start what buttons or level events
/// would otherwise start, such as building and playing a tween sequence.
/// </summary>
public class CFirstFrameEvents : Component
{
    [DesignerField]
    public List<EventBinding?> m_Events = [];

    protected override void OnFirstFrame()
    {
        foreach (EventBinding? binding in m_Events)
        {
            binding?.Invoke();
        }
    }
}
