/*
 * Makes a component throw in a chosen hook and checks what the engine counts and logs. A test puts
 * the hook into the static Breaks.Next and then adds a Breaks, which copies the value while it is
 * being constructed and throws when that hook runs. The log listener collects the lines, and a
 * Counter on another object shows that the frames go on. Faults in OnFrame are tested apart, since
 * they are logged but not counted as set-up failures.
 */
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>A component whose set-up throws: the others still run, and the failure is counted and said in one sentence.</summary>
public sealed class SetupFailureTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    public SetupFailureTests() => _host.Engine.Log.Listen((level, line) => _lines.Add((level, line)));

    public void Dispose() => _host.Dispose();

    public enum FailingHook
    {
        Create,
        Enabled,
        FirstFrame,
    }

    [Theory]
    [InlineData(FailingHook.Create, "OnCreate")]
    [InlineData(FailingHook.Enabled, "OnEnabled")]
    [InlineData(FailingHook.FirstFrame, "OnFirstFrame")]
    public void A_throwing_set_up_hook_is_counted_and_named_by_object_path_component_and_cause(FailingHook hook, string hookName)
    {
        SceneObject parent = _host.Engine.CreateObject("Canvas");
        SceneObject child = _host.Engine.CreateObject("HUD", parent.Transform);
        // Must come before AddComponent, because Breaks reads the value only during construction.
        Breaks.Next = hook;
        child.AddComponent<Breaks>();
        Counter survivor = _host.Engine.CreateObject("other").AddComponent<Counter>();

        _host.Run(2);

        // A Breaks throws in just one of the three hooks, so a count above 1 would mean the same
        // failure was counted twice.
        Assert.Equal(1, _host.Engine.SetupFailures);
        string sentence = Assert.Single(_lines, l => l.Level == LogLevel.Error).Line;
        Assert.Equal(sentence, _host.Engine.FirstSetupFailure);
        // The object is named by its path from the root, 'Canvas/HUD'. What stands between this
        // opening and the cause at the end is left open, except that it may not break the line.
        Assert.StartsWith($"Setting up Breaks on 'Canvas/HUD' failed in {hookName}: InvalidOperationException in Breaks.", sentence, StringComparison.Ordinal);
        Assert.EndsWith(": the table m_Things is empty.", sentence, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', sentence);
        Assert.Equal(2, survivor.Frames);
    }

    [Fact]
    public void A_failure_in_a_frame_is_not_a_set_up_failure()
    {
        // Next is static and keeps what an earlier test left in it, so it is set to null here to
        // get through set-up without a throw.
        Breaks.Next = null;
        _host.Engine.CreateObject("a").AddComponent<Breaks>().FailInFrame = true;

        _host.Run(2);

        Assert.Equal(0, _host.Engine.SetupFailures);
        Assert.Null(_host.Engine.FirstSetupFailure);
        // Two frames give two error lines, so a component that throws in OnFrame is called again
        // in the next frame.
        Assert.Equal(2, _lines.Count(l => l.Level == LogLevel.Error));
    }

    private sealed class Breaks : Component
    {
        /// <summary>
        /// Each thread has its own value, so the test must set it on the thread that adds the
        /// component. A thread that has not set it reads null.
        /// </summary>
        [ThreadStatic]
        public static FailingHook? Next;

        /// <summary>
        /// Copied once, so a later change of Next does not alter components that already exist.
        /// </summary>
        private readonly FailingHook? _hook = Next;

        /// <summary>
        /// May be set after AddComponent, since OnFrame does not run before the host's next frame.
        /// </summary>
        public bool FailInFrame { get; set; }

        protected internal override void OnCreate() => FailIf(FailingHook.Create);

        protected internal override void OnEnabled() => FailIf(FailingHook.Enabled);

        protected internal override void OnFirstFrame() => FailIf(FailingHook.FirstFrame);

        protected internal override void OnFrame()
        {
            if (FailInFrame)
            {
                throw new InvalidOperationException("a frame fault");
            }
        }

        private void FailIf(FailingHook hook)
        {
            // A null _hook equals no hook, so such a component passes set-up.
            if (_hook == hook)
            {
                throw new InvalidOperationException("the table m_Things is empty.");
            }
        }
    }

    private sealed class Counter : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }
}
