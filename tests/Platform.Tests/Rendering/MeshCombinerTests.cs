using System.Numerics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Platform.Tests.Rendering;

/// <summary>Copies of meshes merged into one: each where its matrix puts it, lit as its own shape, in its own colour.</summary>
public sealed class MeshCombinerTests
{
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved and turned", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f) },
        { "flattened", Matrix4x4.CreateScale(3f, 0.4f, 1f) * Matrix4x4.CreateRotationX(0.5f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 2f, 0f) },
        { "mirrored and stretched", Matrix4x4.CreateScale(2f, -0.5f, 1f) * Matrix4x4.CreateRotationZ(0.3f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_placed_copy_faces_outward_with_normals_square_to_its_surface(string placement, Matrix4x4 world)
    {
        var combiner = new MeshCombiner();
        combiner.Add(Primitives.Sphere(0.5f, 12, 8), world, Color.White);
        Mesh merged = combiner.Build("sphere")!;

        int[] t = merged.GetTriangles(0);
        Vector3 centre = Vector3.Transform(Vector3.Zero, world);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = merged.Positions[t[i]], b = merged.Positions[t[i + 1]], c = merged.Positions[t[i + 2]];
            // Clockwise seen from the front: (b - a) x (c - a) points out of the sphere, away from its centre.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, ((a + b + c) / 3f) - centre) > 0f, $"{placement}: triangle {i / 3} faces inward");
            // The carried normals lean the way the placed surface does, not the way the unplaced one did.
            var carried = Vector3.Normalize(merged.Normals[t[i]] + merged.Normals[t[i + 1]] + merged.Normals[t[i + 2]]);
            Assert.True(Vector3.Dot(face, carried) > 0.85f, $"{placement}: triangle {i / 3} faces {face} but its normals say {carried}");
        }
    }

    [Fact]
    public void Copies_keep_their_own_colours_and_their_own_triangles()
    {
        var combiner = new MeshCombiner();
        Mesh box = Primitives.Box();
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        combiner.Add(box, Matrix4x4.Identity, red);
        combiner.Add(box, Matrix4x4.CreateTranslation(10f, 0f, 0f), blue);
        Mesh merged = combiner.Build("boxes")!;

        int n = box.Positions.Length;
        Assert.Equal(2 * n, merged.Positions.Length);
        Assert.Equal(merged.Positions.Length, merged.Colors.Length);
        Assert.All(merged.Colors[..n], c => Assert.Equal(red, c));
        Assert.All(merged.Colors[n..], c => Assert.Equal(blue, c));
        int[] t = merged.GetTriangles(0);
        Assert.Equal(2 * box.GetTriangles(0).Length, t.Length);
        // The second box's triangles use its own vertices, all of them at x = 10 ± 0.5.
        Assert.All(t[box.GetTriangles(0).Length..], i => Assert.InRange(merged.Positions[i].X, 9.5f, 10.5f));
        Assert.Equal(new Vector3(5f, 0f, 0f), merged.Bounds.Center);
    }

    [Fact]
    public void Nothing_added_builds_no_mesh() => Assert.Null(new MeshCombiner().Build("empty"));
}
