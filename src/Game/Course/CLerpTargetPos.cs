using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Brings a transform onto a target point: each <see cref="UpdateTargetPos"/> halves the distance, and once within
/// range it snaps onto the point and stays arrived until its owner clears <see cref="TargetOK"/>.
/// </summary>
public class CLerpTargetPos
{
    /// <summary>Squared distance at or below which the transform snaps onto the target.</summary>
    public float m_TargetRange = 0.1f;

    public bool m_bTargetOK;

    public Vector3 m_Targetv3;

    public Transform? m_CurTransform;

    public float TargetRange
    {
        get => m_TargetRange;
        set => m_TargetRange = value;
    }

    public bool TargetOK
    {
        get => m_bTargetOK;
        set => m_bTargetOK = value;
    }

    public Vector3 Targetv3
    {
        get => m_Targetv3;
        set => m_Targetv3 = value;
    }

    public Transform? CurTransform
    {
        get => m_CurTransform;
        set => m_CurTransform = value;
    }

    /// <summary>
    /// One step towards the target. The factor is a fixed half per call, whatever the frame time: the owner decides
    /// how often to call. Nothing happens when arrived or without a transform.
    /// </summary>
    public void UpdateTargetPos()
    {
        if (m_bTargetOK || m_CurTransform is not { } t)
        {
            return;
        }
        Vector3 position = t.Position;
        if (Vector3.DistanceSquared(position, m_Targetv3) > m_TargetRange)
        {
            t.Position = Vector3.Lerp(position, m_Targetv3, 0.5f);
        }
        else
        {
            t.Position = m_Targetv3;
            m_bTargetOK = true;
        }
    }
}
