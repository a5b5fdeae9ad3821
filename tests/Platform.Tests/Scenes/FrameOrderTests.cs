/*
 * Drives a headless engine frame by frame and compares the lines that HookRecorder components
 * write with the expected order. Scenes "a", "b" and "c" come from Builder, which labels its
 * objects through the test's own Add. Work that must happen inside a frame goes through OnFrame,
 * which queues an action on a single driver component, and the driver runs it from its frame hook.
 * The trace is a static list, so the constructor clears it, and tests clear it again once the
 * frames they don't care about have run.
 */
using System.Collections;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Reactive;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Timing;
using R3;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>Pins the frame order and the hook order of the platform's contract, case by case.</summary>
[Collection("HookRecorder")]
public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host;
    /// <summary>
    /// This is the recorders' own list and not a copy, so clearing it here drops lines that
    /// components have already written.
    /// </summary>
    private readonly List<string> _trace = HookRecorder.Calls;

    public FrameOrderTests()
    {
        _trace.Clear();
        // The position in the build list is the scene's build index, so "b" has index 1, which the
        // scene load test asserts.
        _host = new HeadlessHost(sceneBuilder: new Builder(this), buildList: new BuildList([new("a", "a"), new("b", "b"), new("c", "c")]));
    }

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    private HookRecorder Add(SceneObject o, string label)
    {
        // Labelled before it wakes, so that OnCreate is traced too.
        using (o.Engine.BeginConstruction())
        {
            var t = o.AddComponent<HookRecorder>();
            t.Label = label;
            return t;
        }
    }

    /// <summary>
    /// A line reads "frame:label.hook", and frame 0 is the time before the first frame. Each case
    /// lasts two frames of 0.02 s. An object made by the driver in frame 1 wakes at once
    /// ("1:run.Create") but waits for frame 2 to get its first frame. In the toggle case the
    /// subject is disabled between its frame and late hooks, so "1:toggle.LateFrame" is missing,
    /// and enabling it again brings no second FirstFrame.
    /// </summary>
    public static TheoryData<string, string[]> Lifecycles => new()
    {
        {
            "created at load",
            ["0:load.Create", "0:load.Enabled", "1:load.FirstFrame", "1:load.Frame", "1:load.LateFrame", "2:load.Frame", "2:load.LateFrame"]
        },
        {
            "created at run time in frame 1",
            ["1:run.Create", "1:run.Enabled", "2:run.FirstFrame", "2:run.Frame", "2:run.LateFrame"]
        },
        {
            "inactive at load, activated in frame 1",
            ["1:late.Create", "1:late.Enabled", "2:late.FirstFrame", "2:late.Frame", "2:late.LateFrame"]
        },
        {
            "destroyed now in frame 1",
            ["0:now.Create", "0:now.Enabled", "1:now.FirstFrame", "1:now.Frame", "1:now.LateFrame", "1:now.Disabled", "1:now.Destroyed"]
        },
        {
            "destroyed after 0.02 s in frame 1",
            ["0:delay.Create", "0:delay.Enabled", "1:delay.FirstFrame", "1:delay.Frame", "1:delay.LateFrame", "2:delay.Frame", "2:delay.LateFrame", "2:delay.Disabled", "2:delay.Destroyed"]
        },
        {
            "disabled in frame 1 and enabled in frame 2",
            ["0:toggle.Create", "0:toggle.Enabled", "1:toggle.FirstFrame", "1:toggle.Frame", "1:toggle.Disabled", "2:toggle.Enabled", "2:toggle.LateFrame"]
        },
    };

    [Theory]
    [MemberData(nameof(Lifecycles))]
    public void HooksRunInTheirFrameAndOrder(string lifecycle, string[] expected)
    {
        HookRecorder? subject = null;
        // Subjects are added before OnFrame is called, because that call creates the driver and
        // frame hooks run in creation order. With the driver made first, the subject would be
        // disabled before its own hook in frame 1 and the toggle table would no longer match.
        switch (lifecycle)
        {
            case "created at load":
                E.LoadSceneNow("a");
                break;
            case "created at run time in frame 1":
                OnFrame(1, () => Add(E.CreateObject("r"), "run"));
                break;
            case "inactive at load, activated in frame 1":
                SceneObject inactive = E.CreateObject("i");
                inactive.SetActive(false);
                // Adding to an inactive object runs no hook, so the Create line carries frame 1,
                // when the object is activated, and not frame 0.
                Add(inactive, "late");
                OnFrame(1, () => inactive.SetActive(true));
                break;
            case "destroyed now in frame 1":
                subject = Add(E.CreateObject("n"), "now");
                // Destroy only queues the object: its late hook still runs in frame 1, and
                // Disabled and Destroyed follow it.
                OnFrame(1, () => E.Destroy(subject.SceneObject));
                break;
            case "destroyed after 0.02 s in frame 1":
                subject = Add(E.CreateObject("d"), "delay");
                // The delay starts in frame 1, and frame 2 adds 0.02 s, which just reaches it, so
                // the object still gets both hooks of frame 2 before it goes.
                OnFrame(1, () => E.Destroy(subject.SceneObject, 0.02f));
                break;
            case "disabled in frame 1 and enabled in frame 2":
                subject = Add(E.CreateObject("e"), "toggle");
                OnFrame(1, () => subject.Enabled = false);
                // The driver runs after the subject, so the subject misses frame 2's frame hook but not its late hook.
                OnFrame(2, () => subject.Enabled = true);
                break;
        }
        _host.Run(2, 0.02f);
        Assert.Equal(expected, _trace.Where(l => !l.Contains("driver", StringComparison.Ordinal)));
    }

    [Fact]
    public void StepsOfOneFrameComeInTheContractsOrder()
    {
        SceneObject o = E.CreateObject("o");
        HookRecorder t = Add(o, "c");
        // Subscribed between frames, the stream runs from the next tick on (frame 1 here, before the trace starts).
        Observable.EveryUpdate(E.FrameProvider).Subscribe(_ => t.Add("Reactive")).AddTo(o);
        // Frame 1 uses up Create, Enabled and FirstFrame, so after the clear only the steps that
        // repeat in each frame are left to compare.
        _host.Frame();
        _trace.Clear();
        E.Render = () => t.Add("Render");
        t.StartRoutine(Steps(t));
        _host.Frame();
        Assert.Equal(
            ["2:c.Frame", "2:c.Reactive", "2:c.Routine.NextFrame", "2:c.LateFrame", "2:c.Render", "2:c.Routine.EndOfFrame"],
            _trace);

        static IEnumerator Steps(HookRecorder t)
        {
            // Nothing is traced before this yield, so the first routine line belongs to frame 2
            // and not to the StartRoutine call made between the frames.
            yield return null;
            t.Add("Routine.NextFrame");
            yield return WaitEndOfFrame.Instance;
            t.Add("Routine.EndOfFrame");
        }
    }

    [Fact]
    public void RoutinesWaitScaledSecondsAndStopWithTheirObject()
    {
        SceneObject o = E.CreateObject("o");
        HookRecorder t = Add(o, "c");
        var resumed = new List<long>();
        t.StartRoutine(Wait(0.05f, resumed, E));
        // Five frames of 0.02 s make 0.1 s, twice the wait, so a routine that counted unscaled
        // time would resume here. The frames still count, which is why the resume below falls in
        // frame 8.
        E.Time.TimeScale = 0f;
        _host.Run(5, 0.02f);
        Assert.Empty(resumed);
        E.Time.TimeScale = 1f;
        _host.Run(3, 0.02f);
        // 0.02 + 0.02 + 0.02 >= 0.05 at the third scaled frame.
        Assert.Equal([8L], resumed);

        resumed.Clear();
        t.StartRoutine(Every(resumed, E));
        _host.Run(2);
        o.SetActive(false);
        _host.Run(2);
        // Activating the object again must not revive the routine. It resumed in frames 9 and 10,
        // the object was inactive in 11 and 12, and frames 13 and 14 add nothing: deactivation
        // ends a routine rather than pausing it.
        o.SetActive(true);
        _host.Run(2);
        Assert.Equal([9L, 10L], resumed);

        static IEnumerator Wait(float seconds, List<long> resumed, Engine e)
        {
            yield return new WaitSeconds(seconds);
            resumed.Add(e.Time.FrameCount);
        }

        static IEnumerator Every(List<long> resumed, Engine e)
        {
            // The loop has no exit of its own, so only the deactivated object can end it.
            while (true)
            {
                yield return null;
                resumed.Add(e.Time.FrameCount);
            }
        }
    }

    [Fact]
    public void SceneLoadTakesEffectAtTheEndOfTheFrameAndKeptObjectsSurvive()
    {
        E.LoadSceneNow("a");
        HookRecorder kept = Add(E.CreateObject("kept"), "kept");
        // Without this call the load of "b" would destroy the object together with scene "a".
        E.KeepAcrossLoads(kept.SceneObject);
        _host.Frame();
        _trace.Clear();
        // The load is asked for in the middle of frame 2, yet scene "a" still gets its late hook.
        // The swap follows, so the new object's Create and Enabled also carry frame 2.
        OnFrame(2, () => E.LoadScene("b"));
        _host.Frame();
        Assert.Equal(
            ["2:load.Frame", "2:kept.Frame", "2:load.LateFrame", "2:kept.LateFrame", "2:load.Disabled", "2:load.Destroyed", "2:next.Create", "2:next.Enabled"],
            _trace.Where(l => !l.Contains("driver", StringComparison.Ordinal)));
        Assert.Equal(("b", 1), (E.ActiveScene.Name, E.ActiveScene.BuildIndex));
        Assert.False(kept.IsDestroyed);
        _trace.Clear();
        _host.Frame();
        // First-frame hooks run before the frame hooks, so "next" opens the frame although "kept"
        // is older. Within the frame and late hooks the older "kept" goes first.
        Assert.Equal(["3:next.FirstFrame", "3:kept.Frame", "3:next.Frame", "3:kept.LateFrame", "3:next.LateFrame"], _trace);
    }

    [Fact]
    public void SceneUnloadDisablesEveryObjectBeforeDestroyingAny()
    {
        E.LoadSceneNow("c");
        _host.Frame();
        _trace.Clear();
        // Called between frames, the load waits for the end of the next one, so the unload lines
        // carry frame 2.
        E.LoadScene("b");
        _host.Frame();
        // The filter drops FirstFrame, Frame and LateFrame alike, since each name contains
        // "Frame", and leaves only the hooks of waking and tearing down.
        Assert.Equal(
            ["2:first.Disabled", "2:second.Disabled", "2:first.Destroyed", "2:second.Destroyed", "2:next.Create", "2:next.Enabled"],
            _trace.Where(l => !l.Contains("Frame", StringComparison.Ordinal)));
    }

    [Fact]
    public void ReactiveStreamTicksOncePerFrameAndEndsWithItsObject()
    {
        SceneObject o = E.CreateObject("o");
        int ticks = 0, firstEven = 0;
        Observable.EveryUpdate(E.FrameProvider).Subscribe(_ => ticks++).AddTo(o);
        // Take(1) ends this stream by itself at frame 2, so it needs no owner. Frame 4 is even too
        // and must not count again.
        Observable.EveryUpdate(E.FrameProvider).Where(_ => E.Time.FrameCount % 2 == 0).Take(1).Subscribe(_ => firstEven++);
        // Subscribed before frame 1: the items run from frame 1's tick on.
        _host.Run(5);
        Assert.Equal((5, 1), (ticks, firstEven));
        // Destroyed at the end of frame 6, after that frame's tick.
        E.Destroy(o);
        _host.Run(3);
        Assert.Equal(6, ticks);
    }

    /// <summary>Runs <paramref name="action"/> from a driver component's frame hook in frame <paramref name="frame"/>.</summary>
    private void OnFrame(long frame, Action action) => Driver().FrameActions.Add((frame, action));

    /// <summary>
    /// Reuses the driver if there is one, so several OnFrame calls in a test share one list. The
    /// first call fixes the driver's place in creation order: components made earlier run their
    /// frame hook before the queued actions, later ones after them.
    /// </summary>
    private DriverComponent Driver()
    {
        if (E.FindObjectOfType<DriverComponent>() is { } d)
        {
            return d;
        }
        SceneObject o = E.CreateObject("driver");
        // Keeps the driver through a scene load, so that actions queued for later frames still
        // run.
        E.KeepAcrossLoads(o);
        return o.AddComponent<DriverComponent>();
    }

    private sealed class DriverComponent : Component
    {
        /// <summary>
        /// An action must not queue another one through OnFrame: a List changed inside the foreach
        /// below makes the enumerator throw on its next step.
        /// </summary>
        public readonly List<(long Frame, Action Action)> FrameActions = [];

        protected internal override void OnFrame()
        {
            foreach ((long frame, Action action) in FrameActions)
            {
                // Needs an exact match, so an action queued for a frame that has already passed
                // does not run.
                if (frame == Time.FrameCount)
                {
                    action();
                }
            }
        }
    }

    /// <summary>Scene "a" holds one tracer "load"; scene "b" one tracer "next"; scene "c" two roots "first" and "second".</summary>
    private sealed class Builder(FrameOrderTests owner) : ISceneBuilder
    {
        /// <summary>
        /// Creation order matters for "c", as the unload test expects "first" before "second". A
        /// name other than "a" or "c" gets the label "next".
        /// </summary>
        public void Build(Engine engine, Scene scene, BuildEntry entry)
        {
            if (entry.Name == "c")
            {
                owner.Add(engine.CreateObject("first"), "first");
                owner.Add(engine.CreateObject("second"), "second");
                return;
            }
            owner.Add(engine.CreateObject(entry.Name), entry.Name == "a" ? "load" : "next");
        }
    }
}
