using System.Runtime.ExceptionServices;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Desktop.Window;

/// <summary>
/// Runs the reading half of the start on a thread of its own while the window opens. The engine is handed over:
/// the opening thread must not use it until <see cref="Finish"/> has returned, which also carries over whatever the
/// staging threw, as it was thrown.
/// </summary>
internal sealed class StartStaging
{
    private readonly Thread _thread;
    private Action? _enter;
    private ExceptionDispatchInfo? _failure;

    public StartStaging(Engine engine, Func<Action> stage)
    {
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

    /// <summary>Waits for the staging and drops its outcome: the run ends for another reason.</summary>
    public void Abandon() => _thread.Join();
}
