using FeverBoard.Platform.Hosting;

namespace FeverBoard.Bench;

/// <summary>The cost of the frame loop itself: objects with three components whose hooks do nothing.</summary>
internal sealed class SceneFrameBenchmark : IFrameBenchmark
{
    public string Name => "frame";

    public string Description => "frame loop over OBJECTS objects x 3 idle components (default 1000), FRAMES frames (default 6000)";

    public int Run(IReadOnlyList<string> args)
    {
        int objects = FrameTimer.CountArg(args, 0, 1000, "OBJECTS");
        int frames = FrameTimer.CountArg(args, 1, 6000, "FRAMES");
        using HeadlessHost host = IdleScene.Make(objects);
        FrameTimer.Measure($"{objects} objects x 3 idle components", frames, () => host.Frame());
        return 0;
    }
}
