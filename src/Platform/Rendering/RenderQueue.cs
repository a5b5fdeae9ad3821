namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Well-known render queue values. The renderer draws queues below <see cref="Transparent"/> first with depth
/// writes, then the rest back to front with blending and without depth writes.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711:Identifiers should not have incorrect suffix", Justification = "The mainstream engine's name for the draw-order value, which level designers know.")]
public static class RenderQueue
{
    /// <summary>A material's queue of -1 means the queue of its shader.</summary>
    public const int FromShader = -1;

    // Background and Overlay are used by nothing yet: they stay so the named queues read as the whole set a designer knows.
    public const int Background = 1000;

    internal const int Geometry = 2000;

    public const int AlphaTest = 2450;

    public const int Transparent = 3000;

    public const int Overlay = 4000;
}
