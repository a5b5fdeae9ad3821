using System.Numerics;

namespace FeverBoard.Platform.Input;

/// <summary>
/// A held drag that an axis steers (the arrow keys, a pad's stick): a finger pressed at the centre of the screen
/// that moves up or down at <see cref="Speed"/> screen heights a second at full deflection, kept on the screen.
/// </summary>
public struct AxisDrag
{
    /// <summary>Drag speed in screen heights per second at full deflection: a brisk swipe of the mouse.</summary>
    public const float Speed = 0.6f;

    private Vector2 _position;

    /// <summary>The finger's place now.</summary>
    public readonly Vector2 Position => _position;

    /// <summary>Puts the finger down at the centre of a screen of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public void Begin(float width, float height) => _position = new Vector2(width * 0.5f, height * 0.5f);

    /// <summary>Moves the finger by <paramref name="axis"/> (-1 to 1, up positive) for <paramref name="deltaSeconds"/>.</summary>
    public void Step(float axis, float height, float deltaSeconds) =>
        _position.Y = Math.Clamp(_position.Y + (Math.Clamp(axis, -1f, 1f) * Speed * height * deltaSeconds), 0f, height);
}

/// <summary>
/// Puts a pad's pose axis (the left stick and d-pad up/down) on the pointer, as the arrow keys are: while the inner
/// pointer is up, a deflected axis presses at the centre of the screen and drags up or down; the inner pointer is
/// ignored during such a drag and the axis during its press, so the game sees one press, hold and release at a time.
/// Reads the engine's buttons of the frame, which are polled before the pointer.
/// </summary>
public sealed class PadPointer : IPointerSource
{
    private readonly ButtonInput _buttons;
    private readonly Screen _screen;
    private readonly Func<float> _deltaSeconds;
    private AxisDrag _drag;
    private bool _dragging;

    /// <param name="inner">The pointer otherwise (a window's mouse, a script); null for none.</param>
    /// <param name="buttons">The engine's buttons.</param>
    /// <param name="screen">The engine's screen, which the drag stays on.</param>
    /// <param name="deltaSeconds">The real seconds of the frame about to run.</param>
    public PadPointer(IPointerSource? inner, ButtonInput buttons, Screen screen, Func<float> deltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(deltaSeconds);
        Inner = inner;
        _buttons = buttons;
        _screen = screen;
        _deltaSeconds = deltaSeconds;
    }

    /// <summary>The pointer otherwise.</summary>
    public IPointerSource? Inner { get; set; }

    /// <summary>Whether the axis may start a drag now (one under way runs on to its release); null for always.</summary>
    public Func<bool>? Steers { get; init; }

    public PointerSample Poll(long frame)
    {
        PointerSample inner = Inner?.Poll(frame) ?? default;
        float axis = _buttons.Current.Axis;
        if (_dragging)
        {
            if (axis == 0f)
            {
                _dragging = false;
                return new PointerSample(false, false, true, _drag.Position);
            }
            _drag.Step(axis, _screen.Height, _deltaSeconds());
            return new PointerSample(false, true, false, _drag.Position);
        }
        if (axis != 0f && (Steers?.Invoke() ?? true) && !inner.Held && !inner.WentDown && !inner.WentUp)
        {
            _dragging = true;
            _drag.Begin(_screen.Width, _screen.Height);
            return new PointerSample(true, true, false, _drag.Position);
        }
        return inner;
    }
}
