using System.Numerics;
using FeverBoard.Platform.Rendering;

namespace FeverBoard.Platform.Tests.Rendering;

public sealed class PrimitivesTests
{
    public static TheoryData<PrimitiveShape, Vector3> Shapes => new()
    {
        { PrimitiveShape.Box, new Vector3(2f, 1f, 3f) },
        { PrimitiveShape.RoundedBox, new Vector3(2f, 1f, 3f) },
        { PrimitiveShape.Sphere, new Vector3(1f, 1f, 1f) },
        { PrimitiveShape.Cylinder, new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Capsule, new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Cone, new Vector3(1f, 2f, 1f) },
        { PrimitiveShape.Plane, new Vector3(2f, 0f, 3f) },
        { PrimitiveShape.Prism, new Vector3(1f, 1f, 2f) },
    };

    private static Mesh Build(PrimitiveShape shape) => new PrimitiveRecipe
    {
        Shape = shape,
        Size = shape is PrimitiveShape.Plane ? new Vector3(2f, 0f, 3f) : new Vector3(2f, 1f, 3f),
        Radius = 0.5f,
        Height = 2f,
        CornerRadius = 0.2f,
        Segments = 16,
        Rings = 8,
    }.Build();

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_primitive_is_centred_has_unit_normals_uvs_in_range_and_the_expected_size(PrimitiveShape shape, Vector3 size)
    {
        Mesh mesh = Build(shape);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Positions.Length, mesh.TextureCoordinates.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.TextureCoordinates, uv => Assert.True(uv.X is >= -1e-5f and <= 1.00001f && uv.Y is >= -1e-5f and <= 1.00001f, $"uv {uv}"));
        Assert.True(Vector3.Distance(Vector3.Zero, mesh.Bounds.Center) < 1e-4f, $"centre {mesh.Bounds.Center}");
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-3f, $"size {mesh.Bounds.Size}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_way_its_normals_point(PrimitiveShape shape, Vector3 size)
    {
        _ = size;
        Mesh mesh = Build(shape);
        int[] t = mesh.GetTriangles(0);
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = mesh.Positions[t[i]], b = mesh.Positions[t[i + 1]], c = mesh.Positions[t[i + 2]];
            // Clockwise seen from the front, left-handed: (b - a) x (c - a) points out. The renderer culls by this rule.
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"triangle {i / 3} of {shape} faces inward");
        }
    }

    [Theory]
    // Unset segments take the shape's own default; a rounded box's edges need few steps, and its vertex count grows
    // with their square on six faces (16 steps made 6936 vertices for one bar).
    [InlineData(PrimitiveShape.RoundedBox, 0, 600)]
    [InlineData(PrimitiveShape.RoundedBox, 50, 1944)]
    [InlineData(PrimitiveShape.Sphere, 0, 25 * 17)]
    [InlineData(PrimitiveShape.Prism, 0, (2 * (1 + 6)) + (6 * 4))]
    public void Unset_or_excessive_segments_give_sensible_meshes(PrimitiveShape shape, int segments, int vertices) =>
        Assert.Equal(vertices, new PrimitiveRecipe { Shape = shape, Segments = segments }.Build().Positions.Length);

    // A hill is a dome standing on the ground: a vertex below its base would poke through the floor, a face turned in
    // would leave it hollow from outside.
    [Fact]
    public void A_dome_is_the_upper_half_of_its_sphere_and_faces_out()
    {
        Mesh dome = Primitives.Dome(2f, 8, 3);

        Assert.All(dome.Positions, p => Assert.InRange(p.Y, -1e-5f, 2.00001f));
        Assert.All(dome.Positions, p => Assert.Equal(2f, p.Length(), 3));
        Assert.True(Vector3.Distance(new Vector3(4f, 2f, 4f), dome.Bounds.Size) < 1e-3f, $"size {dome.Bounds.Size}");
        int[] t = dome.GetTriangles(0);
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = dome.Positions[t[i]], b = dome.Positions[t[i + 1]], c = dome.Positions[t[i + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    // A star whose dents came out at the point radius would read as a polygon: the shape a colour-blind player
    // tells the gates apart by would be lost.
    [Fact]
    public void A_star_alternates_its_points_and_dents_and_its_faces_look_along_z()
    {
        Mesh star = Primitives.Prism(5, 1f, 0.2f, innerRadius: 0.4f);
        float[] radii = [.. star.Positions.Where((p, i) => star.Normals[i] == -Vector3.UnitZ && p.X * p.X + p.Y * p.Y > 0f)
            .Select(p => MathF.Round(new Vector2(p.X, p.Y).Length(), 3))];

        Assert.Equal([1f, 0.4f, 1f, 0.4f, 1f, 0.4f, 1f, 0.4f, 1f, 0.4f], radii);
        Assert.Equal(1f, star.Bounds.Max.Y, 3);
        Assert.Equal(0.2f, star.Bounds.Size.Z, 3);
    }
}
