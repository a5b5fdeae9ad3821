using System.Globalization;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine's debug and error log: every line goes to the console (unless muted), to an optional log file
/// and to any listeners, which tests use to count lines. Lines may come from several threads; each is written whole.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<Action<LogLevel, string>> _listeners = [];
    private readonly Lock _gate = new();
    private StreamWriter? _file;
    private string? _refusedPath;

    /// <summary>Whether lines are echoed to the console; tests turn this off.</summary>
    public bool WriteToConsole { get; set; } = true;

    /// <summary>The log file in use, if any.</summary>
    internal string? FilePath { get; private set; }

    /// <summary>
    /// Appends every following line to <paramref name="path"/>; a file that cannot be opened is reported once and
    /// skipped. The file already in use stays open, so a host may open it before the services that also ask for it;
    /// a file that could not be opened is not tried (nor reported) again for the same reason.
    /// </summary>
    public void OpenFile(string path)
    {
        string full = Path.GetFullPath(path);
        if (_file is not null && FilePath is not null && full == Path.GetFullPath(FilePath))
        {
            return;
        }
        if (_file is null && full == _refusedPath)
        {
            return;
        }
        CloseFile();
        _refusedPath = null;
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                DataFolder.Create(dir);
            }
            // The log names the player's folders and what the game did: readable by its owner only, as the save is.
            var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.Read };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            _file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _refusedPath = full;
            Warning($"Cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>Subscribes to every line; the returned handle unsubscribes.</summary>
    public IDisposable Listen(Action<LogLevel, string> listener)
    {
        _listeners.Add(listener);
        return new Subscription(this, listener);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message) => Write(level, message, WriteToConsole);

    /// <summary>Writes a line to the log file and the listeners only, for text the caller has shown on the console itself.</summary>
    public void Record(LogLevel level, string message) => Write(level, message, echo: false);

    private void Write(LogLevel level, string message, bool echo)
    {
        // A host may read content on one thread while the window opens on another, and both may have lines.
        lock (_gate)
        {
            WriteLocked(level, message, echo);
        }
    }

    private void WriteLocked(LogLevel level, string message, bool echo)
    {
#pragma warning disable RS0030 // The log is where the console and the wall clock belong: its echo and the file's timestamps.
        if (echo)
        {
            TextWriter console = level == LogLevel.Info ? Console.Out : Console.Error;
            console.WriteLine(level == LogLevel.Info ? message : $"{level}: {message}");
        }
        _file?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:O} {level} {message}"));
#pragma warning restore RS0030
        for (int i = 0; i < _listeners.Count; i++)
        {
            _listeners[i](level, message);
        }
    }

    public void Dispose() => CloseFile();

    private void CloseFile()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    private sealed class Subscription(Log log, Action<LogLevel, string> listener) : IDisposable
    {
        public void Dispose() => log._listeners.Remove(listener);
    }
}
