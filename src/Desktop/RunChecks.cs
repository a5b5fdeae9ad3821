using FeverBoard.Game.Launch;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop;

/// <summary>
/// The state hashes of a run for both hosts: <c>--hash-log</c>, the checks a recording carries, and the comparison
/// of a replay with them, which ends the run with <see cref="ExitCodes.ReplayParted"/> at the first that differs.
/// </summary>
internal static class RunChecks
{
    /// <summary>
    /// The hash log <paramref name="options"/> ask for, opened, or null; a note in the log when a replay carries no
    /// checks to compare.
    /// </summary>
    /// <exception cref="StartupException">The hash log cannot be written.</exception>
    public static TextWriter? Begin(Engine engine, AppOptions options, RunRecording? replay)
    {
        TextWriter? log = null;
        if (options.HashLogPath is { } path)
        {
            try
            {
                // A large buffer: a line a frame, written out a few times a second at most.
                log = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false), bufferSize: 1 << 16) { NewLine = "\n" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                throw new StartupException($"The hash log {path} cannot be written: {e.Message}", e);
            }
        }
        if (replay is { Checks: null } && options.ReplayPath is { } replayPath)
        {
            engine.Log.Info($"The replay {replayPath} carries no state checks (an earlier build recorded it), so it plays unchecked.");
        }
        return log;
    }

    /// <summary>
    /// The exit code of a run that ended with <paramref name="code"/>: a replay that parted from its recording says
    /// where in one sentence and ends with <see cref="ExitCodes.ReplayParted"/>; one that kept to it says so in the log.
    /// </summary>
    public static int End(Engine engine, RunHashes? hashes, int code)
    {
        if (hashes is null)
        {
            return code;
        }
        hashes.Dispose();
        if (hashes.Parting is { } parting)
        {
            return GameStartup.Refuse(engine.Log, parting, ExitCodes.ReplayParted);
        }
        if (hashes.ChecksTotal > 0)
        {
            engine.Log.Info($"The replay kept to its recording at {hashes.ChecksPassed} of its {hashes.ChecksTotal} state checks.");
        }
        return code;
    }
}
