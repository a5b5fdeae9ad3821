using FeverBoard.Platform.Hosting;

namespace FeverBoard.Desktop;

/// <summary>The game without a window: frames of 1/60 s on a manual clock, as fast as they compute.</summary>
internal static class HeadlessRun
{
    public static int Run(AppOptions options) => GameStartup.Guarded(() =>
    {
        if (options.ScreenshotPath is not null)
        {
            // Nothing is drawn without the window; exiting 0 without the picture would pass for a success.
            Console.Error.WriteLine("--screenshot needs the window: a --headless run draws nothing to save.");
            return ExitCodes.Failure;
        }
        using var host = new HeadlessHost(options.Seed);
        host.Engine.Log.WriteToConsole = true;
        if (options.InputScript is { } path)
        {
            if (!PointerScripts.TryLoad(path, out var pointer, out string? problem))
            {
                Console.Error.WriteLine(problem);
                return ExitCodes.Failure;
            }
            host.UsePointer(pointer);
        }
        GameStartup.Start(host.Engine, options);
        host.Run(options.Frames ?? AppOptions.DefaultHeadlessFrames);
        return GameStartup.Outcome(host.Engine, ExitCodes.Ok);
    });
}
