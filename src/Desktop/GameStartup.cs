using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Desktop;

/// <summary>Everything the headless run and the window share: the log, the launch the options ask for, and the error report.</summary>
internal static class GameStartup
{
    /// <summary>The version the executable was built as, e.g. "1.0.0+commit".</summary>
    public static string Version { get; } =
        typeof(GameStartup).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(GameStartup).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>
    /// Opens the log file in the data folder and writes the line that marks the start of this run. Comes before every
    /// other step, so that whatever ends the run (no display, bad content) reaches the log too.
    /// </summary>
    /// <exception cref="StartupException">The data folder cannot be used.</exception>
    public static void OpenLog(Engine engine, AppOptions options)
    {
        string dataDirectory;
        try
        {
            dataDirectory = Path.GetFullPath(options.DataDirectory ?? DataDirectory.Default());
            // Owner-only when the game makes it: it holds the save and the log.
            DataFolder.Create(dataDirectory);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            throw new StartupException($"The data folder '{options.DataDirectory ?? "(the user's default)"}' cannot be used: {e.Message}", e);
        }
        engine.Log.OpenFile(Path.Join(dataDirectory, GameServices.LogFileName));
        // The console user has just typed the command; the file keeps it for whoever reads the log later.
        engine.Log.Record(LogLevel.Info, RunStartLine(options, dataDirectory));
    }

    /// <summary>The log line that opens a run: version, arguments, content folder and data folder.</summary>
    public static string RunStartLine(AppOptions options, string dataDirectory) =>
        $"FeverBoard {Version} started with arguments [{string.Join(' ', options.Arguments.Select(Quoted))}]; "
        + $"content folder {Path.GetFullPath(options.ContentDirectory)}; data folder {dataDirectory}.";

    /// <summary>
    /// The launch <paramref name="options"/> ask for: content folder (checked whole), data folder, start scene, the
    /// SDK's settings, the pointer (the autopilot, a pointer script or <paramref name="recording"/>), the hash log
    /// and, when <paramref name="records"/>, a recorder. False, with the one sentence why, when the pointer script cannot be read.
    /// </summary>
    public static bool TryLaunch(Engine engine, AppOptions options, RunRecording? recording, bool records, [NotNullWhen(true)] out GameLaunch? launch, [NotNullWhen(false)] out string? problem)
    {
        launch = null;
        IPointerSource? pointer = Autoplay.Pilot(engine, options);
        if (pointer is null && recording is null && options.InputScript is { } path)
        {
            if (!PointerScripts.TryLoad(path, out ScriptedPointer? script, out problem))
            {
                return false;
            }
            pointer = script;
        }
        problem = null;
        TextWriter? hashLog = RunChecks.Begin(engine, options, recording);
        launch = new GameLaunch(engine)
        {
            ContentDirectory = options.ContentDirectory,
            DataDirectory = options.DataDirectory,
            Scene = options.Scene,
            ChecksAllContent = true,
            Sdk = SdkSettings.FromEnvironment(),
            Pointer = pointer,
            Recording = recording,
            Records = records && recording is null,
            Watches = options.Watch,
            HashLog = hashLog,
            ReplayName = options.ReplayPath ?? "the replay",
        };
        return true;
    }

    /// <summary>
    /// The exit code of a run that ended with <paramref name="code"/>: a run in which a component failed to set up
    /// is not a success, though it went on; one sentence on standard error and in the log says why.
    /// </summary>
    public static int Outcome(Engine engine, int code)
    {
        if (code != ExitCodes.Ok || engine.SetupFailures == 0)
        {
            return code;
        }
        return Refuse(engine.Log, $"{engine.SetupFailures} component(s) failed to set up; the first: {engine.FirstSetupFailure}", ExitCodes.SetupFailed);
    }

    /// <summary>
    /// Runs <paramref name="run"/>, turning start-up and content errors into one sentence on standard error and an
    /// exit code. Whatever ends the run goes into the log of <paramref name="engine"/> as well; a fault of the game
    /// itself is recorded there and then left to end the process with its stack trace.
    /// </summary>
    public static int Guarded(Engine engine, Func<int> run)
    {
        try
        {
            return run();
        }
        catch (SceneFileException e)
        {
            return Refuse(engine.Log, e.Message, ExitCodes.BadContent);
        }
        catch (ContentFolderMissingException e)
        {
            return Refuse(engine.Log, e.Message, ExitCodes.BadContent);
        }
        catch (StartupException e)
        {
            // Only start-up problems become one sentence: a fault inside a frame keeps its stack trace.
            return Refuse(engine.Log, e.Message);
        }
        catch (Exception e) when (RecordFault(engine.Log, e))
        {
            // Never reached: the filter records the fault while the log is still open and lets it go on.
            throw;
        }
    }

    /// <summary>Ends a run with <paramref name="sentence"/> on standard error and in the log; returns <paramref name="exitCode"/>.</summary>
    public static int Refuse(Log log, string sentence, int exitCode = ExitCodes.Failure)
    {
        Console.Error.WriteLine(sentence);
        log.Record(LogLevel.Error, $"The run ended with exit code {exitCode}: {sentence}");
        return exitCode;
    }

    private static bool RecordFault(Log log, Exception e)
    {
        log.Record(LogLevel.Error, $"The run ended with a fault of the game: {e}");
        return false;
    }

    private static string Quoted(string argument) =>
        argument.Length > 0 && !argument.Any(char.IsWhiteSpace) && !argument.Contains('\'', StringComparison.Ordinal)
            ? argument
            : $"'{argument.Replace("'", "'\\''", StringComparison.Ordinal)}'";
}
