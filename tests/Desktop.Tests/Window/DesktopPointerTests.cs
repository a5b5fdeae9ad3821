/*
 * Feeds DesktopPointer hand-made frames of mouse and arrow-key input and checks the PointerSample
 * returned for each. One pointer lives through a whole test, so the order of the Step calls
 * matters: a press in one call decides how the next is read. Window y runs down from the top,
 * while expected positions are viewport pixels counted up from the bottom left.
 */
using System.Numerics;
using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Input;

namespace FeverBoard.Desktop.Tests.Window;

public sealed class DesktopPointerTests
{
    // A wide window: the viewport starts 370 px from the left edge.
    private static readonly PixelRect Viewport = new(370, 0, 540, 1170);
    private readonly DesktopPointer _pointer = new();

    /// <summary>
    /// The default position is the viewport's centre: 640 - 370 = 270 across and 1170 - 585 = 585
    /// up.
    /// </summary>
    private PointerSample Step(bool down = false, bool up = false, bool held = false, float x = 640f, float y = 585f, bool upKey = false, bool downKey = false) =>
        _pointer.Next(new RawInput(down, up, held, new Vector2(x, y), upKey, downKey), Viewport, 0.1f);

    [Fact]
    public void Press_hold_release_in_viewport_pixels()
    {
        Assert.Equal(new PointerSample(true, true, false, new Vector2(270, 585)), Step(down: true, held: true));
        // 650 - 370 = 280 and 1170 - 685 = 485.
        Assert.Equal(new PointerSample(false, true, false, new Vector2(280, 485)), Step(held: true, x: 650, y: 685));
        Assert.Equal(new PointerSample(false, false, true, new Vector2(280, 485)), Step(up: true, x: 650, y: 685));
    }

    [Fact]
    public void A_click_within_one_frame_is_reported_as_press_and_release()
    {
        PointerSample s = Step(down: true, up: true);
        Assert.True(s.WentDown);
        Assert.True(s.WentUp);
        Assert.False(s.Held);
    }

    [Fact]
    public void A_press_on_the_bars_is_not_a_finger()
    {
        Assert.False(Step(down: true, held: true, x: 100).WentDown);
        // A press that was refused must not produce a release either.
        Assert.False(Step(up: true, x: 100).WentUp);
    }

    [Fact]
    public void A_drag_that_leaves_the_viewport_is_held_at_its_edge()
    {
        Step(down: true, held: true);
        // The raw position maps to (-370, 1220), which is clamped to the top left corner.
        Assert.Equal(new Vector2(0, 1170), Step(held: true, x: 0, y: -50).Position);
    }

    [Fact]
    public void Arrow_keys_drag_from_the_centre_and_release_when_let_go()
    {
        // The first frame only presses at the centre; movement starts with the second.
        PointerSample press = Step(upKey: true);
        Assert.Equal(new PointerSample(true, true, false, new Vector2(270, 585)), press);
        PointerSample moved = Step(upKey: true);
        // 0.6 viewport heights per second for 0.1 s.
        Assert.Equal(585f + (0.06f * 1170f), moved.Position.Y, 3);
        Assert.True(moved.Held);
        PointerSample release = Step();
        Assert.True(release.WentUp);
        Assert.Equal(moved.Position, release.Position);
    }

    [Fact]
    public void The_mouse_is_ignored_during_an_arrow_drag_and_the_arrows_during_a_press()
    {
        Step(downKey: true);
        Assert.False(Step(down: true, held: true, downKey: true).WentDown);
        // The arrow is let go while the mouse button is still held, and the drag ends all the
        // same.
        Assert.True(Step(held: true).WentUp);
        Assert.True(Step(held: false).Equals(new PointerSample(false, false, false, new Vector2(270, 585))));
        Assert.True(Step(down: true, held: true).WentDown);
        PointerSample withKey = Step(held: true, upKey: true);
        Assert.Equal(new Vector2(270, 585), withKey.Position);
        Assert.False(withKey.WentDown);
    }
}
