using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Physics;

/// <summary>Base of every collider: a shape on a scene object that the physics world sees.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and pushes nothing.</summary>
    [DesignerField("isTrigger")]
    public bool IsTrigger;
}
