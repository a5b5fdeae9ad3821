using FeverBoard.Platform.Physics;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Movable;

// The step, the change of state and of variant, and the forwarding of events. None of it allocates: every state
// object and the record exist from creation on, and each call is a few table look-ups.
public abstract partial class CMovableBase
{
    // The state object whose InState ran last and whose OutState has not: the one a change leaves. It differs
    // from the active variant by index only after a variant was chosen while a change was pending; that choice
    // is for the next entry, and the variant actually entered must still be told it is left (a hover that is
    // never left keeps gravity off and the game slowed).
    private CMovableStatePototype? m_EnteredState;

    /// <summary>
    /// The state object of the current state that was entered, which takes the steps and events until the next change
    /// runs: a variant chosen while a change is pending is for the next entry, and its InState has not run. Null in
    /// eNull or when the slot has none.
    /// </summary>
    public CMovableStatePototype? CurStateObject =>
        m_CurState == EMovableState.eNull ? null : m_EnteredState ?? ActiveStateOf(m_CurState);

    /// <summary>The active variant of <paramref name="state"/>: its slot's entry at the slot's index, or null.</summary>
    public CMovableStatePototype? ActiveStateOf(EMovableState state)
    {
        int s = (int)state;
        if ((uint)s >= (uint)m_AllState.Length)
        {
            return null;
        }
        DataState slot = m_AllState[s];
        return (uint)slot.index < (uint)slot.AllThisState.Count ? slot.AllThisState[slot.index] : null;
    }

    /// <summary>
    /// Applies the pending request, if there is one and the lock accepts it. A request written before a lock was set
    /// is held, not applied, while the lock stands: the lock is the only way out of a locked state.
    /// </summary>
    public virtual void ChangStateFunc()
    {
        if (ChangState != EMovableState.eMax && AcceptsRequest(m_ChangState))
        {
            SetCurState(m_ChangState);
        }
    }

    /// <summary>
    /// Changes state at once: the old state object's OutState, the new one's InState with its timers cleared, and
    /// the new one's first step in the same frame. A change to the current state is ignored (and stays pending)
    /// unless <see cref="SameStatusUpdate"/> is set, which re-enters it once.
    /// </summary>
    public virtual void SetCurState(EMovableState pamState)
    {
        RequireState(pamState);
        EMovableState old = m_CurState;
        if (pamState == old && !m_SameStatusUpdate)
        {
            return;
        }
        m_ChangState = EMovableState.eMax;
        m_CurState = pamState;
        DataState left = m_AllState[(int)old];
        RecordLeft(left.AllThisState, left.index);
        if (old != EMovableState.eNull)
        {
            CMovableStatePototype? exited = m_EnteredState ?? ActiveStateOf(old);
            m_EnteredState = null;
            exited?.OutMovableState();
        }
        // Read again: the current state is what the rest of the change works on.
        CMovableStatePototype? entered = null;
        if (m_CurState != EMovableState.eNull)
        {
            entered = ActiveStateOf(m_CurState);
            m_EnteredState = entered;
            entered?.InMovableState();
        }
        m_OldState = old;
        m_SameStatusUpdate = false;
        if (m_CurState != EMovableState.eNull && entered is not null)
        {
            entered.updataMovableState();
        }
    }

    /// <summary>
    /// Chooses the active variant of <paramref name="pamState"/>. For the current state with no change pending the
    /// switch is immediate (the old variant's OutState, the new one's InState and first step); otherwise the new
    /// variant becomes active when the state is next entered.
    /// </summary>
    public void SetStateIndex(EMovableState pamState, int index)
    {
        RequireState(pamState);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        DataState slot = m_AllState[(int)pamState];
        List<CMovableStatePototype> list = slot.AllThisState;
        if (index >= list.Count || list[index] is null || index == slot.index)
        {
            return;
        }
        int oldIndex = slot.index;
        slot.index = index;
        if (pamState != m_CurState || m_ChangState != EMovableState.eMax)
        {
            return;
        }
        if (pamState != EMovableState.eNull)
        {
            CMovableStatePototype? exited = m_EnteredState ?? ((uint)oldIndex < (uint)list.Count ? list[oldIndex] : null);
            exited?.OutMovableState();
        }
        CMovableStatePototype next = list[index];
        m_EnteredState = next;
        next.InMovableState();
        RecordLeft(list, oldIndex);
        if (m_CurState != EMovableState.eNull)
        {
            next.updataMovableState();
        }
    }

    /// <summary>
    /// The step: the active state object's work, a pending change, the next-frame request moved into the change
    /// slot (kept there while a lock is set), and the position remembered for the next step.
    /// </summary>
    protected override void OnFrame()
    {
        if (!m_AwakeOK)
        {
            return;
        }
        CurStateObject?.updataMovableState();
        ChangStateFunc();
        if (m_NextFramChangState != EMovableState.eMax)
        {
            // The request passed the lock filter when it was written, but a lock set since then (a death) must hold
            // too: a refused request is dropped instead of being copied over the locked state's own request.
            bool accepted = AcceptsRequest(m_NextFramChangState);
            if (accepted)
            {
                m_ChangState = m_NextFramChangState;
            }
            if (m_LockChangState == EMovableState.eMax || !accepted)
            {
                m_NextFramChangState = EMovableState.eMax;
            }
        }
        m_MyMemoryShare!.m_OldPos = Transform.Position;
    }

    protected override void OnLateFrame() => CurStateObject?.LateFrame();

    protected override void OnVolumeEnter(Collider other) => CurStateObject?.VolumeEnter(other);

    protected override void OnVolumeStay(Collider other) => CurStateObject?.VolumeStay(other);

    protected override void OnVolumeExit(Collider other) => CurStateObject?.VolumeExit(other);

    protected override void OnContactEnter(Contact contact) => CurStateObject?.ContactEnter(contact);

    /// <summary>Forwards a ray-cast hit to the active state object.</summary>
    public virtual void HitInput(RaycastHit hit) => CurStateObject?.Input(hit);

    protected override void OnPointerDown() => CurStateObject?.MouseDown();

    protected override void OnPointerDrag()
    {
        if (m_MyMemoryShare is { } record)
        {
            record.m_CurmousePosition = new System.Numerics.Vector3(Input.PointerPosition, 0f);
        }
        CurStateObject?.MouseDrag();
    }

    protected override void OnPointerUp() => CurStateObject?.MouseUp();

    // The pointer forwarder of child colliders (CObjMouse) calls the same handlers as a press on the movable's own collider.
    internal void ForwardPointerDown() => OnPointerDown();

    internal void ForwardPointerDrag() => OnPointerDrag();

    internal void ForwardPointerUp() => OnPointerUp();

    private void RecordLeft(List<CMovableStatePototype> list, int index)
    {
        if (m_MyMemoryShare is { } record)
        {
            record.m_OldDataState.AllThisState = list;
            record.m_OldDataState.index = index;
        }
    }

    private static void RequireState(EMovableState state)
    {
        // eMax is the "none" of the request slots, never a state to be in.
        if (state is < EMovableState.eNull or >= EMovableState.eMax)
        {
            throw new ArgumentOutOfRangeException(nameof(state), state, "A movable can only be in a state from eNull to eFinish.");
        }
    }
}
