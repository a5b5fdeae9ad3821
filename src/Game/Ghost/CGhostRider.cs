using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Ghost;

/// <summary>
/// The ghost of the level's best ride: a copy of the rider's meshes in one translucent colour of its own, posed from
/// the stored track at the ride's time, fading as it comes close to the real rider so the two never blur into one.
/// It is made in code, only when a ghost is stored, and left out of the state hash; it has no physics, draws from
/// no random source and changes nothing of the ride.
/// </summary>
public class CGhostRider : Component
{
    /// <summary>The ghost's colour: a pale violet that none of the gates, boards or boxes wears.</summary>
    public static readonly Color g_Colour = new(0.6f, 0.5f, 1f, 1f);

    /// <summary>The ghost's opacity when it is well apart from the rider.</summary>
    public const float g_Opacity = 0.5f;

    /// <summary>Within this distance (metres) of the real rider the ghost fades to almost nothing.</summary>
    public const float g_NearDistance = 0.8f;

    /// <summary>From this distance on the ghost shows at full <see cref="g_Opacity"/>.</summary>
    public const float g_FarDistance = 3.5f;

    public CGameManager? m_Manager;

    public GhostTrack? m_Track;

    public Material? m_Material;

    private readonly List<Transform> m_Joints = [];
    private Quaternion[] m_Pose = [];
    private Transform? m_Rider;
    private Transform? m_Body;
    private bool m_Shown = true;

    /// <summary>The opacity now, for tests and the frame's look.</summary>
    public float Opacity { get; private set; } = g_Opacity;

    /// <summary>
    /// Makes the ghost of <paramref name="track"/> as a copy of the parts of <paramref name="skeleton"/>, or null
    /// when the track was ridden on a rider of other joints.
    /// </summary>
    public static CGhostRider? Make(Engine engine, CGameManager manager, GhostSkeleton skeleton, GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(track);
        if (track.Joints != skeleton.Joints.Count)
        {
            return null;
        }
        SceneObject root = engine.CreateObject("Ghost", manager.Transform);
        root.LeftOutOfStateHash = true;
        var material = new Material("Ghost", Shader.LitTransparent) { Color = g_Colour with { A = g_Opacity } };
        CGhostRider ghost = root.AddComponent<CGhostRider>();
        ghost.m_Manager = manager;
        ghost.m_Track = track;
        ghost.m_Material = material;
        ghost.m_Rider = skeleton.Root;
        var made = new Transform[skeleton.Parts.Count];
        made[0] = engine.CreateObject("Body", root.Transform).Transform;
        ghost.m_Body = made[0];
        for (int i = 1; i < skeleton.Parts.Count; i++)
        {
            Transform part = skeleton.Parts[i];
            SceneObject copy = engine.CreateObject(part.SceneObject.Name, made[skeleton.Parents[i]]);
            copy.Transform.LocalPosition = part.LocalPosition;
            copy.Transform.LocalRotation = part.LocalRotation;
            copy.Transform.LocalScale = part.LocalScale;
            if (part.SceneObject.GetComponent<MeshFilter>() is { Mesh: { } mesh } && part.SceneObject.GetComponent<MeshRenderer>() is { Enabled: true })
            {
                copy.AddComponent<MeshFilter>().Mesh = mesh;
                MeshRenderer renderer = copy.AddComponent<MeshRenderer>();
                renderer.SharedMaterial = material;
                renderer.CastShadows = false;
                renderer.ReceiveShadows = false;
            }
            made[i] = copy.Transform;
        }
        foreach (int joint in skeleton.Joints)
        {
            ghost.m_Joints.Add(made[joint]);
        }
        ghost.m_Pose = new Quaternion[skeleton.Joints.Count];
        ghost.Place(0f);
        return ghost;
    }

    /// <summary>The fade at <paramref name="distance"/> metres from the rider: a smooth rise from near to far.</summary>
    public static float OpacityAt(float distance)
    {
        float t = Math.Clamp((distance - g_NearDistance) / (g_FarDistance - g_NearDistance), 0f, 1f);
        return g_Opacity * (0.06f + (0.94f * t * t * (3f - (2f * t))));
    }

    // After the ride's own frame has moved the rider, so the fade reads where both stand now.
    protected override void OnLateFrame()
    {
        if (m_Manager is not null && Exists(m_Manager))
        {
            Place(m_Manager.m_GhostTime);
        }
    }

    private void Place(float time)
    {
        if (m_Track is null || !m_Track.PoseAt(time, out Vector3 position, m_Pose))
        {
            return;
        }
        if (m_Body is null)
        {
            return;
        }
        // The ghost's ride ends where its track does; it is gone from then on rather than standing in the rider's way.
        bool shown = time <= m_Track.Duration;
        if (shown != m_Shown)
        {
            m_Shown = shown;
            m_Body.SceneObject.SetActive(shown);
        }
        m_Body.Position = position;
        m_Body.Rotation = m_Pose[0];
        for (int k = 1; k < m_Joints.Count; k++)
        {
            m_Joints[k].LocalRotation = m_Pose[k];
        }
        float opacity = m_Rider is null ? g_Opacity : OpacityAt(Vector3.Distance(position, m_Rider.Position));
        if (opacity != Opacity && m_Material is not null)
        {
            Opacity = opacity;
            m_Material.Color = g_Colour with { A = opacity };
        }
    }
}
