/*
 * Runs whole shatterings through ShatterScene, which supplies a seeded engine, source objects and
 * the list of live pieces. Each test sets up a CObjDestruction, calls DestroyMesh, and reads the
 * pieces straight away, since they exist as soon as the call returns. The source itself goes only
 * in the next frame, so tests about its fate, the push or the pieces' lifetime also step the host.
 * The broken-source cases check the opposite: an error must come before anything has changed.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.Course;

/// <summary>A whole shattering: the pieces it leaves, how they are pushed and placed, and what becomes of the source.</summary>
public sealed class ObjDestructionShatterTests : IDisposable
{
    private readonly ShatterScene _s = new(seed: 5);

    public void Dispose() => _s.Dispose();

    private Engine E => _s.Engine;

    [Fact]
    public void OneCascadeOfACubeOnItsPivotGivesTwoClosedPiecesOnOppositeSidesEachPushedAlongItsOwnCentre()
    {
        // The plane passes through the pivot, so a box centred there is sure to be cut in two,
        // whatever normal is drawn.
        CObjDestruction d = _s.Source(Primitives.Box());
        d.Transform.Position = new Vector3(1f, 2f, 3f);
        // Turned, to show that the push is the centre in the mesh's own axes, not turned with the object.
        d.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        d.CutCascades = 1;
        d.ExplodeForce = 100f;
        // The plane's normal is the first draw of the seeded source.
        int seed = E.Random.Seed;
        // The plane is in the mesh's own coordinates, where the pivot is the origin, so it can be
        // held against piece positions without any transform.
        var plane = new FeverBoard.Platform.Rendering.Plane(E.Random.OnUnitSphere, Vector3.Zero);
        // Winds the random source back so that DestroyMesh draws the same normal again. Without
        // this the cut would use the next draw and the side checks below would test another plane.
        E.Random.Reseed(seed);

        d.DestroyMesh();

        List<SceneObject> pieces = _s.Pieces();
        Assert.Equal(2, pieces.Count);
        for (int i = 0; i < 2; i++)
        {
            Mesh mesh = ShatterScene.MeshOf(pieces[i]);
            // The pieces come in the order they were made: the first lies on the side the normal
            // points to, the second behind it.
            float side = i == 0 ? 1f : -1f;
            // Points made by the cut lie on the plane itself, so rounding may put them a hair on
            // the wrong side.
            Assert.All(mesh.Positions, p => Assert.True(side * plane.GetDistanceToPoint(p) >= -1e-5f, $"piece {i} has {p} on the wrong side"));
            Assert.Empty(MeshGeometry.OpenEdges(mesh.Positions, MeshGeometry.SubMeshes(mesh), 1e-4f));
            Rigidbody rb = pieces[i].GetComponent<Rigidbody>()!;
            Vector3 centre = mesh.Bounds.Center;
            // Keeps the push checks from passing on nothing: a centre at the pivot would give a
            // force of zero.
            Assert.True(side * Vector3.Dot(centre, plane.Normal) > 0.05f, $"piece {i} centre {centre}");
            // A force for the next step, at the source's position, so it also turns the piece.
            Assert.Equal(centre * 100f, rb.PendingForce);
            // Torque is lever arm times force: the arm runs from the piece's centre of mass to the
            // source's position, where the force acts.
            Assert.Equal(Vector3.Cross(d.Transform.Position - rb.WorldCenterOfMass, centre * 100f), rb.PendingTorque);
        }

        _s.Host.Frame(0.02f);
        // Applied once: one step's worth of push, then only gravity acts.
        foreach (SceneObject piece in pieces)
        {
            Rigidbody rb = piece.GetComponent<Rigidbody>()!;
            Assert.Equal(Vector3.Zero, rb.PendingForce);
            // Gravity acts in the same step, so its share, about -0.196 m/s, is taken off to leave
            // the push alone.
            Vector3 push = rb.Velocity - new Vector3(0f, -9.81f * 0.02f, 0f);
            // With a mass of 1, force times step time is the speed gained: a centre 0.25 from the
            // pivot gives a force of 25 and so 0.5 m/s.
            Vector3 expected = ShatterScene.MeshOf(piece).Bounds.Center * 100f * 0.02f;
            Assert.True(Vector3.Distance(expected, push) < 0.1f * expected.Length(), $"{push} is not about {expected}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoCascadeGivesOneUnchangedCopyThatSharesNoArrayWithTheSourceAndStillDestroysTheSource(int cascades)
    {
        Mesh source = Primitives.Cylinder(0.22f, 3f);
        CObjDestruction d = _s.Source(source);
        // Zero and a negative count must end alike: no cut, and one piece holding the whole mesh.
        d.CutCascades = cascades;

        d.DestroyMesh();

        Mesh copy = ShatterScene.MeshOf(Assert.Single(_s.Pieces()));
        Assert.Equal(source.Positions, copy.Positions);
        Assert.Equal(source.Normals, copy.Normals);
        Assert.Equal(source.TextureCoordinates, copy.TextureCoordinates);
        Assert.Equal(source.GetTriangles(0), copy.GetTriangles(0));
        // Equal contents are not enough: with a shared array, a later change to the copy would
        // show in the source mesh too.
        Assert.NotSame(source.Positions, copy.Positions);
        Assert.NotSame(source.GetTriangles(0), copy.GetTriangles(0));
        // Destruction waits for the frame, so the source is still there when DestroyMesh returns.
        Assert.False(d.SceneObject.IsDestroyed);
        _s.Host.Frame();
        Assert.True(d.SceneObject.IsDestroyed);
    }

    [Fact]
    public void PiecesKeepTheSourcesNameMaterialsWorldPlacementAndLocalScaleOnLayerEightAndGoAfterThreeToFiveSeconds()
    {
        SceneObject holder = E.CreateObject("Gate");
        holder.Transform.Position = new Vector3(0f, 0f, 40f);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // A scaled and turned parent makes local and world values differ, so a mix-up of the two
        // would show in the checks below.
        holder.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Mesh mesh = Primitives.Cylinder(0.22f, 3f);
        mesh.Name = "Post mesh";
        CObjDestruction d = _s.Source(mesh, "PostL", parent: holder.Transform);
        d.Transform.LocalPosition = new Vector3(-2.5f, 1.5f, 0f);
        d.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
        Material[] materials = d.GetComponent<MeshRenderer>()!.SharedMaterials;
        d.CutCascades = 2;
        Vector3 position = d.Transform.Position;
        Quaternion rotation = d.Transform.Rotation;

        d.DestroyMesh();

        // The list is kept for the lifetime checks, because Pieces() leaves out destroyed objects
        // and could not show that they went.
        List<SceneObject> pieces = _s.Pieces();
        // Each cascade doubles the count: 1, 2, 4.
        Assert.Equal(4, pieces.Count);
        foreach (SceneObject piece in pieces)
        {
            Assert.Equal("PostL", piece.Name);
            Assert.Null(piece.Transform.Parent);
            Assert.Equal(8, piece.Layer);
            Assert.Equal(position, piece.Transform.Position);
            Assert.Equal(rotation, piece.Transform.Rotation);
            // Only the local scale is copied. The holder's factor of 2 is lost with the parent, so
            // the piece has (1, 0.5, 1) and not (2, 1, 2).
            Assert.Equal(new Vector3(1f, 0.5f, 1f), piece.Transform.LocalScale);
            Assert.Equal(materials, piece.GetComponent<MeshRenderer>()!.SharedMaterials);
            Assert.Equal("Post mesh", ShatterScene.MeshOf(piece).Name);
            Assert.True(piece.GetComponent<MeshCollider>()!.Convex);
            Assert.Equal(1f, piece.GetComponent<Rigidbody>()!.Mass);
        }

        // 2.98 s of scaled time, then past 5 s.
        _s.Host.Run(149, 0.02f);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed, "a piece went before 3 s"));
        // 149 + 102 = 251 frames of 0.02 s make 5.02 s.
        _s.Host.Run(102, 0.02f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed, "a piece outlived 5 s"));
    }

    [Fact]
    public void TheSourceColliderIsDisabledBeforeAnyPieceExistsAndNoColliderIsFine()
    {
        // The rider's trigger overlapping the post: the post collider's exit is delivered the moment it is disabled.
        SceneObject rider = E.CreateObject("Rider");
        BoxCollider zone = rider.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2f, 4f, 2f);
        zone.IsTrigger = true;
        rider.AddComponent<Rigidbody>().IsKinematic = true;
        ExitProbe probe = rider.AddComponent<ExitProbe>();
        probe.Scene = _s;
        CObjDestruction post = _s.Source(Primitives.Cylinder(0.22f, 3f), collider: true);
        // The overlap has to be seen in one frame first; without an enter there would be no exit
        // to deliver.
        _s.Host.Frame(0.02f);
        Assert.True(probe.Entered, "the fixture's trigger never saw the post");

        post.DestroyMesh();

        // The probe starts at -1, so 0 proves both that the exit arrived and that no piece existed
        // by then.
        Assert.Equal(0, probe.PiecesAtExit);
        Assert.False(post.m_Collider!.Enabled);
        // CutCascades is left at its default here; eight pieces mean three cascades.
        Assert.Equal(8, _s.Pieces().Count);

        // And a post without any collider shatters all the same.
        CObjDestruction bare = _s.Source(Primitives.Box(), "Bare");
        Assert.Null(bare.m_Collider);
        bare.DestroyMesh();
        // The first post's eight pieces are still alive, so the count is 8 + 8.
        Assert.Equal(16, _s.Pieces().Count);
    }

    public static TheoryData<string> BrokenSources => new() { "no mesh filter", "no mesh", "no renderer", "short normals", "short texture coordinates" };

    [Theory]
    [MemberData(nameof(BrokenSources))]
    public void ASourceThatCannotBeCutThrowsAClearErrorAndChangesNothing(string fault)
    {
        CObjDestruction d = _s.Source(Primitives.Box(), "Broken", collider: true);
        Mesh mesh = d.GetComponent<MeshFilter>()!.Mesh!;
        switch (fault)
        {
            case "no mesh filter":
                // Removed at once, not at the end of the frame, so that DestroyMesh already finds
                // it missing.
                E.DestroyImmediate(d.GetComponent<MeshFilter>());
                break;
            case "no mesh":
                d.GetComponent<MeshFilter>()!.Mesh = null;
                break;
            case "no renderer":
                E.DestroyImmediate(d.GetComponent<MeshRenderer>());
                break;
            case "short normals":
                // One normal fewer than there are positions is enough to make the mesh unfit.
                mesh.Normals = mesh.Normals[1..];
                break;
            default:
                mesh.TextureCoordinates = [];
                break;
        }

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(d.DestroyMesh);

        Assert.Contains("'Broken'", error.Message, StringComparison.Ordinal);
        // The collider is normally switched off early in a shattering, so finding it enabled shows
        // that the checks ran before that step.
        Assert.True(d.m_Collider!.Enabled);
        Assert.Empty(_s.Pieces());
        // A destruction would only show after a frame; without this one the next check would pass
        // even if the source had been marked to go.
        _s.Host.Frame();
        Assert.False(d.SceneObject.IsDestroyed);
    }

    [Fact]
    public void APlaneThatMissesTheMeshLeavesAnEmptyPieceThatIsNotPushedAndGoesLikeTheOthers()
    {
        // Far from its pivot, the mesh is all on one side of almost every plane through the pivot.
        Mesh far = Primitives.Box();
        far.Positions = [.. far.Positions.Select(p => p + new Vector3(20f, 0f, 0f))];
        CObjDestruction d = _s.Source(far);
        d.CutCascades = 1;

        d.DestroyMesh();

        List<SceneObject> pieces = _s.Pieces();
        Assert.Equal(2, pieces.Count);
        SceneObject empty = Assert.Single(pieces, p => ShatterScene.MeshOf(p).Positions.Length == 0);
        Assert.Equal(default, ShatterScene.MeshOf(empty).Bounds);
        // The push is the bounds' centre times the force, and empty bounds have their centre at
        // zero.
        Assert.Equal(Vector3.Zero, empty.GetComponent<Rigidbody>()!.PendingForce);
        _s.Host.Run(251, 0.02f);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }

    /// <summary>Counts the shattered pieces at the moment the post's collider leaves the trigger.</summary>
    private sealed class ExitProbe : Component
    {
        public ShatterScene? Scene;

        public bool Entered { get; private set; }

        /// <summary>
        /// Stays at -1 until an exit arrives, which tells "no exit" from "exit with no pieces".
        /// </summary>
        public int PiecesAtExit { get; private set; } = -1;

        protected internal override void OnVolumeEnter(Collider other) => Entered = true;

        protected internal override void OnVolumeExit(Collider other) => PiecesAtExit = Scene!.Pieces().Count;
    }
}
