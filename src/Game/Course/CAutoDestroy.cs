using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>Removes its object a set time after the object's first frame.</summary>
public class CAutoDestroy : Component
{
    /// <summary>Seconds of scaled time from the first frame to the destruction.</summary>
    [DesignerField]
    public float m_DestroyTime = 1f;

    protected override void OnFirstFrame() => Engine.Destroy(SceneObject, m_DestroyTime);
}
