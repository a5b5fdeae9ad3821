using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FeverBoard.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Physics;

/// <summary>Turns a mesh's positions into a convex point-cloud shape the physics can use.</summary>
internal static class ConvexHull
{
    /// <summary>The point cloud's support search is linear in its points, so large clouds are cut down to their extremes.</summary>
    private const int MaxPoints = 256;

    /// <summary>A closed convex mesh keeps only its corners, so a larger one may take the exact hull.</summary>
    private const int MaxClosedPoints = 4096;

    /// <summary>Thickness given to a flat cloud so that it keeps a volume (metres).</summary>
    private const float FlatThickness = 0.01f;

    /// <summary>The least volume (m³) a hull must enclose to be simulated as it is.</summary>
    internal const float MinVolume = 1e-9f;

    /// <summary>
    /// Points closer together than this (metres) give no shape: even thickened they could not rest on anything, and
    /// the hull search would spend milliseconds to find so (a sliver a cut leaves at the pivot).
    /// </summary>
    private const float MinExtent = 1e-4f;

    private static readonly Vector3[] SampleDirections = MakeDirections(MaxPoints);

    /// <summary>
    /// The hull of <paramref name="mesh"/>'s positions scaled per axis, or null when they span no area at all. A mesh
    /// that closes a convex solid (a shattered piece) gets its exact hull at once; any other the general one.
    /// </summary>
    internal static RigidBodyShape? FromMesh(Mesh mesh, Vector3 scale)
    {
        List<Vector3> points = UniquePoints(mesh.Positions, scale);
        if (points.Count >= 4 && points.Count <= MaxClosedPoints)
        {
            List<int[]> subMeshes = t_subMeshes ??= [];
            subMeshes.Clear();
            for (int i = 0; i < mesh.SubMeshCount; i++)
            {
                subMeshes.Add(mesh.GetTriangles(i));
            }
            ClosedHullShape? closed = ClosedHullShape.TryMake(mesh.Positions, subMeshes, scale, points);
            subMeshes.Clear();
            if (closed is not null)
            {
                return closed;
            }
        }
        return FromUniquePoints(points);
    }

    // Scratch of the hull search, reused: a shattering builds 32 hulls in one frame. Shapes copy what they keep.
    [ThreadStatic]
    private static int[]? t_slots;

    [ThreadStatic]
    private static List<Vector3>? t_points;

    [ThreadStatic]
    private static List<int[]>? t_subMeshes;

    /// <summary>
    /// The finite points of <paramref name="positions"/> scaled, each once, in the order first met. A shattered
    /// piece repeats every corner in each triangle that meets it, so this sees a few thousand positions per piece:
    /// an open-addressed table of the points' bit patterns, reused between calls, finds them several times faster
    /// than a hash set of vectors with the general hash combiner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Vector3> UniquePoints(ReadOnlySpan<Vector3> positions, Vector3 scale)
    {
        List<Vector3> points = t_points ??= [];
        points.Clear();
        int capacity = 16;
        while (capacity < positions.Length * 2)
        {
            capacity <<= 1;
        }
        if (t_slots is null || t_slots.Length < capacity)
        {
            t_slots = new int[capacity];
        }
        Span<int> slots = t_slots.AsSpan(0, capacity);
        // A slot holds the point's index plus one; zero is free.
        slots.Clear();
        int mask = capacity - 1;
        foreach (Vector3 p in positions)
        {
            Vector3 q = p * scale;
            if (!(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z)))
            {
                continue;
            }
            // Adding zero turns -0 into +0, so that the two zeros, equal as numbers, fall on one key.
            uint x = BitConverter.SingleToUInt32Bits(q.X + 0f);
            uint y = BitConverter.SingleToUInt32Bits(q.Y + 0f);
            uint z = BitConverter.SingleToUInt32Bits(q.Z + 0f);
            uint hash = (x * 0x9E3779B1u) ^ (y * 0x85EBCA77u) ^ (z * 0xC2B2AE3Du);
            hash ^= hash >> 15;
            int slot = (int)(hash & (uint)mask);
            while (true)
            {
                int held = slots[slot];
                if (held == 0)
                {
                    slots[slot] = points.Count + 1;
                    points.Add(q);
                    break;
                }
                if (points[held - 1] == q)
                {
                    break;
                }
                slot = (slot + 1) & mask;
            }
        }
        return points;
    }

    private static PointCloudShape? FromUniquePoints(List<Vector3> points)
    {
        if (points.Count == 0 || Extent(points) < MinExtent)
        {
            return null;
        }
        if (points.Count > MaxPoints)
        {
            points = Extremes(points);
        }
        PointCloudShape? shape = TryMake(points);
        if (shape is not null)
        {
            return shape;
        }
        // A flat piece (a cut that left a single face, a quad mesh) has no volume: give it a thin one.
        if (!TryPlaneNormal(points, out Vector3 normal))
        {
            return null;
        }
        Vector3 half = normal * (FlatThickness * 0.5f);
        int count = points.Count;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = points[i];
            points[i] = p + half;
            points.Add(p - half);
        }
        return TryMake(points);
    }

    /// <summary>The length of the points' bounding box diagonal.</summary>
    private static float Extent(List<Vector3> points)
    {
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Vector3.Distance(min, max);
    }

    private static PointCloudShape? TryMake(List<Vector3> points)
    {
        var cloud = new JVector[points.Count];
        ReadOnlySpan<Vector3> span = CollectionsMarshal.AsSpan(points);
        for (int i = 0; i < span.Length; i++)
        {
            cloud[i] = span[i];
        }
        PointCloudShape shape;
        try
        {
            shape = new PointCloudShape(cloud);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
        // A cloud with (nearly) no volume gives no usable mass or centre: the caller thickens it instead.
        shape.CalculateMassInertia(out _, out JVector com, out float mass);
        bool usable = mass > MinVolume && float.IsFinite(mass) && float.IsFinite(com.X) && float.IsFinite(com.Y) && float.IsFinite(com.Z);
        return usable ? shape : null;
    }

    /// <summary>The normal of the plane through the cloud, or false when the points lie on one line.</summary>
    private static bool TryPlaneNormal(List<Vector3> points, out Vector3 normal)
    {
        Vector3 a = points[0];
        Vector3 b = a;
        float far = 0f;
        foreach (Vector3 p in points)
        {
            float d = Vector3.DistanceSquared(a, p);
            if (d > far)
            {
                far = d;
                b = p;
            }
        }
        Vector3 best = Vector3.Zero;
        float bestArea = 0f;
        foreach (Vector3 p in points)
        {
            Vector3 n = Vector3.Cross(b - a, p - a);
            float area = n.LengthSquared();
            if (area > bestArea)
            {
                bestArea = area;
                best = n;
            }
        }
        if (bestArea < 1e-14f)
        {
            normal = default;
            return false;
        }
        normal = Vector3.Normalize(best);
        return true;
    }

    /// <summary>The points that are farthest along one of many evenly spread directions: the hull, nearly.</summary>
    private static List<Vector3> Extremes(List<Vector3> points)
    {
        var keep = new bool[points.Count];
        foreach (Vector3 dir in SampleDirections)
        {
            int best = 0;
            float bestDot = float.NegativeInfinity;
            for (int i = 0; i < points.Count; i++)
            {
                float d = Vector3.Dot(points[i], dir);
                if (d > bestDot)
                {
                    bestDot = d;
                    best = i;
                }
            }
            keep[best] = true;
        }
        var result = new List<Vector3>(MaxPoints);
        for (int i = 0; i < points.Count; i++)
        {
            if (keep[i])
            {
                result.Add(points[i]);
            }
        }
        return result;
    }

    private static Vector3[] MakeDirections(int count)
    {
        // A Fibonacci lattice spreads the directions evenly over the sphere.
        var dirs = new Vector3[count];
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int i = 0; i < count; i++)
        {
            float y = 1f - (2f * (i + 0.5f) / count);
            float r = MathF.Sqrt(1f - (y * y));
            float theta = golden * i;
            dirs[i] = new Vector3(MathF.Cos(theta) * r, y, MathF.Sin(theta) * r);
        }
        return dirs;
    }
}
