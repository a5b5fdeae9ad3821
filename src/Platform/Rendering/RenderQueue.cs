namespace FeverBoard.Platform.Rendering;

/// <summary>
/// Well-known render queue values. The renderer draws queues below <see cref="Transparent"/> first with depth
/// writes, then the rest back to front with blending and without depth writes.
/// </summary>
public static class RenderQueue
{
    /// <summary>A material's queue of -1 means the queue of its shader.</summary>
    public const int FromShader = -1;

    public const int Background = 1000;

    internal const int Geometry = 2000;

    public const int AlphaTest = 2450;

    public const int Transparent = 3000;

    public const int Overlay = 4000;
}
