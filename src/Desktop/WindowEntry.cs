using FeverBoard.Desktop.Window;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop;

/// <summary>The command line's way into the windowed game.</summary>
internal static class WindowEntry
{
    /// <summary>Runs <paramref name="engine"/> in a window; returns the process exit code.</summary>
    public static int Run(WindowSettings settings, Engine engine, IPointerSource? script = null) =>
        DesktopHost.Run(settings, engine, script);
}
