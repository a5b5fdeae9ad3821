using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>Spins its object at a constant rate about its own axes.</summary>
public class CUpdataRotation : Component
{
    /// <summary>Euler angles turned per second of scaled time, in degrees.</summary>
    [DesignerField]
    public Vector3 RotationV3;

    protected override void OnFrame() => Transform.Rotate(RotationV3 * Time.DeltaTime, Space.Self);
}
