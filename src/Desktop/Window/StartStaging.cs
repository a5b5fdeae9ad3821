using System.Runtime.ExceptionServices;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Runs the reading half of the start on a thread of its own while the window opens. The engine is handed over:
/// the opening thread must not use it until <see cref="Finish"/> has returned, which also carries over whatever the
/// staging threw, as it was thrown. Once staged, another thread compiles the game's code ahead of the first frame;
/// nobody waits for it.
/// </summary>
internal sealed class StartStaging
{
    private readonly Thread _thread;
    private readonly Thread? _fontThread;
    private List<Rendering.FontRaster> _fonts = [];
    private Action? _enter;
    private ExceptionDispatchInfo? _failure;

    /// <param name="engine">The engine the staging fills; the caller leaves it alone until <see cref="Finish"/>.</param>
    /// <param name="stage">Reads the content; returns what enters the game on the window's thread.</param>
    /// <param name="fontsOf">The content folder whose fonts (and the default font) are rasterised meanwhile on a thread of their own, or null.</param>
    /// <param name="warm">Assemblies whose code is compiled after the staging, or none.</param>
    public StartStaging(Engine engine, Func<Action> stage, string? fontsOf, params System.Reflection.Assembly[] warm)
    {
        if (fontsOf is not null)
        {
            _fontThread = new Thread(() => _fonts = Rendering.FontLibrary.RasterizeAhead(fontsOf)) { IsBackground = true, Name = "Font rasterising" };
            _fontThread.Start();
        }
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
            if (_failure is null && warm.Length > 0)
            {
                // In the background: it may still run when the game ends, and must not keep the process.
                new Thread(() => JitWarmup.Compile(warm)) { IsBackground = true, Name = "JIT warm-up", Priority = ThreadPriority.BelowNormal }.Start();
            }
        })
        {
            IsBackground = true,
            Name = "Start staging",
        };
        _thread.Start();
    }

    /// <summary>Waits for the staging; returns the step that enters the game, or throws what the staging threw.</summary>
    public Action Finish()
    {
        _thread.Join();
        _failure?.Throw();
        return _enter!;
    }

    /// <summary>The fonts rasterised ahead, once they are; for the window's font library to adopt.</summary>
    public List<Rendering.FontRaster> TakeFonts()
    {
        _fontThread?.Join();
        List<Rendering.FontRaster> fonts = _fonts;
        _fonts = [];
        return fonts;
    }

    /// <summary>Waits for the staging and drops its outcome: the run ends for another reason.</summary>
    public void Abandon()
    {
        _thread.Join();
        foreach (Rendering.FontRaster font in TakeFonts())
        {
            font.Discard();
        }
    }
}
