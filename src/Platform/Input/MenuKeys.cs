namespace FeverBoard.Platform.Input;

/// <summary>The keys a menu answers to, as flags of the keys that went down in one frame.</summary>
[Flags]
public enum MenuKeys
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,

    /// <summary>Enter on a keyboard.</summary>
    Confirm = 16,

    /// <summary>Backspace on a keyboard (Escape closes the window).</summary>
    Back = 32,
}

/// <summary>Gives the menu keys that went down before frame <c>frame</c>; polled once per frame with the pointer.</summary>
public interface IMenuKeySource
{
    /// <summary>The keys that went down since the last poll.</summary>
    MenuKeys Poll(long frame);
}
