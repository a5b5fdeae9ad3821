using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Removes its object a set time after the object's first frame: an effect spawned through the engine's pool is put
/// away for the next spawn instead, and counts its time again from each showing.
/// </summary>
public class CAutoDestroy : Component, IRespawned
{
    /// <summary>Seconds of scaled time from the first frame to the destruction.</summary>
    [DesignerField]
    public float m_DestroyTime = 1f;

    protected override void OnFirstFrame() => Engine.Recycle(SceneObject, m_DestroyTime);

    public void OnRespawned() => Engine.Recycle(SceneObject, m_DestroyTime);
}
