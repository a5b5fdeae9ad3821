using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tweening;

/// <summary>Tweens of a transform. Start values are read when the tween starts; a destroyed object stops its tweens.</summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tweener TweenMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.Position, new Vector4(end, 0f), duration);

    /// <summary>Local position to <paramref name="end"/>.</summary>
    public static Tweener TweenLocalMove(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.LocalPosition, new Vector4(end, 0f), duration);

    /// <summary>World height to <paramref name="end"/>; X and Z stay free for others to move.</summary>
    public static Tweener TweenMoveY(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.PositionY, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>Local height to <paramref name="end"/>; X and Z stay free for others to move.</summary>
    public static Tweener TweenLocalMoveY(this Transform transform, float end, float duration) =>
        Make(transform, TweenKind.LocalPositionY, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>World rotation to Euler angles <paramref name="endEuler"/> (degrees) in <paramref name="mode"/>.</summary>
    public static Tweener TweenRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        Tweener t = Make(transform, TweenKind.Rotation, new Vector4(endEuler, 0f), duration);
        t.SetRotation(mode);
        return t;
    }

    /// <summary>Local rotation to Euler angles <paramref name="endEuler"/> (degrees) in <paramref name="mode"/>.</summary>
    public static Tweener TweenLocalRotate(this Transform transform, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Shortest)
    {
        Tweener t = Make(transform, TweenKind.LocalRotation, new Vector4(endEuler, 0f), duration);
        t.SetRotation(mode);
        return t;
    }

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public static Tweener TweenScale(this Transform transform, Vector3 end, float duration) =>
        Make(transform, TweenKind.LocalScale, new Vector4(end, 0f), duration);

    /// <summary>Local scale to <paramref name="end"/> on every axis.</summary>
    public static Tweener TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Jumps to world position <paramref name="end"/>: the ground path is straight from start to end and each of
    /// <paramref name="jumps"/> jumps is a parabola rising <paramref name="height"/> above it.
    /// </summary>
    public static Tweener TweenJump(this Transform transform, Vector3 end, float height, int jumps, float duration)
    {
        Tweener t = Make(transform, TweenKind.Jump, new Vector4(end, 0f), duration);
        t.SetJump(height, jumps);
        return t;
    }

    private static Tweener Make(Transform transform, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.SceneObject.Engine.Tweens.Create(kind, transform, end, duration);
    }
}
