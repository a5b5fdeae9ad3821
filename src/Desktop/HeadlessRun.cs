/*
 * Plays one run to its exit code inside `GameStartup.Guarded`, which turns start-up and content
 * errors into exit codes and writes the log's last line. The order is log, launch, audio file,
 * then the frame loop, and a refusal at any of these steps ends the run before its first frame.
 * The engine, owned by the host, carries the log, clock and audio that the steps share.
 */
using FeverBoard.Game.Audio;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Replays;

namespace FeverBoard.Desktop;

/// <summary>The game without a window: frames of 1/60 s on a manual clock, as fast as they compute.</summary>
internal static class HeadlessRun
{
    public static int Run(AppOptions options)
    {
        RunRecording? replay = null;
        // Held until the log is open, so that the refusal reaches the log file too.
        string? replayProblem = null;
        if (options.ReplayPath is { } replayPath)
        {
            replay = Replay.Load(replayPath, options.ContentDirectory, out replayProblem);
        }
        using var host = new HeadlessHost(options.Seed);
        host.Engine.Log.WriteToConsole = true;
        return GameStartup.Guarded(host.Engine, () =>
        {
            GameStartup.OpenLog(host.Engine, options);
            if (replayProblem is not null)
            {
                return GameStartup.Refuse(host.Engine.Log, replayProblem);
            }
            if (!GameStartup.TryLaunch(host.Engine, options, replay, records: options.RecordPath is not null, out GameLaunch? launch, out string? problem))
            {
                return GameStartup.Refuse(host.Engine.Log, problem);
            }
            if (!GameStartup.TryOpenAudioOut(options, out WavSink? audioOut, out string? audioProblem))
            {
                // The `using` below has not taken over the launch yet, so this exit disposes it by
                // hand.
                launch.Dispose();
                return GameStartup.Refuse(host.Engine.Log, audioProblem);
            }
            if (audioOut is not null)
            {
                // Made here, before the first frame: a headless run is a measurement, and hears every sound from frame 1.
                var mixer = new SoundMixer(() => host.Engine.Time.UnscaledTime);
                CGameSound.LoadAll(mixer);
                mixer.AddSink(audioOut);
                host.Engine.Audio = mixer;
            }
            // Disposal runs in reverse: the launch goes first, while the audio file is still open.
            using (audioOut)
            using (launch)
            {
                launch.Start();
                // An explicit count beats the recording's length: 100 asked of a 900-frame replay
                // runs 100.
                long frames = options.Frames ?? launch.RecordedFrames ?? AppOptions.DefaultHeadlessFrames;
                for (long i = 0; i < frames; i++)
                {
                    host.Frame(launch.StepSeconds(HeadlessHost.SixtiethOfASecond));
                    if (!launch.AfterFrame() || host.Engine.QuitRequested)
                    {
                        break;
                    }
                }
                launch.Finish(options.RecordPath);
                // Only an `Ok` from the checks can become `SetupFailed`; another code passes
                // through `Outcome` unchanged.
                return GameStartup.Outcome(host.Engine, RunChecks.End(host.Engine, launch.Hashes, ExitCodes.Ok));
            }
        });
    }
}
