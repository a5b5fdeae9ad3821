using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FeverBoard.Platform.Tests.Physics;

/// <summary>The exact hull of a closed convex mesh, and the meshes that must not take that short cut.</summary>
public sealed class ClosedHullTests
{
    [Fact]
    public void AClosedConvexMeshGetsTheExactMassCentreAndInertiaOfItsSolid()
    {
        // A 2 x 1 x 1 box moved off its pivot: volume 2, centre (1, 0, 0), inertia about the origin by the parallel axes.
        Mesh box = Primitives.Box(new Vector3(2f, 1f, 1f));
        box.Positions = [.. box.Positions.Select(p => p + Vector3.UnitX)];

        RigidBodyShape? shape = ConvexHull.FromMesh(box, Vector3.One);

        Assert.IsType<ClosedHullShape>(shape);
        shape!.CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass);
        Assert.Equal(2f, mass, 4);
        Assert.True(Vector3.Distance(Vector3.UnitX, com) < 1e-5f, $"centre {com}");
        // Box about its centre: m/12 (b² + c²) and so on; then shifted by m d² off the X axis for Y and Z.
        Assert.Equal(2f / 12f * 2f, inertia.M11, 4);
        Assert.Equal((2f / 12f * 5f) + 2f, inertia.M22, 4);
        Assert.Equal((2f / 12f * 5f) + 2f, inertia.M33, 4);
        Assert.Equal(0f, inertia.M12, 4);
        // And the scale reaches the solid: twice as tall, twice the volume.
        ConvexHull.FromMesh(box, new Vector3(1f, 2f, 1f))!.CalculateMassInertia(out _, out _, out float scaled);
        Assert.Equal(4f, scaled, 4);
    }

    public static TheoryData<string> NotConvexSolids => new() { "two boxes", "inside out", "open" };

    [Theory]
    [MemberData(nameof(NotConvexSolids))]
    public void AMeshThatIsNotAClosedConvexSolidTakesTheGeneralHull(string kind)
    {
        Mesh box = Primitives.Box();
        int[] t = box.GetTriangles(0);
        Mesh mesh = kind switch
        {
            // Closed but concave as a whole: a second box beside the first.
            "two boxes" => Merge(box, Vector3.Zero, new Vector3(3f, 0f, 0f)),
            "inside out" => With(box.Positions, [.. Enumerable.Range(0, t.Length / 3).SelectMany(k => new[] { t[3 * k], t[(3 * k) + 2], t[(3 * k) + 1] })]),
            _ => With(box.Positions, t[6..]),
        };

        RigidBodyShape? shape = ConvexHull.FromMesh(mesh, Vector3.One);

        Assert.IsType<PointCloudShape>(shape);
    }

    [Fact]
    public void PointsWithinATenthOfAMillimetreGiveNoShape()
    {
        Mesh speck = Primitives.Box(new Vector3(5e-5f, 5e-5f, 5e-5f));
        Assert.Null(ConvexHull.FromMesh(speck, Vector3.One));
    }

    [Fact]
    public void APlaneIsFoundAgainAcrossTheEdgeOfItsBin()
    {
        // Two normals a ten-thousandth of a radian apart, one on either side of a bin's edge: one plane for the test.
        float step = 1e-4f;
        float angle = step;
        while (ClosedHullShape.PlaneBuckets.Bin(Direction(angle)) == ClosedHullShape.PlaneBuckets.Bin(Direction(angle - step)))
        {
            angle += step;
        }
        Vector3 before = Direction(angle - step), after = Direction(angle);
        var planes = new List<(Vector3 Normal, float Distance)> { (before, 1f) };
        var buckets = new ClosedHullShape.PlaneBuckets();
        buckets.Clear();
        buckets.Add(0, before);

        Assert.True(ClosedHullShape.SamePlane(planes[0], after, 1f, 1e-4f));
        Assert.Equal(0, buckets.Find(planes, after, 1f, 1e-4f));
        // Nor does the search unite what the test keeps apart: another distance, another direction.
        Assert.Equal(-1, buckets.Find(planes, after, 1.1f, 1e-4f));
        Assert.Equal(-1, buckets.Find(planes, Direction(angle + 0.1f), 1f, 1e-4f));

        static Vector3 Direction(float a) => new(MathF.Cos(a), MathF.Sin(a), 0f);
    }

    private static Mesh With(Vector3[] positions, int[] triangles)
    {
        var mesh = new Mesh("m") { Positions = positions, Normals = new Vector3[positions.Length], TextureCoordinates = new Vector2[positions.Length] };
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    private static Mesh Merge(Mesh box, Vector3 a, Vector3 b)
    {
        Vector3[] p = [.. box.Positions.Select(q => q + a), .. box.Positions.Select(q => q + b)];
        int[] t = box.GetTriangles(0);
        return With(p, [.. t, .. t.Select(i => i + box.Positions.Length)]);
    }
}
