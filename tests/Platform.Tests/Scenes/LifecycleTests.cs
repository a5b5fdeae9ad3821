/*
 * Records component hooks as text lines and uses them to pin when components wake, get their first
 * frame, switch off and are destroyed. HookRecorder turns each hook into a line in one static
 * list, and the tests move the host frame by frame and compare that list. The list outlives a
 * test, so the LifecycleTests constructor clears it before each one. Other test classes that use
 * the recorder share its lines as well, and the common collection name keeps xUnit from running
 * them in parallel.
 */
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>Records every hook with the frame it ran in, so the frame order can be asserted as a table.</summary>
internal sealed class HookRecorder : Component
{
    /// <summary>
    /// One list for all recorders keeps the hooks of different components in the order they ran.
    /// </summary>
    public static readonly List<string> Calls = [];
    /// <summary>
    /// A label set after AddComponent on an active object comes too late for Create and Enabled,
    /// which are then logged as "c". Set it inside BeginConstruction to have them under the right
    /// name.
    /// </summary>
    public string Label = "c";

    /// <summary>
    /// Tests also call this directly to put steps of their own, such as a render or a routine, into
    /// the same trace.
    /// </summary>
    internal void Add(string hook) => Calls.Add($"{Engine.Time.FrameCount}:{Label}.{hook}");

    protected internal override void OnCreate() => Add("Create");
    protected internal override void OnEnabled() => Add("Enabled");
    protected internal override void OnFirstFrame() => Add("FirstFrame");
    protected internal override void OnFrame() => Add("Frame");
    protected internal override void OnLateFrame() => Add("LateFrame");
    protected internal override void OnDisabled() => Add("Disabled");
    protected internal override void OnDestroyed() => Add("Destroyed");
}

[Collection("HookRecorder")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => HookRecorder.Calls.Clear();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    [Fact]
    public void ComponentAddedAtRunTimeWakesAtOnceAndHasItsFirstFrameNextFrame()
    {
        // Moves the count to 1 before the component is made. Between frames the count stays at the
        // last frame, so Create and Enabled read "1:" and the first frame "2:".
        _host.Frame();
        var c = E.CreateObject("a").AddComponent<HookRecorder>();
        _host.Run(2);
        Assert.Equal(
            ["1:c.Create", "1:c.Enabled", "2:c.FirstFrame", "2:c.Frame", "2:c.LateFrame", "3:c.Frame", "3:c.LateFrame"],
            HookRecorder.Calls);
        Assert.True(c.HadFirstFrame);
    }

    [Fact]
    public void InactiveObjectCreatesItsComponentsOnlyWhenFirstActivated()
    {
        SceneObject o = E.CreateObject("a");
        o.SetActive(false);
        o.AddComponent<HookRecorder>();
        // Two frames pass with the component asleep, so a Create run by AddComponent or by a frame
        // would show up here.
        _host.Run(2);
        Assert.Empty(HookRecorder.Calls);
        o.SetActive(true);
        _host.Frame();
        // Deactivation runs OnDisabled at once, hence "3:c.Disabled" without another frame.
        o.SetActive(false);
        Assert.Equal(["2:c.Create", "2:c.Enabled", "3:c.FirstFrame", "3:c.Frame", "3:c.LateFrame", "3:c.Disabled"], HookRecorder.Calls);
    }

    [Fact]
    public void DestroyRunsAtEndOfFrameAndDelayedDestroyAfterScaledSeconds()
    {
        var now = E.CreateObject("now").AddComponent<HookRecorder>();
        now.Label = "now";
        var later = E.CreateObject("later").AddComponent<HookRecorder>();
        later.Label = "later";
        _host.Frame();
        E.Destroy(now.SceneObject);
        // Frames of 0.02 s bring the delay to 0.02, 0.04 and 0.06, so 0.05 is passed in the third
        // one, frame 4.
        E.Destroy(later.SceneObject, 0.05f);
        Assert.False(now.IsDestroyed);
        _host.Frame(0.02f);
        Assert.True(now.IsDestroyed);
        Assert.True(now.SceneObject.IsDestroyed);
        Assert.False(later.IsDestroyed);
        _host.Frame(0.02f);
        Assert.False(later.IsDestroyed);
        _host.Frame(0.02f);
        Assert.True(later.IsDestroyed);
        Assert.Contains("2:now.Disabled", HookRecorder.Calls);
        // Destroyed must be the very next line after Disabled, with no hook of another component
        // between them.
        Assert.Equal("2:now.Destroyed", HookRecorder.Calls[HookRecorder.Calls.IndexOf("2:now.Disabled") + 1]);
        Assert.DoesNotContain(HookRecorder.Calls, l => l.StartsWith("3:now", StringComparison.Ordinal));
    }

    [Fact]
    public void HierarchyQueriesAndActivation()
    {
        SceneObject root = E.CreateObject("root");
        SceneObject child = E.CreateObject("child", root.Transform);
        var rec = child.AddComponent<HookRecorder>();
        Assert.Same(rec, root.GetComponentInChildren<HookRecorder>());
        Assert.Null(root.GetComponent<HookRecorder>());
        Assert.Same(rec, child.GetComponentInParent<HookRecorder>());
        // Only the root is switched off. The child goes inactive through its parent, and the
        // queries skip it unless includeInactive is given.
        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(root.GetComponentInChildren<HookRecorder>());
        Assert.Same(rec, root.GetComponentInChildren<HookRecorder>(includeInactive: true));
        Assert.Empty(E.FindObjectsOfType<HookRecorder>());
        root.SetActive(true);
        Assert.Single(E.FindObjectsOfType<HookRecorder>());
        // Switching the root off and on repeats Disabled and Enabled but not Create, which a
        // component gets once.
        Assert.Equal(["0:c.Create", "0:c.Enabled", "0:c.Disabled", "0:c.Enabled"], HookRecorder.Calls);
    }
}
