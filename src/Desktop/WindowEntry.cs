using FeverBoard.Desktop.Audio;
using FeverBoard.Desktop.Window;
using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Desktop;

/// <summary>The windowed game: the options into window settings, the window opened, then the engine started in it.</summary>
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
                options = Replay.Apply(options, replay) with
                {
                    WindowWidth = options.WindowWidth ?? replay.ScreenWidth,
                    WindowHeight = options.WindowHeight ?? replay.ScreenHeight,
                    Frames = options.Frames ?? (int)Math.Min(int.MaxValue, replay.FrameCount),
                };
            }
        }
        using var engine = new Engine(options.Seed);
        string? scratch = null;
        try
        {
            return GameStartup.Guarded(engine, () =>
            {
                GameStartup.OpenLog(engine, options);
                // A first run in a new data folder records for the next one from here.
                StartupProfile.Start(Path.GetFullPath(options.DataDirectory ?? DataDirectory.Default()));
                if (replayProblem is not null)
                {
                    return GameStartup.Refuse(engine.Log, replayProblem);
                }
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
                if (replay is not null)
                {
                    script = replay.NewPointer();
                }
                var settings = new WindowSettings(
                    options.WindowWidth ?? WindowSettings.DefaultWidth,
                    options.WindowHeight ?? WindowSettings.DefaultHeight,
                    options.Fullscreen,
                    options.Frames ?? 0,
                    options.ScreenshotPath,
                    ContentDirectory: options.ContentDirectory,
                    Quality: options.Quality);
                Dictionary<string, string>? stored = null;
                RunRecorder? recorder = null;
                RunHashes? hashes = null;
                RunPlayback? playback = replay is null ? null : new RunPlayback(engine, replay);
                ContentWatch? watch = null;
                string? identity = null;
                // The content is read while the window opens; the services, the first scene and the audio start only once
                // it is open, so that a display that cannot be used is reported before anything of the game has run.
                // They start on the staging thread while the window's thread makes the renderer's resources. The audio
                // device opens and the sounds are made on a thread of their own, which the first frame does not wait
                // for: sounds asked for meanwhile are dropped. Only the window opens audio: headless runs and tests
                // never touch a sound device.
                DeferredSoundOutput? audio = null;
                int code;
                try
                {
                    code = DesktopHost.Run(
                        settings,
                        engine,
                        () =>
                        {
                            StagedStart staged = GameStartup.Stage(engine, options);
                            return () =>
                            {
                                audio = new DeferredSoundOutput(
                                    RaylibSoundOutput.OpenAside(engine.Log, CGameSound.MakeAll),
                                    e => engine.Log.Warning($"The audio device could not be opened ({e.Message}); the game runs without sound."));
                                GameStartup.Enter(engine, options, staged, () =>
                                {
                                    if (replay is not null)
                                    {
                                        scratch = Directory.CreateTempSubdirectory("feverboard-replay-").FullName;
                                        Replay.UseRecordedStore(engine, replay, scratch);
                                    }
                                    stored = Replay.StoredRecords(engine);
                                });
                                engine.Audio = audio;
                                engine.AddTicker(new SoundKey(engine));
                                watch = options.Watch ? new ContentWatch(engine, options.ContentDirectory, GameTypes.Registry()) : null;
                                // Hashed here, beside the renderer's start, rather than in front of the first frame.
                                identity = replay is null ? ContentIdentity.Of(options.ContentDirectory) : null;
                            };
                        },
                        script,
                        beforeFrames: () =>
                        {
                            // Every window run but a replay keeps its recording, so the last run can be watched again.
                            if (replay is null)
                            {
                                recorder = new RunRecorder(engine, options.Seed, identity ?? ContentIdentity.Of(options.ContentDirectory), options.Scene, stored ?? []);
                            }
                            hashes = RunChecks.Begin(engine, options, recorder, replay);
                        },
                        clock: playback is null ? null : playback.BeforeFrame,
                        banner: options.Watch ? () => watch?.Problem : null,
                        afterFrame: () => hashes?.AfterFrame() ?? true);
                }
                finally
                {
                    engine.Audio = null;
                    audio?.Dispose();
                    hashes?.Dispose();
                    watch?.Dispose();
                }
                if (recorder is not null && watch is { Reloads: > 0 })
                {
                    // The files changed under the run: played back against any one version they would not give it again.
                    engine.Log.Info("The content changed during this run (--watch), so it was not kept as the last run's recording.");
                }
                else if (recorder is not null)
                {
                    Replay.Save(engine, recorder, Path.Join(options.DataDirectory ?? DataDirectory.Default(), Replay.LastRunFileName));
                    if (options.RecordPath is { } record)
                    {
                        Replay.Save(engine, recorder, record);
                    }
                }
                return GameStartup.Outcome(engine, RunChecks.End(engine, hashes, code));
            });
        }
        finally
        {
            if (scratch is not null)
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }
}
