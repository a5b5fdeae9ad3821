/*
 * Runs CAnimatorStateCtl on a real Animator whose states change through triggers, to check what
 * depends on playback: the clip name, the time ratio and animation events. The constructor builds
 * one model with an idle entry and two run entries. A test requests a state, runs frames of fixed
 * length so that the animator consumes the trigger, and then compares the controller's answers
 * with the animator's own state.
 */
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using EState = FeverBoard.Game.Movable.CAnimatorStateCtl.EState;
using cAnimatorData = FeverBoard.Game.Movable.CAnimatorStateCtl.cAnimatorData;

namespace FeverBoard.Game.Tests.Movable;

/// <summary>The controller against an animator that really plays: idle and run states switched by triggers.</summary>
public sealed class AnimatorStateCtlPlaybackTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so frame counts convert to times without rounding:
    /// 4 frames are 0.5 s and 12 are 1.5 s.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly HeadlessHost _host = new();
    private readonly Animator _animator;
    private readonly CAnimatorStateCtl _ctl;

    public AnimatorStateCtlPlaybackTests()
    {
        using (_host.Engine.BeginConstruction())
        {
            SceneObject model = _host.Engine.CreateObject("model");
            _animator = model.AddComponent<Animator>();
            _animator.Controller = Controller();
            _ctl = model.AddComponent<CAnimatorStateCtl>();
            _ctl.m_AllIdleAnima = [new() { m_flagName = "idle", m_AnimationName = "IdleClip", m_AnimationStateName = "Idle" }];
            // Both entries fire the same trigger and so start the same animator state, but the
            // second expects a state name that the animator does not have. Choosing index 1
            // therefore gives an entry that does not match what is playing.
            _ctl.m_AllRunAnima =
            [
                new() { m_flagName = "run", m_AnimationName = "RunClip", m_AnimationStateName = "Run" },
                new() { m_flagName = "run", m_AnimationName = "RunClip", m_AnimationStateName = "NotPlaying" },
            ];
        }
    }

    public void Dispose() => _host.Dispose();

    private static AnimatorController Controller()
    {
        // A transition from any state lets a trigger reach its target whatever is playing, so no
        // test has to lead the animator there step by step.
        static AnimatorTransition On(string to, string trigger) => new()
        {
            From = AnimatorTransition.AnyState,
            To = to,
            Conditions = { new AnimatorCondition { Parameter = trigger } },
        };
        var run = new AnimationClip { Name = "RunClip", Length = 2f };
        // The event finds its receiver by method name, so it takes its name from the controller's
        // method. The value 3 must arrive unchanged as iIndex.
        run.Events.Add(new AnimationEvent { Time = 0.5f, Function = nameof(CAnimatorStateCtl.KeyFrameCall), IntParameter = 3 });
        return new AnimatorController
        {
            Parameters =
            {
                new AnimatorParameter { Name = "idle", Type = AnimatorParameterType.Trigger },
                new AnimatorParameter { Name = "run", Type = AnimatorParameterType.Trigger },
            },
            States = { new AnimatorState { Name = "Idle", Clip = "IdleClip" }, new AnimatorState { Name = "Run", Clip = "RunClip" } },
            Transitions = { On("Idle", "idle"), On("Run", "run") },
            DefaultState = "Idle",
            Clips = { new AnimationClip { Name = "IdleClip", Length = 1f }, run },
        };
    }

    /// <summary>
    /// The match is exact and case-sensitive. On a hit the clip's length replaces the stored time;
    /// otherwise the entry keeps 0.75 and gets no clip.
    /// </summary>
    [Theory]
    [InlineData("RunClip", 2f, true)]
    [InlineData("runclip", 0.75f, false)]
    [InlineData("", 0.75f, false)]
    public void InitAnimatorDataTakesTheClipOfExactlyThatName(string clipName, float length, bool found)
    {
        var entry = new cAnimatorData { m_AnimationName = clipName, m_AnimationTime = 0.75f };

        _ctl.InitAnimatorData(entry);

        Assert.Equal(length, entry.m_AnimationTime);
        Assert.Equal(found ? "RunClip" : null, entry.m_AnimationClip?.Name);
    }

    [Fact]
    public void TheRequestedStatePlaysAndItsRatioAndClipAreReported()
    {
        // One frame lets the animator enter its default state before the clip name is read.
        _host.Frame(Dt);
        Assert.Equal("IdleClip", _ctl.GetCurCurrentAnimator());

        // An index of -1 keeps the selected entry, here the first, whose state name is the one
        // that plays.
        _ctl.SetCurState(EState.eRun, -1);
        _host.Run(4, Dt);

        Assert.Equal("Run", _animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("RunClip", _ctl.GetCurCurrentAnimator());
        float ratio = _ctl.CurActionTimeRatio();
        // Without this check, the comparison below would also pass if both values were zero.
        Assert.True(ratio > 0f);
        Assert.Equal(_animator.GetCurrentStateInfo(0).NormalizedTime, ratio);
    }

    [Fact]
    public void TheRatioIsZeroWhileAnotherStateThanTheEntrysPlays()
    {
        _ctl.SetCurState(EState.eRun, 1);
        _host.Run(4, Dt);

        Assert.Equal("Run", _animator.GetCurrentStateInfo(0).Name);
        // The animator does play Run, but the selected entry names another state. The ratio is 0
        // and not the progress of the unrelated state.
        Assert.Equal(0f, _ctl.CurActionTimeRatio());
    }

    [Fact]
    public void AnAnimationEventInTheClipReachesTheKeyFrameSubscriber()
    {
        var seen = new List<CAnimatorStateCtl.cAnimationCallBackPar>();
        _ctl.m_KeyFramMessageCallBack = seen.Add;

        _ctl.SetCurState(EState.eRun, -1);
        // 12 frames make 1.5 s, which is past the event at 0.5 s and short of the clip's end at 2
        // s. The event can therefore fire only once, as Assert.Single demands.
        _host.Run(12, Dt);

        CAnimatorStateCtl.cAnimationCallBackPar call = Assert.Single(seen);
        // The reported name is the entry's animator state, Run, and not its clip, RunClip.
        Assert.Equal((3, EState.eRun, 0, "Run"), (call.iIndex, call.eAnimationState, call.StateIndividualIndex, call.AnimationName));
    }
}
