using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Makes the win camera's arrival a move rather than a cut: when it is switched on it starts where the main camera
/// is, with its field of view, and eases over <see cref="GlobalData.g_CameraSwitchTime"/> seconds of real time to
/// the place the level designer gave it, turning to keep the rider in view as it flies onto the box row.
/// </summary>
public class CWinCameraEase : Component
{
    /// <summary>Height above the rider's feet that the camera looks at.</summary>
    [DesignerField]
    public float m_LookHeight = 1f;

    private Vector3 m_Home;
    private Quaternion m_HomeRotation;
    private Vector3 m_From;
    private Quaternion m_FromRotation;
    private float m_FromFieldOfView;
    private float m_HomeFieldOfView;
    private float m_Elapsed;
    private Camera? m_Camera;
    private CPlayer? m_Player;

    /// <summary>0 when switched on, 1 once it has arrived.</summary>
    public float Progress => Math.Clamp(m_Elapsed / GlobalData.g_CameraSwitchTime, 0f, 1f);

    protected override void OnCreate()
    {
        m_Home = Transform.Position;
        m_HomeRotation = Transform.Rotation;
        m_Camera = GetComponent<Camera>();
        m_HomeFieldOfView = m_Camera?.FieldOfView ?? 60f;
    }

    protected override void OnEnabled()
    {
        m_Elapsed = 0f;
        m_Player = Engine.FindObjectOfType<CPlayer>();
        m_From = m_Home;
        m_FromRotation = m_HomeRotation;
        m_FromFieldOfView = m_HomeFieldOfView;
        if (Engine.FindWithTag(Camera.MainCameraTag) is { } main && main != SceneObject)
        {
            m_From = main.Transform.Position;
            m_FromRotation = main.Transform.Rotation;
            m_FromFieldOfView = main.GetComponent<Camera>()?.FieldOfView ?? m_HomeFieldOfView;
        }
        Place();
    }

    protected override void OnLateFrame()
    {
        m_Elapsed += Time.UnscaledDeltaTime;
        Place();
    }

    private void Place()
    {
        float t = Progress;
        float ease = t * t * (3f - (2f * t));
        Transform.Position = Vector3.Lerp(m_From, m_Home, ease);
        Quaternion arrive = m_HomeRotation;
        if (Exists(m_Player))
        {
            Vector3 toRider = m_Player.Transform.Position + new Vector3(0f, m_LookHeight, 0f) - Transform.Position;
            if (toRider.LengthSquared() > 1e-4f)
            {
                arrive = Transform.LookRotation(Vector3.Normalize(toRider), Vector3.UnitY);
            }
        }
        Transform.Rotation = Quaternion.Slerp(m_FromRotation, arrive, ease);
        if (m_Camera is not null)
        {
            m_Camera.FieldOfView = m_FromFieldOfView + ((m_HomeFieldOfView - m_FromFieldOfView) * ease);
        }
    }
}
