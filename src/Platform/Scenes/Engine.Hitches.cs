using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Timing;

namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>What the frame under way did that may cost it (a load, a shatter, an upload), for the host's frame statistics.</summary>
    public FrameMarks Marks { get; } = new();

    /// <summary>
    /// Keeps the garbage collector from running while the game says that frames must not stall (a ride), or null
    /// where nothing holds it (tests running engines side by side, tools). The collector is the process's, so a
    /// host that runs one engine at a time sets it.
    /// </summary>
    public CollectionHold? Collections { get; set; }
}
