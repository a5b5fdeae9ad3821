using System.Numerics;
using FeverBoard.Desktop.Rendering;

namespace FeverBoard.Desktop.Tests.Rendering;

public sealed class FrustumTests
{
    // A camera at the origin looking along +Z, 60 degrees high, square picture, near 0.3, far 100.
    private static readonly Frustum View = new(
        ViewMatrices.View(Vector3.Zero, Quaternion.Identity) * ViewMatrices.Perspective(60f, 1f, 0.3f, 100f));

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    // Behind the camera: a culler that ignores the mirror would keep it and drop what is in front.
    [InlineData(0f, 0f, -10f, 0.5f, false)]
    [InlineData(-20f, 0f, 10f, 1f, false)]
    [InlineData(20f, 0f, 10f, 1f, false)]
    [InlineData(0f, 20f, 10f, 1f, false)]
    // Its centre is outside on the right, but its radius reaches in.
    [InlineData(6.5f, 0f, 10f, 1.5f, true)]
    [InlineData(0f, 0f, 120f, 5f, false)]
    // Around the camera itself.
    [InlineData(0f, 0f, 0f, 2f, true)]
    public void Spheres_are_kept_when_any_part_can_be_seen(float x, float y, float z, float radius, bool visible) =>
        Assert.Equal(visible, View.Intersects(new Vector3(x, y, z), radius));
}
