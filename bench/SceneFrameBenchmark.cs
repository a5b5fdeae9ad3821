using System.Globalization;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Bench;

/// <summary>The cost of the frame loop itself: objects with three components whose hooks do nothing.</summary>
internal sealed class SceneFrameBenchmark : IFrameBenchmark
{
    public string Name => "frame";

    public string Description => "frame loop over OBJECTS objects x 3 idle components (default 1000), FRAMES frames (default 6000)";

    public int Run(IReadOnlyList<string> args)
    {
        int objects = args.Count > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        int frames = args.Count > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6000;
        using HeadlessHost host = IdleScene.Make(objects);
        FrameTimer.Measure($"{objects} objects x 3 idle components", warmup: 120, frames, () => host.Frame());
        return 0;
    }
}
