using FeverBoard.Desktop.Window;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Desktop;

/// <summary>The windowed game: the options into window settings and a launch, the window opened, then the game started in it.</summary>
internal static class WindowEntry
{
    public static int Run(AppOptions options)
    {
        RunRecording? replay = null;
        string? replayProblem = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = Replay.Load(replayPath, options.ContentDirectory, out replayProblem);
            if (replay is not null)
            {
                // The recorded pointer positions are pixels of the recorded screen: open a window of that size.
                options = options with
                {
                    WindowWidth = options.WindowWidth ?? replay.ScreenWidth,
                    WindowHeight = options.WindowHeight ?? replay.ScreenHeight,
                    Frames = options.Frames ?? (int)Math.Min(int.MaxValue, replay.FrameCount),
                };
            }
        }
        using var engine = new Engine(options.Seed);
        return GameStartup.Guarded(engine, () =>
        {
            GameStartup.OpenLog(engine, options);
            string dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataDirectory.Default());
            // A first run in a new data folder records for the next one from here.
            StartupProfile.Start(dataDirectory);
            if (replayProblem is not null)
            {
                return GameStartup.Refuse(engine.Log, replayProblem);
            }
            // Every window run but a replay keeps its recording, so the last run can be watched again.
            if (!GameStartup.TryLaunch(engine, options, replay, records: true, out GameLaunch? launch, out string? problem))
            {
                return GameStartup.Refuse(engine.Log, problem);
            }
            if (!GameStartup.TryOpenAudioOut(options, out Platform.Audio.WavSink? audioOut, out string? audioProblem))
            {
                launch.Dispose();
                return GameStartup.Refuse(engine.Log, audioProblem);
            }
            // The window's sound owns the file once it has it; a window that never opened leaves it to this.
            using (audioOut)
            using (launch)
            {
                var settings = new WindowSettings(
                    options.WindowWidth ?? WindowSettings.DefaultWidth,
                    options.WindowHeight ?? WindowSettings.DefaultHeight,
                    options.Fullscreen,
                    options.Frames ?? 0,
                    options.ScreenshotPath,
                    ContentDirectory: options.ContentDirectory,
                    Quality: options.Quality,
                    RemembersPlacement: options.WindowWidth is null && options.ScreenshotPath is null && replay is null && !options.Fullscreen,
                    Monitor: options.Monitor,
                    FitsContentScale: options.WindowWidth is null && replay is null,
                    AudioOut: audioOut,
                    FrameLogPath: options.FrameLogPath);
                int code = DesktopHost.Run(settings, launch);
                if (launch.Phase == GameLaunch.EPhase.eRunning)
                {
                    launch.Finish(options.RecordPath, Path.Join(dataDirectory, Replay.LastRunFileName));
                }
                return GameStartup.Outcome(engine, RunChecks.End(engine, launch.Hashes, code));
            }
        }, () => options.Frames is > 0 && engine.HostFrames >= options.Frames ? "its frames ran" : "the window was closed");
    }
}
