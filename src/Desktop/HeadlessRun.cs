using FeverBoard.Platform.Hosting;

namespace FeverBoard.Desktop;

/// <summary>The game without a window: frames of 1/60 s on a manual clock, as fast as they compute.</summary>
internal static class HeadlessRun
{
    public static int Run(AppOptions options)
    {
        using var host = new HeadlessHost(options.Seed);
        host.Engine.Log.WriteToConsole = true;
        return GameStartup.Guarded(host.Engine, () =>
        {
            GameStartup.OpenLog(host.Engine, options);
            if (Autoplay.Pilot(host.Engine, options) is { } pilot)
            {
                host.Engine.Input.Source = pilot;
            }
            else if (options.InputScript is { } path)
            {
                if (!PointerScripts.TryLoad(path, out var pointer, out string? problem))
                {
                    return GameStartup.Refuse(host.Engine.Log, problem);
                }
                host.UsePointer(pointer);
            }
            GameStartup.Start(host.Engine, options);
            host.Run(options.Frames ?? AppOptions.DefaultHeadlessFrames);
            return GameStartup.Outcome(host.Engine, ExitCodes.Ok);
        });
    }
}
