using System.Globalization;

namespace FeverBoard.Desktop.Window;

/// <summary>Reads a window size given as "WIDTHxHEIGHT" and keeps it within what the window can take.</summary>
internal static class WindowSize
{
    /// <summary>Largest accepted side in pixels.</summary>
    public const int MaxSide = 16384;

    /// <summary>Smallest width the window can be resized to: a tenth of the 1080 x 2340 reference screen.</summary>
    public const int MinWidth = 108;

    /// <summary>Smallest height the window can be resized to.</summary>
    public const int MinHeight = 234;

    /// <summary>What the range of an accepted size is, as the end of a sentence.</summary>
    public const string RangeText = "the width takes 108 to 16384 pixels and the height 234 to 16384";

    /// <summary>How a size text reads.</summary>
    public enum Reading
    {
        Valid,

        /// <summary>Not two whole numbers around an "x".</summary>
        BadFormat,

        /// <summary>Well formed, but a side is smaller than the window can be or larger than <see cref="MaxSide"/>.</summary>
        OutOfRange,
    }

    public static Reading Parse(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0)
        {
            return Reading.BadFormat;
        }
        if (!TryReadSide(text.AsSpan(0, x), out int w) || !TryReadSide(text.AsSpan(x + 1), out int h))
        {
            return Reading.BadFormat;
        }
        if (w is < MinWidth or > MaxSide || h is < MinHeight or > MaxSide)
        {
            return Reading.OutOfRange;
        }
        width = w;
        height = h;
        return Reading.Valid;
    }

    // Digits only; a side too long for an int reads as int.MaxValue, so that it is out of range, not badly formed.
    private static bool TryReadSide(ReadOnlySpan<char> digits, out int side)
    {
        side = 0;
        if (digits.IsEmpty || digits.ContainsAnyExceptInRange('0', '9'))
        {
            return false;
        }
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out side))
        {
            side = int.MaxValue;
        }
        return true;
    }
}
