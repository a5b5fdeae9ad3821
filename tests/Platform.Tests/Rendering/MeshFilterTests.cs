/*
 * Checks which mesh a MeshFilter hands back for a camera position and the centre and radius of its
 * bounds. The Filter helper sets both meshes and the far distance on a new object of the test's
 * own engine, and the tests then compare what MeshFor returns by reference.
 */
using System.Numerics;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Rendering;

/// <summary>Which of a filter's two copies of its mesh a camera at some distance gets.</summary>
public sealed class MeshFilterTests : IDisposable
{
    private readonly Engine _engine = new(1);

    /// <summary>
    /// Assert.Same compares references, so the near and far mesh must be two separate instances.
    /// </summary>
    private static readonly Mesh NearMesh = Primitives.Sphere(0.5f, 12, 8);
    private static readonly Mesh FarMeshCopy = Primitives.Sphere(0.5f, 5, 3);

    public void Dispose() => _engine.Dispose();

    private MeshFilter Filter(Mesh? far, float farDistance)
    {
        MeshFilter filter = _engine.CreateObject("Stretch").AddComponent<MeshFilter>();
        filter.Mesh = NearMesh;
        filter.FarMesh = far;
        filter.FarDistance = farDistance;
        return filter;
    }

    [Theory]
    // The distance is from the camera to the bounds' surface: the centre 12 away with a radius of 2 is 10 off.
    [InlineData(11.9f, false)]
    [InlineData(12f, false)]
    [InlineData(12.1f, true)]
    [InlineData(500f, true)]
    public void The_far_copy_is_drawn_once_the_camera_is_beyond_the_far_distance_of_the_bounds(float fromCentre, bool far)
    {
        MeshFilter filter = Filter(FarMeshCopy, farDistance: 10f);

        // The limit itself still counts as near: 12 - 2 = 10 is not beyond 10, while 12.1 - 2 =
        // 10.1 is.
        Mesh? drawn = filter.MeshFor(new Vector3(0f, 0f, fromCentre), Vector3.Zero, radius: 2f);

        Assert.Same(far ? FarMeshCopy : NearMesh, drawn);
    }

    [Fact]
    public void Without_a_far_copy_the_mesh_is_drawn_at_any_distance() =>
        Assert.Same(NearMesh, Filter(null, farDistance: 10f).MeshFor(new Vector3(0f, 0f, 1e6f), Vector3.Zero, 1f));

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_far_distance_below_zero_or_not_finite_is_refused_and_the_old_one_kept(float bad)
    {
        MeshFilter filter = Filter(FarMeshCopy, farDistance: 10f);

        Assert.Throws<ArgumentOutOfRangeException>(() => filter.FarDistance = bad);
        // The setter has to throw before it stores, or the 10 set through the helper would be
        // gone.
        Assert.Equal(10f, filter.FarDistance);
    }
}
