using FeverBoard.Desktop.Audio;
using FeverBoard.Desktop.Window;
using FeverBoard.Game.Audio;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop;

/// <summary>The windowed game: the options into window settings, the engine started, the window run.</summary>
internal static class WindowEntry
{
    public static int Run(AppOptions options) => GameStartup.Guarded(() =>
    {
        if (options.ScreenshotPath is not null && options.Frames is not > 0)
        {
            Console.Error.WriteLine("--screenshot needs --frames N, the frame to save.");
            return ExitCodes.Failure;
        }
        // Before loading content, so a run without a display fails at once and with the one sentence about it.
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        IPointerSource? script = null;
        if (options.InputScript is { } scriptPath)
        {
            if (!PointerScripts.TryLoad(scriptPath, out ScriptedPointer? loaded, out string? problem))
            {
                Console.Error.WriteLine(problem);
                return ExitCodes.Failure;
            }
            script = loaded;
        }
        var settings = new WindowSettings(
            options.WindowWidth ?? WindowSettings.DefaultWidth,
            options.WindowHeight ?? WindowSettings.DefaultHeight,
            options.Fullscreen,
            options.Frames ?? 0,
            options.ScreenshotPath,
            ContentDirectory: options.ContentDirectory);
        using var engine = new Engine(options.Seed);
        GameStartup.Start(engine, options);
        // Only the window opens audio: headless runs and tests never touch a sound device.
        using var audio = RaylibSoundOutput.Open(engine.Log);
        CGameSound.LoadAll(audio);
        engine.Audio = audio;
        engine.AddTicker(new SoundKey(engine));
        return DesktopHost.Run(settings, engine, script);
    });
}
