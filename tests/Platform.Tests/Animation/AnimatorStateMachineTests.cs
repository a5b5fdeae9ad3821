/*
 * Checks how an animator moves between states: triggers, bools, any-state and exit-time
 * transitions, cross-fades, and the clock behind normalized time. Tests start from the IdleRun
 * controller or a small one of their own, where the board's X shows which state is playing. Frames
 * last 0.125 s and clips mostly 1 s, so 8 frames make one loop and expected times can be counted
 * in frames. Later tests cover what stops or scales the clock, and parameters set without a
 * declaration.
 */
using FeverBoard.Platform.Animation;
using static FeverBoard.Platform.Tests.Animation.AnimationRig;

namespace FeverBoard.Platform.Tests.Animation;

public sealed class AnimatorStateMachineTests
{
    /// <summary>
    /// With no fade, one frame takes the transition, clears the trigger and shows the pose of the
    /// new state.
    /// </summary>
    [Fact]
    public void TriggerMovesTheStateAndIsConsumed()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Run(2);
        Assert.Equal("Idle", rig.CurrentState);

        rig.Animator.SetTrigger("Run");
        Assert.True(rig.Animator.IsTriggerSet("Run"));
        rig.Run(1);

        Assert.Equal("Run", rig.CurrentState);
        Assert.Equal(10f, rig.BoardX);
        // A trigger left set would fire the next transition that tests it.
        Assert.False(rig.Animator.IsTriggerSet("Run"));
    }

    /// <summary>
    /// A trigger is cleared by the transition that uses it, not by the passing of frames. No
    /// transition out of Idle tests Stop, so it waits.
    /// </summary>
    [Fact]
    public void TriggerThatNoTransitionTestsStaysSet()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Animator.SetTrigger("Stop");
        rig.Run(5);
        Assert.Equal("Idle", rig.CurrentState);
        Assert.True(rig.Animator.IsTriggerSet("Stop"));

        // Once in Run, the stale Stop is taken at once: the trigger was kept, as it should be.
        rig.Animator.SetTrigger("Run");
        // Both triggers are set now, but a frame takes only one of these transitions: Idle to Run
        // first, and back to Idle in the next frame.
        rig.Run(1);
        Assert.Equal("Run", rig.CurrentState);
        rig.Run(1);
        Assert.Equal("Idle", rig.CurrentState);
        Assert.False(rig.Animator.IsTriggerSet("Stop"));
    }

    [Fact]
    public void ResettingATriggerBeforeTheTransitionKeepsTheState()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Run(1);
        rig.Animator.SetTrigger(Animator.Hash("Run"));
        // The trigger was set by hash and is reset by name, so both have to reach the same
        // parameter.
        rig.Animator.ResetTrigger("Run");
        rig.Run(3);
        Assert.Equal("Idle", rig.CurrentState);
        Assert.Equal(0f, rig.BoardX);
    }

    /// <summary>
    /// If fires while the bool is true and IfNot while it is false, so the pair follows the value
    /// in both directions.
    /// </summary>
    [Fact]
    public void BoolTransitionsFollowTheValueBothWays()
    {
        AnimatorController controller = IdleRun();
        controller.Parameters.Add(Param("success", AnimatorParameterType.Bool));
        controller.States.Add(StateOf("Won", "AtTen"));
        controller.Transitions.Add(new AnimatorTransition
        {
            From = "Idle",
            To = "Won",
            Conditions = { new AnimatorCondition { Parameter = "success", Mode = AnimatorConditionMode.If } },
        });
        controller.Transitions.Add(new AnimatorTransition
        {
            From = "Won",
            To = "Idle",
            Conditions = { new AnimatorCondition { Parameter = "success", Mode = AnimatorConditionMode.IfNot } },
        });
        using var rig = new AnimationRig(controller);

        rig.Animator.SetBool(Animator.Hash("success"), true);
        // The second frame checks that Won is kept while the value stays true.
        rig.Run(2);
        Assert.Equal("Won", rig.CurrentState);
        // A bool is a level, not an event: it stays true after the transition.
        Assert.True(rig.Animator.GetBool("success"));

        rig.Animator.SetBool("success", false);
        rig.Run(1);
        Assert.Equal("Idle", rig.CurrentState);
    }

    /// <summary>
    /// A transition from AnyState is tested in whatever state is current, here Run, which has no
    /// transition of its own for Hit.
    /// </summary>
    [Fact]
    public void AnyStateTransitionLeavesEveryStateButNotItsOwnTarget()
    {
        AnimatorController controller = IdleRun();
        controller.Parameters.Add(Param("Hit", AnimatorParameterType.Trigger));
        controller.States.Add(StateOf("Hurt", "AtZero"));
        controller.Transitions.Add(On(AnimatorTransition.AnyState, "Hurt", "Hit"));
        using var rig = new AnimationRig(controller);

        rig.Animator.SetTrigger("Run");
        rig.Run(2);
        rig.Animator.SetTrigger("Hit");
        rig.Run(2);
        Assert.Equal("Hurt", rig.CurrentState);
        rig.Run(4);
        float time = rig.NormalizedTime;

        // Without "can transition to self" a second hit does not restart the state, and the trigger waits.
        rig.Animator.SetTrigger("Hit");
        rig.Run(1);
        Assert.Equal("Hurt", rig.CurrentState);
        // A restart would set the time back near 0. It has moved on instead, so the state simply
        // kept playing.
        Assert.True(rig.NormalizedTime > time);
        Assert.True(rig.Animator.IsTriggerSet("Hit"));
    }

    /// <summary>
    /// The exit time 0.5 is passed at 0.5, 1.5, 2.5 and so on, and the condition has to hold when
    /// that happens.
    /// </summary>
    [Fact]
    public void ExitTimeOnALoopingStateIsReachedOnceInEveryLoop()
    {
        AnimatorController controller = IdleRun();
        controller.Parameters.Add(Param("Ready", AnimatorParameterType.Bool));
        controller.Transitions[0] = new AnimatorTransition
        {
            From = "Idle",
            To = "Run",
            HasExitTime = true,
            ExitTime = 0.5f,
            Conditions = { new AnimatorCondition { Parameter = "Ready" } },
        };
        using var rig = new AnimationRig(controller);
        rig.Run(6);

        // Ready comes at 0.75, after this loop's exit time: the state waits for the next loop's.
        rig.Animator.SetBool("Ready", true);
        // Frame 11 ends at 1.375, still short of 1.5, so Ready alone does not move the state.
        rig.Run(5);
        Assert.Equal("Idle", rig.CurrentState);
        // Frame 12 reaches 1.5, the exit time of the second loop, with Ready set.
        rig.Run(1);
        Assert.Equal("Run", rig.CurrentState);
    }

    /// <summary>
    /// An exit time without conditions is enough for a transition. Events up to the end of the clip
    /// must fire although the state is left in that same frame.
    /// </summary>
    [Fact]
    public void ExitTimeAloneLeavesAStateAfterItHasPlayedAndFiredItsLastEvent()
    {
        AnimatorController controller = IdleRun();
        controller.Clips[0] = Hold("AtZero", 0f, 1f, (1f, 9));
        controller.Transitions[0] = new AnimatorTransition { From = "Idle", To = "Run", HasExitTime = true, ExitTime = 1f };
        using var rig = new AnimationRig(controller);
        // Seven frames end at 0.875, just before the exit time of 1.
        rig.Run(7);
        Assert.Equal("Idle", rig.CurrentState);
        rig.Run(1);
        // The frame that reaches the end already shows the next state.
        Assert.Equal("Run", rig.CurrentState);
        Assert.Equal(10f, rig.BoardX);
        // The event at 1 s fires once, in frame 8, the frame that also switches to Run.
        Assert.Equal([(8L, 9)], rig.Probe!.Calls);
    }

    /// <summary>
    /// Until the fade ends, the state being left counts as current and the target is reported as
    /// the next state.
    /// </summary>
    [Fact]
    public void CrossFadeMidwayMixesBothStatesAndThenEndsInTheTarget()
    {
        using var rig = new AnimationRig(IdleRun(fade: 0.5f));
        rig.Animator.SetTrigger("Run");
        rig.Run(2);

        // 0.25 s into a 0.5 s fade from the board at 0 to the board at 10.
        Assert.True(rig.Animator.IsInTransition());
        Assert.Equal("Idle", rig.CurrentState);
        Assert.Equal("Run", rig.Animator.GetNextStateInfo().Name);
        Assert.Equal(5f, rig.BoardX, 4);

        // Four frames make 0.5 s, the full fade, after which the target becomes the current state.
        rig.Run(2);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal("Run", rig.CurrentState);
        Assert.Equal(10f, rig.BoardX, 4);
        // The target has played since the fade began.
        Assert.Equal(0.5f, rig.NormalizedTime, 4);
    }

    /// <summary>
    /// The result is seconds × state speed × animator speed / clip length. For the last row that is
    /// 2.5 × 2 × 2 / 4 = 2.5.
    /// </summary>
    [Theory]
    // Clip length, state speed, animator speed, seconds played: each row is 2.5 loops.
    [InlineData(1f, 1f, 1f, 2.5f)]
    [InlineData(2f, 1f, 1f, 5f)]
    [InlineData(1f, 2f, 1f, 1.25f)]
    [InlineData(1f, 1f, 0.5f, 5f)]
    [InlineData(4f, 2f, 2f, 2.5f)]
    public void NormalizedTimeCountsCompletedLoops(float clipLength, float stateSpeed, float animatorSpeed, float seconds)
    {
        AnimatorController controller = IdleRun();
        controller.Clips[0].Length = clipLength;
        controller.States[0].Speed = stateSpeed;
        using var rig = new AnimationRig(controller);
        rig.Animator.Speed = animatorSpeed;

        // The seconds of each row divide evenly by 0.125, for example 1.25 into 10 frames, so the
        // cast cuts nothing off.
        rig.Run((int)(seconds / 0.125f));

        AnimatorStateInfo info = rig.Animator.GetCurrentStateInfo(0);
        Assert.Equal(2.5f, info.NormalizedTime, 4);
        // The reported length is that of the clip; neither speed changes it.
        Assert.Equal(clipLength, info.Length);
        Assert.True(info.IsName("Idle"));
        Assert.Equal(Animator.Hash("Idle"), info.NameHash);
    }

    /// <summary>
    /// After 4 frames the clip is half played and X is 2. After 20 frames the time is 2.5 but the
    /// pose stays at the last key, 4.
    /// </summary>
    [Fact]
    public void StateThatDoesNotLoopHoldsItsLastPoseWhileItsTimeRunsOn()
    {
        var clip = new AnimationClip { Name = "Slide", Length = 1f };
        clip.Tracks.Add(Track("Board", AnimatedProperty.LocalPosition, KeyInterpolation.Linear, (0f, [0f, 0f, 0f]), (1f, [4f, 0f, 0f])));
        var controller = new AnimatorController { States = { StateOf("Slide", "Slide", loop: false) }, Clips = { clip } };
        using var rig = new AnimationRig(controller);

        rig.Run(4);
        Assert.Equal(2f, rig.BoardX, 4);
        rig.Run(16);
        Assert.Equal(2.5f, rig.NormalizedTime, 4);
        Assert.Equal(4f, rig.BoardX, 4);
    }

    /// <summary>
    /// While disabled, an animator neither advances nor tests transitions, but it still accepts
    /// triggers and keeps them for later.
    /// </summary>
    [Fact]
    public void DisabledAnimatorFreezesTimePoseAndTriggers()
    {
        var clip = new AnimationClip { Name = "Slide", Length = 1f };
        clip.Tracks.Add(Track("Board", AnimatedProperty.LocalPosition, KeyInterpolation.Linear, (0f, [0f, 0f, 0f]), (1f, [8f, 0f, 0f])));
        var controller = new AnimatorController
        {
            Parameters = { Param("Go", AnimatorParameterType.Trigger) },
            States = { StateOf("Slide", "Slide"), StateOf("Other", "Slide") },
            Transitions = { On("Slide", "Other", "Go") },
            Clips = { clip },
        };
        using var rig = new AnimationRig(controller);
        // Two frames are 0.25 s of a slide from 0 to 8, so X is 2.
        rig.Run(2);
        Assert.Equal(2f, rig.BoardX, 4);

        rig.Animator.Enabled = false;
        rig.Animator.SetTrigger("Go");
        rig.Run(5);
        Assert.Equal(0.25f, rig.NormalizedTime, 4);
        Assert.Equal(2f, rig.BoardX, 4);
        Assert.Equal("Slide", rig.CurrentState);
        Assert.True(rig.Animator.IsTriggerSet("Go"));

        rig.Animator.Enabled = true;
        // The waiting trigger is taken in the first frame after enabling. Other plays the same
        // clip from its start and advances by that frame, so X is 8 × 0.125 = 1; the 5 disabled
        // frames are not made up for.
        rig.Run(1);
        Assert.Equal("Other", rig.CurrentState);
        Assert.Equal(1f, rig.BoardX, 4);
    }

    [Fact]
    public void InactiveObjectAlsoFreezesTheAnimator()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Run(2);
        rig.Animator.SceneObject.SetActive(false);
        rig.Run(4);
        rig.Animator.SceneObject.SetActive(true);
        // Read before another frame runs, so it shows the 2 frames played before the object was
        // switched off and none of the 4 after.
        Assert.Equal(0.25f, rig.NormalizedTime, 4);
    }

    /// <summary>
    /// Speed scales only the clock. Transitions are still tested and the pose of the new state is
    /// still written.
    /// </summary>
    [Fact]
    public void SpeedZeroHoldsTimeButTransitionsAreStillTaken()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Animator.Speed = 0f;
        rig.Run(4);
        Assert.Equal(0f, rig.NormalizedTime);
        rig.Animator.SetTrigger("Run");
        rig.Run(1);
        Assert.Equal("Run", rig.CurrentState);
        Assert.Equal(10f, rig.BoardX);
    }

    [Fact]
    public void TimeScaleSlowsTheAnimatorBecauseItRunsOnScaledTime()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Host.Engine.Time.TimeScale = 0.5f;
        // 8 frames of 0.125 s are 1 s of real steps, halved by the time scale to 0.5.
        rig.Run(8);
        Assert.Equal(0.5f, rig.NormalizedTime, 4);
    }

    /// <summary>
    /// The jump lands at 0.5, and the next frame adds 0.125 of the 1 s clip, giving 0.625.
    /// </summary>
    [Fact]
    public void PlayJumpsToAStateAtANormalizedTime()
    {
        using var rig = new AnimationRig(IdleRun());
        rig.Animator.Play("Run", 0.5f);
        rig.Run(1);
        Assert.Equal("Run", rig.CurrentState);
        Assert.Equal(0.625f, rig.NormalizedTime, 4);
    }

    /// <summary>
    /// Without a controller nothing declares the parameters, so values are simply stored and read
    /// back by name or hash. With one, setting an undeclared name is reported, but only the first
    /// time.
    /// </summary>
    [Fact]
    public void ParametersWithoutAControllerKeepTheirValuesAndUndeclaredOnesWarnOnce()
    {
        using (var bare = new AnimationRig(controller: null))
        {
            bare.Animator.SetFloat("MoveVal", 0.7f);
            bare.Animator.SetTrigger("Run");
            Assert.Equal(0.7f, bare.Animator.GetFloat(Animator.Hash("MoveVal")));
            Assert.True(bare.Animator.IsTriggerSet("Run"));
            Assert.Equal("", bare.CurrentState);
            bare.Run(2);
        }

        using var rig = new AnimationRig(IdleRun());
        for (int i = 0; i < 5; i++)
        {
            // Five different values are set under the same missing name, so a warning per call
            // would give five log entries.
            rig.Animator.SetFloat("Missing", i);
        }
        Assert.Single(rig.Logs, l => l.Contains("'Missing'", StringComparison.Ordinal));
    }
}
