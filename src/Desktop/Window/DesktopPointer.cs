using System.Numerics;
using FeverBoard.Platform.Input;

namespace FeverBoard.Desktop.Window;

/// <summary>What the window saw of the mouse and the arrow keys since the last frame.</summary>
/// <param name="WentDown">Button 0 went down at least once.</param>
/// <param name="WentUp">Button 0 went up at least once.</param>
/// <param name="Held">Button 0 is down now.</param>
/// <param name="Position">The mouse in window pixels, origin top left, Y down, as the window system reports it.</param>
/// <param name="UpArrow">The up arrow key is down.</param>
/// <param name="DownArrow">The down arrow key is down.</param>
internal readonly record struct RawInput(bool WentDown, bool WentUp, bool Held, Vector2 Position, bool UpArrow, bool DownArrow);

/// <summary>
/// Turns the mouse and the arrow keys into the one pointer the game knows. Button 0 is the finger; positions are
/// mapped into the letter-boxed viewport (origin bottom left, Y up); a press must start inside it (not on a bar),
/// and positions are held inside it. A press and release between two frames is reported as both (the engine shows
/// the release a frame later); raylib itself polls the button once per frame, though, so with it a click shorter
/// than a frame is not seen at all (clicks of 40 ms and more always are). While the mouse is up, holding the up or
/// down arrow acts as a finger pressed at the centre of the viewport that moves up or down; the mouse is ignored
/// during such a drag and the arrows during a mouse press, so the game always sees one press, hold and release at a
/// time.
/// </summary>
internal sealed class DesktopPointer
{
    /// <summary>Arrow-key drag speed in viewport heights per second.</summary>
    public const float ArrowSpeed = AxisDrag.Speed;

    private Mode _mode;
    private AxisDrag _keys;
    private Vector2 _lastPosition;

    private enum Mode
    {
        Idle,
        Mouse,
        Keys,
    }

    /// <summary>The pointer sample for a frame of <paramref name="deltaSeconds"/> in a viewport of <paramref name="viewport"/>.</summary>
    public PointerSample Next(in RawInput raw, PixelRect viewport, float deltaSeconds)
    {
        Vector2 local = LetterBox.ToViewport(raw.Position, viewport);
        Vector2 mouse = LetterBox.Clamp(local, viewport);
        switch (_mode)
        {
            case Mode.Mouse:
                if (raw.WentUp || !raw.Held)
                {
                    _mode = Mode.Idle;
                    return Sample(false, false, true, mouse);
                }
                return Sample(false, true, false, mouse);
            case Mode.Keys:
                if (!(raw.UpArrow || raw.DownArrow))
                {
                    _mode = Mode.Idle;
                    return Sample(false, false, true, _keys.Position);
                }
                _keys.Step((raw.UpArrow ? 1f : 0f) - (raw.DownArrow ? 1f : 0f), viewport.Height, deltaSeconds);
                return Sample(false, true, false, _keys.Position);
            default:
                if (raw.WentDown && LetterBox.Contains(local, viewport))
                {
                    if (raw.WentUp && !raw.Held)
                    {
                        // A click quicker than a frame: report both halves at once.
                        return Sample(true, false, true, mouse);
                    }
                    _mode = Mode.Mouse;
                    return Sample(true, true, false, mouse);
                }
                if ((raw.UpArrow || raw.DownArrow) && !raw.Held)
                {
                    _mode = Mode.Keys;
                    _keys.Begin(viewport.Width, viewport.Height);
                    return Sample(true, true, false, _keys.Position);
                }
                return Sample(false, false, false, raw.Held ? _lastPosition : mouse);
        }
    }

    private PointerSample Sample(bool down, bool held, bool up, Vector2 position)
    {
        _lastPosition = position;
        return new PointerSample(down, held, up, position);
    }
}
