namespace FeverBoard.Platform.Input;

/// <summary>The game's buttons beside the pointer, from the keyboard or a gamepad.</summary>
[Flags]
public enum GameButtons
{
    None = 0,

    /// <summary>A pad's A (cross), or Enter: starts the ride and presses the focused card button.</summary>
    Confirm = 1,

    /// <summary>A pad's Start, Esc or P: opens and closes the pause card.</summary>
    Pause = 2,

    /// <summary>
    /// The d-pad up, or the up arrow: a pad's moves the focus between card buttons (the stick drags the pose, not
    /// this); the keyboard's steers the pose, and moves through a panel that takes the buttons.
    /// </summary>
    Up = 4,

    Down = 8,

    Left = 16,

    Right = 32,

    /// <summary>A pad's B (circle), or Backspace: closes what a card opened, as Esc does on the pause card.</summary>
    Back = 64,
}

/// <summary>
/// The buttons as a backend saw them for one frame: those held on the keyboard, those held on a pad, the pad's
/// pose axis (the left stick and d-pad up/down, after the dead zone, -1 to 1, up positive), and whether the window
/// has lost the focus. A pad's presses and a keyboard's are told apart so prompts can show the pad's glyphs.
/// </summary>
public readonly record struct ButtonSample(GameButtons Keys, GameButtons Pad, float Axis, bool Unfocused)
{
    /// <summary>Nothing held, the window focused.</summary>
    public static ButtonSample Idle => default;
}

/// <summary>Where the engine takes the buttons from each frame: a window's keyboard and pads, or a script.</summary>
public interface IButtonSource
{
    /// <summary>The buttons for the frame about to run.</summary>
    ButtonSample Poll(long frame);
}

/// <summary>The buttons of the current frame, read by game code: what is held and what went down this frame.</summary>
public sealed class ButtonInput
{
    private GameButtons _held;
    private bool _hadFocus;

    /// <summary>The source polled at frame step 1; null means no buttons at all.</summary>
    public IButtonSource? Source { get; set; }

    /// <summary>The sample of this frame.</summary>
    public ButtonSample Current { get; private set; }

    /// <summary>Buttons held this frame, on the keyboard or a pad.</summary>
    public GameButtons Held => _held;

    /// <summary>Buttons that went down this frame.</summary>
    public GameButtons WentDown { get; private set; }

    /// <summary>A pad button went down this frame: the player now plays with a pad.</summary>
    public bool PadPressed { get; private set; }

    /// <summary>The buttons that went down this frame on a pad (not on the keyboard).</summary>
    public GameButtons PadWentDown { get; private set; }

    /// <summary>
    /// Set by game code while a panel reads the buttons itself (a grid the arrows and the d-pad move through): the
    /// shared focus and the ride's start leave them to it, and neither the arrows nor the pad's axis steer the pose.
    /// </summary>
    public bool Taken { get; set; }

    /// <summary>
    /// The window lost the focus just before this frame, having had it: a window that opens behind another (or on
    /// a display without a window manager) has lost nothing.
    /// </summary>
    public bool FocusLost { get; private set; }

    /// <summary>
    /// Swallows this frame's presses: a panel that acted on them (closed, picked) leaves none to what reads the
    /// buttons after it in the frame. What is held, and whether a pad was pressed, stay.
    /// </summary>
    public void Consume()
    {
        WentDown = GameButtons.None;
        PadWentDown = GameButtons.None;
    }

    /// <summary>Whether <paramref name="button"/> went down this frame.</summary>
    public bool Pressed(GameButtons button) => (WentDown & button) != 0;

    internal void BeginFrame(long frame)
    {
        ButtonSample before = Current;
        ButtonSample s = Source?.Poll(frame) ?? default;
        Current = s;
        GameButtons held = s.Keys | s.Pad;
        WentDown = held & ~_held;
        PadWentDown = s.Pad & ~before.Pad;
        PadPressed = PadWentDown != GameButtons.None;
        FocusLost = s.Unfocused && _hadFocus;
        _hadFocus = !s.Unfocused;
        _held = held;
    }
}

/// <summary>
/// Buttons that follow a list of changes by frame, each holding until the next: a test's pad, or a recording's.
/// </summary>
public sealed class ScriptedButtons : IButtonSource
{
    private readonly IReadOnlyList<ButtonChange> _changes;
    private int _next;
    private ButtonSample _current;

    /// <param name="changes">The changes in frame order.</param>
    public ScriptedButtons(IReadOnlyList<ButtonChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        for (int i = 1; i < changes.Count; i++)
        {
            if (changes[i].Frame < changes[i - 1].Frame)
            {
                throw new ArgumentException($"The button change at index {i} (frame {changes[i].Frame}) comes before the one ahead of it.", nameof(changes));
            }
        }
        _changes = changes;
    }

    public ButtonSample Poll(long frame)
    {
        while (_next < _changes.Count && _changes[_next].Frame <= frame)
        {
            _current = _changes[_next++].Sample;
        }
        return _current;
    }
}

/// <summary>From frame <paramref name="Frame"/> on, the buttons are <paramref name="Sample"/>.</summary>
public readonly record struct ButtonChange(long Frame, ButtonSample Sample);
