using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Course;

/// <summary>
/// Follows the rider from behind and above, easing after it, and looks at a point ahead on the course so the next
/// gates stay in view. It moves after every frame's movement (late in the frame), so it never lags a frame behind.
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

    private bool m_Placed;

    protected override void OnFirstFrame() => Follow(snap: true);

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
        Vector3 origin = target.Position with { Y = 0f };
        Vector3 wanted = origin + (right * m_Offset.X) + (Vector3.UnitY * m_Offset.Y) + (forward * m_Offset.Z);
        wanted.Y = MathF.Max(wanted.Y, m_MinHeight);
        Vector3 look = origin + (right * m_LookAhead.X) + (Vector3.UnitY * m_LookAhead.Y) + (forward * m_LookAhead.Z);

        Vector3 position = wanted;
        if (!snap && m_Placed)
        {
            // Frame-rate independent easing: the same share of the gap closes per second at any frame rate.
            float share = 1f - MathF.Exp(-m_Stiffness * Time.UnscaledDeltaTime);
            position = Vector3.Lerp(Transform.Position, wanted, share);
        }
        m_Placed = true;
        Transform.Position = position;
        Transform.LookAt(look, Vector3.UnitY);
    }
}
