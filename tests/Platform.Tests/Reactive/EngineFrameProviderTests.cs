using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Reactive;
using FeverBoard.Platform.Scenes;
using R3;

namespace FeverBoard.Platform.Tests.Reactive;

public sealed class EngineFrameProviderTests
{
    // A routine subscribing after the tick of its frame must see the very next frame, or a one-frame press
    // right after the subscription is lost.
    [Fact]
    public void A_stream_subscribed_between_ticks_first_runs_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        host.Run(2);
        var seen = new List<long>();
        using IDisposable sub = Observable.EveryUpdate(host.Engine.FrameProvider).Subscribe(_ => seen.Add(host.Engine.Time.FrameCount));

        host.Run(2);

        Assert.Equal([3L, 4L], seen);
    }

    // A subscriber that throws must not vanish into R3's own console line: the run counts a fault and logs it.
    [Fact]
    public void A_subscriber_that_throws_is_a_play_fault_of_its_engine()
    {
        using var host = new HeadlessHost();
        host.Engine.Log.WriteToConsole = false;
        var errors = new List<string>();
        using IDisposable listen = host.Engine.Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        });
        using var value = new ReactiveProperty<int>(0);
        using IDisposable sub = value.Skip(1).Subscribe(_ => throw new InvalidOperationException("broken subscriber"));

        host.Engine.MakeCurrent();
        value.Value = 1;

        Assert.Equal(1, host.Engine.PlayFaults);
        string line = Assert.Single(errors);
        Assert.Contains("A reactive subscription failed: InvalidOperationException", line, StringComparison.Ordinal);
        Assert.Contains("broken subscriber", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_stream_subscribed_during_a_tick_first_runs_in_the_frame_after()
    {
        using var host = new HeadlessHost();
        var seen = new List<long>();
        var subs = new List<IDisposable>();
        subs.Add(Observable.EveryUpdate(host.Engine.FrameProvider).Take(1).Subscribe(_ =>
            subs.Add(Observable.EveryUpdate(host.Engine.FrameProvider).Subscribe(_ => seen.Add(host.Engine.Time.FrameCount)))));

        host.Run(3);

        Assert.Equal([2L, 3L], seen);
        subs.ForEach(s => s.Dispose());
    }

    // Operators that compare frame numbers note the frame they were subscribed in: from a frame hook, "next frame"
    // is the frame after it, not the same frame's tick.
    [Fact]
    public void Next_frame_subscribed_in_a_frame_hook_is_the_frame_after()
    {
        using var host = new HeadlessHost();
        SubscribesInFrame3 probe = host.Engine.CreateObject("probe").AddComponent<SubscribesInFrame3>();

        host.Run(8);

        Assert.Equal([("next", 4L)], probe.Seen);
    }

    private sealed class SubscribesInFrame3 : Component
    {
        public readonly List<(string, long)> Seen = [];

        protected internal override void OnFrame()
        {
            if (Time.FrameCount == 3)
            {
                Observable.NextFrame(Engine.FrameProvider).Subscribe(_ => Seen.Add(("next", Time.FrameCount))).AddTo(this);
            }
        }
    }
}
