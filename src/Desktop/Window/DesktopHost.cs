using System.Diagnostics;
using System.Numerics;
using FeverBoard.Desktop.Audio;
using FeverBoard.Desktop.Rendering;
using FeverBoard.Desktop.Ui;
using FeverBoard.Game.Audio;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Audio;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using Raylib_cs;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Runs an engine in a raylib window: a real clock, the mouse, the arrow keys and a pad's stick as the pointer (or a
/// pointer script), the keyboard's and pads' buttons, the renderer and the widget drawing, letter-boxing, F11
/// fullscreen, the sound silenced while paused or (by the setting) while the window has not the focus, minimise and
/// restore passed to the social SDK, and an optional screenshot after a number of frames. Esc opens the game's pause
/// card; closing the window, or the card's quit, ends the run. Main thread only.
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
    private readonly RaylibButtons _buttons = new();
    private float _frameSeconds = 1f / 60f;
    private bool _silenced;
    private bool _hadFocus;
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
    private long _renderStart;
    private long _renderEnd;
    private long _uploadsSeen;
    private string? _screenshotError;

    // A pointer script names its actions by frame, so a replay steps the game by a fixed sixtieth of a second: the
    // same frame then finds the rider at the same place however fast the window draws, and a run replays alike.
    // A screenshot run steps the same way, so that frame N shows the same moment on a busy machine as on an idle one.
    private readonly bool _replaying;
    private readonly GameLaunch _launch;
    private readonly ErrorBanner _banner;
    private StreamWriter? _frameLog;

    private DesktopHost(WindowSettings settings, GameLaunch launch, List<FontRaster> fonts)
    {
        _launch = launch;
        _settings = settings;
        _engine = launch.Engine;
        Engine engine = _engine;
        // A frame log keeps every frame even of a run until the window closes; the summary only needs those it prints.
        _stats = new FrameStats(settings.FrameLogPath is not null && settings.Frames == 0 ? FrameStats.MaxFrames : settings.Frames);
        string content = settings.ContentDirectory ?? AppOptions.DefaultContentDirectory;
        _fonts = new FontLibrary(engine.Log, content);
        _fonts.Adopt(fonts);
        _renderer = new SceneRenderer(engine.Log, _fonts)
        {
            ShadowsOn = settings.Quality == RenderQuality.High,
            DetailOn = settings.Quality == RenderQuality.High,
            BlurBars = settings.Quality == RenderQuality.High,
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
        StreamWriter? frameLog = null;
        if (settings.FrameLogPath is { } logPath && !FrameLogFile.TryOpen(logPath, out frameLog, out string? logProblem))
        {
            return GameStartup.Refuse(engine.Log, logProblem);
        }
        using StreamWriter? ownedLog = frameLog;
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
            // Esc is the game's pause key; the window closes by its close button or the pause card's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(WindowSize.MinWidth, WindowSize.MinHeight);
            using var host = new DesktopHost(settings, launch, staging.TakeFonts()) { _frameLog = frameLog };
            joined = true;
            staging.Finish();
            // The settings are loaded now: the window goes where the last run left it, and fullscreen to its monitor.
            host.Place();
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

    private void Place()
    {
        Game.Core.Config config = Game.Core.CSaveManager.m_config;
        if (_settings.Monitor is { } monitor && monitor != config.m_Monitor && _launch.Recording is null)
        {
            config.m_Monitor = monitor;
            Game.Core.CSaveManager.SaveSettings(_engine);
        }
        if (_settings.FitsContentScale)
        {
            WindowPlacement.FitContentScale(_settings.Width, _settings.Height);
        }
        if (_settings.RemembersPlacement)
        {
            WindowPlacement.Restore(_engine.Log.Info);
        }
        if (_settings.Fullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Keeps the window's size and place for the next run, when this run may choose them.</summary>
    private void KeepPlacement()
    {
        if (_settings.RemembersPlacement && WindowPlacement.Keep())
        {
            Game.Core.CSaveManager.SaveSettings(_engine);
        }
    }

    /// <summary>Takes the engine over from the staging: the pointer source (which the launch may replace) and the render step.</summary>
    private void Attach()
    {
        _engine.MakeCurrent();
        _engine.Input.Source = GameLaunch.PadPointer(_engine, _live, () => _frameSeconds);
        _engine.Buttons.Source = _buttons;
        _engine.Render = Render;
        // The window runs one engine: the game may hold the collector off while the rider rides.
        _engine.Collections = new Platform.Timing.CollectionHold();
    }

    public void Dispose()
    {
        _engine.Render = null;
        _engine.Collections?.Release();
        _engine.Collections = null;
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
            _live.Current = _pointer.Next(ReadRawInput(!_engine.Buttons.Taken), _viewport, dt);
            _frameSeconds = dt;
            // Muted away from the window only once it has had the focus: one that opened behind another, or on a
            // display without a window manager, would otherwise never be heard.
            bool focused = Raylib.IsWindowFocused();
            _hadFocus |= focused;
            // A pause holds the sounds themselves (the engine tells the mix); this mute only turns the device down.
            Silence(!focused && _hadFocus && Game.Core.CSaveManager.m_config.m_MuteOnFocusLoss != 0);

            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _renderBytes = _uiBytes = 0;
            _renderStart = _renderEnd = 0;
            _engine.Frame(dt);
            long beforeSwap = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            if (_engine.Time.FrameCount == 1)
            {
                // Start-up is timed to this line (the bench program's start benchmark reads it).
                _engine.Log.Info(FirstFrameLine);
            }
            _stats.Record(Sample(start, beforeSwap, end, interval, allocated, gen0, gen1, gen2));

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
            if (_engine.Time.FrameCount == 1)
            {
                // After the frame's state is hashed: the widgets' layout the priming runs is the next frame's anyway.
                PrimeFirstUse();
            }
            if (_engine.QuitRequested)
            {
                break;
            }
        }
        KeepPlacement();
        if (_settings.Frames > 0)
        {
            _engine.Log.Info(_stats.Summary());
        }
        if (_frameLog is not null)
        {
            _stats.WriteLog(_frameLog);
            _frameLog.Flush();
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
        _renderStart = Stopwatch.GetTimestamp();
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
        _renderEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Behind the first frame, which stays on the screen meanwhile: the scene the start has loaded (the first level,
    /// loaded at the end of the boot scene's first frame) and the warm-up's shattered pieces and particles are drawn
    /// once off screen, so the frames after this one find the meshes uploaded, the driver's work for them done and
    /// the code of a shatter, a contact and a particle burst compiled.
    /// </summary>
    private void PrimeFirstUse()
    {
        long start = Stopwatch.GetTimestamp();
        // Only now: started beside the staging, its compiling delayed the first frame on a busy machine. It plays
        // while this thread draws the level.
        using FirstUseWarmup warmup = FirstUseWarmup.Start();
        _ui.Prepare(_engine);
        _renderer.Prime(_engine, _viewport, _windowWidth, _windowHeight, () => _ui.Draw(_engine, _viewport.ToVector4()));
        if (warmup.Wait(FirstUseWait))
        {
            _renderer.Prime(warmup.Scene, _viewport, _windowWidth, _windowHeight, null);
        }
        else if (warmup.Failure is { } failure)
        {
            _engine.Log.Warning($"The first-use warm-up failed ({failure.Message}); the first shatter and particles may stall a frame.");
        }
        // Its uploads are the priming's, not the next frame's.
        _uploadsSeen = _renderer.MeshUploads;
        // What the start made and dropped goes now, while nothing moves, and the collector is held off from here to
        // the first result card, so that neither the ready screen nor the first ride pays for a collection.
        _engine.Collections?.Renew();
        _engine.MakeCurrent();
        _engine.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First use primed behind the first frame in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms."));
    }

    /// <summary>Longest the first frame waits for the warm-up's scene; a machine that slow is better off starting without it.</summary>
    private static readonly TimeSpan FirstUseWait = TimeSpan.FromSeconds(2);

    /// <summary>The frame just run, from its timestamps and the collection counts and allocation taken before it.</summary>
    private FrameSample Sample(long start, long beforeSwap, long end, long interval, long allocated, int gen0, int gen1, int gen2)
    {
        // A collection counts in every generation below its own: what is left is how far each went.
        int d2 = GC.CollectionCount(2) - gen2;
        int d1 = GC.CollectionCount(1) - gen1 - d2;
        int d0 = GC.CollectionCount(0) - gen0 - d1 - d2;
        FrameCause causes = _engine.Marks.Take();
        if (_renderer.MeshUploads != _uploadsSeen)
        {
            _uploadsSeen = _renderer.MeshUploads;
            causes |= FrameCause.MeshUpload;
        }
        causes |= d2 > 0 ? FrameCause.Collection2 : d1 > 0 ? FrameCause.Collection1 : d0 > 0 ? FrameCause.Collection0 : FrameCause.None;
        if (_engine.Time.FrameCount == 1)
        {
            causes |= FrameCause.FirstFrame;
        }
        // Without a render step (minimised) the whole engine frame is its update.
        long renderStart = _renderStart == 0 ? beforeSwap : _renderStart;
        long renderEnd = _renderEnd == 0 ? beforeSwap : _renderEnd;
        return new FrameSample(
            _engine.Time.FrameCount,
            beforeSwap - start,
            renderStart - start,
            renderEnd - renderStart,
            beforeSwap - renderEnd,
            end - beforeSwap,
            interval,
            GC.GetAllocatedBytesForCurrentThread() - allocated,
            _renderBytes,
            _uiBytes,
            d0,
            d1,
            d2,
            causes);
    }

    /// <summary>
    /// Fullscreen as a borderless window over the whole monitor: raylib's own fullscreen asks the monitor for a video
    /// mode of the window's portrait size, which changes the desktop's resolution or, where no such mode exists,
    /// leaves the screen size raylib reports out of step with the framebuffer.
    /// </summary>
    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // Leaving the window's size and place behind as it goes fullscreen, so the next run opens as a window there.
            KeepPlacement();
            int monitor = _settings.Monitor ?? Game.Core.CSaveManager.m_config.m_Monitor;
            if (monitor >= 0)
            {
                WindowPlacement.MoveToMonitor(monitor, _engine.Log.Info);
            }
        }
        Raylib.ToggleBorderlessWindowed();
    }

    // The mouse comes in the window system's coordinates, the viewport in framebuffer pixels: on a display that
    // scales its content the two differ, and the mouse must still land on the widget drawn under it.
    // While a panel takes the buttons the arrows move through it, so they are not also a finger on the screen.
    private static RawInput ReadRawInput(bool arrowsSteer) => new(
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.GetMousePosition() * new Vector2(
            Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()),
            Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight())),
        arrowsSteer && Raylib.IsKeyDown(KeyboardKey.Up),
        arrowsSteer && Raylib.IsKeyDown(KeyboardKey.Down));

    // The whole output is muted, and comes back at full volume; sounds under way play on unheard.
    private void Silence(bool silent)
    {
        if (silent != _silenced)
        {
            _silenced = silent;
            Raylib.SetMasterVolume(silent ? 0f : 1f);
        }
    }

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
