using FeverBoard.Game.Launch;

namespace FeverBoard.Desktop.Window;

/// <summary>How the desktop host runs its window.</summary>
/// <param name="Width">Window width in pixels; the default is half the 1080 x 2340 reference screen.</param>
/// <param name="Height">Window height in pixels.</param>
/// <param name="Fullscreen">Start in fullscreen (F11 toggles it at run time).</param>
/// <param name="Frames">Stop after this many frames; 0 runs until the window is closed.</param>
/// <param name="ScreenshotPath">Save the last frame as a PNG here (needs <paramref name="Frames"/>).</param>
/// <param name="Title">The window title.</param>
/// <param name="ContentDirectory">The content folder whose fonts/ and textures/ the renderers read; null for the one beside the executable.</param>
/// <param name="Quality">Shadows and multisampling at high, neither at low.</param>
/// <param name="RemembersPlacement">Open at the size and place the last run left the window, and keep them for the next (not when a size, a screenshot or a replay fixes them).</param>
/// <param name="Monitor">The monitor fullscreen goes to; null for the stored setting.</param>
/// <param name="FitsContentScale">Grow the default window by the display's content scale (no size was given).</param>
/// <param name="AudioOut">Where the mix is also written as a WAV file, owned by the window's sound; null for none.</param>
/// <param name="FrameLogPath">Where the run writes every frame's times, phases, collections and causes when it ends, or null.</param>
internal sealed record WindowSettings(
    int Width = WindowSettings.DefaultWidth,
    int Height = WindowSettings.DefaultHeight,
    bool Fullscreen = false,
    int Frames = 0,
    string? ScreenshotPath = null,
    string Title = "FeverBoard",
    string? ContentDirectory = null,
    RenderQuality Quality = RenderQuality.High,
    bool RemembersPlacement = false,
    int? Monitor = null,
    bool FitsContentScale = false,
    Platform.Audio.WavSink? AudioOut = null,
    string? FrameLogPath = null)
{
    public const int DefaultWidth = GameLaunch.g_ScreenWidth;
    public const int DefaultHeight = GameLaunch.g_ScreenHeight;
}
