using System.Runtime;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Desktop;

/// <summary>
/// The runtime's multi-core JIT for the window's start: each window run records, in its data folder, which methods it
/// compiled and in what order, and the next one compiles them from that record on another core just ahead of their
/// first call. The start compiles some two thousand methods (the command line, the content reader, the physics, the
/// game's components, the renderer), which otherwise all wait on the thread that needs them. The record belongs to
/// one build: the runtime skips what no longer matches. Headless runs keep none, so that they never replace the
/// window's. A run that ends early (a refused option, no display) leaves a short record, which the next full start
/// replaces.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The record's file in the data folder.</summary>
    public const string FileName = "feverboard.jitprofile";

    private static bool _started;

    /// <summary>Whether this run compiles ahead from a record an earlier run left.</summary>
    public static bool IsPlayingBack { get; private set; }

    /// <summary>
    /// Starts recording (and playing back an earlier record) before the command line is read, which is itself
    /// a good part of what gets compiled. The data folder is found by a plain look at <paramref name="args"/>;
    /// nothing starts unless it names an existing folder and a window run. The parser still decides everything
    /// else: a wrong guess here costs only the head start.
    /// </summary>
    public static void StartEarly(IReadOnlyList<string> args)
    {
        if (FolderFor(args, () => DataDirectory.Default()) is { } folder)
        {
            Start(folder);
        }
    }

    /// <summary>Starts in <paramref name="dataDirectory"/> (which exists) unless <see cref="StartEarly"/> already did.</summary>
    public static void Start(string dataDirectory)
    {
        // The native build has no JIT, so nothing to record: it writes no profile file.
        if (_started || !System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }
        _started = true;
        string path = Path.Join(dataDirectory, FileName);
        IsPlayingBack = File.Exists(path);
        KeepPrivate(path);
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Makes the record owner-only, like the save and the log beside it: the runtime writes it over the file that is
    /// there, keeping its mode, but would make a new one with the default (world-readable) mode. A record that cannot
    /// be touched is left to the runtime, which then skips it.
    /// </summary>
    private static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            if (File.Exists(path))
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            else
            {
                using var created = new FileStream(path, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew,
                    Access = FileAccess.Write,
                    UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
                });
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// The existing data folder of a window run of <paramref name="args"/>, or null: for a headless run, the
    /// validate command, help, the version, a response file, or a folder that does not exist yet (the run itself
    /// creates it, with the rights it wants, before <see cref="Start"/> is called again).
    /// </summary>
    internal static string? FolderFor(IReadOnlyList<string> args, Func<string> defaultFolder)
    {
        string? folder = null;
        bool named = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (i == 0 && a == "validate")
            {
                return null;
            }
            if (a is "--headless" or "--help" or "-h" or "-?" or "/?" or "/h" or "--version" || a.StartsWith('@'))
            {
                return null;
            }
            if (a == "--data-dir")
            {
                named = true;
                folder = i + 1 < args.Count ? args[++i] : null;
            }
            else if (a.StartsWith("--data-dir=", StringComparison.Ordinal) || a.StartsWith("--data-dir:", StringComparison.Ordinal))
            {
                named = true;
                folder = a["--data-dir=".Length..];
            }
        }
        try
        {
            if (named && string.IsNullOrWhiteSpace(folder))
            {
                return null;
            }
            string full = Path.GetFullPath(named ? folder! : defaultFolder());
            return Directory.Exists(full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or IOException or NotSupportedException or UnauthorizedAccessException or InvalidOperationException)
        {
            return null;
        }
    }
}
