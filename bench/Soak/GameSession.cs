using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Bench.Soak;

/// <summary>
/// A fresh launch of the game without a window: the shipped content, the services a desktop run installs with a
/// data folder of its own, the game's 540 x 1170 screen, and every error line kept. The save manager's class-wide
/// records are reset, as a new process would have them, so one session per process at a time.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>Error lines kept word for word; the rest are only counted.</summary>
    private const int KeptErrors = 20;

    private readonly List<string> _errors = [];

    public GameSession(string contentRoot, int seed)
    {
        DataDirectory = Directory.CreateTempSubdirectory("feverboard-session-").FullName;
        Host = new HeadlessHost(seed);
        Engine.Log.WriteToConsole = false;
        Engine.Log.Listen(OnLine);
        Launch = new GameLaunch(Engine) { ContentDirectory = contentRoot, DataDirectory = DataDirectory, LoadsStartScene = false }.Start();
    }

    /// <summary>The launch, disposed with the session: a made level's check still running beside the game ends with it.</summary>
    public GameLaunch Launch { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public string DataDirectory { get; }

    /// <summary>Error lines so far, of which a failing hook's exception is one.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Error lines that carry an exception.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The first error lines, word for word.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public void Dispose()
    {
        Launch.Dispose();
        Host.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    private void OnLine(LogLevel level, string line)
    {
        if (level != LogLevel.Error)
        {
            return;
        }
        ErrorCount++;
        if (line.Contains("Exception", StringComparison.Ordinal))
        {
            ExceptionCount++;
        }
        if (_errors.Count < KeptErrors)
        {
            _errors.Add(line);
        }
    }
}
