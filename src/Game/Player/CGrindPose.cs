using System.Numerics;
using FeverBoard.Platform.Effects;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Player;

/// <summary>
/// The grind: while the railing run plays, the rider's body rides up onto the rail laid along the road's centre,
/// so the board sits on it, and sparks fly where the board touches. Only the body moves; the rider's physics stay
/// on the road, so a grind changes nothing of the ride but its look.
/// </summary>
public class CGrindPose : Component
{
    /// <summary>The body raised onto the rail.</summary>
    [DesignerField]
    public Transform? m_Model;

    /// <summary>Height of the rail's top above the road: how far the body rises.</summary>
    [DesignerField(Min = 0)]
    public float m_Rise = 0.36f;

    /// <summary>Seconds to pop up onto the rail, or to drop off it.</summary>
    [DesignerField(Min = 0.01)]
    public float m_RiseTime = 0.12f;

    /// <summary>Sparks at the board, thrown while it is on the rail.</summary>
    [DesignerField]
    public ParticleEmitter? m_Sparks;

    private CPlayer? m_Player;
    private bool m_Grinding;
    private float m_Height;
    private bool m_SparksOn;
    private Vector3 m_Rest;

    /// <summary>Whether the board is on the rail.</summary>
    public bool OnRail => m_Height >= m_Rise * 0.9f && m_Height > 0f;

    /// <summary>Starts or ends the grind; it holds only while the rider rides (a jump or a knock-back drops it off).</summary>
    public void SetGrinding(bool grinding) => m_Grinding = grinding;

    protected override void OnCreate()
    {
        m_Player = GetComponent<CPlayer>();
        m_Rest = m_Model?.LocalPosition ?? Vector3.Zero;
    }

    protected override void OnFrame()
    {
        if (m_Model is null)
        {
            return;
        }
        bool up = m_Grinding && m_Player is { CurState: EMovableState.eMove };
        float target = up ? m_Rise : 0f;
        if (m_Height == target)
        {
            return;
        }
        float step = m_Rise / m_RiseTime * Time.DeltaTime;
        m_Height = m_Height < target ? MathF.Min(target, m_Height + step) : MathF.Max(target, m_Height - step);
        m_Model.LocalPosition = m_Rest + new Vector3(0f, m_Height, 0f);
        if (m_Sparks is not null && OnRail != m_SparksOn)
        {
            m_SparksOn = OnRail;
            if (m_SparksOn)
            {
                m_Sparks.Play();
            }
            else
            {
                m_Sparks.Stop();
            }
        }
    }
}
