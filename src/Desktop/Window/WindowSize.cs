using System.Globalization;

namespace FeverBoard.Desktop.Window;

/// <summary>Reads a window size given as "WIDTHxHEIGHT".</summary>
internal static class WindowSize
{
    /// <summary>Largest accepted side in pixels.</summary>
    public const int MaxSide = 16384;

    public static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is > 0 and <= MaxSide
            && height is > 0 and <= MaxSide;
    }
}
