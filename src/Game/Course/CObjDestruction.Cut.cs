using System.Numerics;
using System.Runtime.CompilerServices;
using FeverBoard.Platform.Rendering;
using Plane = FeverBoard.Platform.Rendering.Plane;

namespace FeverBoard.Game.Course;

public partial class CObjDestruction
{
    /// <summary>
    /// The part of <paramref name="piece"/> on one side of <paramref name="plane"/>, its cut face capped:
    /// <paramref name="left"/> true takes the corners strictly on the side the normal points to, false all others
    /// (a corner on the plane included). Every triangle gets three positions of its own; nothing is welded.
    /// </summary>
    internal PartMesh GenerateMesh(PartMesh piece, Plane plane, bool left) => GenerateMesh(piece, plane, left, null, true);

    /// <summary>
    /// The same cut, its part's growing lists taken from <paramref name="scratch"/> (or lists of its own without one),
    /// turned into arrays when <paramref name="fill"/> is true or else left in them for the next cut.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private PartMesh GenerateMesh(PartMesh piece, Plane plane, bool left, CutScratch? scratch, bool fill)
    {
        var part = new PartMesh(scratch);
        // The cap faces out of the part: away from the side it keeps.
        Vector3 capNormal = left ? -plane.Normal : plane.Normal;
        ReadOnlySpan<Vector3> positions = piece.CutPositions;
        ReadOnlySpan<Vector3> normals = piece.CutNormals;
        ReadOnlySpan<Vector2> uvs = piece.CutUVs;
        Span<int> corner = stackalloc int[3];
        Span<float> distance = stackalloc float[3];
        Span<bool> side = stackalloc bool[3];

        int subMeshes = piece.CutSubMeshCount;
        for (int sub = 0; sub < subMeshes; sub++)
        {
            ReadOnlySpan<int> triangles = piece.CutTriangles(sub);
            edgeSet = false;
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int taken = 0;
                for (int k = 0; k < 3; k++)
                {
                    corner[k] = triangles[t + k];
                    distance[k] = plane.GetDistanceToPoint(positions[corner[k]]);
                    // The strict side test: a corner on the plane is on the false side.
                    side[k] = distance[k] > 0f;
                    if (side[k] == left)
                    {
                        taken++;
                    }
                }
                if (taken == 0)
                {
                    continue;
                }
                if (taken == 3)
                {
                    part.AddTriangle(
                        sub,
                        positions[corner[0]], positions[corner[1]], positions[corner[2]],
                        normals[corner[0]], normals[corner[1]], normals[corner[2]],
                        uvs[corner[0]], uvs[corner[1]], uvs[corner[2]]);
                    continue;
                }

                // One corner lies alone on its side: A, then B and C after it in the triangle's own order.
                int s = side[1] == side[2] ? 0 : side[0] == side[2] ? 1 : 2;
                int a = corner[s], b = corner[(s + 1) % 3], c = corner[(s + 2) % 3];
                Vector3 pA = positions[a], pB = positions[b], pC = positions[c];

                Vector3 p1 = Crossing(pA, distance[s], pB, distance[(s + 1) % 3], out float t1);
                Vector3 p2 = Crossing(pA, distance[s], pC, distance[(s + 2) % 3], out float t2);
                t1 = Math.Clamp(t1, 0f, 1f);
                t2 = Math.Clamp(t2, 0f, 1f);

                // Interpolated normals stay unnormalised; positions are not clamped to the edges.
                Vector3 n1 = Vector3.Lerp(normals[a], normals[b], t1);
                Vector3 n2 = Vector3.Lerp(normals[a], normals[c], t2);
                Vector2 uv1 = Vector2.Lerp(uvs[a], uvs[b], t1);
                Vector2 uv2 = Vector2.Lerp(uvs[a], uvs[c], t2);

                // The part's own rim runs P1 to P2 where it keeps the lone corner (A, P1, P2), and P2 to P1 where it
                // keeps the other two; the cap must run the other way round to close it.
                AddEdge(sub, part, capNormal, p1, p2, uv1, uv2, taken == 2);

                if (taken == 1)
                {
                    part.AddTriangle(sub, pA, p1, p2, normals[a], n1, n2, uvs[a], uv1, uv2);
                }
                else
                {
                    part.AddTriangle(sub, p1, pB, pC, n1, normals[b], normals[c], uv1, uvs[b], uvs[c]);
                    part.AddTriangle(sub, p1, pC, p2, n1, normals[c], n2, uv1, uvs[c], uv2);
                }
            }
        }
        if (fill)
        {
            part.FillArrays();
        }
        else
        {
            part.KeepListsForNextCut();
        }
        return part;
    }

    /// <summary>
    /// Where the plane crosses the edge from <paramref name="a"/> to <paramref name="b"/>, given their signed
    /// distances: the entry point of a ray cast from a towards b, and <paramref name="fromA"/> its distance over the
    /// edge's length (0, the point a itself, for an edge parallel to the plane). It is worked from the end on the
    /// positive side whichever triangle asks, so that the two triangles sharing an edge cut it at the very same point
    /// and the pieces close; a ray from either end gives that point only up to rounding, which grows without bound as
    /// the edge turns parallel to the plane, as edges near the pivot that every plane passes through often are.
    /// </summary>
    private static Vector3 Crossing(Vector3 a, float da, Vector3 b, float db, out float fromA)
    {
        if (da == db)
        {
            fromA = 0f;
            return a;
        }
        bool aFirst = da > db;
        Vector3 x = aFirst ? a : b, y = aFirst ? b : a;
        float dx = aFirst ? da : db, dy = aFirst ? db : da;
        float t = dx / (dx - dy);
        fromA = aFirst ? t : 1f - t;
        return x + ((y - x) * t);
    }

    /// <summary>
    /// Adds one segment of the cut outline to the cap of sub-mesh <paramref name="subMesh"/>: a fan around the first
    /// cut point of that sub-mesh, whose triangles face along <paramref name="normal"/>. The first segment only gives
    /// the anchor. <paramref name="forward"/> tells whether the cap runs from <paramref name="vertex1"/> to
    /// <paramref name="vertex2"/> (the part's rim runs the other way): each fan triangle takes that winding, so that
    /// the fan's triangles add up to exactly the face the outline encloses. Turning every fan triangle to face
    /// <paramref name="normal"/> instead covers twice, rather than cancels, wherever the outline doubles back on
    /// itself, as it does where an earlier cut's face lies within rounding of the new plane near the pivot.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddEdge(int subMesh, PartMesh partMesh, Vector3 normal, Vector3 vertex1, Vector3 vertex2, Vector2 uv1, Vector2 uv2, bool forward)
    {
        if (!edgeSet)
        {
            edgeSet = true;
            edgeVertex = vertex1;
            edgeUV = uv1;
            return;
        }
        if (forward)
        {
            partMesh.AddTriangle(subMesh, edgeVertex, vertex1, vertex2, normal, normal, normal, edgeUV, uv1, uv2);
        }
        else
        {
            partMesh.AddTriangle(subMesh, edgeVertex, vertex2, vertex1, normal, normal, normal, edgeUV, uv2, uv1);
        }
    }
}
