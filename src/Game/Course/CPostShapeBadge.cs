using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Course;

/// <summary>
/// The shape of a post colour, shown while colour-blind play is on: one child per post colour (circle, triangle,
/// square, diamond, star in <see cref="EPostColor"/> order), of which the one of the shown colour is active, on an
/// optional plate that keeps it readable against any background. A gate tells it its colour; on the rider's
/// board it follows the colour the rider carries.
/// </summary>
public class CPostShapeBadge : Component
{
    /// <summary>One shape object per post colour, indexed by <see cref="EPostColor"/>.</summary>
    [DesignerField]
    public List<SceneObject> m_Shapes = [];

    /// <summary>Shown behind the shape while the badge shows one.</summary>
    [DesignerField]
    public SceneObject? m_Plate;

    /// <summary>Follow the carried colour of the player above instead of being told a colour.</summary>
    [DesignerField]
    public bool m_FollowPlayer;

    /// <summary>
    /// Turn about the vertical to face the main camera every frame: a badge on a moving, turning figure would
    /// otherwise show its edge whenever the figure turns.
    /// </summary>
    [DesignerField]
    public bool m_FaceCamera;

    private Camera? m_Camera;
    private EPostColor m_Colour = EPostColor.eMax;
    private bool m_ShownOn;
    private CPlayer? m_Player;

    /// <summary>The colour whose shape shows, or <see cref="EPostColor.eMax"/> for none.</summary>
    public EPostColor ShownColour => m_ShownOn ? m_Colour : EPostColor.eMax;

    /// <summary>Shows the shape of <paramref name="colour"/> while colour-blind play is on, nothing while it is off.</summary>
    public void Show(EPostColor colour)
    {
        m_Colour = colour;
        Refresh();
    }

    /// <summary>Shows the current setting for the colour last given.</summary>
    public void Refresh()
    {
        bool on = CColorBlindPlay.On && (uint)m_Colour < (uint)EPostColor.eMax;
        m_ShownOn = on;
        for (int i = 0; i < m_Shapes.Count; i++)
        {
            if (Exists(m_Shapes[i]))
            {
                m_Shapes[i].SetActive(on && i == (int)m_Colour);
            }
        }
        if (Exists(m_Plate))
        {
            m_Plate.SetActive(on);
        }
    }

    protected override void OnCreate()
    {
        if (m_FollowPlayer)
        {
            m_Player = GetComponentInParent<CPlayer>();
        }
        Refresh();
    }

    protected override void OnLateFrame()
    {
        if (m_FaceCamera && m_ShownOn)
        {
            FaceCamera();
        }
        if (m_Player is null || m_Player.m_MyPlayerMemoryShare is null)
        {
            return;
        }
        EPostColor carried = m_Player.CarriedPostColor();
        if (carried != m_Colour || m_ShownOn != CColorBlindPlay.On)
        {
            Show(carried);
        }
    }

    private void FaceCamera()
    {
        if (!Exists(m_Camera))
        {
            m_Camera = Engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
            if (m_Camera is null)
            {
                return;
            }
        }
        // The shapes face -Z, so forward points from the camera through the badge.
        Vector3 away = Transform.Position - m_Camera.Transform.Position;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f)
        {
            Transform.LookAt(Transform.Position + away, Vector3.UnitY);
        }
    }
}
