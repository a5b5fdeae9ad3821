namespace FeverBoard.Platform.Input;

/// <summary>The size of the game viewport in pixels, set by the host.</summary>
public sealed class Screen
{
    /// <summary>Viewport width in pixels.</summary>
    public int Width { get; set; } = 540;

    /// <summary>Viewport height in pixels.</summary>
    public int Height { get; set; } = 1170;
}
