/*
 * Tests the movable's state machine and the record it shares with its states, running real frames
 * on a headless engine. A test builds a TestMovable, with scripted states or with the defaults,
 * enters or requests a state, runs frames and then reads the journal, the timers or the record.
 * SetCurState enters a state at once and steps it once, outside any frame, while ChangState waits
 * for the next frame; many expected counts rest on that difference. xUnit makes a new instance for
 * each test, so host and journal start empty.
 */
using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Movable;

public sealed class MovableMachineTests : IDisposable
{
    /// <summary>
    /// Frame length in seconds for the tests that check timers; with it, four frames add 0.4 to a
    /// state's time.
    /// </summary>
    private const float Dt = 0.1f;

    private readonly HeadlessHost _host = new();
    private readonly Journal _journal = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>
    /// With no callback the slots get the default states. Passing an object lets a test prepare
    /// children, colliders and a body before the movable awakes and collects them.
    /// </summary>
    private TestMovable NewMovable(Action<TestMovable>? populate = null, SceneObject? on = null) =>
        (on ?? E.CreateObject("m")).AddConfigured<TestMovable>(m => m.Populate = populate);

    /// <summary>
    /// Meant to be called from the populate callback. Once the movable has awoken, the default may
    /// already hold index 0 of the slot, and the new object would only become a further variant.
    /// </summary>
    private ScriptedState Add(TestMovable m, EMovableState slot, string name)
    {
        var s = new ScriptedState(m, slot, name, _journal);
        m.Add(slot, s);
        return s;
    }

    /// <summary>
    /// Null marks a slot that must stay empty.
    /// </summary>
    public static TheoryData<EMovableState, Type?> DefaultSlots => new()
    {
        { EMovableState.eNull, null },
        { EMovableState.eWait, typeof(CWaitStateBase) },
        { EMovableState.eDrag, typeof(CDragStateBase) },
        { EMovableState.eMove, typeof(CMoveStateBase) },
        { EMovableState.eAtk, null },
        { EMovableState.eJump, typeof(CJumpStateBase) },
        { EMovableState.eJumpDown, typeof(CJumpDownStateBase) },
        { EMovableState.eHit, null },
        { EMovableState.eWin, typeof(CWinStateBase) },
        { EMovableState.eDeath, typeof(CDeathStateBase) },
        { EMovableState.eFinish, typeof(CFinishStateBase) },
    };

    [Theory]
    [MemberData(nameof(DefaultSlots))]
    public void AMovableWithoutStatesOfItsOwnGetsOneDefaultObjectInEverySlotButNullAtkAndHit(EMovableState slot, Type? expected)
    {
        TestMovable m = NewMovable();

        List<CMovableStatePototype> list = m.Slot(slot);
        // SingleOrDefault throws when the slot holds more than one object, so this line also
        // checks that no default was added twice.
        Assert.Equal(expected, list.SingleOrDefault()?.GetType());
        if (list.Count == 1)
        {
            Assert.Equal(slot, list[0].StateType());
            Assert.Same(m, list[0].m_MyMovable);
            Assert.Same(m.MyMemoryShare, list[0].m_MyMemoryShare);
        }
        // Record and movable share one state table, so a variant index changed through one is seen
        // through the other.
        Assert.Same(m.m_AllState, m.MyMemoryShare!.m_AllState);
    }

    [Fact]
    public void AStateTheSubclassAddedKeepsItsSlotFromTheDefault()
    {
        ScriptedState? mine = null;
        TestMovable m = NewMovable(self => mine = Add(self, EMovableState.eMove, "M"));

        Assert.Same(mine, Assert.Single(m.Slot(EMovableState.eMove)));
    }

    [Fact]
    public void AMovableLeftInNullIsNotSteppedAndStillAppliesRequests()
    {
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        _host.Run(3);
        // The whole journal is checked here, late frames included: in eNull no state object is
        // called at all.
        Assert.Empty(_journal.Lines);

        m.ChangState = EMovableState.eWait;
        _host.Frame();

        Assert.Equal(["W.In", "W.Step"], _journal.Lines.Where(l => !l.EndsWith("LateFrame", StringComparison.Ordinal)));
    }

    [Fact]
    public void AChangeRecordsTheStateLeftAndStepsTheNewObjectOnceInTheSameFrame()
    {
        ScriptedState? x = null;
        TestMovable m = NewMovable(self =>
        {
            Add(self, EMovableState.eWait, "Y0");
            Add(self, EMovableState.eWait, "Y1");
            x = Add(self, EMovableState.eMove, "X");
        });
        // The movable is still in eNull, so this only records the index; the next line then enters
        // Y1 instead of Y0.
        m.SetStateIndex(EMovableState.eWait, 1);
        m.SetCurState(EMovableState.eWait);
        _host.Frame(Dt);

        m.ChangState = EMovableState.eMove;
        _host.Frame(Dt);

        Assert.Equal(EMovableState.eWait, m.OldState);
        // The list and index together name the variant that was left, here Y1 at index 1.
        Assert.Same(m.Slot(EMovableState.eWait), m.MyMemoryShare!.m_OldDataState.AllThisState);
        Assert.Equal(1, m.MyMemoryShare.m_OldDataState.index);
        // One step and one Dt show that the timers were reset on entry and that the new object was
        // then stepped in the frame of the change.
        Assert.Equal(1, x!.m_StateCount);
        Assert.Equal(Dt, x.m_StateTime);
        Assert.Equal(Dt, x.m_StateUnscaledTime);
    }

    [Fact]
    public void InsideInStateTheTimersStillHoldThePreviousActivation()
    {
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        m.SetCurState(EMovableState.eWait);
        _host.Run(4, Dt);
        // Leaves the wait state directly, without another wait step, so its timers stay as the
        // four frames left them.
        m.SetCurState(EMovableState.eMove);

        m.SetCurState(EMovableState.eWait);

        // One step on entry plus four frames make five.
        Assert.Equal(5, wait!.TimersAtIn.Count);
        // Entered outside a frame, the first step added no time; four frames of Dt followed.
        Assert.Equal(4 * Dt, wait.TimersAtIn.Time, 5);
        // The reset comes after InState and before the entry step, which brings the count back to
        // 1.
        Assert.Equal(1, wait.m_StateCount);
    }

    [Fact]
    public void TimeScaleSlowsTheScaledTimerOnly()
    {
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        m.SetCurState(EMovableState.eWait);
        // Ten frames of 0.1 s at scale 0.1 add 10 * 0.01 = 0.1 to the scaled time and a full 1 to
        // the unscaled time. The count is 11 because entering the state stepped it once.
        E.Time.TimeScale = 0.1f;

        _host.Run(10, Dt);

        Assert.Equal(0.1f, wait!.m_StateTime, 5);
        Assert.Equal(1f, wait.m_StateUnscaledTime, 5);
        Assert.Equal(11, wait.m_StateCount);
    }

    /// <summary>
    /// The run covers 20 * 0.1 = 2 seconds. A time of 0 is not passed even by the entry step, 0.35
    /// is passed once between 0.3 and 0.4, and 5 lies beyond the run.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(0.35f, 1)]
    [InlineData(5f, 0)]
    public void MomentinTimeIsTrueInTheOneStepThatPassesTheTime(float time, int expectedSteps)
    {
        int hits = 0;
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        // Set before the state is entered, so the step made on entry is counted as well.
        wait!.OnStep = () => hits += wait.MomentinTime(time) ? 1 : 0;

        m.SetCurState(EMovableState.eWait);
        _host.Run(20, Dt);

        Assert.Equal(expectedSteps, hits);
    }

    [Fact]
    public void SpeedFactorsSetTheTargetAndMoveTheCurrentSpeedOnlyWhenAsked()
    {
        TestMovable m = NewMovable();
        CMemoryShareBase record = m.MyMemoryShare!;
        Assert.Equal((15f, 15f), (record.m_TotleSpeed, record.m_TargetTotleSpeed));

        // A factor of 0 gives a target of 15 * 0 = 0; without the update flag the current speed
        // stays at 15.
        m.SetMoveBuff(CMovableBase.ESpeedBuff.eHit, 0f, updateCurSpeed: false);
        Assert.Equal((15f, 0f), (record.m_TotleSpeed, record.m_TargetTotleSpeed));

        m.ResetMoveBuff(updateCurSpeed: true);
        Assert.Equal((15f, 15f), (record.m_TotleSpeed, record.m_TargetTotleSpeed));
        // After a reset one neutral factor of 1 remains, so the target is the default speed again.
        Assert.Equal([1f], record.m_Buff);

        // With the flag set, both speeds become 15 * 0.5 = 7.5 at once.
        m.SetMoveBuff(CMovableBase.ESpeedBuff.eHit, 0.5f, updateCurSpeed: true);
        Assert.Equal((7.5f, 7.5f), (record.m_TotleSpeed, record.m_TargetTotleSpeed));
    }

    [Fact]
    public void SpeedsStartAtTheDefaultSpeedAndTheRatioIsAgainstFifteen()
    {
        // The speed has to be set in the configure step, since the record takes its starting
        // speeds when the movable is created.
        TestMovable m = E.CreateObject("spectator").AddConfigured<TestMovable>(t => t.Speed = 4f);

        Assert.Equal((4f, 4f), (m.MyMemoryShare!.m_TotleSpeed, m.MyMemoryShare.m_TargetTotleSpeed));
        // The ratio divides by the general default of 15, not by this movable's own 4; otherwise
        // it would be 1 here.
        Assert.Equal(4f / 15f, m.TotleSpeedRatio);
    }

    /// <summary>
    /// Each name is both a case in Raise and the suffix ScriptedState writes, so the expected
    /// journal line can be built from it.
    /// </summary>
    public static TheoryData<string> Forwarded =>
        ["VolumeEnter", "VolumeStay", "VolumeExit", "ContactEnter", "Input", "MouseDown", "MouseDrag", "MouseUp", "LateFrame"];

    private static void Raise(TestMovable m, string hook)
    {
        switch (hook)
        {
            case "VolumeEnter": m.RaiseVolumeEnter(null!); break;
            case "VolumeStay": m.RaiseVolumeStay(null!); break;
            case "VolumeExit": m.RaiseVolumeExit(null!); break;
            case "ContactEnter": m.RaiseContactEnter(default); break;
            case "Input": m.HitInput(default); break;
            case "MouseDown": m.RaisePointerDown(); break;
            case "MouseDrag": m.RaisePointerDrag(); break;
            case "MouseUp": m.RaisePointerUp(); break;
            case "LateFrame": m.RaiseLateFrame(); break;
            // A name added to the list without a case here fails loudly instead of raising
            // nothing.
            default: throw new ArgumentException(hook, nameof(hook));
        }
    }

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void EventsReachTheActiveObjectOfTheCurrentStateOnly(string hook)
    {
        TestMovable m = NewMovable(self =>
        {
            Add(self, EMovableState.eWait, "W0");
            Add(self, EMovableState.eWait, "W1");
            Add(self, EMovableState.eMove, "M");
        });
        // Still in eNull, where no object is active to receive the event.
        Raise(m, hook);
        Assert.Empty(_journal.Lines);

        m.SetCurState(EMovableState.eWait);
        // Switching the variant of the current state acts at once and journals an Out, an In and a
        // Step, which is why the journal is cleared afterwards.
        m.SetStateIndex(EMovableState.eWait, 1);
        _journal.Clear();
        Raise(m, hook);

        // Comparing the whole list also proves that W0, in the same slot, and M, in another, heard
        // nothing.
        Assert.Equal([$"W1.{hook}"], _journal.Lines);
    }

    [Fact]
    public void AStateWithoutAnObjectForwardsNothing()
    {
        TestMovable m = NewMovable();
        // eHit gets no default object, so the state is current while nothing stands behind it; the
        // events and frames below must pass without an exception.
        m.SetCurState(EMovableState.eHit);

        m.RaisePointerDown();
        m.RaiseLateFrame();
        _host.Run(2);

        Assert.Equal(EMovableState.eHit, m.CurState);
        Assert.Null(m.CurStateObject);
    }

    [Fact]
    public void ADragStoresThePointerPositionBeforeTheStateSeesIt()
    {
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        m.SetCurState(EMovableState.eWait);
        _host.Pointer.Press(1, new Vector2(100f, 200f)).Move(2, new Vector2(120f, 260f));
        _host.Run(2);

        m.RaisePointerDrag();

        Assert.Equal(new Vector3(120f, 260f, 0f), m.MyMemoryShare!.m_CurmousePosition);
        // The simulated press and move reach no state by themselves here; the one mouse line comes
        // from the hook raised by hand.
        Assert.Equal(["W.MouseDrag"], _journal.Lines.Where(l => l.Contains("Mouse", StringComparison.Ordinal)));
    }

    [Fact]
    public void DuringAStepTheRecordHoldsLastFramesPosition()
    {
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        m.SetCurState(EMovableState.eWait);
        var seen = new List<Vector3>();
        // Set after the state was entered, so the entry step is not recorded and three frames give
        // three values.
        wait!.OnStep = () =>
        {
            seen.Add(m.MyMemoryShare!.m_OldPos);
            m.Transform.Position += Vector3.UnitX;
        };

        _host.Run(3);

        Assert.Equal([Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX], seen);
        // The position is stored after the step within the same frame: the last step saw 2 and
        // moved to 3, and the record already holds 3.
        Assert.Equal(3 * Vector3.UnitX, m.MyMemoryShare!.m_OldPos);
    }

    [Fact]
    public void AMovableThatAwakesByHandDoesNothingUntilItDoes()
    {
        TestMovable m = E.CreateObject("late").AddConfigured<TestMovable>(t =>
        {
            t.Auto = false;
            t.Populate = self => Add(self, EMovableState.eWait, "W");
        });
        // Without the awakening there is neither a record nor any default state, and the frame
        // below must cope with that.
        Assert.Null(m.MyMemoryShare);
        Assert.Empty(m.Slot(EMovableState.eMove));
        _host.Frame();

        // Runs the set-up that automatic awakening would have done, so the populate callback adds
        // W only now.
        m.ManualAwake();
        m.ChangState = EMovableState.eWait;
        _host.Frame();

        Assert.Equal(EMovableState.eWait, m.CurState);
        Assert.Contains("W.Step", _journal.Lines);
    }

    [Fact]
    public void ARecordTheSubclassForgotToStoreIsReportedAndTheMachineNeverSteps()
    {
        var errors = new List<string>();
        // Listening starts before the movable exists, so an error logged during its creation is
        // caught too.
        E.Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        });

        // The function itself is set but returns null, so the base class does not step in and the
        // record stays missing.
        TestMovable m = E.CreateObject("broken").AddConfigured<TestMovable>(t => t.MakeRecord = () => null);
        m.ChangState = EMovableState.eWait;
        _host.Run(2);

        Assert.Contains(errors, e => e.Contains("m_MyMemoryShare", StringComparison.Ordinal));
        // The request for eWait is not applied, since without a record the machine does not step.
        Assert.Equal(EMovableState.eNull, m.CurState);
    }

    [Fact]
    public void TheRecordHoldsTheCollidersOfTheObjectAndItsActiveDescendantsDepthFirst()
    {
        SceneObject root = E.CreateObject("root");
        BoxCollider own = root.AddComponent<BoxCollider>();
        // This object has no collider of its own, but the search must still pass through it to
        // reach the one on its child.
        SceneObject a = E.CreateObject("a", root.Transform);
        SceneObject a1 = E.CreateObject("a1", a.Transform);
        BoxCollider deep = a1.AddComponent<BoxCollider>();
        SceneObject b = E.CreateObject("b", root.Transform);
        BoxCollider side = b.AddComponent<BoxCollider>();
        SceneObject hidden = E.CreateObject("hidden", root.Transform);
        hidden.AddComponent<BoxCollider>();
        hidden.SetActive(false);
        Rigidbody body = root.AddComponent<Rigidbody>();

        TestMovable m = NewMovable(on: root);

        CMemoryShareBase record = m.MyMemoryShare!;
        // Depth first puts the collider two levels down before the one on the root's second child;
        // the inactive object's collider is left out.
        Assert.Equal<Collider>([own, deep, side], record.m_AllChildCollider);
        Assert.Same(body, m.MyRigidbody);
        Assert.Same(root.Transform, record.m_MyTransform);
        Assert.Same(m, record.m_MyMovable);
    }

    [Fact]
    public void OpenColliderSwitchesEveryColliderObjectTheMovablesOwnIncluded()
    {
        SceneObject root = E.CreateObject("root");
        root.AddComponent<BoxCollider>();
        SceneObject child = E.CreateObject("child", root.Transform);
        child.AddComponent<BoxCollider>();
        SceneObject plain = E.CreateObject("plain", root.Transform);
        TestMovable m = NewMovable(on: root);

        m.OpenCollider(false);
        Assert.False(root.ActiveSelf);
        // ActiveSelf is the object's own flag, so the child was switched off itself and not merely
        // hidden by its parent. The object without a collider keeps its flag.
        Assert.False(child.ActiveSelf);
        Assert.True(plain.ActiveSelf);

        m.OpenCollider(true);
        Assert.True(root.ActiveSelf && child.ActiveSelf);
    }

    [Fact]
    public void DestroyThisRemovesTheObjectAtTheEndOfTheFrameAfterItsLateFrame()
    {
        ScriptedState? wait = null;
        TestMovable m = NewMovable(self => wait = Add(self, EMovableState.eWait, "W"));
        m.SetCurState(EMovableState.eWait);
        // Set after entry, so the removal is asked for inside a frame, in the middle of a step.
        wait!.OnStep = () => m.DestroyThis();

        _host.Frame();

        Assert.True(m.SceneObject.IsDestroyed);
        // The late frame still reaches the state after the removal was requested, and nothing is
        // journaled after it; OutState in particular is not called.
        Assert.Equal("W.LateFrame", _journal.Lines[^1]);
    }

    [Fact]
    public void DestroyThisOnAnInactiveMovableStillRemovesItsObjectAtTheEndOfTheFrame()
    {
        TestMovable m = NewMovable();
        m.SceneObject.SetActive(false);

        // No routine can run on an inactive component; the object must go all the same, and not before the frame ends.
        m.DestroyThis();
        Assert.False(m.SceneObject.IsDestroyed);
        _host.Frame();

        Assert.True(m.SceneObject.IsDestroyed);
    }

    [Fact]
    public void EnteringANonStateIsRefused()
    {
        TestMovable m = NewMovable();

        // eMax marks the absence of a state, so it cannot be entered. A negative variant index
        // throws as well, whereas one beyond the end of the list is ignored.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCurState(EMovableState.eMax));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetStateIndex(EMovableState.eJump, -1));
    }

    [Fact]
    public void AStateMadeWithoutAMovableStaysUnattached()
    {
        var loose = new CJumpStateBase(null);

        Assert.Null(loose.m_MyMovable);
        Assert.Null(loose.m_MyGameManager);
        Assert.Null(loose.m_MyMemoryShare);
        // A step must work without movable or record, and it still counts.
        loose.updataMovableState();
        Assert.Equal(1, loose.m_StateCount);
    }
}
