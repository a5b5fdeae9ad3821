namespace FeverBoard.Desktop.Window;

/// <summary>
/// Finds out, before raylib is touched, whether a window can be opened at all: raylib ends in a segmentation fault
/// instead of an error when there is no display.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The sentence printed when no window can be opened.</summary>
    public const string NoDisplayMessage =
        "No display is available for the game window: set DISPLAY (or WAYLAND_DISPLAY) to a running display, or run with --headless.";

    /// <summary>The exit code of a run that could not open its window.</summary>
    public const int NoDisplayExitCode = ExitCodes.Failure;

    /// <summary>Whether the environment names a display; always true on systems without X11 or Wayland.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// Whether a raylib log line (its unformatted text) says that the window or its GL context could not be made;
    /// raylib carries on after such a line and crashes.
    /// </summary>
    public static bool IsFatalWindowMessage(ReadOnlySpan<char> text) =>
        text.Contains("Failed to initialize GLFW", StringComparison.Ordinal)
        || text.Contains("Failed to initialize Window", StringComparison.Ordinal)
        || text.Contains("Failed to create", StringComparison.OrdinalIgnoreCase) && text.Contains("context", StringComparison.OrdinalIgnoreCase);
}
