/*
 * Checks that an exception in one component's hook or routine is counted, logged as an error and
 * kept as the first failure, while a component made after it still gets its frames. Creation,
 * enabling and first-frame hooks count as set-up failures; frame hooks and routines count as play
 * faults. Breaks throws on demand: its set-up hook is picked by a static read during construction,
 * its play fault by a property set once the component exists.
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

    /// <summary>
    /// Listens before any test adds a component, so errors logged during AddComponent are caught
    /// too.
    /// </summary>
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
        // Must come before AddComponent: the new instance copies the value as it is constructed
        // and ignores later changes.
        Breaks.Next = hook;
        child.AddComponent<Breaks>();
        Counter survivor = _host.Engine.CreateObject("other").AddComponent<Counter>();

        _host.Run(2);

        Assert.Equal(1, _host.Engine.SetupFailures);
        string sentence = Assert.Single(_lines, l => l.Level == LogLevel.Error).Line;
        Assert.Equal(sentence, _host.Engine.FirstSetupFailure);
        Assert.StartsWith($"Setting up Breaks on 'Canvas/HUD' failed in {hookName}: InvalidOperationException in Breaks.", sentence, StringComparison.Ordinal);
        Assert.EndsWith(": the table m_Things is empty.", sentence, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', sentence);
        Assert.Equal(2, survivor.Frames);
    }

    public enum PlayFault
    {
        Frame,
        LateFrame,
        Routine,
    }

    [Theory]
    [InlineData(PlayFault.Frame, "Breaks.OnFrame on 'Level/Fan' failed: InvalidOperationException in ")]
    [InlineData(PlayFault.LateFrame, "Breaks.OnLateFrame on 'Level/Fan' failed: InvalidOperationException in ")]
    [InlineData(PlayFault.Routine, "A routine of Breaks on 'Level/Fan' failed: InvalidOperationException in ")]
    public void A_fault_during_play_is_no_set_up_failure_but_is_counted_and_named_by_object_path(PlayFault fault, string start)
    {
        // The static outlives a test on its thread, so a hook left by a set-up case would make
        // this component fail in set-up as well.
        Breaks.Next = null;
        SceneObject level = _host.Engine.CreateObject("Level");
        Breaks breaks = _host.Engine.CreateObject("Fan", level.Transform).AddComponent<Breaks>();
        // In time although the component already exists, because frames and the first-frame hook
        // run only in Run below.
        breaks.FailIn = fault;
        Counter survivor = _host.Engine.CreateObject("other").AddComponent<Counter>();

        _host.Run(2);

        Assert.Equal(0, _host.Engine.SetupFailures);
        // The frame hooks throw in both frames, giving 2; a routine ends at its exception, giving
        // 1.
        Assert.Equal(fault == PlayFault.Routine ? 1 : 2, _host.Engine.PlayFaults);
        string first = _host.Engine.FirstPlayFault!;
        Assert.StartsWith(start, first, StringComparison.Ordinal);
        // The exception's message has no full stop, so the engine adds one; the set-up message
        // above brings its own, which must not be doubled.
        Assert.EndsWith(": a frame fault.", first, StringComparison.Ordinal);
        // Where in the game's code it threw, as the line a developer opens.
        Assert.Matches(@" in \S+ line \d+: ", first);
        Assert.Equal(first, _lines.First(l => l.Level == LogLevel.Error).Line);
        Assert.Equal(2, survivor.Frames);
    }

    private sealed class Breaks : Component
    {
        [ThreadStatic]
        public static FailingHook? Next;

        /// <summary>
        /// Null matches no hook, so set-up then passes.
        /// </summary>
        private readonly FailingHook? _hook = Next;

        public PlayFault? FailIn { get; set; }

        protected internal override void OnCreate() => FailIf(FailingHook.Create);

        protected internal override void OnEnabled() => FailIf(FailingHook.Enabled);

        protected internal override void OnFirstFrame()
        {
            FailIf(FailingHook.FirstFrame);
            if (FailIn == PlayFault.Routine)
            {
                StartRoutine(Fails());
            }
        }

        protected internal override void OnFrame() => FailIf(PlayFault.Frame);

        protected internal override void OnLateFrame() => FailIf(PlayFault.LateFrame);

        private void FailIf(PlayFault fault)
        {
            if (FailIn == fault)
            {
                throw new InvalidOperationException("a frame fault");
            }
        }

        /// <summary>
        /// Yields first so that the throw comes on resuming, outside OnFirstFrame; an earlier throw
        /// could surface in that hook and count as set-up.
        /// </summary>
        private System.Collections.IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("a frame fault");
        }

        private void FailIf(FailingHook hook)
        {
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
