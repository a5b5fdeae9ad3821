using System.Numerics;

namespace FeverBoard.Desktop.Window;

/// <summary>A rectangle of window pixels, origin top left, Y down (as the window system reports the mouse).</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>As the UI renderer takes it: x, y, width, height.</summary>
    public Vector4 ToVector4() => new(X, Y, Width, Height);
}

/// <summary>
/// Fits the portrait game viewport into a window of any shape, centred with black bars, and maps window
/// positions into viewport pixels with the origin bottom left and Y up (the engine's pointer convention).
/// </summary>
internal static class LetterBox
{
    /// <summary>Width over height of the reference screen, 1080 x 2340.</summary>
    public const float PortraitAspect = 1080f / 2340f;

    /// <summary>The largest rectangle of <paramref name="aspect"/> (width / height) centred in the window.</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, float aspect = PortraitAspect)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        if (windowWidth >= windowHeight * aspect)
        {
            // Wider than the game: bars left and right.
            int width = Math.Clamp((int)MathF.Round(windowHeight * aspect), 1, windowWidth);
            return new PixelRect((windowWidth - width) / 2, 0, width, windowHeight);
        }
        int height = Math.Clamp((int)MathF.Round(windowWidth / aspect), 1, windowHeight);
        return new PixelRect(0, (windowHeight - height) / 2, windowWidth, height);
    }

    /// <summary>A window position (top left, Y down) in viewport pixels (bottom left, Y up); may lie outside it.</summary>
    public static Vector2 ToViewport(Vector2 window, PixelRect viewport) =>
        new(window.X - viewport.X, viewport.Y + viewport.Height - window.Y);

    /// <summary>Whether a viewport position lies inside the viewport.</summary>
    public static bool Contains(Vector2 viewportPosition, PixelRect viewport) =>
        viewportPosition.X >= 0f && viewportPosition.Y >= 0f && viewportPosition.X <= viewport.Width && viewportPosition.Y <= viewport.Height;

    /// <summary>The position moved onto the nearest point of the viewport.</summary>
    public static Vector2 Clamp(Vector2 viewportPosition, PixelRect viewport) =>
        Vector2.Clamp(viewportPosition, Vector2.Zero, new Vector2(viewport.Width, viewport.Height));
}
