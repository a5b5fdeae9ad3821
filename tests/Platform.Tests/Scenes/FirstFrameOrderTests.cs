using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tests.Scenes;

/// <summary>
/// OnFirstFrame runs in creation order however late a component is woken, and a hook that wakes another decides by
/// creation order whether the woken one runs in the same pass: the engine keeps only woken components in its queue,
/// so these cases catch a queue that runs them in the order they woke, twice, or never.
/// </summary>
[Collection("HookRecorder")]
public sealed class FirstFrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FirstFrameOrderTests() => HookRecorder.Calls.Clear();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>Activates an object from its own first frame, as a game component that opens a panel does.</summary>
    private sealed class Waker : Component
    {
        public List<SceneObject> Wakes = [];

        protected internal override void OnFirstFrame()
        {
            HookRecorder.Calls.Add($"{Engine.Time.FrameCount}:waker.FirstFrame");
            foreach (SceneObject o in Wakes)
            {
                o.SetActive(true);
            }
        }
    }

    private HookRecorder Recorder(string label, bool active)
    {
        SceneObject o = E.CreateObject(label);
        o.SetActive(active);
        using (E.BeginConstruction())
        {
            var r = o.AddComponent<HookRecorder>();
            r.Label = label;
            return r;
        }
    }

    private static IEnumerable<string> FirstFrames() => HookRecorder.Calls.Where(c => c.EndsWith(".FirstFrame", StringComparison.Ordinal));

    [Fact]
    public void An_older_component_woken_after_a_newer_one_still_runs_first()
    {
        HookRecorder old = Recorder("old", active: false);
        Recorder("new", active: true);
        old.SceneObject.SetActive(true);
        // Woken among hundreds that stay asleep, as a level's hidden objects do.
        for (int i = 0; i < 300; i++)
        {
            Recorder($"asleep{i}", active: false);
        }
        _host.Run(2);
        Assert.Equal(["1:old.FirstFrame", "1:new.FirstFrame"], FirstFrames());
    }

    [Fact]
    public void A_component_made_after_the_hook_that_wakes_it_runs_in_the_same_pass()
    {
        SceneObject wakerObject = E.CreateObject("waker");
        Waker waker = wakerObject.AddComponent<Waker>();
        waker.Wakes.Add(Recorder("later", active: false).SceneObject);
        _host.Run(2);
        Assert.Equal(["1:waker.FirstFrame", "1:later.FirstFrame"], FirstFrames());
    }

    [Fact]
    public void Components_made_before_the_hook_that_wakes_them_wait_for_the_next_frame()
    {
        Recorder("first", active: true);
        SceneObject one = Recorder("one", active: false).SceneObject;
        SceneObject two = Recorder("two", active: false).SceneObject;
        E.CreateObject("waker").AddComponent<Waker>().Wakes.AddRange([one, two]);
        _host.Run(3);
        Assert.Equal(["1:first.FirstFrame", "1:waker.FirstFrame", "2:one.FirstFrame", "2:two.FirstFrame"], FirstFrames());
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_gets_it_once_after_it_is_enabled_again()
    {
        HookRecorder c = Recorder("c", active: true);
        c.Enabled = false;
        _host.Run(3);
        // Enabled, disabled and enabled again between two frames: still one first frame.
        c.Enabled = true;
        c.Enabled = false;
        c.Enabled = true;
        _host.Run(3);
        Assert.Equal(["4:c.FirstFrame"], FirstFrames());
    }

    [Fact]
    public void A_component_whose_object_was_deactivated_and_destroyed_while_waiting_never_gets_one()
    {
        HookRecorder c = Recorder("c", active: true);
        c.SceneObject.SetActive(false);
        _host.Frame();
        E.Destroy(c.SceneObject);
        _host.Run(2);
        Assert.Empty(FirstFrames());
    }
}
