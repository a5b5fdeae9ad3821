/*
 * Checks when animation events fire, in what order, and which methods on the animator's object
 * receive them. An AnimationRig plays a small controller frame by frame, and its probe records a
 * pair of frame number and event argument for each call. With the rig's frames of 0.125 s, an
 * event at time t of the first loop is expected in frame t / 0.125. The later tests change the
 * scene from inside a handler, by switching state or destroying the animator, to check that the
 * running step copes with it.
 */
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Platform.Tests.Animation.AnimationRig;

namespace FeverBoard.Platform.Tests.Animation;

/// <summary>Receivers of other shapes: a method without an argument, one that returns a value, one that throws.</summary>
internal sealed class OtherReceivers : Component
{
    public int Bare;
    public int Returned;

    /// <summary>
    /// Shares its name with the probe's method but takes no argument, so one event reaches both
    /// components and the integer is left out here.
    /// </summary>
    public void KeyFrameCall() => Bare++;

    public bool Footstep(int index)
    {
        Returned += index;
        return true;
    }

    // Results of other kinds: a reference, and a value type the event binder has no typed adapter for.
    public string Tagged(int index)
    {
        // The factor of 10 keeps this method's share of the total apart from what Footstep adds.
        Returned += 10 * index;
        return "tagged";
    }

    public long Counted()
    {
        Bare += 100;
        return Bare;
    }

    /// <summary>
    /// The argument goes into the message so that a test can find this exact failure in the log.
    /// </summary>
    public void Broken(int index) => throw new InvalidOperationException($"broken {index}");
}

public sealed class AnimationEventTests
{
    /// <summary>
    /// The state finds its clip by name, so the clip's own name is passed on and the clip is also
    /// listed in the controller.
    /// </summary>
    private static AnimatorController OneState(AnimationClip clip, bool loop = true) =>
        new() { States = { StateOf("Play", clip.Name, loop) }, Clips = { clip } };

    [Fact]
    public void EventFiresOncePerLoopInTheFrameThatReachesItsTime()
    {
        // Events at the start and a quarter into a 1 s clip; frames of 0.125 s, 2.5 loops.
        using var rig = new AnimationRig(OneState(Hold("Loop", 0f, 1f, (0f, 1), (0.25f, 7))));
        rig.Run(20);
        // Frame 8 reaches 1 s, where the next loop begins, so the start event fires there and the
        // quarter event two frames later, in frame 10.
        Assert.Equal([(1L, 1), (2L, 7), (8L, 1), (10L, 7), (16L, 1), (18L, 7)], rig.Probe!.Calls);
    }

    /// <summary>
    /// Frame 8 lands exactly on the seam. The end event of the old loop comes first, then the start
    /// event of the new one, and neither is repeated in frame 9.
    /// </summary>
    [Fact]
    public void EventsAtTheEndAndTheStartOfALoopBothFireOnceAtTheSeam()
    {
        using var rig = new AnimationRig(OneState(Hold("Loop", 0f, 1f, (0f, 0), (1f, 9))));
        rig.Run(16);
        Assert.Equal([(1L, 0), (8L, 9), (8L, 0), (16L, 9), (16L, 0)], rig.Probe!.Calls);
    }

    [Fact]
    public void EventsFireInTimeOrderWhenOneFramePassesSeveral()
    {
        using var rig = new AnimationRig(OneState(Hold("Loop", 0f, 1f, (0.5f, 2), (0.2f, 1), (0.75f, 3))));
        // At this speed one frame of 0.25 s covers 0.8 s of the clip, which passes all three
        // events without reaching the loop point. They are listed out of order, so the result
        // shows sorting by time.
        rig.Animator.Speed = 3.2f;
        rig.Run(1, 0.25f);
        Assert.Equal([1, 2, 3], rig.Probe!.Calls.Select(c => c.Value));
    }

    [Fact]
    public void StateThatDoesNotLoopFiresItsEventsOnce()
    {
        using var rig = new AnimationRig(OneState(Hold("Once", 0f, 1f, (0.5f, 4)), loop: false));
        // Five seconds of play on a one-second clip, yet the event comes only in frame 4, at 0.5
        // s.
        rig.Run(40);
        Assert.Equal([(4L, 4)], rig.Probe!.Calls);
    }

    [Fact]
    public void DisabledAnimatorFiresNoEvents()
    {
        using var rig = new AnimationRig(OneState(Hold("Loop", 0f, 1f, (0.5f, 4))));
        rig.Animator.Enabled = false;
        rig.Run(20);
        Assert.Empty(rig.Probe!.Calls);
    }

    [Fact]
    public void EveryComponentWithTheMethodIsCalledAndAFailingOneDoesNotStopTheOthers()
    {
        AnimationClip clip = Hold("Loop", 0f, 1f, (0.25f, 5));
        // The throwing event is put at the front of the list, so the two others at the same time
        // have to survive its failure.
        clip.Events.Insert(0, new AnimationEvent { Time = 0.25f, Function = nameof(OtherReceivers.Broken), IntParameter = 1 });
        clip.Events.Add(new AnimationEvent { Time = 0.25f, Function = nameof(OtherReceivers.Footstep), IntParameter = 3 });
        using var rig = new AnimationRig(OneState(clip));
        OtherReceivers other = rig.Animator.SceneObject.AddComponent<OtherReceivers>();

        rig.Run(8);

        Assert.Equal([(2L, 5)], rig.Probe!.Calls);
        // The same KeyFrameCall event that reached the probe also reached this component, which
        // shows that dispatch does not stop at the first match.
        Assert.Equal(1, other.Bare);
        Assert.Equal(3, other.Returned);
        Assert.Single(rig.Logs, l => l.StartsWith("Error:", StringComparison.Ordinal) && l.Contains("broken 1", StringComparison.Ordinal));
        // The exception is caught and counted as a fault of the engine, and does not escape from
        // Run.
        Assert.Equal(1, rig.Animator.Engine.PlayFaults);
    }

    [Fact]
    public void A_method_returning_a_reference_or_another_value_is_called_and_its_result_dropped()
    {
        AnimationClip clip = Hold("Loop", 0f, 1f, (0.25f, 2));
        clip.Events.Add(new AnimationEvent { Time = 0.25f, Function = nameof(OtherReceivers.Tagged), IntParameter = 2 });
        clip.Events.Add(new AnimationEvent { Time = 0.25f, Function = nameof(OtherReceivers.Counted) });
        using var rig = new AnimationRig(OneState(clip));
        OtherReceivers other = rig.Animator.SceneObject.AddComponent<OtherReceivers>();

        // Eight frames are one loop, so every event passes once and the totals below stand for
        // single calls.
        rig.Run(8);

        // Bare counts the clip's own KeyFrameCall (1) and Counted (100); Returned counts Tagged (10 x 2).
        Assert.Equal((101, 20), (other.Bare, other.Returned));
    }

    [Fact]
    public void ComponentsAddedLaterAreBoundAndAMissingReceiverWarnsOnce()
    {
        AnimationClip clip = Hold("Loop", 0f, 1f, (0.25f, 5));
        clip.Events.Add(new AnimationEvent { Time = 0.5f, Function = "NoSuchMethod" });
        using var rig = new AnimationRig(OneState(clip), withProbe: false);
        // Two loops pass the unknown event twice, in frames 4 and 12, but only one warning may be
        // logged.
        rig.Run(16);
        Assert.Single(rig.Logs, l => l.Contains("'NoSuchMethod' has no receiver", StringComparison.Ordinal));

        EventProbe probe = rig.Animator.SceneObject.AddComponent<EventProbe>();
        rig.Run(8);
        // The probe was added after frame 16, so its first event is the one a quarter second into
        // the third loop, frame 18. Receivers looked up only once at the start would miss it.
        Assert.Equal([(18L, 5)], probe.Calls);
    }

    [Fact]
    public void HandlerThatJumpsToAnotherStateStopsTheRestOfTheStep()
    {
        using var rig = new AnimationRig(IdleRun());
        AnimationClip idle = rig.Animator.Controller!.Clips[0];
        // Both events have the same time, so they fall in the same frame and the jump, listed
        // first, runs before the other.
        idle.Events.Add(new AnimationEvent { Time = 0.25f, Function = nameof(Jumper.Jump) });
        idle.Events.Add(new AnimationEvent { Time = 0.25f, Function = nameof(EventProbe.KeyFrameCall), IntParameter = 1 });
        rig.Animator.SceneObject.AddComponent<Jumper>();

        rig.Run(2);

        // The second event belongs to a state the animator has left.
        Assert.Empty(rig.Probe!.Calls);
        Assert.Equal("Run", rig.CurrentState);
    }

    [Fact]
    public void HandlerThatDestroysItsOwnAnimatorLeavesTheOthersPlaying()
    {
        using var first = new AnimationRig(OneState(Hold("Loop", 0f, 1f, (0.25f, 1))));
        // Its handler removes the first animator in frame 2, in the middle of the engine's pass
        // over its animators. The second one must still be updated in that frame and go on to fire
        // in frame 10.
        first.Animator.SceneObject.AddComponent<SelfDestroyer>();
        var engine = first.Host.Engine;
        SceneObject other = engine.CreateObject("other");
        Animator second = other.AddComponent<Animator>();
        second.Controller = OneState(Hold("Loop", 0f, 1f, (0.25f, 2)));
        EventProbe secondProbe = other.AddComponent<EventProbe>();

        first.Run(10);

        Assert.True(first.Animator.IsDestroyed);
        Assert.Equal(1, engine.Animators.Count);
        Assert.Equal([(2L, 2), (10L, 2)], secondProbe.Calls);
        Assert.DoesNotContain(first.Logs, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    private sealed class SelfDestroyer : Component
    {
        public void KeyFrameCall(int index) => Engine.DestroyImmediate(SceneObject);
    }

    private sealed class Jumper : Component
    {
        /// <summary>
        /// The component is added to the animator's own object, so the lookup finds it.
        /// </summary>
        public void Jump() => GetComponent<Animator>()!.Play("Run");
    }
}
