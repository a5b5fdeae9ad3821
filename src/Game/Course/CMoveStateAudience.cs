using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Course;

/// <summary>
/// Walks the spectator towards its group's origin on the horizontal plane, turning towards it a little each
/// frame, until it is within 3 units; then it asks to cheer.
/// </summary>
public class CMoveStateAudience : CAudienceStateBase
{
    /// <summary>The squared horizontal distance to the group origin at which walking ends (3 units).</summary>
    public const float CTargetSqrDis = 9f;

    public CMoveStateAudience(CMovableBase? pamMovableBase)
        : base(pamMovableBase)
    {
    }

    public override EMovableState StateType() => EMovableState.eMove;

    public override void InState() => SetAnimationState(CAnimatorStateCtl.EState.eRun, 1f, -1);

    public override void updataState()
    {
        CMovableBase movable = MyMovable;
        Transform transform = movable.Transform;
        float dt = movable.Engine.Time.DeltaTime;
        // Relative to the group object: the target is its origin, and height plays no part.
        Vector3 p = transform.LocalPosition;
        Vector3 d = new(-p.X, 0f, -p.Z);
        if (d.LengthSquared() > 0f)
        {
            d = Vector3.Normalize(d);
        }
        // The direction is taken in the group's axes and the facing in the world's: a group turned by the designer
        // would otherwise send its spectators along a spiral instead of straight to its origin.
        if (transform.Parent is { } group)
        {
            d = group.TransformDirection(d);
        }
        Vector3 f = transform.Forward;
        float k = Math.Clamp(2f * dt, 0f, 1f);
        if (k < 1f && Vector3.Dot(f, d) < -0.999f)
        {
            // Facing straight away from the target, the blend only shortens the facing and never turns it, so the
            // spectator would walk off for good; it turns through its right side instead.
            d = transform.Right;
        }
        Vector3 turned = f + ((d - f) * k);
        if (turned.LengthSquared() > 1e-12f)
        {
            transform.Forward = turned;
        }
        if ((p.X * p.X) + (p.Z * p.Z) <= CTargetSqrDis)
        {
            movable.ChangState = EMovableState.eWin;
            return;
        }
        transform.Translate(Vector3.UnitZ * (movable.DefSpeed * dt), Space.Self);
    }
}
