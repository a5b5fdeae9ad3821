using System.Runtime.ExceptionServices;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Runs the start on a thread of its own beside the window's: first the reading half while the window opens, then,
/// once <see cref="Enter"/> says the window is up, the half that enters the game (services, the first scene's
/// components waking) while the window's thread uploads fonts and compiles shaders. The engine is handed over: the
/// window's thread must not use it until <see cref="Finish"/> has returned, which also carries over whatever the
/// staging threw, as it was thrown. Meanwhile other threads may compile the game's code ahead of the first frame;
/// nobody waits for them.
/// </summary>
internal sealed class StartStaging
{
    private readonly Thread _thread;
    private readonly Thread? _fontThread;
    // True once the window is open, false when the run ends without entering.
    private readonly TaskCompletionSource<bool> _window = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private List<Rendering.FontRaster> _fonts = [];
    private Action? _enter;
    private ExceptionDispatchInfo? _failure;

    /// <param name="engine">The engine the staging fills; the caller leaves it alone until <see cref="Finish"/>.</param>
    /// <param name="stage">Reads the content; returns what enters the game, run on the same thread once the window is up.</param>
    /// <param name="fontsOf">The content folder whose fonts (and the default font) are rasterised meanwhile on a thread of their own, or null.</param>
    /// <param name="warm">Assemblies whose code is compiled ahead on threads of their own, or none.</param>
    public StartStaging(Engine engine, Func<Action> stage, string? fontsOf, params System.Reflection.Assembly[] warm)
    {
        if (fontsOf is not null)
        {
            _fontThread = new Thread(() => _fonts = Rendering.FontLibrary.RasterizeAhead(fontsOf)) { IsBackground = true, Name = "Font rasterising" };
            _fontThread.Start();
        }
#if !NATIVE
        foreach (System.Reflection.Assembly assembly in warm)
        {
            // One thread an assembly, from the start: each reaches the code the window, the staging and the first
            // frame need sooner than one thread working through all three after the staging. In the background: it
            // may still run when the game ends, and must not keep the process.
            new Thread(() => JitWarmup.Compile([assembly])) { IsBackground = true, Name = "JIT warm-up" }.Start();
        }
#endif
        _thread = new Thread(() =>
        {
            // Components reach their engine through the thread's current one, also while they are made.
            engine.MakeCurrent();
            try
            {
                _enter = stage();
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
            // Nothing of the game runs before the window is known to open.
            if (_window.Task.GetAwaiter().GetResult() && _failure is null)
            {
                try
                {
                    _enter!();
                }
                catch (Exception e)
                {
                    _failure = ExceptionDispatchInfo.Capture(e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "Start staging",
        };
        _thread.Start();
    }

    /// <summary>The window is open: the staging thread enters the game as soon as it has read the content.</summary>
    public void Enter()
    {
        _window.TrySetResult(true);
    }

    /// <summary>
    /// Waits for the staging (and the entering, when <see cref="Enter"/> was called); throws what either threw.
    /// The engine is the calling thread's again when it returns.
    /// </summary>
    public void Finish()
    {
        _window.TrySetResult(false);
        _thread.Join();
        _failure?.Throw();
    }

    /// <summary>The fonts rasterised ahead, once they are; for the window's font library to adopt.</summary>
    public List<Rendering.FontRaster> TakeFonts()
    {
        _fontThread?.Join();
        List<Rendering.FontRaster> fonts = _fonts;
        _fonts = [];
        return fonts;
    }

    /// <summary>
    /// Drops the staging's outcome, the game not entered unless <see cref="Enter"/> was already called (the
    /// entering is then waited for): the run ends for another reason. Whatever the staging threw is dropped too.
    /// </summary>
    public void Abandon()
    {
        _window.TrySetResult(false);
        _thread.Join();
        foreach (Rendering.FontRaster font in TakeFonts())
        {
            font.Discard();
        }
    }
}
