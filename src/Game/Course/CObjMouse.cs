using FeverBoard.Game.Movable;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Sits on a child collider of a movable and hands the pointer events of that collider to the movable, so a press
/// on any part of it acts as a press on the movable itself.
/// </summary>
public class CObjMouse : Component
{
    /// <summary>The nearest movable on this object or above it, found at creation; none when the object sits under none.</summary>
    public CMovableBase? m_ParentMovable;

    protected override void OnCreate() => m_ParentMovable = GetComponentInParent<CMovableBase>();

    protected override void OnPointerDown()
    {
        if (Exists(m_ParentMovable))
        {
            m_ParentMovable.ForwardPointerDown();
        }
    }

    protected override void OnPointerDrag()
    {
        if (Exists(m_ParentMovable))
        {
            m_ParentMovable.ForwardPointerDrag();
        }
    }

    protected override void OnPointerUp()
    {
        if (Exists(m_ParentMovable))
        {
            m_ParentMovable.ForwardPointerUp();
        }
    }
}
