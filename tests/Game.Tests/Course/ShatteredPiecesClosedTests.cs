using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Course;

/// <summary>
/// Whatever the planes, cutting a convex solid must leave solids: every piece closed (no edge on the rim of a hole),
/// its faces balanced (none turned inward or doubled) and its volume positive, and the pieces together exactly as
/// large as the source. A failure here is a fault in the cut or in the cap.
/// </summary>
public sealed class ShatteredPiecesClosedTests
{
    /// <summary>Positions closer than this (metres) are one point; the cuts' rounding is far below it.</summary>
    private const float WeldTolerance = 1e-5f;

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string shape in new[] { "box", "cylinder", "post", "bar" })
        {
            for (int cascades = 1; cascades <= 5; cascades++)
            {
                foreach (int seed in Enumerable.Range(1, 8))
                {
                    data.Add(shape, cascades, seed);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    // Piece 26 of this one has a cut face of an earlier cascade within microns of its last plane: its outline folds
    // back on itself near the pivot, and a cap fanned the wrong way there covered 1.3 % more than the cross-section.
    [InlineData("post", 5, 42)]
    public void EveryNonEmptyPieceIsClosedAndTheVolumesAddUpToTheSource(string shape, int cascades, int seed)
    {
        using var s = new ShatterScene(seed);
        Mesh source = MakeShape(s.Engine, shape);
        Assert.Empty(MeshGeometry.OpenEdges(source.Positions, MeshGeometry.SubMeshes(source), WeldTolerance));
        double sourceVolume = MeshGeometry.SignedVolume(source.Positions, MeshGeometry.SubMeshes(source));
        // Caps lie on planes through the pivot and add nothing to a volume: a cap turned inward or covered twice shows
        // only as area out of balance. Below this much it is lost in rounding.
        double sourceArea = MeshGeometry.Area(source.Positions, MeshGeometry.SubMeshes(source));
        CObjDestruction d = s.Source(source);
        d.CutCascades = cascades;

        d.DestroyMesh();

        List<SceneObject> pieces = s.Pieces();
        Assert.Equal(1 << cascades, pieces.Count);
        double total = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            Mesh mesh = ShatterScene.MeshOf(pieces[i]);
            if (mesh.Positions.Length == 0)
            {
                continue;
            }
            List<string> open = MeshGeometry.OpenEdges(mesh.Positions, MeshGeometry.SubMeshes(mesh), WeldTolerance);
            Assert.True(open.Count == 0, $"piece {i} of {pieces.Count} is open: {string.Join("; ", open.Take(4))}");
            double unbalanced = MeshGeometry.UnbalancedArea(mesh.Positions, MeshGeometry.SubMeshes(mesh));
            Assert.True(unbalanced < 1e-5 * sourceArea, $"piece {i}'s faces do not balance by {unbalanced} m²: a face turned inward, or covered twice");
            double volume = MeshGeometry.SignedVolume(mesh.Positions, MeshGeometry.SubMeshes(mesh));
            Assert.True(volume > -1e-9, $"piece {i} is inside out ({volume})");
            total += volume;
        }
        Assert.True(Math.Abs(total - sourceVolume) <= 1e-3 * sourceVolume, $"pieces hold {total}, the source {sourceVolume}");
    }

    // Shatterings of the post each with a piece whose thin face's plane, tilted by rounding, put far corners of the
    // convex piece a little outside it, so that the piece fell back to the slow general hull.
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(9)]
    public void EveryPieceOfThePostWithAVolumeTakesTheExactHull(int seed)
    {
        using var s = new ShatterScene(seed);
        CObjDestruction d = s.Source(MakeShape(s.Engine, "post"));
        d.CutCascades = 5;

        d.DestroyMesh();

        foreach (SceneObject piece in s.Pieces())
        {
            Jitter2.Collision.Shapes.RigidBodyShape? hull = FeverBoard.Platform.Physics.ConvexHull.FromMesh(ShatterScene.MeshOf(piece), System.Numerics.Vector3.One);
            Assert.True(hull is null or FeverBoard.Platform.Physics.ClosedHullShape, $"a piece of {ShatterScene.MeshOf(piece).Positions.Length} positions took {hull?.GetType().Name}");
        }
    }

    private static Mesh MakeShape(Engine engine, string shape) => shape switch
    {
        "box" => Primitives.Box(new System.Numerics.Vector3(1f, 2f, 0.5f)),
        "cylinder" => Primitives.Cylinder(0.5f, 1f, 12),
        "post" => ShippedMesh(engine, "course/Post"),
        _ => ShippedMesh(engine, "course/Bar"),
    };

    /// <summary>A mesh as the shipped content makes it: the gate's own post and crossbar.</summary>
    private static Mesh ShippedMesh(Engine engine, string name)
    {
        FeverBoard.Platform.Scenes.Files.SceneFileLoader.Attach(engine, ContentFolder.Find(), GameTypes.Registry());
        return engine.Assets.Get<Mesh>(name);
    }
}
