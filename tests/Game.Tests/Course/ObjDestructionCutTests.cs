using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using Plane = FeverBoard.Platform.Rendering.Plane;
using PartMesh = FeverBoard.Game.Course.CObjDestruction.PartMesh;

namespace FeverBoard.Game.Tests.Course;

/// <summary>The cut of one piece by one plane, on triangles small enough to follow by hand.</summary>
public sealed class ObjDestructionCutTests : IDisposable
{
    /// <summary>The plane y = 0, its normal up: "left" is above it.</summary>
    private static readonly Plane Ground = new(Vector3.UnitY, Vector3.Zero);

    private readonly ShatterScene _s = new();

    public void Dispose() => _s.Dispose();

    private CObjDestruction Cutter() => _s.Source(Primitives.Box());

    private static PartMesh Piece(params (Vector3 A, Vector3 B, Vector3 C, int SubMesh)[] triangles) =>
        CObjDestruction.FirstPiece(ShatterScene.Soup(triangles));

    private static int TriangleCount(PartMesh part) => part.Triangles.Sum(t => t.Length) / 3;

    // Heights of the three corners against the plane y = 0, and which part takes the triangle whole.
    [Theory]
    [InlineData(-1f, -2f, -0.5f, false)]
    [InlineData(1f, 2f, 0.5f, true)]
    [InlineData(0f, -2f, -0.5f, false)] // a corner on the plane is on the false side: nothing to cut
    [InlineData(0f, 0f, 0f, false)]
    public void ATriangleOnOneSideGoesWholeToThatPartAndIsSkippedByTheOther(float y0, float y1, float y2, bool takenByLeft)
    {
        CObjDestruction d = Cutter();
        PartMesh piece = Piece((new Vector3(0f, y0, 0f), new Vector3(1f, y1, 0f), new Vector3(0f, y2, 1f), 0));

        PartMesh taking = d.GenerateMesh(piece, Ground, takenByLeft);
        PartMesh other = d.GenerateMesh(piece, Ground, !takenByLeft);

        Assert.Equal(piece.Vertices, taking.Vertices);
        Assert.Equal(piece.Normals, taking.Normals);
        Assert.Equal(piece.UV, taking.UV);
        Assert.Equal([0, 1, 2], Assert.Single(taking.Triangles));
        Assert.Empty(other.Vertices);
        Assert.Equal(0, TriangleCount(other));
    }

    [Fact]
    public void ACornerOnThePlaneIsALoneFalseCornerAgainstTwoAboveAndLeavesTheFalsePartOnlyAPoint()
    {
        CObjDestruction d = Cutter();
        Vector3 onPlane = new(0f, 0f, 0f), up1 = new(1f, 1f, 0f), up2 = new(0f, 2f, 1f);
        PartMesh piece = Piece((up1, onPlane, up2, 0));

        PartMesh above = d.GenerateMesh(piece, Ground, true);
        PartMesh below = d.GenerateMesh(piece, Ground, false);

        // Above: the whole triangle, from the lone corner round (P1 = A), and a sliver with no area.
        Assert.Equal(new[] { onPlane, up2, up1, onPlane, up1, onPlane }, above.Vertices);
        // Below: a triangle of one point.
        Assert.Equal(new[] { onPlane, onPlane, onPlane }, below.Vertices);
    }

    public static TheoryData<int, bool> LoneCorners => new()
    {
        { 0, true }, { 1, true }, { 2, true },
        { 0, false }, { 1, false }, { 2, false },
    };

    [Theory]
    [MemberData(nameof(LoneCorners))]
    public void AOneCornerTriangleGivesOneTriangleOnThatSideTwoOnTheOtherAndBothCapsTakeTheSegment(int lone, bool loneAbove)
    {
        CObjDestruction d = Cutter();
        float sign = loneAbove ? 1f : -1f;
        // A at height 1 on its side; B 3 and C 1 below it on the other: the plane lies a quarter along AB, half along AC.
        Vector3 a = new(0f, sign, 0f), b = new(2f, -3f * sign, 0f), c = new(0f, -sign, 2f);
        var corners = new Vector3[3];
        corners[lone] = a;
        corners[(lone + 1) % 3] = b;
        corners[(lone + 2) % 3] = c;
        PartMesh piece = Piece((corners[0], corners[1], corners[2], 0));
        Vector3 nA = piece.Normals[lone], nB = piece.Normals[(lone + 1) % 3], nC = piece.Normals[(lone + 2) % 3];
        Vector2 uvA = piece.UV[lone], uvC = piece.UV[(lone + 2) % 3];
        Vector3 p1 = Vector3.Lerp(a, b, 0.25f), p2 = Vector3.Lerp(a, c, 0.5f);

        PartMesh loneSide = d.GenerateMesh(piece, Ground, loneAbove);
        Vector3 anchorOfLoneSide = AnchorOf(d);
        PartMesh otherSide = d.GenerateMesh(piece, Ground, !loneAbove);
        Vector3 anchorOfOtherSide = AnchorOf(d);

        AssertNear([a, p1, p2], loneSide.Vertices);
        AssertNear([p1, b, c, p1, c, p2], otherSide.Vertices);
        // Interpolated normals keep the length the blend gives them; texture coordinates blend the same way.
        AssertNear([nA, Vector3.Lerp(nA, nB, 0.25f), Vector3.Lerp(nA, nC, 0.5f)], loneSide.Normals);
        Assert.True(loneSide.Normals[1].Length() < 0.999f, "the blended normal was normalised");
        Assert.Equal(Vector2.Lerp(uvA, uvC, 0.5f).X, loneSide.UV[2].X, 5);
        // One segment per part: the anchor of the cap, and no cap triangle yet.
        AssertNear([p1], [anchorOfLoneSide]);
        AssertNear([p1], [anchorOfOtherSide]);
        Assert.Equal(1, TriangleCount(loneSide));
        Assert.Equal(2, TriangleCount(otherSide));
        // The pieces face the way the triangle did.
        Vector3 facing = Face(corners[0], corners[1], corners[2]);
        Assert.All(TrianglesOf(loneSide).Concat(TrianglesOf(otherSide)), f => Assert.True(Vector3.Dot(f, facing) > 0f));
    }

    [Fact]
    public void TheFirstCutTriangleOfEachSubMeshOnlyAnchorsItsCapAndEveryLaterOneAddsOneTriangleToThatSubMesh()
    {
        CObjDestruction d = Cutter();
        // A strip of triangles crossing y = 0, each with one corner above: three in sub-mesh 0, two in sub-mesh 1
        // plus one wholly below, so that each part's caps can be counted per sub-mesh.
        static (Vector3, Vector3, Vector3, int) Crossing(float x, int sub) =>
            (new Vector3(x, 1f, 0f), new Vector3(x + 1f, -1f, 0.5f), new Vector3(x, -1f, 1f), sub);
        PartMesh piece = Piece(
            Crossing(0f, 0), Crossing(1f, 0), Crossing(2f, 0),
            (new Vector3(5f, -1f, 0f), new Vector3(6f, -2f, 0f), new Vector3(5f, -1f, 1f), 1),
            Crossing(3f, 1), Crossing(4f, 1));

        PartMesh above = d.GenerateMesh(piece, Ground, true);
        PartMesh below = d.GenerateMesh(piece, Ground, false);

        // Caps are the triangles whose three normals are the cap normal: down for the part above, up for the one below.
        Assert.Equal([2, 1], CapCounts(above, -Vector3.UnitY));
        Assert.Equal([2, 1], CapCounts(below, Vector3.UnitY));
        Assert.Equal([3 + 2, 2 + 1], above.Triangles.Select(t => t.Length / 3));
        Assert.Equal([6 + 2, 4 + 1 + 1], below.Triangles.Select(t => t.Length / 3));
        // Sub-mesh 1 fans round its own first cut point, not sub-mesh 0's.
        Vector3 anchor1 = new(3.5f, 0f, 0.25f);
        foreach (int start in CapStarts(above, 1, -Vector3.UnitY))
        {
            AssertNear([anchor1], [above.Vertices[start]]);
        }
        // Every cap triangle runs its segment against the part's own rim, so that the two close up.
        AssertCapsRunAgainstTheRim(above, -Vector3.UnitY);
        AssertCapsRunAgainstTheRim(below, Vector3.UnitY);
    }

    [Fact]
    public void AnOutlineThatDoublesBackCancelsInTheCapInsteadOfCoveringTwice()
    {
        CObjDestruction d = Cutter();
        // One triangle crossing y = 0 gives the anchor; then a fin, two triangles back to back over the same corners,
        // whose segments run out and back again. A fan turned to face one way would cover the fin's wedge twice.
        Vector3 a = new(0f, 1f, 0f), b = new(1f, -1f, 0f), c = new(0f, -1f, 1f);
        Vector3 f0 = new(3f, 1f, 0f), f1 = new(4f, -1f, 2f), f2 = new(3f, -1f, 3f);
        PartMesh piece = Piece((a, b, c, 0), (f0, f1, f2, 0), (f0, f2, f1, 0));

        foreach (bool left in new[] { true, false })
        {
            PartMesh part = d.GenerateMesh(piece, Ground, left);
            Vector3 capNormal = left ? -Vector3.UnitY : Vector3.UnitY;

            Assert.Equal(2, CapFaces(part, capNormal).Count());
            Vector3 cover = CapFaces(part, capNormal).Aggregate(Vector3.Zero, (sum, f) => sum + f);
            Assert.True(cover.Length() < 1e-5f, $"the cap of the part {(left ? "above" : "below")} covers {cover.Length() / 2f} m² of a fold");
            AssertCapsRunAgainstTheRim(part, capNormal);
        }
    }

    [Fact]
    public void ARayAlongThePlaneEntersAtZeroAndPlanesOfPointsFaceTheClockwiseSide()
    {
        Assert.False(Ground.Raycast(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitX), out float enter));
        Assert.Equal(0f, enter);
        // Behind the origin: a negative distance, reported as no hit but still given.
        Assert.False(Ground.Raycast(new Ray(new Vector3(0f, 1f, 0f), Vector3.UnitY), out enter));
        Assert.Equal(-1f, enter, 6);
        var fromPoints = new Plane(Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f));
        Assert.Equal(Vector3.UnitY, fromPoints.Normal);
        // Points on a line span no plane: every point is on the false side, and nothing is NaN.
        var line = new Plane(Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX);
        Assert.False(line.GetSide(Vector3.One));
        Assert.Equal(Vector3.Zero, line.Normal);
    }

    private static Vector3 AnchorOf(CObjDestruction d) =>
        (Vector3)typeof(CObjDestruction).GetField("edgeVertex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(d)!;

    private static Vector3 Face(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    private static IEnumerable<Vector3> TrianglesOf(PartMesh part)
    {
        foreach (int[] tris in part.Triangles)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                yield return Face(part.Vertices[tris[t]], part.Vertices[tris[t + 1]], part.Vertices[tris[t + 2]]);
            }
        }
    }

    private static bool IsCap(PartMesh part, int[] tris, int t, Vector3 normal) =>
        part.Normals[tris[t]] == normal && part.Normals[tris[t + 1]] == normal && part.Normals[tris[t + 2]] == normal;

    private static int[] CapCounts(PartMesh part, Vector3 normal) =>
        [.. part.Triangles.Select(tris => Enumerable.Range(0, tris.Length / 3).Count(k => IsCap(part, tris, k * 3, normal)))];

    private static IEnumerable<int> CapStarts(PartMesh part, int sub, Vector3 normal)
    {
        int[] tris = part.Triangles[sub];
        for (int t = 0; t < tris.Length; t += 3)
        {
            if (IsCap(part, tris, t, normal))
            {
                yield return tris[t];
            }
        }
    }

    private static IEnumerable<Vector3> CapFaces(PartMesh part, Vector3 normal)
    {
        foreach (int[] tris in part.Triangles)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                if (IsCap(part, tris, t, normal))
                {
                    yield return Face(part.Vertices[tris[t]], part.Vertices[tris[t + 1]], part.Vertices[tris[t + 2]]);
                }
            }
        }
    }

    /// <summary>Each cap triangle's far edge (its segment) is an edge the part's other triangles run the other way.</summary>
    private static void AssertCapsRunAgainstTheRim(PartMesh part, Vector3 capNormal)
    {
        var rim = new List<(Vector3 From, Vector3 To)>();
        var segments = new List<(Vector3 From, Vector3 To)>();
        foreach (int[] tris in part.Triangles)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                Vector3 p = part.Vertices[tris[t]], q = part.Vertices[tris[t + 1]], r = part.Vertices[tris[t + 2]];
                if (IsCap(part, tris, t, capNormal))
                {
                    segments.Add((q, r));
                }
                else
                {
                    rim.AddRange([(p, q), (q, r), (r, p)]);
                }
            }
        }
        Assert.NotEmpty(segments);
        Assert.All(segments, s => Assert.Contains(rim, e => Vector3.Distance(e.From, s.To) < 1e-5f && Vector3.Distance(e.To, s.From) < 1e-5f));
    }

    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-5f, $"[{i}] {actual[i]} is not {expected[i]}");
        }
    }
}
