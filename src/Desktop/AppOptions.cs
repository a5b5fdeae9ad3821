namespace FeverBoard.Desktop;

/// <summary>What the command line asked for; shared by the headless run and the window.</summary>
/// <param name="Headless">Run without a window on a manual clock of 1/60 s frames.</param>
/// <param name="Frames">Frames to run before exiting; null or 0 runs until the window closes (headless, which refuses 0: <see cref="DefaultHeadlessFrames"/>).</param>
/// <param name="Scene">The scene to start in, by build index or name; null for build index 0.</param>
/// <param name="ContentDirectory">The content folder.</param>
/// <param name="DataDirectory">The user's data folder (preferences, log), or null for the platform default.</param>
/// <param name="Seed">The seed of the game's one random source.</param>
/// <param name="ScreenshotPath">Where the window saves a screenshot before exiting, if anywhere.</param>
internal sealed record AppOptions(
    bool Headless,
    int? Frames,
    string? Scene,
    string ContentDirectory,
    string? DataDirectory,
    int Seed,
    string? ScreenshotPath)
{
    /// <summary>A pointer script (JSON actions by frame) that replaces the mouse, in the window or headless.</summary>
    public string? InputScript { get; init; }

    /// <summary>The autopilot's skill from 0 to 1 when it plays instead of the pointer; null for the player.</summary>
    public float? Autoplay { get; init; }

    /// <summary>The window's width in pixels, or null for the default.</summary>
    public int? WindowWidth { get; init; }

    /// <summary>The window's height in pixels, or null for the default.</summary>
    public int? WindowHeight { get; init; }

    /// <summary>Start the window in fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where to write the run's recording (seed, content hash, frame times, pointer events) when it ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recording to play back instead of the pointer, with its seed, start scene and stored records.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Where to write the engine's state hash after every frame, one "frame hash" line each.</summary>
    public string? HashLogPath { get; init; }

    /// <summary>Where to write the mixed sound of the run as a WAV file, at the game's clock (headless too); null for none.</summary>
    public string? AudioOutPath { get; init; }

    /// <summary>Watch the content folder and restart the level from the new files whenever one is saved.</summary>
    public bool Watch { get; init; }

    /// <summary>A pad script (JSON states by frame) that drives the buttons instead of the keyboard and pads; null for none.</summary>
    public string? PadScript { get; init; }

    /// <summary>Show the developers' DBG button and debug panel, which players do not see.</summary>
    public bool Debug { get; init; }

    /// <summary>The monitor fullscreen goes to, by index from 0; null for the stored setting.</summary>
    public int? Monitor { get; init; }

    /// <summary>How much the window draws: shadows and multisampling at high, neither at low.</summary>
    public Window.RenderQuality Quality { get; init; } = Window.RenderQuality.High;

    /// <summary>Where the window writes every frame's CPU time, phases, collections and causes when the run ends, or null.</summary>
    public string? FrameLogPath { get; init; }

    /// <summary>The command line as given, for the log's run-start line.</summary>
    public IReadOnlyList<string> Arguments { get; init; } = [];

    public const int DefaultHeadlessFrames = 600;

    /// <summary>The content folder shipped beside the executable.</summary>
    public static string DefaultContentDirectory => Path.Join(AppContext.BaseDirectory, "content");
}
