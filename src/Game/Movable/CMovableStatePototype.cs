using FeverBoard.Game.Core;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Timing;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Movable;

/// <summary>
/// One state object (variant) of a movable's state: made once with its movable and reused on every entry. Its
/// movable steps it while it is active and forwards events to it; it asks for changes through the movable's
/// <see cref="CMovableBase.ChangState"/>, never by changing state itself.
/// </summary>
public abstract class CMovableStatePototype
{
    /// <summary>The owner; null for a state made without one.</summary>
    public CMovableBase? m_MyMovable;

    /// <summary>The nearest game manager on the owner's object or above, found at construction.</summary>
    public CGameManager? m_MyGameManager;

    /// <summary>The owner's shared record as it was at construction.</summary>
    public CMemoryShareBase? m_MyMemoryShare;

    /// <summary>Scaled seconds since this object was last entered.</summary>
    public float m_StateTime;

    /// <summary>Unscaled seconds since this object was last entered.</summary>
    public float m_StateUnscaledTime;

    /// <summary>Steps since this object was last entered.</summary>
    public int m_StateCount;

    public float m_OldStateTime;
    public float m_OldStateUnscaledTime;
    public int m_OldStateCount;

    /// <summary>
    /// Attaches the state to <paramref name="pamMovableBase"/>, whose record must exist already (states are made in
    /// <see cref="CMovableBase.AddInitState"/>). Without a movable the state stays unattached.
    /// </summary>
    protected CMovableStatePototype(CMovableBase? pamMovableBase)
    {
        if (pamMovableBase is null)
        {
            return;
        }
        m_MyMovable = pamMovableBase;
        m_MyGameManager = pamMovableBase.GetComponentInParent<CGameManager>();
        m_MyMemoryShare = pamMovableBase.m_MyMemoryShare;
    }

    /// <summary>The owner, for states that cannot work unattached.</summary>
    protected CMovableBase MyMovable =>
        m_MyMovable ?? throw new InvalidOperationException($"{GetType().Name} was made without a movable.");

    /// <summary>The state this object serves.</summary>
    public abstract EMovableState StateType();

    public virtual void UpdateOriginalAnimation()
    {
    }

    /// <summary>Called when this object becomes active; the timers still hold the previous activation's values.</summary>
    public virtual void InState()
    {
    }

    /// <summary>Called once per step while active.</summary>
    public virtual void updataState()
    {
    }

    public virtual void LateFrame()
    {
    }

    /// <summary>Called when this object stops being active.</summary>
    public virtual void OutState()
    {
    }

    public virtual void Input(RaycastHit hit)
    {
    }

    public virtual void VolumeEnter(Collider other)
    {
    }

    public virtual void VolumeExit(Collider other)
    {
    }

    public virtual void VolumeStay(Collider other)
    {
    }

    public virtual void ContactEnter(Contact collision)
    {
    }

    public virtual void MouseDown()
    {
    }

    public virtual void MouseDrag()
    {
    }

    public virtual void MouseUp()
    {
    }

    /// <summary>
    /// Adds this state object's part of the movable's state hash (its timers); a state with fields of its own that
    /// decide later frames adds them after calling this.
    /// </summary>
    public virtual void AddStateHash(ref FeverBoard.Platform.Diagnostics.StateHasher hash)
    {
        hash.Add(m_StateTime);
        hash.Add(m_StateUnscaledTime);
        hash.Add(m_StateCount);
    }

    /// <summary>Sets all six timers to 0.</summary>
    public void ClearTime()
    {
        m_StateTime = 0f;
        m_StateUnscaledTime = 0f;
        m_StateCount = 0;
        m_OldStateTime = 0f;
        m_OldStateUnscaledTime = 0f;
        m_OldStateCount = 0;
    }

    /// <summary>Enters the state, then clears the timers.</summary>
    public void InMovableState()
    {
        InState();
        ClearTime();
    }

    /// <summary>Advances the timers by this frame's time, keeping their previous values, then steps the state.</summary>
    public void updataMovableState()
    {
        m_OldStateTime = m_StateTime;
        m_OldStateUnscaledTime = m_StateUnscaledTime;
        m_OldStateCount = m_StateCount;
        if (m_MyMovable is not null)
        {
            GameTime time = m_MyMovable.Engine.Time;
            m_StateTime += time.DeltaTime;
            m_StateUnscaledTime += time.UnscaledDeltaTime;
        }
        m_StateCount++;
        updataState();
    }

    public void OutMovableState() => OutState();

    /// <summary>True in exactly the one step in which the state timer passes <paramref name="time"/>.</summary>
    public bool MomentinTime(float time) => m_OldStateTime < time && time <= m_StateTime;

    /// <summary>
    /// Asks the owner's animator state controller for a logical animation state and sets the animator's playback
    /// speed, whether or not the state changed; without a controller, nothing.
    /// </summary>
    public void SetAnimationState(CAnimatorStateCtl.EState AniState, float Speed, int index)
    {
        CAnimatorStateCtl? ctl = m_MyMovable?.AnimatorStateCtl;
        if (!Component.Exists(ctl))
        {
            return;
        }
        ctl.SetCurState(AniState, index);
        ctl.AnimatorSpeed = Speed;
    }
}
