using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using FeverBoard.Platform.Diagnostics;
using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Routes raylib's log into the engine log (warnings and errors only) and stops the process with one clear sentence
/// when raylib reports that it could not make the window or its GL context, before it crashes.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private const int BufferSize = 1024;
    private static readonly List<(LogLevel Level, string Text)> Held = [];
    // Fonts are rasterised on another thread while the window opens, and raylib may speak from either.
    private static readonly Lock Gate = new();
    private static Log? _log;
    private static bool _holding;

    // The audio device opens on a thread of its own while the window may still be opening: its complaints about a
    // missing device are silenced on that thread alone, since lowering raylib's level for everyone would also hide
    // the window's fatal lines.
    [ThreadStatic]
    private static bool t_quiet;

    /// <summary>Whether the callback is in place.</summary>
    public static bool IsInstalled => _log is not null;

    /// <summary>
    /// Installs the callback; call before <c>InitWindow</c>. Until <see cref="WindowOpened"/>, warnings are held
    /// back (unless <paramref name="holdUntilWindow"/> is false), so that a failed start prints the one sentence
    /// about the display and nothing else. Main thread only.
    /// </summary>
    public static void Install(Log log, bool holdUntilWindow = true)
    {
        _log = log;
        _holding = holdUntilWindow;
        // Only warnings and errors are kept, and every line that reaches the callback costs a format and a string:
        // raylib's few dozen lines of information while the window opens are not even made.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The window is up: passes on the warnings held back while it opened.</summary>
    public static void WindowOpened()
    {
        lock (Gate)
        {
            _holding = false;
            foreach ((LogLevel level, string text) in Held)
            {
                _log?.Write(level, text);
            }
            Held.Clear();
        }
    }

    /// <summary>Drops every raylib message raised on the calling thread while <paramref name="quiet"/> is true.</summary>
    public static void QuietOnThisThread(bool quiet) => t_quiet = quiet;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        if (t_quiet)
        {
            return;
        }
        byte* buffer = stackalloc byte[BufferSize];
        string text = Format(buffer, format, args);
        if (DisplayCheck.IsFatalWindowMessage(new string(format)) || DisplayCheck.IsFatalWindowMessage(text))
        {
            if (_log is not null)
            {
                GameStartup.RefuseNow(_log, DisplayCheck.NoDisplayMessage, DisplayCheck.NoDisplayExitCode);
            }
            else
            {
                Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            }
            Console.Error.Flush();
            Environment.Exit(DisplayCheck.NoDisplayExitCode);
        }
        var traceLevel = (TraceLogLevel)level;
        if (traceLevel < TraceLogLevel.Warning)
        {
            return;
        }
        LogLevel ours = traceLevel == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Error;
        lock (Gate)
        {
            if (_holding)
            {
                Held.Add((ours, "raylib: " + text));
            }
            else
            {
                _log?.Write(ours, "raylib: " + text);
            }
        }
    }

    private static string Format(byte* buffer, sbyte* format, sbyte* args)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                int n = VsnPrintf(buffer, BufferSize, format, args);
                if (n >= 0)
                {
                    return Encoding.UTF8.GetString(buffer, Math.Min(n, BufferSize - 1));
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the unformatted text.
            }
        }
        return new string(format);
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
