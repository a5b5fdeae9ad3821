using R3;

namespace FeverBoard.Platform.Reactive;

/// <summary>
/// The R3 frame provider of one engine, ticked at frame step 6, so per-frame streams such as
/// <c>Observable.EveryUpdate(provider)</c> run once per engine frame on the main thread.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = [];
    private readonly List<IFrameRunnerWorkItem> _added = [];
    private long _frame;

    /// <summary>Work items currently registered (streams and operators waiting for frames).</summary>
    public int Count => _items.Count + _added.Count;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback) => _added.Add(callback);

    /// <summary>
    /// Frame step 2: the count moves on before any hook runs, so an operator subscribed in a hook notes the frame it
    /// was made in and counts frames from the next one, as "next frame" and frame timers expect.
    /// </summary>
    internal void BeginFrame(long frame) => _frame = frame;

    /// <summary>
    /// Runs every registered item once. Items registered between ticks run in the next tick; items registered
    /// during a tick first run in the one after it.
    /// </summary>
    internal void Tick(long frame)
    {
        _frame = frame;
        if (_added.Count > 0)
        {
            _items.AddRange(_added);
            _added.Clear();
        }
        int count = _items.Count;
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            IFrameRunnerWorkItem item = _items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler().Invoke(e);
                keep = false;
            }
            if (keep)
            {
                _items[write++] = item;
            }
        }
        // Items registered during the loop were appended to _added, not to _items, so the tail is untouched.
        _items.RemoveRange(write, count - write);
    }
}
