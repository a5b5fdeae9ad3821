using System.Diagnostics.CodeAnalysis;

namespace FeverBoard.Desktop.Window;

/// <summary>The file of <c>--frame-log</c>, opened before the window so that a path that cannot be written is refused up front.</summary>
internal static class FrameLogFile
{
    /// <summary>Creates (or empties) <paramref name="path"/> for writing; false with one sentence when it cannot be.</summary>
    public static bool TryOpen(string path, [NotNullWhen(true)] out StreamWriter? writer, [NotNullWhen(false)] out string? problem)
    {
        try
        {
            writer = new StreamWriter(path, append: false);
            problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            writer = null;
            problem = $"The frame log '{path}' cannot be written: {e.Message}";
            return false;
        }
    }
}
