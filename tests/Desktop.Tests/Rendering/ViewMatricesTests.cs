using System.Numerics;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Tests.Rendering;

/// <summary>The mirror from our left-handed world into OpenGL's frame, checked where it shows on screen.</summary>
public sealed class ViewMatricesTests
{
    public static TheoryData<Vector3, Vector3> Cameras => new()
    {
        // Looking along +Z from the origin, as the game's cameras do.
        { Vector3.Zero, Vector3.Zero },
        // Turned 90 degrees about Y (forward becomes +X, right becomes -Z) and tilted down.
        { new Vector3(3f, 2f, -4f), new Vector3(20f, 90f, 0f) },
        // Rolled and turned around.
        { new Vector3(-1f, 5f, 10f), new Vector3(-10f, 180f, 15f) },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void The_cameras_right_and_up_land_right_and_up_on_screen(Vector3 position, Vector3 euler)
    {
        Quaternion rotation = Euler.ToQuaternion(euler);
        Matrix4x4 vp = ViewMatrices.View(position, rotation) * ViewMatrices.Perspective(60f, 0.5f, 0.3f, 100f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 right = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 ahead = position + (forward * 10f);

        Vector3 centre = ViewMatrices.ToNdc(ahead, vp);
        Assert.Equal(0f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.True(ViewMatrices.ToNdc(ahead + right, vp).X > 0.05f, "a point on the camera's right must be right of centre");
        Assert.True(ViewMatrices.ToNdc(ahead + up, vp).Y > 0.05f, "a point above must be above centre");
        Assert.True(ViewMatrices.ToNdc(position + (forward * 50f), vp).Z > centre.Z, "farther points must be deeper");
        Assert.InRange(centre.Z, -1f, 1f);
    }

    [Fact]
    public void A_face_turned_to_the_camera_stays_clockwise_on_screen()
    {
        // The near face of a box in front of the camera, wound clockwise as the camera sees it (left-handed front).
        Matrix4x4 vp = ViewMatrices.View(Vector3.Zero, Quaternion.Identity) * ViewMatrices.Perspective(60f, 1f, 0.3f, 100f);
        Vector3 a = ViewMatrices.ToNdc(new Vector3(-1f, -1f, 5f), vp);
        Vector3 b = ViewMatrices.ToNdc(new Vector3(-1f, 1f, 5f), vp);
        Vector3 c = ViewMatrices.ToNdc(new Vector3(1f, 1f, 5f), vp);
        float signedArea = ((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y));
        // Negative area is clockwise in OpenGL's y-up screen: the renderer must cull OpenGL's front faces.
        Assert.True(signedArea < 0f);
    }
}
