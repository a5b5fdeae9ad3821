using FeverBoard.Game.Core;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Timing;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Movable;

/// <summary>
/// A component that owns a small state machine: one slot per <see cref="EMovableState"/>, each a list of state
/// objects of which one is the active variant. It steps the active object of its current state once per frame,
/// forwards physics, pointer and late-frame events to it, and applies change requests at its next step.
/// </summary>
public abstract partial class CMovableBase : CGameObjBas
{
    /// <summary>The kind of a movable.</summary>
    public enum EMovableType
    {
        eNull = 0,
        ePlayer = 1,
        eAudience = 2,
        eMax = 3,
    }

    /// <summary>The kinds of speed factor; each an index into the record's <c>m_Buff</c>.</summary>
    public enum ESpeedBuff
    {
        eHit = 0,
        eMax = 1,
    }

    /// <summary>One state slot: its variants in the order they were added and which one is active.</summary>
    public sealed class DataState
    {
        public List<CMovableStatePototype> AllThisState = [];
        public int index;
    }

    /// <summary>Read by no operation.</summary>
    public const float CRadius = 20.0f;

    private const int StateCount = (int)EMovableState.eMax;

    /// <summary>Set by the animator state controller below this movable when it is created.</summary>
    protected internal CAnimatorStateCtl? m_AnimatorStateCtl;

    protected internal DataState[] m_AllState = NewStateTable();
    protected internal EMovableState m_CurState = EMovableState.eNull;
    protected internal EMovableState m_OldState = EMovableState.eNull;

    /// <summary>The pending change request; eMax means none.</summary>
    protected internal EMovableState m_ChangState = EMovableState.eMax;

    /// <summary>A request moved into <see cref="m_ChangState"/> at the end of the next step; eMax means none.</summary>
    protected internal EMovableState m_NextFramChangState = EMovableState.eMax;

    /// <summary>When not eMax, only requests for this very state are accepted.</summary>
    protected internal EMovableState m_LockChangState = EMovableState.eMax;

    /// <summary>When true, a change to the current state re-enters it.</summary>
    protected internal bool m_SameStatusUpdate;

    protected internal CMemoryShareBase? m_MyMemoryShare;

    /// <summary>True once <see cref="ManualAwake"/> has completed; the step does nothing before.</summary>
    protected internal bool m_AwakeOK;

    /// <summary>Writes are dropped while a lock for another state is set.</summary>
    public virtual EMovableState ChangState
    {
        get => m_ChangState;
        set
        {
            if (AcceptsRequest(value))
            {
                m_ChangState = value;
            }
        }
    }

    /// <summary>A request applied one step later than <see cref="ChangState"/>; writes are filtered by the lock alike.</summary>
    public EMovableState NextFramChangState
    {
        get => m_NextFramChangState;
        set
        {
            if (AcceptsRequest(value))
            {
                m_NextFramChangState = value;
            }
        }
    }

    /// <summary>Not filtered; eMax unlocks.</summary>
    public EMovableState LockChangState
    {
        get => m_LockChangState;
        set => m_LockChangState = value;
    }

    public bool SameStatusUpdate
    {
        get => m_SameStatusUpdate;
        set => m_SameStatusUpdate = value;
    }

    public virtual float DefSpeed => g_DefMovableTotleSpeed;

    public Rigidbody? MyRigidbody => m_MyMemoryShare?.m_MyRigidbody;

    public CAnimatorStateCtl? AnimatorStateCtl
    {
        get => m_AnimatorStateCtl;
        set => m_AnimatorStateCtl = value;
    }

    public EMovableState CurState => m_CurState;

    public EMovableState OldState => m_OldState;

    public CMemoryShareBase? MyMemoryShare => m_MyMemoryShare;

    public int ImageNumber => Record.m_NumericalImage;

    public float TotleSpeed => Record.m_TotleSpeed;

    /// <summary>The current speed over the default speed constant 15, whatever <see cref="DefSpeed"/> is.</summary>
    public float TotleSpeedRatio => Record.m_TotleSpeed / g_DefMovableTotleSpeed;

    /// <summary>The record, which exists from <see cref="CreateMemoryShare"/> on.</summary>
    private CMemoryShareBase Record =>
        m_MyMemoryShare ?? throw new InvalidOperationException($"{GetType().Name} has no memory record before ManualAwake.");

    public override EObjType ObjType() => EObjType.eMovable;

    public abstract EMovableType MyMovableType();

    /// <summary>Whether <see cref="ManualAwake"/> runs at creation; a subclass that answers false calls it itself.</summary>
    public virtual bool AutoAwake() => true;

    /// <summary>Builds the machine: the table, the record, the subclass's states, the defaults, the speeds.</summary>
    public virtual void ManualAwake()
    {
        m_AllState = NewStateTable();
        CreateMemoryShare();
        if (m_MyMemoryShare is null)
        {
            throw new InvalidOperationException($"{GetType().Name}.CreateMemoryShare must store its record in m_MyMemoryShare.");
        }
        AddInitState();
        AwakeEndSetNullState();
        m_MyMemoryShare.m_TotleSpeed = DefSpeed;
        m_MyMemoryShare.m_TargetTotleSpeed = DefSpeed;
        m_AwakeOK = true;
    }

    /// <summary>Makes the record; a subclass makes its own type, stores it and calls <see cref="SetBaseMemoryShare"/>.</summary>
    public virtual void CreateMemoryShare()
    {
        m_MyMemoryShare = new CMemoryShareBase();
        SetBaseMemoryShare();
    }

    /// <summary>Subclasses add their state objects to the slots here; several in one slot are variants.</summary>
    public virtual void AddInitState()
    {
    }

    /// <summary>
    /// Gives every still-empty slot from eWait to eFinish its default state object (none for eAtk and eHit), then
    /// hands the table to the record.
    /// </summary>
    public virtual void AwakeEndSetNullState()
    {
        for (int i = (int)EMovableState.eWait; i <= (int)EMovableState.eFinish; i++)
        {
            List<CMovableStatePototype> list = m_AllState[i].AllThisState;
            if (list.Count > 0)
            {
                continue;
            }
            CMovableStatePototype? state = DefaultState((EMovableState)i);
            if (state is not null)
            {
                list.Add(state);
            }
        }
        Record.m_AllState = m_AllState;
    }

    /// <summary>Fills the record's colliders, rigid body, transform and owner.</summary>
    protected void SetBaseMemoryShare()
    {
        CMemoryShareBase record = Record;
        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders);
        record.m_AllChildCollider = [.. colliders];
        record.m_MyRigidbody = GetComponent<Rigidbody>();
        record.m_MyTransform = Transform;
        record.m_MyMovable = this;
    }

    /// <summary>Fills the slots that are empty again with their defaults.</summary>
    protected void AwakeOK() => AwakeEndSetNullState();

    /// <summary>Nothing here.</summary>
    public virtual void TouchBouncingBed(Collider other)
    {
    }

    /// <summary>Nothing here; the player reads the pointer here every frame.</summary>
    public virtual void InputUpdata()
    {
    }

    /// <summary>Moves the current speed to the target speed at once.</summary>
    public virtual void UpdateCurSpeed()
    {
        CMemoryShareBase record = Record;
        record.m_TotleSpeed = record.m_TargetTotleSpeed;
    }

    /// <summary>Sets one speed factor; the target speed becomes the default speed times every factor.</summary>
    public void SetMoveBuff(ESpeedBuff type, float ratio, bool updateCurSpeed)
    {
        CMemoryShareBase record = Record;
        record.m_Buff[(int)type] = ratio;
        float product = 1f;
        for (int i = 0; i < record.m_Buff.Length; i++)
        {
            product *= record.m_Buff[i];
        }
        record.m_TargetTotleSpeed = DefSpeed * product;
        if (updateCurSpeed)
        {
            UpdateCurSpeed();
        }
    }

    /// <summary>Sets every speed factor to 1 and the target speed to the default speed.</summary>
    public void ResetMoveBuff(bool updateCurSpeed)
    {
        CMemoryShareBase record = Record;
        Array.Fill(record.m_Buff, 1f);
        record.m_TargetTotleSpeed = DefSpeed;
        if (updateCurSpeed)
        {
            UpdateCurSpeed();
        }
    }

    /// <summary>Shows or hides the object of every collider of the record, the movable's own object included if it has one.</summary>
    public void OpenCollider(bool lCollider)
    {
        foreach (Collider collider in Record.m_AllChildCollider)
        {
            collider.SceneObject.SetActive(lCollider);
        }
    }

    /// <summary>Destroys the movable's object at the end of the current frame, after rendering.</summary>
    public void DestroyThis()
    {
        if (IsActiveAndEnabled)
        {
            StartRoutine(DestroyAtEndOfFrame());
        }
        else
        {
            // A routine cannot run on an inactive component; the engine's own end-of-frame destruction is the same moment.
            Engine.Destroy(SceneObject);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (AutoAwake())
        {
            ManualAwake();
        }
    }

    private System.Collections.IEnumerator DestroyAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Engine.Destroy(SceneObject);
    }

    private bool AcceptsRequest(EMovableState value) =>
        m_LockChangState == EMovableState.eMax || m_LockChangState == value;

    private CMovableStatePototype? DefaultState(EMovableState state) => state switch
    {
        EMovableState.eWait => new CWaitStateBase(this),
        EMovableState.eDrag => new CDragStateBase(this),
        EMovableState.eMove => new CMoveStateBase(this),
        EMovableState.eJump => new CJumpStateBase(this),
        EMovableState.eJumpDown => new CJumpDownStateBase(this),
        EMovableState.eWin => new CWinStateBase(this),
        EMovableState.eDeath => new CDeathStateBase(this),
        EMovableState.eFinish => new CFinishStateBase(this),
        _ => null,
    };

    private static DataState[] NewStateTable()
    {
        var table = new DataState[StateCount];
        for (int i = 0; i < table.Length; i++)
        {
            table[i] = new DataState();
        }
        return table;
    }
}
