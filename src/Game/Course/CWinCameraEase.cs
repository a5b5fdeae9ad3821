using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Makes the win camera's arrival a move rather than a cut: when it is switched on it starts where the main camera
/// is, with its field of view, and eases over <see cref="GlobalData.g_CameraSwitchTime"/> seconds of real time to
/// the place and view the level designer gave it, or, with <see cref="m_FollowRider"/>, to a place beside the rider,
/// <see cref="m_FollowOffset"/> away, following it as it flies onto its box and lands among the spectators.
/// </summary>
public class CWinCameraEase : Component
{
    /// <summary>Height above the rider's feet that the camera looks at.</summary>
    [DesignerField]
    public float m_LookHeight = 1f;

    /// <summary>Follow the rider instead of arriving at the designer's place.</summary>
    [DesignerField]
    public bool m_FollowRider;

    /// <summary>Where the camera stays relative to the rider, in world axes; the row runs along +Z.</summary>
    [DesignerField]
    public Vector3 m_FollowOffset = new(7f, 4.5f, -7f);

    /// <summary>
    /// Other places beside the rider for the landings on higher boxes: each from its first box (1 the first) up
    /// to the next entry's, in rising order; below the first entry, <see cref="m_FollowOffset"/>. A modest landing
    /// and the top box are then not the same shot.
    /// </summary>
    [DesignerField]
    public List<CWinCameraAngle> m_LandingAngles = [];

    /// <summary>
    /// How far (0 to 1) from the rider towards the box it flies to the followed view looks, so that the flight
    /// and the landing box share the picture rather than the box being cropped to a corner.
    /// </summary>
    [DesignerField]
    public float m_BoxFraming = 0.5f;

    /// <summary>How quickly it keeps up with the flying rider, per second of real time.</summary>
    [DesignerField]
    public float m_FollowStiffness = 4f;

    private Vector3 m_Target;
    private Vector3 m_Offset;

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
        m_Offset = Exists(m_Player) ? OffsetForBox(CWinStatePlayer.LandingBoxNumber(m_Player)) : m_FollowOffset;
        m_Target = m_FollowRider && Exists(m_Player) ? m_Player.Transform.Position + m_Offset : m_Home;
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
        float dt = Time.UnscaledDeltaTime;
        m_Elapsed += dt;
        if (m_FollowRider && Exists(m_Player))
        {
            m_Target = Vector3.Lerp(m_Target, m_Player.Transform.Position + m_Offset, 1f - MathF.Exp(-m_FollowStiffness * dt));
        }
        Place();
    }

    /// <summary>Where the camera stays beside the rider for a landing on box <paramref name="box"/> (1 the first).</summary>
    public Vector3 OffsetForBox(int box)
    {
        Vector3 offset = m_FollowOffset;
        foreach (CWinCameraAngle angle in m_LandingAngles)
        {
            if (box >= angle.m_FromBox)
            {
                offset = angle.m_Offset;
            }
        }
        return offset;
    }

    private void Place()
    {
        float t = Progress;
        float ease = t * t * (3f - (2f * t));
        Transform.Position = Vector3.Lerp(m_From, m_Target, ease);
        Vector3 arrive = Vector3.Transform(Vector3.UnitZ, m_HomeRotation);
        if (m_FollowRider && Exists(m_Player))
        {
            Vector3 look = m_Player.Transform.Position + new Vector3(0f, m_LookHeight, 0f);
            if (m_Player.m_MyPlayerMemoryShare is { } record)
            {
                look = Vector3.Lerp(look, CWinStatePlayer.LandingBox(record, m_Player.Transform).Position, Math.Clamp(m_BoxFraming, 0f, 1f));
            }
            Vector3 toLook = look - Transform.Position;
            if (toLook.LengthSquared() > 1e-4f)
            {
                arrive = Vector3.Normalize(toLook);
            }
        }
        // The direction of view is eased and the camera stood upright on it, rather than the two rotations slerped,
        // which tilts the horizon on the way between two views of different heading and pitch.
        Vector3 forward = Vector3.Lerp(Vector3.Transform(Vector3.UnitZ, m_FromRotation), arrive, ease);
        if (forward.LengthSquared() > 1e-6f)
        {
            Transform.Rotation = Transform.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        }
        if (m_Camera is not null)
        {
            m_Camera.FieldOfView = m_FromFieldOfView + ((m_HomeFieldOfView - m_FromFieldOfView) * ease);
        }
    }
}

/// <summary>The win camera's place beside the rider for landings from one box up.</summary>
public class CWinCameraAngle
{
    /// <summary>The first box (1 the first) this place is for.</summary>
    [DesignerField(Min = 1)]
    public int m_FromBox = 1;

    /// <summary>Where the camera stays relative to the rider, in world axes; the row runs along +Z.</summary>
    [DesignerField]
    public Vector3 m_Offset = new(7f, 4.5f, -7f);
}
