using System.Numerics;
using System.Runtime.CompilerServices;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ClosedHullShape? TryMake(ReadOnlySpan<Vector3> positions, IReadOnlyList<int[]> subMeshes, Vector3 scale, List<Vector3> uniquePoints)
    {
        if (uniquePoints.Count < 4)
        {
            return null;
        }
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
        PlaneBuckets buckets = t_buckets ??= new PlaneBuckets();
        buckets.Clear();
        // How many of the distinct face planes each point lies on, counted as the convexity test meets them.
        if (t_facesOn is null || t_facesOn.Length < points.Length)
        {
            t_facesOn = new int[Math.Max(points.Length, 256)];
        }
        Span<int> facesOn = t_facesOn.AsSpan(0, points.Length);
        facesOn.Clear();
        PointColumns cloud = t_columns ??= new PointColumns();
        cloud.Load(points);
        int lastPlane = -1;

        // One pass over the triangles integrates the solid and tests convexity. A mesh that is not closed fails
        // the closure test after the pass; one that is not convex may fail earlier: either way it gets no shape.
        double volume = 0, cx = 0, cy = 0, cz = 0;
        double xx = 0, yy = 0, zz = 0, xy = 0, yz = 0, zx = 0;
        Vector3 areaSum = Vector3.Zero;
        float areaTotal = 0f;
        // Indexed, not enumerated: an enumerator of the list interface is an object allocated per call.
        for (int m = 0; m < subMeshes.Count; m++)
        {
            int[] tris = subMeshes[m];
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                Vector3 a = positions[tris[t]] * scale, b = positions[tris[t + 1]] * scale, c = positions[tris[t + 2]] * scale;
                Vector3 n = Vector3.Cross(b - a, c - a);
                float length = n.Length();
                areaSum += n;
                areaTotal += length;
                // The tetrahedron from the origin to the face: its signed volume and second moments (Tonon's formulas).
                double v = Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
                volume += v;
                Vector3 s = a + b + c;
                cx += v * s.X / 4.0;
                cy += v * s.Y / 4.0;
                cz += v * s.Z / 4.0;
                double k = v / 20.0;
                // The sums of squares and of products (x·y, y·z, z·x) of the four points, lane by lane.
                Vector3 squares = (a * a) + (b * b) + (c * c) + (s * s);
                Vector3 products = (a * Turn(a)) + (b * Turn(b)) + (c * Turn(c)) + (s * Turn(s));
                xx += k * squares.X;
                yy += k * squares.Y;
                zz += k * squares.Z;
                xy += k * products.X;
                yz += k * products.Y;
                zx += k * products.Z;

                // The square root of the longest squared side is the longest side, to the bit.
                float longest = MathF.Sqrt(MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
                // A sliver's plane is lost in rounding: its corners are on the other faces' planes anyway.
                if (length <= SliverHeight * size * longest)
                {
                    continue;
                }
                n /= length;
                float d = Vector3.Dot(n, a);
                // Neighbouring triangles mostly share a plane (a cap's fan, the two halves of a cut triangle): the
                // plane the last one matched is tried first, which settles most triangles with one test.
                if ((uint)lastPlane < (uint)planes.Count && SamePlane(planes[lastPlane], n, d, slack))
                {
                    continue;
                }
                int match = buckets.Find(planes, n, d, slack);
                if (match >= 0)
                {
                    lastPlane = match;
                    continue;
                }
                lastPlane = planes.Count;
                planes.Add((n, d));
                buckets.Add(lastPlane, n);
                // A thin face's plane tilts with the rounding of its corners, more the thinner it is: far corners of
                // a convex piece then seem to stand a little outside it.
                float faceSlack = slack * MathF.Max(1f, ThinFaceHeight * size * longest / length);
                if (!cloud.TestPlane(n, d, faceSlack, slack, facesOn))
                {
                    return null;
                }
            }
        }
        if (!(volume > ConvexHull.MinVolume) || areaSum.Length() > ClosureTolerance * areaTotal)
        {
            return null;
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

    /// <summary>(y, z, x): a point's products x·y, y·z and z·x are the point times this, lane by lane.</summary>
    private static Vector3 Turn(Vector3 p) => new(p.Y, p.Z, p.X);

    internal static bool SamePlane((Vector3 Normal, float Distance) plane, Vector3 n, float d, float slack)
        => Vector3.Dot(plane.Normal, n) > 1f - 1e-6f && MathF.Abs(plane.Distance - d) <= slack;

    /// <summary>
    /// The planes met so far, filed by their normal's component along one fixed direction. Two normals close enough
    /// to be one plane's differ there by under 0.002, so a plane's match lies in its own bin or a neighbour: a sphere's
    /// piece, with a plane per triangle, no longer compares every triangle with every plane before it.
    /// </summary>
    internal sealed class PlaneBuckets
    {
        private const int BinsPerUnit = 256;
        private const int BinCount = (2 * BinsPerUnit) + 1;
        private static readonly Vector3 Axis = Vector3.Normalize(new Vector3(0.5773f, 0.6108f, 0.5419f));

        private readonly int[] _first = new int[BinCount];
        private readonly List<int> _next = [];

        public void Clear()
        {
            Array.Fill(_first, -1);
            _next.Clear();
        }

        /// <summary>The index of a plane that is the same as (n, d), or -1.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Find(List<(Vector3 Normal, float Distance)> planes, Vector3 n, float d, float slack)
        {
            int bin = Bin(n);
            for (int b = Math.Max(bin - 1, 0); b <= Math.Min(bin + 1, BinCount - 1); b++)
            {
                for (int k = _first[b]; k >= 0; k = _next[k])
                {
                    if (SamePlane(planes[k], n, d, slack))
                    {
                        return k;
                    }
                }
            }
            return -1;
        }

        /// <summary>Files plane <paramref name="index"/>, the next after those filed already.</summary>
        public void Add(int index, Vector3 n)
        {
            int bin = Bin(n);
            _next.Add(_first[bin]);
            _first[bin] = index;
        }

        internal static int Bin(Vector3 n) => Math.Clamp((int)MathF.Floor((Vector3.Dot(n, Axis) + 1f) * BinsPerUnit), 0, BinCount - 1);
    }

    [ThreadStatic]
    private static PlaneBuckets? t_buckets;

    [ThreadStatic]
    private static PointColumns? t_columns;

    /// <summary>
    /// The points in three columns (all x, all y, all z), so that a face plane is tested against several points at
    /// once. Each lane forms (x·nx + y·ny) + z·nz, the same products and sums in the same order as a 3-vector dot
    /// product, so the test gives to the bit what a point-by-point one gives.
    /// </summary>
    private sealed class PointColumns
    {
        private float[] _x = [], _y = [], _z = [];
        private int _count;

        public void Load(ReadOnlySpan<Vector3> points)
        {
            _count = points.Length;
            if (_x.Length < _count)
            {
                int size = Math.Max(_count, 256);
                _x = new float[size];
                _y = new float[size];
                _z = new float[size];
            }
            for (int i = 0; i < points.Length; i++)
            {
                _x[i] = points[i].X;
                _y[i] = points[i].Y;
                _z[i] = points[i].Z;
            }
        }

        /// <summary>
        /// False when a point stands more than <paramref name="faceSlack"/> above the plane; else counts in
        /// <paramref name="facesOn"/> the points within <paramref name="slack"/> of it.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool TestPlane(Vector3 n, float d, float faceSlack, float slack, Span<int> facesOn)
        {
            int i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                int width = Vector<float>.Count;
                var nx = new Vector<float>(n.X);
                var ny = new Vector<float>(n.Y);
                var nz = new Vector<float>(n.Z);
                var vd = new Vector<float>(d);
                var vFace = new Vector<float>(faceSlack);
                var vSlack = new Vector<float>(slack);
                for (; i + width <= _count; i += width)
                {
                    var x = new Vector<float>(_x, i);
                    var y = new Vector<float>(_y, i);
                    var z = new Vector<float>(_z, i);
                    Vector<float> above = ((x * nx) + (y * ny)) + (z * nz) - vd;
                    if (Vector.GreaterThanAny(above, vFace))
                    {
                        return false;
                    }
                    // A lane on the plane compares as all bits set, which is -1: subtracting it counts one.
                    Vector<int> on = Vector.LessThanOrEqual(Vector.Abs(above), vSlack);
                    Span<int> counts = facesOn.Slice(i, width);
                    (new Vector<int>(counts) - on).CopyTo(counts);
                }
            }
            for (; i < _count; i++)
            {
                float above = ((_x[i] * n.X) + (_y[i] * n.Y)) + (_z[i] * n.Z) - d;
                if (above > faceSlack)
                {
                    return false;
                }
                if (MathF.Abs(above) <= slack)
                {
                    facesOn[i]++;
                }
            }
            return true;
        }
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
