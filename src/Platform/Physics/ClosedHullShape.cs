using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

/// <summary>
/// The convex hull of a closed, outward-wound mesh that is its own hull (a convex solid, such as a shattered piece),
/// with its mass, centre and inertia integrated exactly from the mesh's triangles. The point-cloud shape would find
/// the same hull by tessellating its support map, about 2 ms for a hundred points: too slow for 32 pieces in a frame.
/// </summary>
internal sealed class ClosedHullShape : RigidBodyShape
{
    private readonly JVector[] _points;
    private readonly JVector _center;
    private readonly JSymmetricMatrix _inertia;
    private readonly JVector _centerOfMass;
    private readonly float _volume;

    private ClosedHullShape(JVector[] points, JSymmetricMatrix inertia, JVector centerOfMass, float volume)
    {
        _points = points;
        _inertia = inertia;
        _centerOfMass = centerOfMass;
        _volume = volume;
        _center = centerOfMass;
    }

    /// <summary>
    /// The shape of <paramref name="positions"/> scaled per axis, or null when the triangles do not close a convex
    /// solid: open or inside out (the area vectors do not cancel, or the volume is not positive), or with a corner
    /// outside a face's plane. The caller then falls back to the general hull.
    /// </summary>
    public static ClosedHullShape? TryMake(ReadOnlySpan<Vector3> positions, IReadOnlyList<int[]> subMeshes, Vector3 scale, List<Vector3> uniquePoints)
    {
        double volume = 0, cx = 0, cy = 0, cz = 0;
        double xx = 0, yy = 0, zz = 0, xy = 0, yz = 0, zx = 0;
        Vector3 areaSum = Vector3.Zero;
        float areaTotal = 0f;
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                Vector3 a = positions[tris[t]] * scale, b = positions[tris[t + 1]] * scale, c = positions[tris[t + 2]] * scale;
                Vector3 area = Vector3.Cross(b - a, c - a);
                areaSum += area;
                areaTotal += area.Length();
                // The tetrahedron from the origin to the face: its signed volume and second moments (Tonon's formulas).
                double v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                volume += v;
                Vector3 s = a + b + c;
                cx += v * s.X / 4.0;
                cy += v * s.Y / 4.0;
                cz += v * s.Z / 4.0;
                double k = v / 20.0;
                xx += k * ((a.X * a.X) + (b.X * b.X) + (c.X * c.X) + (s.X * s.X));
                yy += k * ((a.Y * a.Y) + (b.Y * b.Y) + (c.Y * c.Y) + (s.Y * s.Y));
                zz += k * ((a.Z * a.Z) + (b.Z * b.Z) + (c.Z * c.Z) + (s.Z * s.Z));
                xy += k * ((a.X * a.Y) + (b.X * b.Y) + (c.X * c.Y) + (s.X * s.Y));
                yz += k * ((a.Y * a.Z) + (b.Y * b.Z) + (c.Y * c.Z) + (s.Y * s.Z));
                zx += k * ((a.Z * a.X) + (b.Z * b.X) + (c.Z * c.X) + (s.Z * s.X));
            }
        }
        if (!(volume > ConvexHull.MinVolume) || areaSum.Length() > ClosureTolerance * areaTotal || uniquePoints.Count < 4)
        {
            return null;
        }
        // A concave mesh would get a wrong mass and a hull bigger than the mesh: only a convex one is its own hull.
        ReadOnlySpan<Vector3> points = CollectionsMarshal.AsSpan(uniquePoints);
        float size = 0f;
        foreach (Vector3 p in points)
        {
            size = MathF.Max(size, p.Length());
        }
        float slack = ConvexityTolerance * MathF.Max(size, 1e-3f);
        // Faces that share a plane (a cap's fan, a quad's halves) are tested once: a piece has a few dozen planes.
        List<(Vector3 Normal, float Distance)> planes = t_planes ??= [];
        planes.Clear();
        // How many of the distinct face planes each point lies on, counted as the convexity test meets them.
        if (t_facesOn is null || t_facesOn.Length < points.Length)
        {
            t_facesOn = new int[Math.Max(points.Length, 256)];
        }
        Span<int> facesOn = t_facesOn.AsSpan(0, points.Length);
        facesOn.Clear();
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                Vector3 a = positions[tris[t]] * scale, b = positions[tris[t + 1]] * scale, c = positions[tris[t + 2]] * scale;
                Vector3 n = Vector3.Cross(b - a, c - a);
                float length = n.Length();
                float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
                // A sliver's plane is lost in rounding: its corners are on the other faces' planes anyway.
                if (length <= SliverHeight * size * longest)
                {
                    continue;
                }
                n /= length;
                float d = Vector3.Dot(n, a);
                bool known = false;
                foreach ((Vector3 normal, float distance) in CollectionsMarshal.AsSpan(planes))
                {
                    if (Vector3.Dot(normal, n) > 1f - 1e-6f && MathF.Abs(distance - d) <= slack)
                    {
                        known = true;
                        break;
                    }
                }
                if (known)
                {
                    continue;
                }
                planes.Add((n, d));
                // A thin face's plane tilts with the rounding of its corners, more the thinner it is: far corners of
                // a convex piece then seem to stand a little outside it.
                float faceSlack = slack * MathF.Max(1f, ThinFaceHeight * size * longest / length);
                for (int i = 0; i < points.Length; i++)
                {
                    float above = Vector3.Dot(n, points[i]) - d;
                    if (above > faceSlack)
                    {
                        return null;
                    }
                    if (MathF.Abs(above) <= slack)
                    {
                        facesOn[i]++;
                    }
                }
            }
        }
        var com = new Vector3((float)(cx / volume), (float)(cy / volume), (float)(cz / volume));
        // Inertia about the origin from the second moments: I = trace(C)·E − C.
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        inertia.M11 = (float)(yy + zz);
        inertia.M22 = (float)(xx + zz);
        inertia.M33 = (float)(xx + yy);
        inertia.M12 = (float)-xy;
        inertia.M13 = (float)-zx;
        inertia.M23 = (float)-yz;
        // Only the corners where three face planes meet can be furthest along a direction: the points inside a face
        // or along an edge (a cut leaves many) would only slow every support search of the physics.
        List<JVector> corners = t_corners ??= [];
        corners.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            if (facesOn[i] >= 3)
            {
                corners.Add(points[i]);
            }
        }
        if (corners.Count < 4)
        {
            return null;
        }
        JVector[] hull = [.. corners];
        return new ClosedHullShape(hull, inertia, com, (float)volume);
    }

    /// <summary>How far the area vectors may fail to cancel, over the total area: rounding of a closed mesh.</summary>
    [ThreadStatic]
    private static List<(Vector3 Normal, float Distance)>? t_planes;

    [ThreadStatic]
    private static List<JVector>? t_corners;

    [ThreadStatic]
    private static int[]? t_facesOn;

    private const float ClosureTolerance = 1e-4f;

    /// <summary>How far a corner may lie outside a face's plane, over the mesh's size: rounding of a convex mesh.</summary>
    private const float ConvexityTolerance = 1e-4f;

    /// <summary>A face lower than this (over the mesh's size) is a sliver whose plane the convexity test skips.</summary>
    private const float SliverHeight = 1e-3f;

    /// <summary>Below this height (over the mesh's size) a face's plane is trusted less, in proportion.</summary>
    private const float ThinFaceHeight = 4e-3f;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        float best = float.NegativeInfinity;
        result = _points[0];
        for (int i = 0; i < _points.Length; i++)
        {
            float d = JVector.Dot(_points[i], direction);
            if (d > best)
            {
                best = d;
                result = _points[i];
            }
        }
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _centerOfMass;
        mass = _volume;
    }
}
