using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>
/// Follows the rider from behind and above, easing after it, and looks at a point ahead on the course, drawn
/// towards the next standing gate so the gates to come stay in view. At the start line it waits close behind the
/// rider and eases out to the riding view with the first press. The view widens a little as the fever rises
/// and in the slow hover, and a hit's shake (<see cref="CCameraShake"/> on the same object) is laid over the eased
/// position without feeding back into it. It moves after every frame's movement (late in the frame), so it never
/// lags a frame behind.
/// </summary>
public class CFollowCamera : Component
{
    /// <summary>What the camera follows: the rider's root, whose forward is the riding direction.</summary>
    [DesignerField]
    public Transform? m_Target;

    /// <summary>Where the camera sits relative to the target, in the target's heading (x right, y up, z forward).</summary>
    [DesignerField]
    public Vector3 m_Offset = new(0f, 5.2f, -8.5f);

    /// <summary>The point looked at, relative to the target in its heading: ahead on the course and a little up.</summary>
    [DesignerField]
    public Vector3 m_LookAhead = new(0f, 1f, 14f);

    /// <summary>How quickly the camera closes the distance to where it should be, per second (higher is stiffer).</summary>
    [DesignerField]
    public float m_Stiffness = 6f;

    /// <summary>The lowest the camera goes, so that it passes over the crossbars of the gates, never into them.</summary>
    [DesignerField]
    public float m_MinHeight = 4.2f;

    /// <summary>
    /// The share of the rider's height that the camera rises with (0 to 1): 0 keeps the view level through hops,
    /// while a course with hovers and high jumps needs some of it to keep the rider in the picture.
    /// </summary>
    [DesignerField]
    public float m_HeightShare;

    /// <summary>How far (0 to 1) the point looked at moves towards the next standing gate within <see cref="m_GateRange"/>.</summary>
    [DesignerField]
    public float m_GateFraming = 0.35f;

    /// <summary>Gates further ahead than this (world units along the heading) do not draw the view.</summary>
    [DesignerField]
    public float m_GateRange = 30f;

    /// <summary>
    /// The share of the screen's height, from the top, that the HUD covers (the stage pill, the fever bar and the
    /// progress bar, which ends at a fifth of the reference screen): the next gate's top is kept below it, so a
    /// gate in the air is never behind the HUD while the player picks its colour.
    /// </summary>
    [DesignerField]
    public float m_HudBottom = 0.22f;

    /// <summary>Height of a gate's top (its crossbar's upper face) above the gate's origin.</summary>
    [DesignerField]
    public float m_GateTop = 3.3f;

    /// <summary>Where the camera sits while the rider waits at the start line: close, so the ready screen shows it.</summary>
    [DesignerField]
    public Vector3 m_StartOffset = new(0f, 2.4f, -6.5f);

    /// <summary>The point looked at while the rider waits: the rider itself; the first press eases the view out.</summary>
    [DesignerField]
    public Vector3 m_StartLookAhead = new(0f, 1.25f, 0f);

    /// <summary>Degrees added to the field of view at a full fever bar, in proportion below it.</summary>
    [DesignerField]
    public float m_FeverWiden = 6f;

    /// <summary>Degrees added to the field of view while the rider hovers in slow motion.</summary>
    [DesignerField]
    public float m_HoverWiden = 8f;

    /// <summary>How quickly the field of view follows its target, per second of real time.</summary>
    [DesignerField]
    public float m_WidenStiffness = 3f;

    private bool m_Placed;
    private Vector3 m_Eased;
    private Vector3 m_LookEased;
    private Camera? m_Camera;
    private CCameraShake? m_Shake;
    private CPlayer? m_Player;
    private CGameManager? m_Manager;
    private float m_BaseFieldOfView;

    protected override void OnCreate()
    {
        m_Camera = GetComponent<Camera>();
        m_BaseFieldOfView = m_Camera?.FieldOfView ?? 60f;
    }

    protected override void OnFirstFrame()
    {
        m_Shake = GetComponent<CCameraShake>();
        m_Player = m_Target?.SceneObject.GetComponent<CPlayer>();
        m_Manager = GetComponentInParent<CGameManager>();
        Follow(snap: true);
    }

    protected override void OnLateFrame() => Follow(snap: false);

    private void Follow(bool snap)
    {
        if (!Exists(m_Target?.SceneObject))
        {
            return;
        }
        Transform target = m_Target!;
        // Only the heading about the vertical counts: the rider's hops and turns must not swing the view.
        Vector3 forward = target.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        Vector3 targetPosition = target.Position;
        Vector3 origin = targetPosition with { Y = targetPosition.Y * Math.Clamp(m_HeightShare, 0f, 1f) };
        bool waiting = m_Player is { m_MyPlayerMemoryShare: not null } p && p.CurState is EMovableState.eNull or EMovableState.eWait;
        Vector3 offset = waiting ? m_StartOffset : m_Offset;
        Vector3 ahead = waiting ? m_StartLookAhead : m_LookAhead;
        Vector3 wanted = origin + (right * offset.X) + (Vector3.UnitY * offset.Y) + (forward * offset.Z);
        // At the start line nothing stands over the rider yet; the riding view climbs over the crossbars in time.
        wanted.Y = waiting ? wanted.Y : MathF.Max(wanted.Y, m_MinHeight);
        Vector3 look = origin + (right * ahead.X) + (Vector3.UnitY * ahead.Y) + (forward * ahead.Z);
        CDoorPost? next = waiting ? null : NextGate(origin, forward);
        if (next is not null && m_GateFraming > 0f && Vector3.Dot(next.WorldPosition - origin, forward) < m_GateRange)
        {
            look = Vector3.Lerp(look, next.WorldPosition with { Y = look.Y }, Math.Clamp(m_GateFraming, 0f, 1f));
        }

        // Frame-rate independent easing: the same share of the gap closes per second at any frame rate.
        float dt = Time.UnscaledDeltaTime;
        if (snap || !m_Placed)
        {
            m_Eased = wanted;
            m_LookEased = look;
        }
        else
        {
            float share = 1f - MathF.Exp(-m_Stiffness * dt);
            m_Eased = Vector3.Lerp(m_Eased, wanted, share);
            m_LookEased = Vector3.Lerp(m_LookEased, look, share);
        }
        m_Placed = true;
        Transform.Position = m_Eased;
        Transform.LookAt(m_LookEased, Vector3.UnitY);
        if (!waiting)
        {
            KeepBelowHud(origin, forward);
        }
        if (m_Shake is { IsShaking: true })
        {
            Vector3 o = m_Shake.Offset;
            Transform.Position = m_Eased + (Transform.Right * o.X) + (Transform.Up * o.Y);
        }
        Widen(snap ? 1f : 1f - MathF.Exp(-m_WidenStiffness * dt));
    }

    /// <summary>
    /// Tilts the view up, about the camera's own right axis, just as far as puts the highest top of the gates
    /// standing within <see cref="m_GateRange"/> ahead (a gate's shape badge, while one shows) on the HUD's bottom
    /// edge, when one would show above it. The eased point looked at takes the tilt, so the view eases back down
    /// once the gate has passed instead of jumping.
    /// </summary>
    private void KeepBelowHud(Vector3 origin, Vector3 forward)
    {
        if (m_Camera is null || m_Manager is not { } manager)
        {
            return;
        }
        float tanHalf = MathF.Tan(m_Camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float edge = MathF.Atan((1f - (2f * Math.Clamp(m_HudBottom, 0f, 1f))) * tanHalf);
        float over = 0f;
        List<CDoorPost> gates = manager.AllDoorPost;
        for (int i = 0; i < gates.Count; i++)
        {
            CDoorPost gate = gates[i];
            if (!Exists(gate) || !gate.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            float ahead = Vector3.Dot(gate.WorldPosition - origin, forward);
            if (ahead <= 1f || ahead > m_GateRange)
            {
                continue;
            }
            Vector3 top = gate.WorldPosition + new Vector3(0f, m_GateTop, 0f);
            if (gate.m_ShapeBadge is { } badge && badge.ShownColour != CGGameSceneData.EPostColor.eMax)
            {
                // The badge's plate is two units across at scale 1.
                top.Y = MathF.Max(top.Y, badge.Transform.Position.Y + badge.Transform.LossyScale.Y);
            }
            Vector3 local = Vector3.Transform(top - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
            if (local.Z > 1e-3f)
            {
                over = MathF.Max(over, MathF.Atan2(local.Y, local.Z) - edge);
            }
        }
        Vector3 toLook = m_LookEased - Transform.Position;
        float level = MathF.Sqrt((toLook.X * toLook.X) + (toLook.Z * toLook.Z));
        if (over <= 0f || level < 1e-3f)
        {
            return;
        }
        // Tilting about the right axis turns every point's height and depth in the view by the same angle.
        float pitch = MathF.Min(MathF.Atan2(toLook.Y, level) + over, 1.2f);
        m_LookEased = Transform.Position + (toLook with { Y = level * MathF.Tan(pitch) });
        Transform.LookAt(m_LookEased, Vector3.UnitY);
    }

    /// <summary>The first gate still standing ahead of the rider; none past the last.</summary>
    private CDoorPost? NextGate(Vector3 origin, Vector3 forward)
    {
        if (m_Manager is not { } manager)
        {
            return null;
        }
        List<CDoorPost> gates = manager.AllDoorPost;
        CDoorPost? best = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < gates.Count; i++)
        {
            CDoorPost g = gates[i];
            if (!Exists(g) || !g.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 p = g.WorldPosition;
            float ahead = Vector3.Dot(p - origin, forward);
            if (ahead > 1f && ahead < nearest)
            {
                nearest = ahead;
                best = g;
            }
        }
        return best;
    }

    private void Widen(float share)
    {
        if (m_Camera is null)
        {
            return;
        }
        float wanted = m_BaseFieldOfView;
        if (m_Player is { m_MyPlayerMemoryShare: { } record } player)
        {
            wanted += m_FeverWiden * (player.FeverScoreVal / (float)g_MaxFever);
            if (player.CurState == EMovableState.eJump && record.m_CurStyle == EStyle.eSlow)
            {
                wanted += m_HoverWiden;
            }
        }
        m_Camera.FieldOfView += (wanted - m_Camera.FieldOfView) * share;
    }
}
