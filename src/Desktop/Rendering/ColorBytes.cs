/*
 * Converts float colour channels, nominally 0 to 1, for raylib calls.
 */
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Desktop.Rendering;

/// <summary>Float colours to raylib's bytes, clamped.</summary>
internal static class ColorBytes
{
    public static Raylib_cs.Color From(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamped before the byte cast, which would wrap: 1.2 gives 306, stored as 255 rather than 50.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
