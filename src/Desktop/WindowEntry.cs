using FeverBoard.Desktop.Audio;
using FeverBoard.Desktop.Window;
using FeverBoard.Game.Audio;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop;

/// <summary>The windowed game: the options into window settings, the window opened, then the engine started in it.</summary>
internal static class WindowEntry
{
    public static int Run(AppOptions options)
    {
        using var engine = new Engine(options.Seed);
        return GameStartup.Guarded(engine, () =>
        {
            GameStartup.OpenLog(engine, options);
            IPointerSource? script = Autoplay.Pilot(engine, options);
            if (script is null && options.InputScript is { } scriptPath)
            {
                if (!PointerScripts.TryLoad(scriptPath, out ScriptedPointer? loaded, out string? problem))
                {
                    return GameStartup.Refuse(engine.Log, problem);
                }
                // Timed actions follow the game's clock, so a replay meets the course where the script expects it
                // however long the window's frames take.
                loaded.Clock = () => engine.Time.Time;
                script = loaded;
            }
            var settings = new WindowSettings(
                options.WindowWidth ?? WindowSettings.DefaultWidth,
                options.WindowHeight ?? WindowSettings.DefaultHeight,
                options.Fullscreen,
                options.Frames ?? 0,
                options.ScreenshotPath,
                ContentDirectory: options.ContentDirectory,
                Quality: options.Quality);
            // The content is read and the sounds are made while the window opens; the services, the first scene and
            // the audio start only once it is open, so that a display that cannot be used is reported before anything
            // of the game has run. Only the window opens audio: headless runs and tests never touch a sound device.
            RaylibSoundOutput? audio = null;
            try
            {
                return GameStartup.Outcome(engine, DesktopHost.Run(settings, engine, () =>
                {
                    StagedStart staged = GameStartup.Stage(engine, options);
                    SoundClip[] sounds = CGameSound.MakeAll();
                    return () =>
                    {
                        GameStartup.Enter(engine, options, staged);
                        audio = RaylibSoundOutput.Open(engine.Log);
                        CGameSound.LoadAll(audio, sounds);
                        engine.Audio = audio;
                        engine.AddTicker(new SoundKey(engine));
                    };
                }, script));
            }
            finally
            {
                engine.Audio = null;
                audio?.Dispose();
            }
        });
    }
}
