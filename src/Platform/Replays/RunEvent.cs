namespace FeverBoard.Platform.Replays;

/// <summary>What besides the pointer reached a run from outside, and must reach its replay at the same frame.</summary>
public enum RunEventKind
{
    /// <summary>The screen took a new size (a resized window, fullscreen): widgets and pointer rays follow it.</summary>
    Screen,

    /// <summary>The game was hidden (the window minimised): the social SDK's hide callback pauses it.</summary>
    Hidden,

    /// <summary>The game was shown again.</summary>
    Shown,
}

/// <summary>
/// Before frame <paramref name="Frame"/> runs, <paramref name="Kind"/> happened; a screen event carries the new
/// <paramref name="Width"/> and <paramref name="Height"/> in pixels.
/// </summary>
public readonly record struct RunEvent(long Frame, RunEventKind Kind, int Width = 0, int Height = 0);
