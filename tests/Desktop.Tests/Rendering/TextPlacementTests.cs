using System.Numerics;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Tests.Rendering;

/// <summary>A 3D text reads left to right and upright for a camera looking along the text's forward.</summary>
public sealed class TextPlacementTests
{
    [Theory]
    // A label facing a camera that looks along +Z, and the same pair turned half way round.
    [InlineData(0f)]
    [InlineData(135f)]
    public void Later_glyphs_are_right_of_earlier_ones_and_the_top_of_a_line_is_up(float yaw)
    {
        Quaternion turn = Euler.ToQuaternion(new Vector3(0f, yaw, 0f));
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn);
        Matrix4x4 text = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(forward * 5f);
        Matrix4x4 vp = ViewMatrices.View(Vector3.Zero, turn) * ViewMatrices.Perspective(60f, 0.5f, 0.3f, 100f);
        // A line 64 font pixels high and 200 wide, centred.
        Matrix4x4 glyphs = TextDrawer.GlyphToWorld(100f, 64f, 1f, text);

        Vector3 Screen(float x, float y) => ViewMatrices.ToNdc(Vector3.Transform(new Vector3(x, y, -1f), glyphs), vp);

        Vector3 start = Screen(0f, 32f), end = Screen(200f, 32f), top = Screen(100f, 0f), middle = Screen(100f, 32f);
        Assert.True(end.X > start.X, "text must read left to right");
        Assert.True(top.Y > middle.Y, "the top of a line must be up");
        Assert.Equal(0f, middle.X, 4);
        Assert.Equal(0f, middle.Y, 4);
        // rlgl's z of -1 lands in the text's plane, not a unit in front of it.
        Assert.Equal(5f, Vector3.Dot(Vector3.Transform(new Vector3(100f, 32f, -1f), glyphs), forward), 4);
    }
}
