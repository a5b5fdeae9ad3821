using System.Diagnostics;
using System.Numerics;
using FeverBoard.Desktop.Audio;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Ui;
using FeverBoard.Game.Audio;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Runs an engine in a raylib window: a real clock, the mouse and arrow keys as the pointer (or a pointer script),
/// the renderer and the widget drawing, letter-boxing, F11 fullscreen, Esc to close, minimise and restore passed
/// to the social SDK, and an optional screenshot after a number of frames. Main thread only.
/// </summary>
internal sealed class DesktopHost : IDisposable
{
    /// <summary>The log line written once the first frame is on the screen.</summary>
    public const string FirstFrameLine = "First frame shown.";

    /// <summary>The exit code of a run whose screenshot could not be written.</summary>
    public const int ScreenshotExitCode = ExitCodes.Failure;

    private readonly WindowSettings _settings;
    private readonly Engine _engine;
    private readonly DesktopPointer _pointer = new();
    private readonly LivePointerSource _live = new();
    private readonly FontLibrary _fonts;
    private readonly SceneRenderer _renderer;
    private readonly UiRenderer _ui;
    private readonly FrameStats _stats;
    private PixelRect _viewport;
    private int _windowWidth;
    private int _windowHeight;
    private readonly MinimizeWatcher _minimize = new();
    private int _targetFps = -1;
    private long _renderBytes;
    private long _uiBytes;
    private string? _screenshotError;

    // A pointer script names its actions by frame, so a replay steps the game by a fixed sixtieth of a second: the
    // same frame then finds the rider at the same place however fast the window draws, and a run replays alike.
    // A screenshot run steps the same way, so that frame N shows the same moment on a busy machine as on an idle one.
    private readonly bool _replaying;
    private readonly GameLaunch _launch;
    private readonly ErrorBanner _banner;

    private DesktopHost(WindowSettings settings, GameLaunch launch, List<FontRaster> fonts)
    {
        _launch = launch;
        _settings = settings;
        _engine = launch.Engine;
        Engine engine = _engine;
        _stats = new FrameStats(settings.Frames);
        string content = settings.ContentDirectory ?? AppOptions.DefaultContentDirectory;
        _fonts = new FontLibrary(engine.Log, content);
        _fonts.Adopt(fonts);
        _renderer = new SceneRenderer(engine.Log, _fonts)
        {
            ShadowsOn = settings.Quality == RenderQuality.High,
            DetailOn = settings.Quality == RenderQuality.High,
        };
        _ui = new UiRenderer(engine.Log, _fonts, content);
        _banner = new ErrorBanner(_fonts);
        _replaying = launch.DrivesPointer || settings.ScreenshotPath is not null;
    }

    /// <summary>
    /// Opens the window while <paramref name="launch"/> stages on a thread of its own (it reads the content and must
    /// not run game code or touch the window), then, once the window is open, enters the launch (services, the first
    /// scene) on that same thread while this one makes the renderer's GPU resources and the audio opens aside, and,
    /// both done, begins the launch's frames and runs them on this thread until the window is closed or
    /// <see cref="WindowSettings.Frames"/> have run. Returns the process exit code: 0, or non-zero with one sentence
    /// on standard error and in the log when no window can be opened or the screenshot cannot be written.
    /// Exceptions of either step and of the frames pass through, the window closed. A replay steps the recorded
    /// seconds; a watched content folder's error shows as a banner over the game.
    /// </summary>
    public static int Run(WindowSettings settings, GameLaunch launch)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(launch);
        Engine engine = launch.Engine;
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            return GameStartup.Refuse(engine.Log, DisplayCheck.NoDisplayMessage, DisplayCheck.NoDisplayExitCode);
        }
        if (settings.ScreenshotPath is { } path && ScreenshotFile.CheckWritable(path) is { } problem)
        {
            return GameStartup.Refuse(engine.Log, problem, ScreenshotExitCode);
        }
        RaylibLog.Install(engine.Log);
        // Reading the content and opening the window take about as long each; side by side they cost the longer.
        // The code is compiled ahead whole only when no record of an earlier start says which of it the start needs.
#if NATIVE
        System.Reflection.Assembly[] warm = [];
#else
        System.Reflection.Assembly[] warm = StartupProfile.IsPlayingBack ? [] : [typeof(Engine).Assembly, typeof(Game.Core.CGameManager).Assembly, typeof(DesktopHost).Assembly];
#endif
        var staging = new StartStaging(engine, () =>
        {
            launch.Stage();
            return launch.Enter;
        }, settings.ContentDirectory ?? AppOptions.DefaultContentDirectory, warm);
        Raylib.SetConfigFlags(settings.Quality == RenderQuality.High ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title);
        if (!Raylib.IsWindowReady())
        {
            staging.Abandon();
            return GameStartup.Refuse(engine.Log, DisplayCheck.NoDisplayMessage, DisplayCheck.NoDisplayExitCode);
        }
        RaylibLog.WindowOpened();
        WindowIcon.Set(Path.Join(AppContext.BaseDirectory, WindowIcon.FileName));
        // The game enters on the staging thread while this one uploads the fonts and compiles the shaders: neither
        // waits for the other's hundred milliseconds.
        staging.Enter();
        // The audio device opens and the sounds are made on a thread of their own, which the first frame does not
        // wait for: sounds asked for meanwhile are dropped. Only the window opens audio: headless runs and tests
        // never touch a sound device.
        AudioStatus? status = null;
        var audio = new DeferredSoundOutput(
            RaylibSoundOutput.OpenAside(engine.Log, () => engine.Time.UnscaledTime, settings.AudioOut, CGameSound.LoadAll),
            e =>
            {
                engine.Log.Warning($"The audio device could not be opened ({e.Message}); the game runs without sound.");
                status?.Failed();
            });
        status = new AudioStatus(engine, audio);
        bool joined = false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Escape);
            Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
            if (settings.Fullscreen)
            {
                ToggleFullscreen();
            }
            using var host = new DesktopHost(settings, launch, staging.TakeFonts());
            joined = true;
            staging.Finish();
            engine.Audio = audio;
            engine.AddTicker(new SoundKey(engine));
            engine.AddTicker(status);
            host.Attach();
            launch.BeginFrames();
            return host.Loop();
        }
        catch (RendererUnavailableException e)
        {
            if (!joined)
            {
                // A content error found meanwhile is still the one the run reports, as when the renderer came later.
                joined = true;
                staging.Finish();
            }
            return GameStartup.Refuse(engine.Log, e.Message);
        }
        finally
        {
            if (!joined)
            {
                staging.Abandon();
            }
            engine.Audio = null;
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Takes the engine over from the staging: the pointer source (which the launch may replace) and the render step.</summary>
    private void Attach()
    {
        _engine.MakeCurrent();
        _engine.Input.Source = _live;
        _engine.Render = Render;
    }

    public void Dispose()
    {
        _engine.Render = null;
        _ui.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
    }

    private int Loop()
    {
        long last = Stopwatch.GetTimestamp();
        long interval = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }
            ApplyTargetFrameRate();
            // The framebuffer, not the screen size raylib reports: in fullscreen and on scaled displays they differ,
            // and raylib's own 2D drawing (the widgets) is set up in framebuffer pixels. Read every frame, so that the
            // 3D view, the letter-box and the widgets take a new size in the same frame.
            _windowWidth = Raylib.GetRenderWidth();
            _windowHeight = Raylib.GetRenderHeight();
            _viewport = LetterBox.Fit(_windowWidth, _windowHeight);
            _engine.Screen.Width = _viewport.Width;
            _engine.Screen.Height = _viewport.Height;
            // A recorded run brings its own hiding and showing; minimising the window that plays it must not add any.
            _minimize.Update(Raylib.IsWindowMinimized(), _launch.Recording is null ? _engine.Social : null);

            long start = Stopwatch.GetTimestamp();
            float dt = _engine.Time.FrameCount == 0 || _replaying ? 1f / 60f : (float)((start - last) / (double)Stopwatch.Frequency);
            // A recorded run steps by the seconds its frames took.
            dt = _launch.StepSeconds(dt);
            interval = start - last;
            last = start;
            _live.Current = _pointer.Next(ReadRawInput(), _viewport, dt);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _renderBytes = _uiBytes = 0;
            _engine.Frame(dt);
            long cpu = Stopwatch.GetTimestamp() - start;
            Raylib.EndDrawing();
            if (_engine.Time.FrameCount == 1)
            {
                // Start-up is timed to this line (the bench program's start benchmark reads it).
                _engine.Log.Info(FirstFrameLine);
            }
            _stats.Record(_engine.Time.FrameCount, cpu, interval, _renderBytes, _uiBytes);

            if (_screenshotError is not null)
            {
                return GameStartup.Refuse(_engine.Log, _screenshotError, ScreenshotExitCode);
            }
            // A replay that parted from its recording stops: every later frame would differ too.
            if (!_launch.AfterFrame())
            {
                break;
            }
            if (_settings.Frames > 0 && _engine.Time.FrameCount >= _settings.Frames)
            {
                break;
            }
        }
        if (_settings.Frames > 0)
        {
            _engine.Log.Info(_stats.Summary());
        }
        if (_settings.ScreenshotPath is not null && _engine.Time.FrameCount < _settings.Frames)
        {
            return GameStartup.Refuse(_engine.Log, $"The window was closed before frame {_settings.Frames}; no screenshot was saved.", ScreenshotExitCode);
        }
        return 0;
    }

    /// <summary>Frame step 10: the 3D picture, the widgets over it, and the screenshot when this is the last frame.</summary>
    private void Render()
    {
        if (_minimize.IsMinimized)
        {
            return;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        _renderer.Draw(_engine, _viewport, _windowWidth, _windowHeight);
        long between = GC.GetAllocatedBytesForCurrentThread();
        _renderBytes = between - before;
        _ui.Draw(_engine, _viewport.ToVector4());
        _uiBytes = GC.GetAllocatedBytesForCurrentThread() - between;
        if (_launch.Watches)
        {
            _banner.Draw(_launch.ContentProblem, _viewport);
        }
        if (_settings.ScreenshotPath is { } path && _engine.Time.FrameCount == _settings.Frames)
        {
            _screenshotError = ScreenshotFile.SaveScreen(path, _windowWidth, _windowHeight);
        }
    }

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor: raylib's own fullscreen asks the monitor for a video
    /// mode of the window's portrait size, which changes the desktop's resolution or, where no such mode exists,
    /// leaves the screen size raylib reports out of step with the framebuffer.
    /// </summary>
    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static RawInput ReadRawInput() => new(
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMousePosition(),
        Raylib.IsKeyDown(KeyboardKey.Up),
        Raylib.IsKeyDown(KeyboardKey.Down));

    private void ApplyTargetFrameRate()
    {
        int wanted = Math.Max(0, _engine.Time.TargetFrameRate);
        if (wanted != _targetFps)
        {
            _targetFps = wanted;
            Raylib.SetTargetFPS(wanted);
        }
    }

    /// <summary>Hands the engine the pointer sample the window produced for the frame about to run.</summary>
    private sealed class LivePointerSource : IPointerSource
    {
        public PointerSample Current { get; set; }

        public PointerSample Poll(long frame) => Current;
    }
}
