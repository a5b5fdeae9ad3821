/*
 * Extracts six inward-facing planes from a matrix once, then tests each sphere with at most one
 * dot product per plane. A sphere just outside a corner may still pass, which costs a draw but
 * loses nothing visible.
 */
using System.Numerics;

namespace FeverBoard.Desktop.Rendering;

/// <summary>The six planes of a view-projection (row-vector convention, OpenGL depth), for culling bounding spheres.</summary>
internal readonly struct Frustum
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public Frustum(in Matrix4x4 m)
    {
        // With row vectors, clip x is the point dotted with the first column, so -w <= x becomes
        // (c3 + c0) · p >= 0.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalized(c3 + c0);
        _right = Normalized(c3 - c0);
        _bottom = Normalized(c3 + c1);
        _top = Normalized(c3 - c1);
        _near = Normalized(c3 + c2);
        _far = Normalized(c3 - c2);
    }

    /// <summary>Whether any part of the sphere may be inside.</summary>
    public bool Intersects(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    /// <summary>
    /// At distance -2 a sphere of radius 3 still reaches inside; one of radius 1 does not.
    /// </summary>
    private static bool Inside(Plane p, Vector3 centre, float radius) => Plane.DotCoordinate(p, centre) >= -radius;

    private static Plane Normalized(Vector4 v)
    {
        float length = new Vector3(v.X, v.Y, v.Z).Length();
        // Unit normals make distances comparable with the radius. A plane without a direction
        // becomes one that passes every sphere of non-negative radius.
        return length > 0f ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0f, 0f, 0f, 1f);
    }
}
