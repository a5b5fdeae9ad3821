using System.Numerics;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Splines;

/// <summary>
/// Carries its object along a spline at a speed in world units per scaled second, writing only the position
/// coordinates and rotation axes whose motion flags are on, and reports the ends and the trigger marks it passes.
/// </summary>
public sealed class SplineFollower : Component
{
    /// <summary>The spline to follow; without one the follower does nothing.</summary>
    [DesignerField("spline")]
    public Spline? Spline;

    /// <summary>Speed along the spline in world units per second of scaled time.</summary>
    [DesignerField("followSpeed")]
    public float FollowSpeed = 1f;

    /// <summary>Whether the follower moves each frame; when off it leaves the transform alone.</summary>
    [DesignerField("follow")]
    public bool Follow = true;

    /// <summary>Which way the follower travels.</summary>
    [DesignerField("direction")]
    public SplineDirection Direction;

    /// <summary>What happens at the ends of the spline.</summary>
    [DesignerField("wrap")]
    public SplineWrapMode Wrap;

    /// <summary>The fraction of the spline the follower starts at when it is created.</summary>
    [DesignerField("startPosition")]
    public double StartPosition;

    /// <summary>Whether the follower sets the world X coordinate.</summary>
    [DesignerField("applyPositionX")]
    public bool ApplyPositionX = true;

    /// <summary>Whether the follower sets the world Y coordinate (the height).</summary>
    [DesignerField("applyPositionY")]
    public bool ApplyPositionY = true;

    /// <summary>Whether the follower sets the world Z coordinate.</summary>
    [DesignerField("applyPositionZ")]
    public bool ApplyPositionZ = true;

    /// <summary>Whether the follower sets the rotation about X (pitch).</summary>
    [DesignerField("applyRotationX")]
    public bool ApplyRotationX = true;

    /// <summary>Whether the follower sets the rotation about Y (heading).</summary>
    [DesignerField("applyRotationY")]
    public bool ApplyRotationY = true;

    /// <summary>Whether the follower sets the rotation about Z (roll).</summary>
    [DesignerField("applyRotationZ")]
    public bool ApplyRotationZ = true;

    /// <summary>Marks along the spline raised once per pass in each direction.</summary>
    [DesignerField("triggers")]
    public List<SplineTrigger> Triggers = [];

    private double _percent;
    private bool _endLatched;
    private bool _beginningLatched;
    private SplineSample _sample;

    /// <summary>Raised once when the follower reaches fraction 1 moving forward (again only after it has left it); each lap when looping.</summary>
    internal event Action? EndReached;

    /// <summary>Raised once when the follower reaches fraction 0 moving backward (again only after it has left it); each lap when looping.</summary>
    internal event Action? BeginningReached;

    /// <summary>Where the follower is, as a fraction of the spline's length; setting it moves the object there at once without raising marks.</summary>
    public double Percent
    {
        get => _percent;
        set => Teleport(value);
    }

    /// <summary>The same fraction as <see cref="Percent"/>.</summary>
    public double Position
    {
        get => _percent;
        set => Teleport(value);
    }

    /// <summary>The spline sample last applied to the object.</summary>
    public SplineSample Sample => _sample;

    protected internal override void OnCreate()
    {
        _percent = Math.Clamp(StartPosition, 0.0, 1.0);
        UpdateLatches();
        if (Exists(Spline))
        {
            ApplyPose();
        }
    }

    protected internal override void OnFrame()
    {
        if (!Follow || !Exists(Spline))
        {
            return;
        }
        double length = Spline.Length;
        double step = length > 0.0 ? FollowSpeed * (double)Time.DeltaTime / length : 0.0;
        if (Direction == SplineDirection.Backward)
        {
            step = -step;
        }
        double from = _percent;
        double to = from + step;
        _percent = Wrap == SplineWrapMode.Loop ? to - Math.Floor(to) : Math.Clamp(to, 0.0, 1.0);
        ApplyPose();
        // Marks are raised after the pose is written, so a handler sees the object where the follower put it.
        if (step > 0.0)
        {
            TravelForward(from, to);
        }
        else if (step < 0.0)
        {
            TravelBackward(from, to);
        }
        UpdateLatches();
    }

    private void Teleport(double fraction)
    {
        _percent = Wrap == SplineWrapMode.Loop && fraction is < 0.0 or > 1.0
            ? fraction - Math.Floor(fraction)
            : Math.Clamp(double.IsNaN(fraction) ? 0.0 : fraction, 0.0, 1.0);
        UpdateLatches();
        if (Exists(Spline))
        {
            ApplyPose();
        }
    }

    /// <summary>An end may be reported again once the follower has left it.</summary>
    private void UpdateLatches()
    {
        if (_percent < 1.0)
        {
            _endLatched = false;
        }
        if (_percent > 0.0)
        {
            _beginningLatched = false;
        }
    }

    /// <summary>Raises what lies in (from, to], where <paramref name="to"/> may run past 1 when looping.</summary>
    private void TravelForward(double from, double to)
    {
        while (true)
        {
            double stop = Math.Min(to, 1.0);
            for (int i = 0; i < Triggers.Count; i++)
            {
                SplineTrigger t = Triggers[i];
                if (t.Position > from && t.Position <= stop)
                {
                    Raise(t);
                }
            }
            if (stop < 1.0)
            {
                return;
            }
            if (Wrap == SplineWrapMode.Clamp)
            {
                if (!_endLatched)
                {
                    _endLatched = true;
                    Raise(EndReached, nameof(EndReached));
                }
                return;
            }
            Raise(EndReached, nameof(EndReached));
            to -= 1.0;
            from = 0.0;
            if (to <= 0.0)
            {
                return;
            }
        }
    }

    /// <summary>Raises what lies in [to, from), where <paramref name="to"/> may run below 0 when looping.</summary>
    private void TravelBackward(double from, double to)
    {
        while (true)
        {
            double stop = Math.Max(to, 0.0);
            for (int i = Triggers.Count - 1; i >= 0; i--)
            {
                SplineTrigger t = Triggers[i];
                if (t.Position < from && t.Position >= stop)
                {
                    Raise(t);
                }
            }
            if (stop > 0.0)
            {
                return;
            }
            if (Wrap == SplineWrapMode.Clamp)
            {
                if (!_beginningLatched)
                {
                    _beginningLatched = true;
                    Raise(BeginningReached, nameof(BeginningReached));
                }
                return;
            }
            Raise(BeginningReached, nameof(BeginningReached));
            to += 1.0;
            from = 1.0;
            if (to >= 1.0)
            {
                return;
            }
        }
    }

    private void Raise(SplineTrigger trigger)
    {
        try
        {
            trigger.Raise();
        }
        catch (Exception e)
        {
            // One failing handler must not swallow the marks and ends that follow it.
            Engine.ReportPlayFault($"Spline trigger {Diagnostics.Quote.Text(trigger.Name)} at {trigger.Position} of SplineFollower", SceneObject, e);
        }
    }

    private void Raise(Action? handlers, string what)
    {
        try
        {
            handlers?.Invoke();
        }
        catch (Exception e)
        {
            Engine.ReportPlayFault($"{what} of SplineFollower", SceneObject, e);
        }
    }

    private void ApplyPose()
    {
        SplineSample s = Spline!.Evaluate(_percent);
        _sample = s;
        Transform t = Transform;
        bool allPosition = ApplyPositionX && ApplyPositionY && ApplyPositionZ;
        bool anyPosition = ApplyPositionX || ApplyPositionY || ApplyPositionZ;
        bool allRotation = ApplyRotationX && ApplyRotationY && ApplyRotationZ;
        bool anyRotation = ApplyRotationX || ApplyRotationY || ApplyRotationZ;
        Vector3 position = s.Position;
        if (!allPosition && anyPosition)
        {
            Vector3 p = t.Position;
            position = new Vector3(
                ApplyPositionX ? s.Position.X : p.X,
                ApplyPositionY ? s.Position.Y : p.Y,
                ApplyPositionZ ? s.Position.Z : p.Z);
        }
        Quaternion rotation = s.Rotation;
        if (!allRotation && anyRotation)
        {
            // Per-axis choice works on Euler angles in the engine's order, as designers set them.
            Vector3 current = t.EulerAngles;
            Vector3 target = Euler.FromQuaternion(s.Rotation);
            rotation = Euler.ToQuaternion(new Vector3(
                ApplyRotationX ? target.X : current.X,
                ApplyRotationY ? target.Y : current.Y,
                ApplyRotationZ ? target.Z : current.Z));
        }
        if (anyPosition && anyRotation)
        {
            // One change for both: each change walks the subtree below (a rider's skeleton) to mark it moved.
            t.SetWorldPose(position, rotation);
        }
        else if (anyPosition)
        {
            t.Position = position;
        }
        else if (anyRotation)
        {
            t.Rotation = rotation;
        }
    }
}
