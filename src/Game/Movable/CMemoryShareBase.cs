using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Movable;

/// <summary>
/// The memory that a movable's state objects share with one another and with the movable. Owned by its movable;
/// subclasses add the fields of their kind of movable.
/// </summary>
public class CMemoryShareBase
{
    /// <summary>World position at the end of the movable's latest step; during a state's step, last frame's position.</summary>
    public Vector3 m_OldPos;

    /// <summary>Pointer position in screen pixels at the latest drag event on the movable.</summary>
    public Vector3 m_CurmousePosition;

    public float m_TotleSpeed = StaticGlobalDel.g_DefMovableTotleSpeed;
    public float m_TargetTotleSpeed = StaticGlobalDel.g_DefMovableTotleSpeed;

    /// <summary>Speed factors by <see cref="CMovableBase.ESpeedBuff"/>.</summary>
    public float[] m_Buff = new float[(int)CMovableBase.ESpeedBuff.eMax];

    public int m_NumericalImage;
    public CMovableBase? m_MyMovable;
    public Rigidbody? m_MyRigidbody;

    /// <summary>Every collider on the movable's object and its active descendants, depth first, gathered once.</summary>
    public Collider[] m_AllChildCollider = [];

    public CMovableStateData?[] m_Data = new CMovableStateData?[(int)StaticGlobalDel.EMovableState.eMax];

    /// <summary>The movable's own state table (the same array).</summary>
    public CMovableBase.DataState[]? m_AllState;

    /// <summary>At each state change: the list of the state that was left and its index at that moment.</summary>
    public CMovableBase.DataState m_OldDataState = new();

    public Transform? m_MyTransform;

    /// <summary>
    /// Adds the record's values that decide later frames to the movable's state hash; a subclass with such fields
    /// adds them after calling this.
    /// </summary>
    public virtual void AddStateHash(ref FeverBoard.Platform.Diagnostics.StateHasher hash)
    {
        hash.Add(m_OldPos);
        hash.Add(m_CurmousePosition);
        hash.Add(m_TotleSpeed);
        hash.Add(m_TargetTotleSpeed);
        for (int i = 0; i < m_Buff.Length; i++)
        {
            hash.Add(m_Buff[i]);
        }
        hash.Add(m_NumericalImage);
    }
}
