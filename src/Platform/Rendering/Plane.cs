using System.Numerics;

namespace FeverBoard.Platform.Rendering;

/// <summary>
/// An infinite plane: the points q with <c>Normal · q + Distance = 0</c>, <see cref="Normal"/> a unit vector (or zero
/// for a plane made of points that span no area). The side the normal points to is the positive one.
/// </summary>
public readonly record struct Plane
{
    /// <summary>Below this |cos| between a ray and the plane the ray counts as parallel to it.</summary>
    private const float ParallelCosine = 1e-6f;

    /// <summary>The plane with normal along <paramref name="normal"/> through <paramref name="point"/>.</summary>
    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = SafeNormalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    /// <summary>
    /// The plane through three points, its normal along (b − a) × (c − a): the side a clockwise triangle a, b, c
    /// faces in the left-handed frame. Points on one line give a zero normal, so every point is on the false side.
    /// </summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        Normal = SafeNormalize(Vector3.Cross(b - a, c - a));
        Distance = -Vector3.Dot(Normal, a);
    }

    public Vector3 Normal { get; }

    /// <summary>Signed distance of the origin from the plane, along <see cref="Normal"/>.</summary>
    public float Distance { get; }

    /// <summary>Signed distance of <paramref name="point"/>: positive on the side the normal points to.</summary>
    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>True when <paramref name="point"/> lies strictly on the side the normal points to; a point on the plane is false.</summary>
    internal bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>
    /// Where <paramref name="ray"/> meets the plane: <paramref name="enter"/> is the signed distance along the ray
    /// (negative when the plane is behind its origin) and 0 for a ray parallel to the plane. True for a hit ahead.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, Normal);
        if (MathF.Abs(along) < ParallelCosine)
        {
            enter = 0f;
            return false;
        }
        enter = -GetDistanceToPoint(ray.Origin) / along;
        return enter > 0f;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}
