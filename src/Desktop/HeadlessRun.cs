using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Desktop;

/// <summary>The game without a window: frames of 1/60 s on a manual clock, as fast as they compute.</summary>
internal static class HeadlessRun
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
                options = Replay.Apply(options, replay);
            }
        }
        using var host = new HeadlessHost(options.Seed);
        host.Engine.Log.WriteToConsole = true;
        string? scratch = null;
        RunHashes? hashes = null;
        try
        {
            return GameStartup.Guarded(host.Engine, () =>
            {
                GameStartup.OpenLog(host.Engine, options);
                if (replayProblem is not null)
                {
                    return GameStartup.Refuse(host.Engine.Log, replayProblem);
                }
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
                RunRecorder? recorder = null;
                GameStartup.Start(host.Engine, options, () =>
                {
                    if (replay is not null)
                    {
                        host.UsePointer(replay.NewPointer());
                        host.Engine.Screen.Width = replay.ScreenWidth;
                        host.Engine.Screen.Height = replay.ScreenHeight;
                        scratch = Directory.CreateTempSubdirectory("feverboard-replay-").FullName;
                        Replay.UseRecordedStore(host.Engine, replay, scratch);
                    }
                    else if (options.RecordPath is not null)
                    {
                        recorder = new RunRecorder(host.Engine, options.Seed, ContentIdentity.Of(options.ContentDirectory), options.Scene, Replay.StoredRecords(host.Engine));
                    }
                });
                using ContentWatch? watch = options.Watch ? new ContentWatch(host.Engine, options.ContentDirectory, GameTypes.Registry()) : null;
                hashes = RunChecks.Begin(host.Engine, options, recorder, replay);
                RunPlayback? playback = replay is null ? null : new RunPlayback(host.Engine, replay);
                long frames = options.Frames ?? playback?.FrameCount ?? AppOptions.DefaultHeadlessFrames;
                for (long i = 0; i < frames; i++)
                {
                    host.Frame(playback?.BeforeFrame(HeadlessHost.SixtiethOfASecond) ?? HeadlessHost.SixtiethOfASecond);
                    if (!hashes.AfterFrame())
                    {
                        break;
                    }
                }
                if (recorder is not null && watch is { Reloads: > 0 })
                {
                    // The files changed under the run: played back against any one version they would not give it again.
                    host.Engine.Log.Error("The content changed during this run (--watch), so its recording was not written.");
                }
                else if (recorder is not null && options.RecordPath is { } record)
                {
                    Replay.Save(host.Engine, recorder, record);
                }
                return GameStartup.Outcome(host.Engine, RunChecks.End(host.Engine, hashes, ExitCodes.Ok));
            });
        }
        finally
        {
            hashes?.Dispose();
            if (scratch is not null)
            {
                Directory.Delete(scratch, recursive: true);
            }
        }
    }
}
