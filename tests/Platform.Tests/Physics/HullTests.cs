/*
 * Checks colliders made from mesh hulls: a cube's hull falls like a BoxCollider, a hull off its
 * pivot turns about its own centre, and the pieces of a cut cylinder settle on the floor or on a
 * player as the layer matrix decides. SlicedCylinder returns each piece with its local points,
 * which the test carries into world space to find the lowest and highest. Vector3Comparer compares
 * vectors within a distance and serves ForceTests too.
 */
using System.Numerics;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Physics;

public sealed class HullTests : IDisposable
{
    /// <summary>
    /// The pair must match the layers set below: 7 on the player and 8 on the pieces.
    /// </summary>
    private const string PiecesIgnorePlayer = """{ "ignoredPairs": [[7, 8]] }""";

    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void HullOfAUnitCubeMeshFallsAndRestsLikeTheBoxCollider()
    {
        _s.Floor();
        SceneObject hull = _s.Engine.CreateObject("Hull");
        hull.Transform.Position = new Vector3(-2f, 3f, 0f);
        hull.AddComponent<MeshFilter>().Mesh = Primitives.Box();
        hull.AddComponent<MeshCollider>();
        Rigidbody hullBody = _s.Body(hull);
        SceneObject box = _s.Box("Box", new Vector3(2f, 3f, 0f), Vector3.One);
        Rigidbody boxBody = _s.Body(box);

        for (int i = 0; i < 150; i++)
        {
            _s.Steps(1);
            // Compared at every step, so a difference during the fall or the landing fails too,
            // not just one at rest.
            Assert.Equal(box.Transform.Position.Y, hull.Transform.Position.Y, 0.01f);
        }

        Assert.Equal(0.5f, hull.Transform.Position.Y, 0.02f);
        // A dot product above 0.9999 allows a turn of about 1.6 degrees from upright.
        Assert.True(Quaternion.Dot(hull.Transform.Rotation, Quaternion.Identity) > 0.9999f);
        Assert.True(hullBody.Velocity.Length() < 0.01f && boxBody.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void HullAwayFromItsPivotTurnsAboutItsOwnCentre()
    {
        SceneObject piece = _s.Engine.CreateObject("Piece");
        Mesh mesh = Primitives.Box();
        mesh.Positions = mesh.Positions.Select(p => p + new Vector3(2f, 0f, 0f)).ToArray();
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        piece.AddComponent<MeshCollider>();
        Rigidbody rb = _s.Body(piece, gravity: false);
        rb.AngularVelocity = new Vector3(0f, 3f, 0f);

        _s.Steps(25);

        // The centre of the cube stays put while the pivot swings round it.
        Vector3 centre = piece.Transform.TransformPoint(new Vector3(2f, 0f, 0f));
        Assert.True(Vector3.Distance(centre, new Vector3(2f, 0f, 0f)) < 1e-3f, $"centre at {centre}");
        Assert.Equal(new Vector3(2f, 0f, 0f), rb.WorldCenterOfMass, new Vector3Comparer(1e-3f));
        // Half a second at 3 rad/s is about 1.5 rad, which on an arm of 2 swings the pivot some
        // 2.7 away. The low bound only rules out a body turning about its pivot, which would leave
        // it at the origin.
        Assert.True(Vector3.Distance(piece.Transform.Position, Vector3.Zero) > 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThirtyTwoPiecesOfASlicedCylinderRestOnTheFloorAndLayerEightPassesThroughLayerSeven(bool ignorePlayer)
    {
        if (ignorePlayer)
        {
            _s.Engine.Physics.LoadLayerMatrix(PiecesIgnorePlayer, "layers.json");
        }
        _s.Floor();
        // The player stands under the post: a layer-7 body the pieces fall onto, or through.
        SceneObject player = _s.Box("Player", new Vector3(0f, 3f, 0f), new Vector3(3f, 0.2f, 3f), layer: 7);
        // Kinematic, so the falling pieces cannot push it down: its slab keeps spanning heights
        // 2.9 to 3.1, on which the limits below rest.
        player.AddComponent<Rigidbody>().IsKinematic = true;
        PhysicsLog playerLog = player.AddComponent<PhysicsLog>();
        List<(SceneObject Piece, Vector3[] Points)> pieces = SlicedCylinder.Make(_s.Engine, new Vector3(0f, 5f, 0f), cascades: 5, seed: 7);
        // Each cascade cuts every piece in two, so five give 2 to the 5th.
        Assert.Equal(32, pieces.Count);

        _s.Steps(400);

        foreach ((SceneObject piece, Vector3[] points) in pieces)
        {
            float lowest = points.Min(p => piece.Transform.TransformPoint(p).Y);
            Assert.True(lowest > -0.05f, $"{piece.Name} sank to {lowest}");
            // A lowest point under 2.9 is below the slab and one above 3.05 lies on top, with 0.05
            // allowed for sinking in; anything between is caught inside it.
            Assert.True(lowest < 2.9f || lowest > 3.05f, $"{piece.Name} is stuck in the player at {lowest}");
            Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Length() < 0.2f, $"{piece.Name} still moving");
        }
        float highest = pieces.Max(p => p.Points.Max(q => p.Piece.Transform.TransformPoint(q).Y));
        if (ignorePlayer)
        {
            // Even the highest point of all is under the slab, so every piece went through.
            Assert.True(highest < 2.9f, $"a piece stayed up at {highest}");
            Assert.Empty(playerLog.Contacts);
        }
        else
        {
            Assert.True(highest > 3.1f, "the pieces should land on the player");
            Assert.NotEmpty(playerLog.Contacts);
        }
    }
}

/// <summary>Builds the pieces of a cylinder cut again and again by random planes through each piece's middle.</summary>
internal static class SlicedCylinder
{
    /// <summary>
    /// The seed fixes the cutting planes, so a run can be repeated. The returned points are local
    /// to their piece and are the ones its collider's mesh holds.
    /// </summary>
    public static List<(SceneObject Piece, Vector3[] Points)> Make(Engine engine, Vector3 at, int cascades, int seed)
    {
        var random = new Random(seed);
        // The solid as a dense cloud: the hull of a cell's points is that convex cell of the cylinder.
        var solid = new List<Vector3>();
        for (float x = -0.5f; x <= 0.5f; x += 0.05f)
        {
            for (float z = -0.5f; z <= 0.5f; z += 0.05f)
            {
                // Keeps the grid points within a radius of 0.5, compared squared; with y from -1
                // to 1 the cylinder is 2 tall.
                if ((x * x) + (z * z) <= 0.25f)
                {
                    for (float y = -1f; y <= 1f; y += 0.1f)
                    {
                        solid.Add(new Vector3(x, y, z));
                    }
                }
            }
        }
        var cells = new List<List<Vector3>> { solid };
        for (int c = 0; c < cascades; c++)
        {
            var next = new List<List<Vector3>>();
            foreach (List<Vector3> cell in cells)
            {
                // The plane goes through the mean of the points, so their signed distances from it
                // add up to zero: both sides get points unless the whole cell lies in the plane.
                Vector3 mid = cell.Aggregate(Vector3.Zero, (a, b) => a + b) / cell.Count;
                // Taking 0.5 off each draw lets the normal point to either side on every axis.
                Vector3 n = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f));
                // A point on the plane goes to the second half only, so each point lands in
                // exactly one cell and the hulls of the two halves do not overlap at the start.
                next.Add(cell.Where(p => Vector3.Dot(p - mid, n) > 0f).ToList());
                next.Add(cell.Where(p => Vector3.Dot(p - mid, n) <= 0f).ToList());
            }
            cells = next;
        }
        var pieces = new List<(SceneObject, Vector3[])>();
        for (int i = 0; i < cells.Count; i++)
        {
            SceneObject piece = engine.CreateObject($"Piece{i}");
            piece.Layer = 8;
            // All pieces share one position, since their points keep their places in the cylinder;
            // the pieces' pivots are therefore its centre, mostly away from their own.
            piece.Transform.Position = at;
            // Only points are given, no triangles: the collider has to build its hull from the
            // cloud alone.
            var mesh = new Mesh($"piece{i}") { Positions = [.. cells[i]] };
            piece.AddComponent<MeshFilter>().Mesh = mesh;
            piece.AddComponent<MeshCollider>();
            piece.AddComponent<Rigidbody>();
            pieces.Add((piece, mesh.Positions));
        }
        return pieces;
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal and must then share a hash code; a constant is
    /// the simple way to ensure that for any two.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
