using System.Numerics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Game.Tests.Course;

/// <summary>Checks of a triangle soup as a solid: whether it closes, and the volume it encloses.</summary>
internal static class MeshGeometry
{
    /// <summary>
    /// The edges that break closure. Positions closer than <paramref name="tolerance"/> are welded into one (in chains,
    /// so that no near pair is split between two welds) and the triangles that collapse (two corners welded) are
    /// dropped. Flat triangles (corners on one line) stay: they are how a fan closes over an outline with collinear
    /// points, and their edges pair up with their neighbours'; two flat triangles over the same three points are a
    /// fold of no area and cancel. Then every edge must be shared by an even number of triangles: two, or more where
    /// slivers near the pivot (which every plane passes through) fold over an edge; an edge of an odd number is the
    /// rim of a hole. Empty when closed.
    /// </summary>
    public static List<string> OpenEdges(Vector3[] positions, IEnumerable<int[]> subMeshes, float tolerance)
    {
        int[] weld = Weld(positions, tolerance);
        var kept = new List<(int A, int B, int C)>();
        var flat = new Dictionary<(int, int, int), int>();
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                int a = weld[tris[t]], b = weld[tris[t + 1]], c = weld[tris[t + 2]];
                if (a == b || b == c || a == c)
                {
                    continue;
                }
                if (Height(positions[a], positions[b], positions[c]) > tolerance)
                {
                    kept.Add((a, b, c));
                    continue;
                }
                int[] sorted = [a, b, c];
                Array.Sort(sorted);
                (int, int, int) key = (sorted[0], sorted[1], sorted[2]);
                flat[key] = flat.GetValueOrDefault(key) + 1;
            }
        }
        foreach (((int a, int b, int c), int count) in flat)
        {
            if (count % 2 == 1)
            {
                kept.Add((a, b, c));
            }
        }
        var edges = new Dictionary<(int, int), int>();
        foreach ((int a, int b, int c) in kept)
        {
            foreach ((int from, int to) in new[] { (a, b), (b, c), (c, a) })
            {
                (int, int) key = from < to ? (from, to) : (to, from);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        var open = new List<string>();
        foreach (((int from, int to), int count) in edges)
        {
            if (count % 2 != 0)
            {
                open.Add($"{positions[from]}-{positions[to]} shared by {count}");
            }
        }
        return open;
    }

    /// <summary>The least height of a triangle: twice its area over its longest side.</summary>
    private static float Height(Vector3 a, Vector3 b, Vector3 c)
    {
        float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
        return Vector3.Cross(b - a, c - a).Length() / longest;
    }

    /// <summary>
    /// The length of the sum of the triangles' area vectors: 0 for a closed surface whose triangles all face the same
    /// way, whatever its shape; a triangle turned the wrong way adds twice its area.
    /// </summary>
    public static double UnbalancedArea(Vector3[] positions, IEnumerable<int[]> subMeshes)
    {
        Vector3 sum = Vector3.Zero;
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = positions[tris[t]], b = positions[tris[t + 1]], c = positions[tris[t + 2]];
                sum += Vector3.Cross(b - a, c - a) * 0.5f;
            }
        }
        return sum.Length();
    }

    /// <summary>The total area of the triangles.</summary>
    public static double Area(Vector3[] positions, IEnumerable<int[]> subMeshes)
    {
        double total = 0;
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = positions[tris[t]], b = positions[tris[t + 1]], c = positions[tris[t + 2]];
                total += Vector3.Cross(b - a, c - a).Length() * 0.5;
            }
        }
        return total;
    }

    /// <summary>The signed volume enclosed by triangles that face outward (clockwise seen from outside).</summary>
    public static double SignedVolume(Vector3[] positions, IEnumerable<int[]> subMeshes)
    {
        double volume = 0;
        foreach (int[] tris in subMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 a = positions[tris[t]], b = positions[tris[t + 1]], c = positions[tris[t + 2]];
                volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            }
        }
        return volume;
    }

    public static IEnumerable<int[]> SubMeshes(Mesh mesh)
    {
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            yield return mesh.GetTriangles(i);
        }
    }

    /// <summary>
    /// For every position, one representative of the points chained to it by steps shorter than
    /// <paramref name="tolerance"/>: welding is transitive, so that no pair of near points is split between two welds.
    /// </summary>
    private static int[] Weld(Vector3[] positions, float tolerance)
    {
        var parent = new int[positions.Length];
        for (int i = 0; i < parent.Length; i++)
        {
            parent[i] = i;
        }
        int Find(int i)
        {
            while (parent[i] != i)
            {
                parent[i] = parent[parent[i]];
                i = parent[i];
            }
            return i;
        }
        var cells = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < positions.Length; i++)
        {
            Vector3 p = positions[i];
            (int x, int y, int z) = Cell(p, tolerance);
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dz = -1; dz <= 1; dz++)
                    {
                        if (cells.TryGetValue((x + dx, y + dy, z + dz), out List<int>? near))
                        {
                            foreach (int j in near)
                            {
                                if (Vector3.Distance(positions[j], p) <= tolerance)
                                {
                                    parent[Find(i)] = Find(j);
                                }
                            }
                        }
                    }
                }
            }
            if (!cells.TryGetValue((x, y, z), out List<int>? list))
            {
                cells[(x, y, z)] = list = [];
            }
            list.Add(i);
        }
        var weld = new int[positions.Length];
        for (int i = 0; i < weld.Length; i++)
        {
            weld[i] = Find(i);
        }
        return weld;
    }

    private static (int, int, int) Cell(Vector3 p, float size) =>
        ((int)MathF.Floor(p.X / size), (int)MathF.Floor(p.Y / size), (int)MathF.Floor(p.Z / size));
}
