using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// The window's icon: <see cref="FileName"/> beside the executable, drawn by tools/release/draw-icon.py (the desktop
/// entry of a release shows the same file). A missing or unreadable file leaves the system's default icon: the
/// game runs the same without it.
/// </summary>
internal static class WindowIcon
{
    public const string FileName = "feverboard.png";

    /// <summary>Sets the icon of the open window from <paramref name="path"/>; false when there was none to set.</summary>
    public static bool Set(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        Image image = Raylib.LoadImage(path);
        try
        {
            if (!Raylib.IsImageValid(image))
            {
                return false;
            }
            // The window system keeps its own copy of the pixels.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
