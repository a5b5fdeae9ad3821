using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>What the frame under way did that may cost it (a load, a shatter, an upload), for the host's frame statistics.</summary>
    public FrameMarks Marks { get; } = new();
}
