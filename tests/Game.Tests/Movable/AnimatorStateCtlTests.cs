/*
 * Checks how a model's animation controller turns state requests and entry selections into
 * animator triggers, when it ignores them, and what it reports about durations and key frames.
 * Tests build a controller with NewCtl, drive it directly and mostly read the outcome back through
 * SetTriggers. No frame is run, so a trigger stays set until a change resets it or the test clears
 * it by hand, and several tests prepare the triggers for that reason. xUnit creates a new
 * instance, and with it a new host, for each test case.
 */
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EState = FeverBoard.Game.Movable.CAnimatorStateCtl.EState;
using cAnimatorData = FeverBoard.Game.Movable.CAnimatorStateCtl.cAnimatorData;

namespace FeverBoard.Game.Tests.Movable;

public sealed class AnimatorStateCtlTests : IDisposable
{
    // Trigger names of the fixture: one entry per state, two for run.
    private static readonly string[] Triggers = ["idle", "run0", "run1", "death", "win", "hit", "jump", "atk"];

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>
    /// The defaults give an entry of zero length at normal speed, so in the fixture only run's
    /// first entry has a duration to compute with.
    /// </summary>
    private static cAnimatorData Entry(string trigger, string stateName = "", float time = 0f, float speed = 1f) =>
        new() { m_flagName = trigger, m_AnimationStateName = stateName, m_AnimationTime = time, m_Speed = speed };

    /// <summary>A controller on an object with an animator (unless told otherwise), its lists filled as a scene file would.</summary>
    private CAnimatorStateCtl NewCtl(SceneObject? on = null, bool withAnimator = true, Action<CAnimatorStateCtl>? designer = null)
    {
        SceneObject obj = on ?? E.CreateObject("model");
        CAnimatorStateCtl ctl;
        using (E.BeginConstruction())
        {
            if (withAnimator)
            {
                obj.AddComponent<Animator>();
            }
            ctl = obj.AddComponent<CAnimatorStateCtl>();
            ctl.m_AllIdleAnima = [Entry("idle", "Idle")];
            ctl.m_AllRunAnima = [Entry("run0", "Run", time: 2f, speed: 0.5f), Entry("run1", "RunRailing")];
            ctl.m_AllDeathAnima = [Entry("death")];
            ctl.m_AllWinAnima = [Entry("win")];
            ctl.m_AllHitAnima = [Entry("hit")];
            ctl.m_AllJumpAnima = [Entry("jump")];
            ctl.m_AllAtkAnima = [Entry("atk")];
            // Runs after the default lists are assigned, so a test replaces just the lists it
            // names, and still inside the construction scope.
            designer?.Invoke(ctl);
        }
        return ctl;
    }

    /// <summary>
    /// Unusable on a controller built with withAnimator false, and so is SetTriggers, which goes
    /// through it.
    /// </summary>
    private static Animator AnimatorOf(CAnimatorStateCtl ctl) => ctl.GetComponent<Animator>()!;

    /// <summary>
    /// Names come out in the order of Triggers, not in the order they were set, and an empty string
    /// means that none of them is set. A trigger missing from that array would go unnoticed.
    /// </summary>
    private static string SetTriggers(CAnimatorStateCtl ctl) =>
        string.Join(' ', Triggers.Where(AnimatorOf(ctl).IsTriggerSet));

    /// <summary>Sets every trigger, so that a reset shows as a missing name.</summary>
    private static void SetAll(CAnimatorStateCtl ctl)
    {
        foreach (string t in Triggers)
        {
            AnimatorOf(ctl).SetTrigger(t);
        }
    }

    [Fact]
    public void ANewControllerIsIdleSoAFirstIdleRequestFiresNothing()
    {
        CAnimatorStateCtl ctl = NewCtl();

        // An index of -1 keeps the entry already selected for the state, which on a new controller
        // is entry 0.
        ctl.SetCurState(EState.eIdle, -1);

        Assert.Equal(EState.eIdle, ctl.CurState);
        Assert.Equal("", SetTriggers(ctl));
    }

    [Fact]
    public void AChangeResetsTheOldEntrysTriggerAndSetsTheNewOnes()
    {
        CAnimatorStateCtl ctl = NewCtl();
        // A new controller has not fired its idle trigger, so it is set by hand; otherwise there
        // would be nothing for the change to reset.
        AnimatorOf(ctl).SetTrigger("idle");
        // Lowered first, so that finding it true afterwards shows that the change raised it.
        ctl.ResetForward = false;

        ctl.SetCurState(EState.eRun, -1);

        Assert.Equal(EState.eRun, ctl.CurState);
        Assert.Equal("run0", SetTriggers(ctl));
        Assert.False(ctl.PlayingEnd);
        Assert.True(ctl.ResetForward);
    }

    // Two entries may share a trigger (a designer reuses one clip's trigger); the old one reset after the new one is
    // set would clear the very trigger the change asked for, and the model would never leave its clip.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChangeBetweenEntriesThatShareATriggerLeavesItSet(bool byEntrySelection)
    {
        CAnimatorStateCtl ctl = NewCtl(designer: c =>
        {
            // Both run entries and the win entry use run0, so selecting within run and changing to
            // win each go from run0 to run0.
            c.m_AllRunAnima = [Entry("run0", "Run"), Entry("run0", "RunRailing")];
            c.m_AllWinAnima = [Entry("run0")];
        });
        ctl.SetCurState(EState.eRun, -1);
        // Entering run has set the trigger; clearing it makes the final check depend on the second
        // change alone.
        AnimatorOf(ctl).ResetTrigger("run0");

        if (byEntrySelection)
        {
            ctl.SetStateIndividualIndex(EState.eRun, 1);
        }
        else
        {
            ctl.SetCurState(EState.eWin, -1);
        }

        Assert.Equal("run0", SetTriggers(ctl));
    }

    [Fact]
    public void AnIndexWithTheRequestSelectsTheEntryAndMinusOneKeepsTheSelection()
    {
        CAnimatorStateCtl ctl = NewCtl();

        ctl.SetCurState(EState.eRun, 1);
        Assert.Equal((1, "run1"), (ctl.GetStateIndex(EState.eMax), SetTriggers(ctl)));

        ctl.SetCurState(EState.eIdle, -1);
        ctl.SetCurState(EState.eRun, -1);
        // Asked about idle, whose only entry is 0, it answers 1: as with eMax above, the result is
        // the current state's selection, not that of the argument.
        Assert.Equal(1, ctl.GetStateIndex(EState.eIdle));
    }

    [Fact]
    public void ARequestForTheCurrentStateWithAnotherIndexChangesNothing()
    {
        CAnimatorStateCtl ctl = NewCtl();
        ctl.SetCurState(EState.eRun, -1);
        SetAll(ctl);

        // The index is dropped together with the request, so entry 0 stays selected. Switching
        // entries inside the current state takes SetStateIndividualIndex.
        ctl.SetCurState(EState.eRun, 1);

        Assert.Equal((EState.eRun, 0), (ctl.CurState, ctl.GetStateIndex(EState.eRun)));
        Assert.Equal(string.Join(' ', Triggers), SetTriggers(ctl));
    }

    [Theory]
    [InlineData(EState.eHit)]
    [InlineData(EState.eRun)]
    [InlineData(EState.eIdle)]
    public void AnyLockBlocksEveryChangeWhateverItNames(EState request)
    {
        CAnimatorStateCtl ctl = NewCtl();
        ctl.SetCurState(EState.eJump, -1);
        // The lock names eHit, yet the eHit case is refused like the others. The movable's
        // LockChangState differs: it lets through a request for the state it names.
        ctl.LockState = EState.eHit;

        ctl.SetCurState(request, -1);

        Assert.Equal(EState.eJump, ctl.CurState);
        Assert.Equal("jump", SetTriggers(ctl));
    }

    /// <summary>
    /// The cases are eMax, a value below the range and one above it. The request is dropped, and
    /// the length lookup answers 0 instead of failing on a bad index.
    /// </summary>
    [Theory]
    [InlineData(EState.eMax)]
    [InlineData((EState)(-1))]
    [InlineData((EState)9)]
    public void AStateOutsideTheSevenIsIgnored(EState request)
    {
        CAnimatorStateCtl ctl = NewCtl();

        ctl.SetCurState(request, -1);

        Assert.Equal(EState.eIdle, ctl.CurState);
        Assert.Equal(0f, ctl.GetAnimatiotStateTime(request, 0));
    }

    [Fact]
    public void AnEntryWithoutATriggerChangesTheStateSilently()
    {
        CAnimatorStateCtl ctl = NewCtl(designer: c => c.m_AllWinAnima = [Entry("")]);
        ctl.SetCurState(EState.eRun, -1);
        // Has to follow the change to run, which raises the flag itself.
        ctl.ResetForward = false;
        SetAll(ctl);

        ctl.SetCurState(EState.eWin, -1);

        Assert.Equal(EState.eWin, ctl.CurState);
        // The run entry's trigger is still reset; nothing is set and the flags keep their values.
        Assert.DoesNotContain("run0", SetTriggers(ctl), StringComparison.Ordinal);
        Assert.False(ctl.ResetForward);
    }

    [Fact]
    public void SelectingAnotherEntryOfTheCurrentStateSwitchesTheTriggersAtOnce()
    {
        CAnimatorStateCtl ctl = NewCtl();
        ctl.SetCurState(EState.eRun, -1);
        ctl.ResetForward = false;

        ctl.SetStateIndividualIndex(EState.eRun, 1);

        // Entering run had set run0 and nothing cleared it by hand, so its absence here is the
        // reset made by the selection.
        Assert.Equal("run1", SetTriggers(ctl));
        Assert.True(ctl.ResetForward);
    }

    [Fact]
    public void SelectingAnEntryOfAnotherStateOnlyStoresItUntilThatStateIsEntered()
    {
        CAnimatorStateCtl ctl = NewCtl();

        ctl.SetStateIndividualIndex(EState.eRun, 1);
        Assert.Equal("", SetTriggers(ctl));

        // The request passes -1, so the index stored above decides: entry 1 fires run1 instead of
        // run0.
        ctl.SetCurState(EState.eRun, -1);
        Assert.Equal("run1", SetTriggers(ctl));
    }

    /// <summary>
    /// Run has entries 0 and 1: 0 is already selected, 2 is one past the end and -1 lies before the
    /// list.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public void SelectingTheSelectedEntryOrOneOutsideTheListFiresNothing(int index)
    {
        CAnimatorStateCtl ctl = NewCtl();
        ctl.SetCurState(EState.eRun, -1);
        // Cleared so that firing the selected entry a second time would show.
        AnimatorOf(ctl).ResetTrigger("run0");

        ctl.SetStateIndividualIndex(EState.eRun, index);

        Assert.Equal(0, ctl.GetStateIndex(EState.eRun));
        Assert.Equal("", SetTriggers(ctl));
    }

    /// <summary>
    /// The length of 2 is divided by the product of the speeds: 2 / (0.5 * 2) = 2 and 2 / (0.5 *
    /// 0.5) = 8. An animator speed of 0 yields 0, not infinity.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 8f)]
    [InlineData(0f, 0f)]
    public void TheDurationOfAnEntryDividesItsLengthByBothSpeeds(float animatorSpeed, float expected)
    {
        // The run entry lasts 2 s at an entry speed of 0.5.
        CAnimatorStateCtl ctl = NewCtl();
        ctl.AnimatorSpeed = animatorSpeed;

        Assert.Equal(expected, ctl.GetAnimationStateTime(EState.eRun));
        // This lookup returns the entry's stored length, untouched by either speed.
        Assert.Equal(2f, ctl.GetAnimatiotStateTime(EState.eRun, 0));
    }

    [Fact]
    public void AnEntryOfSpeedZeroLastsZero()
    {
        // A plain division of 3 by 0 would give infinity, and a caller waiting for that time would
        // wait forever.
        CAnimatorStateCtl ctl = NewCtl(designer: c => c.m_AllHitAnima = [Entry("hit", time: 3f, speed: 0f)]);

        Assert.Equal(0f, ctl.GetAnimationStateTime(EState.eHit));
    }

    [Fact]
    public void AKeyFrameReachesTheSubscriberWithTheCurrentEntryAndANewRecordEachTime()
    {
        CAnimatorStateCtl ctl = NewCtl();
        // With no subscriber the call has to pass quietly, and it is not delivered later: the list
        // below ends with two records, not three.
        ctl.KeyFrameCall(3);
        var seen = new List<CAnimatorStateCtl.cAnimationCallBackPar>();
        ctl.m_KeyFramMessageCallBack = seen.Add;
        ctl.SetCurState(EState.eRun, 1);

        ctl.KeyFrameCall(3);
        ctl.KeyFrameCall(3);

        Assert.Equal(2, seen.Count);
        // A subscriber may keep a record, since the next key frame does not reuse the object.
        Assert.NotSame(seen[0], seen[1]);
        // The name is the entry's m_AnimationStateName, not its trigger run1, and the last number
        // is the argument given to KeyFrameCall.
        Assert.Equal(
            ("RunRailing", EState.eRun, 1, 3),
            (seen[0].AnimationName, seen[0].eAnimationState, seen[0].StateIndividualIndex, seen[0].iIndex));
    }

    [Fact]
    public void InitAnimatorDataWithoutAMatchingClipLeavesTheEntry()
    {
        CAnimatorStateCtl ctl = NewCtl();
        var clip = new AnimationClip { Name = "Kept", Length = 1.25f };
        // The search goes by m_AnimationName and finds nothing, so the clip and length already in
        // the entry have to survive.
        var entry = new cAnimatorData { m_AnimationName = "NoSuchClip", m_AnimationClip = clip, m_AnimationTime = 1.25f };

        ctl.InitAnimatorData(entry);

        Assert.Same(clip, entry.m_AnimationClip);
        Assert.Equal(1.25f, entry.m_AnimationTime);
    }

    [Fact]
    public void WithoutAnAnimatorTheControllerStillRegistersAndIgnoresEveryChange()
    {
        TestMovable movable = E.CreateObject("actor").AddConfigured<TestMovable>(_ => { });
        // The model is placed below the movable, and nothing here hands over the controller, so
        // the registration checked below rests on this parent link.
        SceneObject model = E.CreateObject("model", movable.Transform);

        CAnimatorStateCtl ctl = NewCtl(on: model, withAnimator: false);
        ctl.SetCurState(EState.eRun, -1);
        ctl.SetStateIndividualIndex(EState.eRun, 1);
        ctl.OpenAnimatorComponent(false);

        Assert.Same(ctl, movable.AnimatorStateCtl);
        Assert.Equal(EState.eIdle, ctl.CurState);
        Assert.Equal(0, ctl.GetStateIndex(EState.eRun));
        // Without an animator the duration is 0, although run's entry has a length of 2.
        Assert.Equal(0f, ctl.GetAnimationStateTime(EState.eRun));
    }

    [Fact]
    public void OpenAnimatorComponentSwitchesTheAnimatorsFlag()
    {
        CAnimatorStateCtl ctl = NewCtl();

        ctl.OpenAnimatorComponent(false);
        Assert.False(AnimatorOf(ctl).Enabled);
        ctl.OpenAnimatorComponent(true);
        Assert.True(AnimatorOf(ctl).Enabled);
    }

    [Fact]
    public void FloatsReachTheAnimatorByNameAndByHash()
    {
        CAnimatorStateCtl ctl = NewCtl();

        ctl.SetFloat("MoveVal", 0.25f);
        Assert.Equal(0.25f, AnimatorOf(ctl).GetFloat("MoveVal"));
        // The hash addresses the same parameter as the name, so the value written here replaces
        // 0.25.
        ctl.SetFloat(Animator.Hash("MoveVal"), 0.75f);
        Assert.Equal(0.75f, AnimatorOf(ctl).GetFloat("MoveVal"));
    }

    [Fact]
    public void AStateObjectSetsTheAnimationStateAndTheSpeedEvenWhenTheStateStays()
    {
        TestMovable movable = E.CreateObject("actor").AddConfigured<TestMovable>(_ => { });
        CAnimatorStateCtl ctl = NewCtl(on: E.CreateObject("model", movable.Transform));
        CMovableStatePototype move = movable.ActiveStateOf(EMovableState.eMove)!;

        move.SetAnimationState(EState.eRun, 1.5f, -1);
        Assert.Equal((EState.eRun, 1.5f, "run0"), (ctl.CurState, ctl.AnimatorSpeed, SetTriggers(ctl)));

        // The controller is already in eRun and its state request changes nothing, but the speed
        // still falls from 1.5 to 0.5 because it is applied apart from the state change.
        move.SetAnimationState(EState.eRun, 0.5f, -1);
        Assert.Equal((EState.eRun, 0.5f), (ctl.CurState, ctl.AnimatorSpeed));
    }

    [Fact]
    public void AStateObjectOfAMovableWithoutAControllerSetsNothing()
    {
        TestMovable movable = E.CreateObject("actor").AddConfigured<TestMovable>(_ => { });

        // There is no controller to reach, so the main point is that this call returns without
        // throwing.
        movable.ActiveStateOf(EMovableState.eMove)!.SetAnimationState(EState.eRun, 2f, -1);

        Assert.Null(movable.AnimatorStateCtl);
    }
}
