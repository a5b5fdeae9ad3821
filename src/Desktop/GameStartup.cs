using System.Reflection;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using FeverBoard.Platform.Sdk;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Desktop;

/// <summary>Everything the headless run and the window share: the log, services, content, the first scene, and the error report.</summary>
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
    /// Installs services and content into <paramref name="engine"/> and loads the scene <paramref name="options"/> name;
    /// <paramref name="beforeFirstScene"/> runs in between, when the preferences store is open and nothing has read it.
    /// </summary>
    /// <exception cref="ContentFolderMissingException">The content folder does not exist.</exception>
    /// <exception cref="SceneFileException">A content file is malformed.</exception>
    /// <exception cref="StartupException">No such start scene, or the data folder cannot be used.</exception>
    public static void Start(Engine engine, AppOptions options, Action? beforeFirstScene = null) =>
        Enter(engine, options, Stage(engine, options), beforeFirstScene);

    /// <summary>
    /// The half of <see cref="Start"/> that only reads: the content folder attached and the start scene read,
    /// checked and made in the loader's dormant staging area. No component is woken, no service installed and
    /// nothing logged, so it may run on another thread while the window opens, as long as nothing else uses
    /// <paramref name="engine"/> meanwhile.
    /// </summary>
    /// <exception cref="ContentFolderMissingException">The content folder does not exist.</exception>
    /// <exception cref="SceneFileException">A content file is malformed.</exception>
    /// <exception cref="StartupException">No such start scene.</exception>
    public static StagedStart Stage(Engine engine, AppOptions options)
    {
        if (!Directory.Exists(options.ContentDirectory))
        {
            throw new ContentFolderMissingException(options.ContentDirectory);
        }
        SceneFileLoader loader = SceneFileLoader.Attach(engine, options.ContentDirectory, GameTypes.Registry());
        // Every scene and template is checked now, so a malformed file stops the start rather than a later level.
        loader.CheckAll();
        string scene = options.Scene ?? "0";
        BuildEntry entry;
        if (int.TryParse(scene, out int index))
        {
            if (index < 0 || index >= engine.BuildList.Indexed.Count)
            {
                throw new StartupException($"There is no scene at build index {index}: the build list has {engine.BuildList.Indexed.Count}.");
            }
            entry = engine.BuildList.Indexed[index];
        }
        else if (!engine.BuildList.TryFind(scene, out entry, out _))
        {
            throw new StartupException($"There is no scene named '{scene}' in the build list.");
        }
        return new StagedStart(loader, entry, loader.Prepare(engine, entry));
    }

    /// <summary>
    /// The other half, on the engine's own thread: the services installed, then <paramref name="beforeFirstScene"/>
    /// (a replay's store, a recorder), then the staged scene loaded.
    /// </summary>
    /// <exception cref="StartupException">The data folder cannot be used.</exception>
    public static void Enter(Engine engine, AppOptions options, StagedStart start, Action? beforeFirstScene = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        try
        {
            GameServices.Install(engine, options.DataDirectory, SdkSettings.FromEnvironment());
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            throw new StartupException($"The data folder '{options.DataDirectory ?? "(the user's default)"}' cannot be used: {e.Message}", e);
        }
        engine.Log.Info($"Random seed {options.Seed}.");
        beforeFirstScene?.Invoke();
        engine.SceneBuilder = start;
        try
        {
            engine.LoadSceneNow(start.Entry.Name);
        }
        finally
        {
            engine.SceneBuilder = start.Loader;
        }
    }

    /// <summary>
    /// The exit code of a run that ended with <paramref name="code"/>: a run in which a component failed to set up, or threw during play,
    /// is not a success, though it went on; one sentence on standard error and in the log says why.
    /// </summary>
    public static int Outcome(Engine engine, int code)
    {
        if (code != ExitCodes.Ok || (engine.SetupFailures == 0 && engine.PlayFaults == 0))
        {
            return code;
        }
        if (engine.SetupFailures == 0)
        {
            return Refuse(engine.Log, $"{engine.PlayFaults} fault(s) of a component during play; the first: {engine.FirstPlayFault}", ExitCodes.SetupFailed);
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

/// <summary>
/// The start scene read and staged ahead of its load, and the loader that read it. As the engine's scene builder
/// it hands out the staged scene once, for its own entry, and reads every other scene afresh.
/// </summary>
internal sealed class StagedStart(SceneFileLoader loader, BuildEntry entry, Action<Scene> staged) : ISceneBuilder
{
    private Action<Scene>? _staged = staged;

    public SceneFileLoader Loader { get; } = loader;

    public BuildEntry Entry { get; } = entry;

    public void Build(Engine engine, Scene scene, BuildEntry entry) => Prepare(engine, entry)(scene);

    public Action<Scene> Prepare(Engine engine, BuildEntry entry)
    {
        if (_staged is { } staged && ReferenceEquals(entry, Entry))
        {
            _staged = null;
            return staged;
        }
        return Loader.Prepare(engine, entry);
    }
}

/// <summary>The content folder given (or shipped beside the executable) does not exist.</summary>
internal sealed class ContentFolderMissingException(string directory)
    : Exception($"The content folder {directory} does not exist; pass --content DIR or run from a build that ships it.");

/// <summary>The game cannot start as asked: no such start scene, or an unusable data folder.</summary>
internal sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
