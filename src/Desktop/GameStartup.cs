using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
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
        ScriptedButtons? buttons = null;
        if (recording is null && options.PadScript is { } padPath)
        {
            try
            {
                buttons = ButtonScriptFile.Load(padPath);
            }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                problem = e.Message;
                return false;
            }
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
            Buttons = buttons,
            Recording = recording,
            Records = records && recording is null,
            Watches = options.Watch,
            ShowsDebugTools = options.Debug,
            HashLog = hashLog,
            ReplayName = options.ReplayPath ?? "the replay",
        };
        return true;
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
    /// itself is recorded there and then left to end the process with its stack trace. The log's last line says how
    /// many frames ran and why the run ended: <paramref name="whyDone"/> (default: its frames ran) for a run that
    /// returned 0, else the refusal with its exit code, or the fault.
    /// </summary>
    public static int Guarded(Engine engine, Func<int> run, Func<string>? whyDone = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(run);
        var end = new RunEnd(engine);
        Ends.AddOrUpdate(engine.Log, end);
        try
        {
            int code = Run(engine, run);
            end.Write(code, whyDone?.Invoke() ?? "its frames ran");
            return code;
        }
        finally
        {
            Ends.Remove(engine.Log);
        }
    }

    private static int Run(Engine engine, Func<int> run)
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
        catch (Exception e) when (RecordFault(engine, e))
        {
            // Never reached: the filter records the fault while the log is still open and lets it go on.
            throw;
        }
    }

    /// <summary>
    /// Opens the WAV file of <see cref="AppOptions.AudioOutPath"/>, or gives null and no problem when none was asked
    /// for; a file that cannot be created gives the sentence that says so.
    /// </summary>
    public static bool TryOpenAudioOut(AppOptions options, out Platform.Audio.WavSink? sink, [NotNullWhen(false)] out string? problem)
    {
        ArgumentNullException.ThrowIfNull(options);
        sink = null;
        problem = null;
        if (options.AudioOutPath is not { } path)
        {
            return true;
        }
        try
        {
            sink = new Platform.Audio.WavSink(File.Create(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"The audio file '{path}' could not be written: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Ends a run with <paramref name="sentence"/> on standard error and, as the last line of the log, with its exit
    /// code; returns <paramref name="exitCode"/>. The first refusal of a run is the one it reports.
    /// </summary>
    public static int Refuse(Log log, string sentence, int exitCode = ExitCodes.Failure)
    {
        ArgumentNullException.ThrowIfNull(log);
        Console.Error.WriteLine(sentence);
        if (Ends.TryGetValue(log, out RunEnd? end))
        {
            // Written when the run has unwound, after whatever it still logs on the way out.
            end.Refusal ??= (sentence, exitCode);
        }
        else
        {
            log.Record(LogLevel.Error, $"The run ended with exit code {exitCode}: {sentence}");
        }
        return exitCode;
    }

    /// <summary>
    /// <see cref="Refuse"/> for a process that is about to exit from where it stands (inside a native callback),
    /// so the log's last line is written now.
    /// </summary>
    public static void RefuseNow(Log log, string sentence, int exitCode)
    {
        Refuse(log, sentence, exitCode);
        if (Ends.TryGetValue(log, out RunEnd? end))
        {
            end.Write(exitCode, "");
        }
    }

    private static bool RecordFault(Engine engine, Exception e)
    {
        engine.Log.Record(LogLevel.Error, $"A fault of the game: {e}");
        // The runtime then ends the process as an unhandled exception: it aborts, which a Linux shell sees as 134.
        engine.Log.Record(LogLevel.Error, string.Create(CultureInfo.InvariantCulture,
            $"The run ended after {engine.Time.FrameCount} frames with a fault of the game ({e.GetType().FullName}: {e.Message}); the runtime ends the process as an unhandled exception (exit code 134 on Linux)."));
        if (Ends.TryGetValue(engine.Log, out RunEnd? end))
        {
            end.Written = true;
        }
        return false;
    }

    private static readonly ConditionalWeakTable<Log, RunEnd> Ends = new();

    /// <summary>What ends the run that <see cref="Guarded"/> runs, and the log's last line about it, written once.</summary>
    private sealed class RunEnd(Engine engine)
    {
        public (string Sentence, int Code)? Refusal { get; set; }

        public bool Written { get; set; }

        public void Write(int code, string whyDone)
        {
            if (Written)
            {
                return;
            }
            Written = true;
            long frames = engine.Time.FrameCount;
            engine.Log.Record(code == ExitCodes.Ok ? LogLevel.Info : LogLevel.Error, Refusal is { } r
                ? string.Create(CultureInfo.InvariantCulture, $"The run ended after {frames} frames with exit code {r.Code}: {r.Sentence}")
                : string.Create(CultureInfo.InvariantCulture, $"The run ended after {frames} frames with exit code {code}: {whyDone}."));
        }
    }

    private static string Quoted(string argument) =>
        argument.Length > 0 && !argument.Any(char.IsWhiteSpace) && !argument.Contains('\'', StringComparison.Ordinal)
            ? argument
            : $"'{argument.Replace("'", "'\\''", StringComparison.Ordinal)}'";
}
