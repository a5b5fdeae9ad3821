using FeverBoard.Game.UI;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Movable;

/// <summary>
/// Sits on the object that carries the animator, at or below its movable, and turns the movable's logical
/// animation states into the animator triggers of designer entries, one entry selected per state.
/// </summary>
public class CAnimatorStateCtl : Component
{
    /// <summary>The logical animation states; also the index into the per-state tables.</summary>
    public enum EState
    {
        eIdle = 0,
        eRun = 1,
        eDeath = 2,
        eWin = 3,
        eHit = 4,
        eJump = 5,
        eAtk = 6,

        /// <summary>The count; also no state, and unlocked.</summary>
        eMax = 7,
    }

    /// <summary>One entry (variant) of a logical state, filled by the level designer.</summary>
    public class cAnimatorData
    {
        /// <summary>The animator trigger that starts this entry; empty fires none.</summary>
        [DesignerField]
        public string m_flagName = "";

        /// <summary>The entry's clip as named in the animator's clip list; empty marks an entry without a clip.</summary>
        [DesignerField]
        public string m_AnimationName = "";

        /// <summary>The animator state that plays this entry.</summary>
        [DesignerField]
        public string m_AnimationStateName = "";

        /// <summary>Playback speed factor, used only by <see cref="GetAnimationStateTime"/>.</summary>
        [DesignerField]
        public float m_Speed = 1f;

        [DesignerField]
        public AnimationClip? m_AnimationClip;

        /// <summary>Length of the entry's clip in seconds.</summary>
        [DesignerField]
        public float m_AnimationTime;
    }

    /// <summary>What a callback receives.</summary>
    public class cAnimationCallBackPar
    {
        public string AnimationName = "";
        public EState eAnimationState = EState.eMax;
        public int StateIndividualIndex;
        public int iIndex;
    }

    public delegate void ReturnAnimationCall(cAnimationCallBackPar Paramete);

    /// <summary>Read by no operation.</summary>
    public const float Jump1Speed = 0.5f;

    private const int StateCount = (int)EState.eMax;

    protected internal Animator? m_ThisAnimator;
    protected internal CMovableBase? m_MyMovableBase;
    [VarRename(["Idle", "Run", "Death", "Win", "Hit"])]
    protected internal List<cAnimatorData>[] m_AllAnimatorData = new List<cAnimatorData>[StateCount];

    /// <summary>Declared for the owner to subscribe to; nothing raises it yet.</summary>
    public ReturnAnimationCall? m_EndCallBack;

    public ReturnAnimationCall? m_KeyFramMessageCallBack;

    [DesignerField]
    [VarRename(["Idle0", "Idle1", "Idle2"])]
    public List<cAnimatorData> m_AllIdleAnima = [new()];

    [DesignerField]
    [VarRename(["Run0", "Run1", "Run2"])]
    public List<cAnimatorData> m_AllRunAnima = [new()];

    [DesignerField]
    [VarRename(["Death0", "Death1", "Death2"])]
    public List<cAnimatorData> m_AllDeathAnima = [new()];

    [DesignerField]
    [VarRename(["Win0", "Win1", "Win2"])]
    public List<cAnimatorData> m_AllWinAnima = [new()];

    [DesignerField]
    [VarRename(["Hit0", "Hit1", "Hit2"])]
    public List<cAnimatorData> m_AllHitAnima = [new()];

    [DesignerField]
    [VarRename(["jump0", "jump1", "jump2"])]
    public List<cAnimatorData> m_AllJumpAnima = [new()];

    [DesignerField]
    [VarRename(["Atk0", "Atk1", "Atk2"])]
    public List<cAnimatorData> m_AllAtkAnima = [new()];

    protected internal bool m_PlayingEnd;
    protected internal EState m_CurState = EState.eIdle;
    protected internal EState m_LockState = EState.eMax;
    protected internal int[] m_StateIndividualIndex = new int[StateCount];
    protected internal bool m_ResetForward = true;

    private readonly List<AnimatorClipInfo> m_ClipScratch = [];

    public CAnimatorStateCtl()
    {
        for (int i = 0; i < StateCount; i++)
        {
            m_AllAnimatorData[i] = [];
        }
    }

    /// <summary>The animator's playback speed; 0 without an animator.</summary>
    public float AnimatorSpeed
    {
        get => HasAnimator ? m_ThisAnimator!.Speed : 0f;
        set
        {
            if (HasAnimator)
            {
                m_ThisAnimator!.Speed = value;
            }
        }
    }

    public EState CurState => m_CurState;

    /// <summary>eMax unlocks; any other value blocks every state change, whatever it names.</summary>
    public EState LockState
    {
        get => m_LockState;
        set => m_LockState = value;
    }

    public bool PlayingEnd => m_PlayingEnd;

    public bool ResetForward
    {
        get => m_ResetForward;
        set => m_ResetForward = value;
    }

    private bool HasAnimator => Exists(m_ThisAnimator);

    /// <summary>
    /// Changes the logical state unless it is the current one (whatever <paramref name="index"/> says) or a lock is
    /// set; <paramref name="index"/> -1 keeps the state's selected entry. The old entry's trigger is reset and the
    /// new entry's trigger set.
    /// </summary>
    public void SetCurState(EState SetState, int index)
    {
        if (!HasAnimator || SetState is < EState.eIdle or >= EState.eMax)
        {
            return;
        }
        if (SetState == m_CurState || m_LockState != EState.eMax)
        {
            return;
        }
        EState old = m_CurState;
        m_CurState = SetState;
        if (index >= 0)
        {
            m_StateIndividualIndex[(int)SetState] = index;
        }
        cAnimatorData oldEntry = SelectedEntry(old);
        cAnimatorData newEntry = SelectedEntry(SetState);
        if (oldEntry.m_flagName.Length > 0)
        {
            m_ThisAnimator!.ResetTrigger(oldEntry.m_flagName);
        }
        FireTrigger(newEntry);
    }

    /// <summary>
    /// Selects another entry of <paramref name="state"/>; for the current state the switch reaches the animator at
    /// once, for another state when it is next entered.
    /// </summary>
    public void SetStateIndividualIndex(EState state, int SetIdelIndex)
    {
        if (SetIdelIndex < 0 || !HasAnimator || state is < EState.eIdle or >= EState.eMax)
        {
            return;
        }
        int s = (int)state;
        if (SetIdelIndex >= m_AllAnimatorData[s].Count || SetIdelIndex == m_StateIndividualIndex[s])
        {
            return;
        }
        cAnimatorData previous = SelectedEntry(state);
        m_StateIndividualIndex[s] = SetIdelIndex;
        if (state != m_CurState)
        {
            return;
        }
        if (previous.m_flagName.Length > 0)
        {
            m_ThisAnimator!.ResetTrigger(previous.m_flagName);
        }
        FireTrigger(SelectedEntry(state));
    }

    /// <summary>Raises the key-frame callback with the current state and entry; bound by name to animation events.</summary>
    public void KeyFrameCall(int setmessageIndex)
    {
        if (m_KeyFramMessageCallBack is null)
        {
            return;
        }
        int entryIndex = m_StateIndividualIndex[(int)m_CurState];
        List<cAnimatorData> entries = m_AllAnimatorData[(int)m_CurState];
        m_KeyFramMessageCallBack(new cAnimationCallBackPar
        {
            iIndex = setmessageIndex,
            eAnimationState = m_CurState,
            StateIndividualIndex = entryIndex,
            AnimationName = entryIndex < entries.Count ? entries[entryIndex].m_AnimationStateName : "",
        });
    }

    /// <summary>Fills the entry's clip and length from the animator's clip list; the last clip of the name wins.</summary>
    public void InitAnimatorData(cAnimatorData entry)
    {
        if (entry.m_AnimationName.Length == 0 || !HasAnimator)
        {
            return;
        }
        IReadOnlyList<AnimationClip> clips = m_ThisAnimator!.Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            AnimationClip clip = clips[i];
            if (string.Equals(clip.Name, entry.m_AnimationName, StringComparison.Ordinal))
            {
                entry.m_AnimationClip = clip;
                entry.m_AnimationTime = clip.Length;
            }
        }
    }

    /// <summary>Seconds the selected entry of <paramref name="pGetstateTime"/> plays at the current speeds; 0 at speed 0.</summary>
    public float GetAnimationStateTime(EState pGetstateTime)
    {
        if (!HasAnimator)
        {
            return 0f;
        }
        cAnimatorData entry = SelectedEntry(pGetstateTime);
        float animatorSpeed = m_ThisAnimator!.Speed;
        if (entry.m_Speed == 0f || animatorSpeed == 0f)
        {
            return 0f;
        }
        return entry.m_AnimationTime / entry.m_Speed / animatorSpeed;
    }

    /// <summary>The stored clip length of entry <paramref name="index"/> of a state; 0 for a state outside 0..6.</summary>
    public float GetAnimatiotStateTime(EState setstate, int index) =>
        setstate is < EState.eIdle or >= EState.eMax ? 0f : m_AllAnimatorData[(int)setstate][index].m_AnimationTime;

    /// <summary>Normalized play time (whole part: completed loops) of the current entry while its state plays, else 0.</summary>
    public float CurActionTimeRatio()
    {
        if (!HasAnimator)
        {
            return 0f;
        }
        cAnimatorData entry = SelectedEntry(m_CurState);
        if (entry.m_AnimationName.Length == 0)
        {
            return 0f;
        }
        AnimatorStateInfo info = m_ThisAnimator!.GetCurrentStateInfo(0);
        return info.IsName(entry.m_AnimationStateName) ? info.NormalizedTime : 0f;
    }

    /// <summary>The name of the first clip playing in the animator's current state on layer 0.</summary>
    public string GetCurCurrentAnimator()
    {
        m_ClipScratch.Clear();
        if (HasAnimator)
        {
            m_ThisAnimator!.GetCurrentClips(0, m_ClipScratch);
        }
        if (m_ClipScratch.Count == 0)
        {
            throw new InvalidOperationException("No clip plays in the current state of layer 0.");
        }
        string name = m_ClipScratch[0].Clip.Name;
        m_ClipScratch.Clear();
        return name;
    }

    /// <summary>Enables or disables the animator when it exists and its flag differs.</summary>
    public void OpenAnimatorComponent(bool open)
    {
        if (HasAnimator && m_ThisAnimator!.Enabled != open)
        {
            m_ThisAnimator.Enabled = open;
        }
    }

    public void SetFloat(string floatName, float fnumber) => m_ThisAnimator?.SetFloat(floatName, fnumber);

    public void SetFloat(int iStringHash, float fnumber) => m_ThisAnimator?.SetFloat(iStringHash, fnumber);

    /// <summary>The selected entry index of the current state; <paramref name="parstate"/> is not read.</summary>
    public int GetStateIndex(EState parstate)
    {
        _ = parstate;
        return m_StateIndividualIndex[(int)m_CurState];
    }

    /// <summary>
    /// Takes the animator of this object and registers with the nearest movable at or above it. Without an animator
    /// the tables stay empty and every operation that needs it does nothing.
    /// </summary>
    protected override void OnCreate()
    {
        m_ThisAnimator = GetComponent<Animator>();
        m_MyMovableBase = GetComponentInParent<CMovableBase>();
        if (m_MyMovableBase is not null)
        {
            m_MyMovableBase.AnimatorStateCtl = this;
        }
        if (!HasAnimator)
        {
            return;
        }
        m_AllAnimatorData[(int)EState.eIdle] = m_AllIdleAnima;
        m_AllAnimatorData[(int)EState.eRun] = m_AllRunAnima;
        m_AllAnimatorData[(int)EState.eDeath] = m_AllDeathAnima;
        m_AllAnimatorData[(int)EState.eWin] = m_AllWinAnima;
        m_AllAnimatorData[(int)EState.eHit] = m_AllHitAnima;
        m_AllAnimatorData[(int)EState.eJump] = m_AllJumpAnima;
        m_AllAnimatorData[(int)EState.eAtk] = m_AllAtkAnima;
        Array.Clear(m_StateIndividualIndex);
    }

    private cAnimatorData SelectedEntry(EState state) => m_AllAnimatorData[(int)state][m_StateIndividualIndex[(int)state]];

    private void FireTrigger(cAnimatorData entry)
    {
        if (entry.m_flagName.Length == 0)
        {
            return;
        }
        m_ThisAnimator!.SetTrigger(entry.m_flagName);
        m_PlayingEnd = false;
        m_ResetForward = true;
    }
}
