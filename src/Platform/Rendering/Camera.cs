using System.Numerics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Rendering;

/// <summary>A perspective camera looking along its transform's +Z. The active camera with the highest depth renders.</summary>
public class Camera : Component
{
    /// <summary>The tag of the camera that pointer rays and the game's camera search use.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [DesignerField("fieldOfView")]
    public float FieldOfView = 60f;

    [DesignerField("near")]
    public float Near = 0.3f;

    [DesignerField("far")]
    public float Far = 1000f;

    /// <summary>Among enabled cameras, the highest depth draws the picture.</summary>
    [DesignerField("depth")]
    public float Depth;

    /// <summary>The ray from the camera through a point of the viewport (pixels, origin bottom left).</summary>
    internal Ray ScreenPointToRay(Vector2 pixel, Screen screen)
    {
        float w = Math.Max(1, screen.Width);
        float h = Math.Max(1, screen.Height);
        float ndcX = (2f * pixel.X / w) - 1f;
        float ndcY = (2f * pixel.Y / h) - 1f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vector3(ndcX * tanHalf * (w / h), ndcY * tanHalf, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    /// <summary>The viewport pixel (origin bottom left) where a world point appears, and its depth along the view.</summary>
    internal Vector3 WorldToScreenPoint(Vector3 world, Screen screen)
    {
        Vector3 local = Transform.InverseTransformDirection(world - Transform.Position);
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        float w = Math.Max(1, screen.Width);
        float h = Math.Max(1, screen.Height);
        if (MathF.Abs(local.Z) < 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, 0f);
        }
        float ndcX = local.X / (local.Z * tanHalf * (w / h));
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, local.Z);
    }
}
