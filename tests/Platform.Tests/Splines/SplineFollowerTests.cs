/*
 * Drives a spline follower through a headless host and checks where it stands on its course, how
 * it is turned and which events it raised. A test builds a spline and a follower with the helpers,
 * changes settings or time scale, runs frames, then compares the pose with worked numbers or with
 * the follower's own sample. The follower must be configured while the engine is still in
 * construction, because its start position takes effect when it wakes. Frames run without an
 * explicit step last 1/60 s, so 60 of them are one second of unscaled time.
 */
using System.Numerics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;

namespace FeverBoard.Platform.Tests.Splines;

public sealed class SplineFollowerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so time scale, objects and
    /// handlers set by one case do not reach the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>
    /// The new object has no parent and an untouched transform, so the points, which are local to
    /// it, read as world positions in the assertions.
    /// </summary>
    private Spline MakeSpline(params Vector3[] points)
    {
        Spline s = E.CreateObject("course").AddComponent<Spline>();
        s.Points.AddRange(points);
        return s;
    }

    /// <summary>A follower whose designer fields are set before it wakes, as a scene file would set them.</summary>
    private SplineFollower MakeFollower(Spline spline, float speed, Action<SplineFollower>? configure = null)
    {
        SplineFollower f;
        // The follower wakes as this scope is disposed, so whatever is set inside is already in
        // effect when the method returns. A start position set after the scope would come too late
        // to place the rider before the first frame.
        using (E.BeginConstruction())
        {
            f = E.CreateObject("rider").AddComponent<SplineFollower>();
            f.Spline = spline;
            f.FollowSpeed = speed;
            // Runs last, so a test may override the spline and speed given above, and may also
            // reparent the rider before it wakes.
            configure?.Invoke(f);
        }
        return f;
    }

    /// <summary>
    /// With 100 units of length a fraction is the distance divided by 100: at 10 units per second,
    /// one second moves the rider by 0.1.
    /// </summary>
    private Spline Straight100() => MakeSpline(new(0, 0, 0), new(0, 0, 100));

    [Theory]
    [InlineData(1f, 300, 1f / 60f)]
    [InlineData(0.5f, 600, 1f / 60f)]
    [InlineData(2f, 150, 1f / 60f)]
    [InlineData(1f, 50, 0.1f)]
    public void FollowsAtSpeedInScaledSeconds(float timeScale, int frames, float dt)
    {
        // Every row is 5 s of scaled time at 10 units per second on a 100-unit spline.
        SplineFollower f = MakeFollower(Straight100(), 10f);
        E.Time.TimeScale = timeScale;
        // Frames times step times scale gives 5 s in each row, as in 600 × 1/60 × 0.5 or 50 × 0.1
        // × 1. That is 50 units, half the course.
        _host.Run(frames, dt);
        Assert.Equal(0.5, f.Percent, 5);
        Assert.Equal(50f, f.Transform.Position.Z, 3);
    }

    [Fact]
    public void StartsAtItsStartPositionAndBackwardGoesBack()
    {
        SplineFollower f = MakeFollower(Straight100(), 10f, f =>
        {
            f.StartPosition = 0.5;
            f.Direction = SplineDirection.Backward;
        });
        // Read before a frame has run: waking alone must put the rider at its start position.
        Assert.Equal(50f, f.Transform.Position.Z, 3);
        // Two seconds backward at 10 units per second take 20 units off the starting 50, leaving
        // 30.
        _host.Run(120);
        Assert.Equal(0.3, f.Percent, 5);
        Assert.Equal(30f, f.Transform.Position.Z, 2);
    }

    [Fact]
    public void FollowSwitchAndTimeScaleZeroStopIt()
    {
        SplineFollower f = MakeFollower(Straight100(), 10f);
        _host.Run(60);
        f.Follow = false;
        // A spot off the course shows that a switched-off follower neither advances nor writes its
        // transform. If it still wrote the pose, the rider would snap back to Z = 10.
        f.Transform.Position = new Vector3(3, 3, 3);
        _host.Run(60);
        Assert.Equal(0.1, f.Percent, 5);
        Assert.Equal(new Vector3(3, 3, 3), f.Transform.Position);
        f.Follow = true;
        // Following is on again here, so only the zero time scale can hold the fraction at 0.1.
        E.Time.TimeScale = 0f;
        _host.Run(60);
        Assert.Equal(0.1, f.Percent, 5);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void CoordinateWithItsFlagOffIsLeftAlone(int axis)
    {
        SplineFollower f = MakeFollower(MakeSpline(new(0, 0, 0), new(30, 60, 90)), 10f, f =>
        {
            f.ApplyPositionX = axis != 0;
            f.ApplyPositionY = axis != 1;
            f.ApplyPositionZ = axis != 2;
        });
        // Set after waking, so that placement at the start cannot overwrite it. No coordinate of
        // this course is negative, so -7 cannot be mistaken for a value taken from the spline.
        f.Transform.Position = new Vector3(-7, -7, -7);
        _host.Run(60);
        Vector3 onSpline = f.Sample.Position;
        Vector3 p = f.Transform.Position;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == axis ? -7f : onSpline[i], p[i], 3);
        }
        // Guards against passing without movement: 10 units along a course about 112 long bring Z
        // to about 8.
        Assert.True(onSpline.Z > 5f);
    }

    [Fact]
    public void HeadingFlagAloneTurnsOnlyAboutY()
    {
        // The course climbs towards +X: full rotation would pitch the rider up by 45 degrees.
        SplineFollower f = MakeFollower(MakeSpline(new(0, 0, 0), new(50, 50, 0)), 10f, f =>
        {
            f.ApplyRotationX = false;
            f.ApplyRotationZ = false;
        });
        // Pitch 10 and roll 20 must survive the run, while the yaw of 0 must become 90, the
        // heading of a course that runs towards +X.
        f.Transform.EulerAngles = new Vector3(10, 0, 20);
        _host.Run(10);
        Vector3 e = f.Transform.EulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(90f, e.Y, 2);
        Assert.Equal(20f, e.Z, 2);

        // With all three rotation flags on, a single frame must bring in the climb as well, so
        // forward becomes the full course direction.
        f.ApplyRotationX = true;
        f.ApplyRotationZ = true;
        _host.Frame();
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 1, 0)), f.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// The first string names the axes whose position flag is on, the second those whose rotation
    /// flag is on. The test looks the letters up with Contains, so they must be lowercase x, y and
    /// z.
    /// </summary>
    public static TheoryData<string, string> FlagCases => new()
    {
        { "xyz", "xyz" },
        { "xz", "xyz" },
        { "xyz", "y" },
        { "y", "xz" },
        { "xyz", "" },
        { "", "xyz" },
    };

    /// <summary>
    /// Position and rotation are written together in the parent's space: a fault in that conversion, or a flag that
    /// no longer keeps its axis, puts the rider off the course or turns it, here under a moved, turned, scaled parent.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlagCases))]
    public void UnderATurnedParentTheFlaggedPartsOfThePoseMatchTheCourse(string positionAxes, string rotationAxes)
    {
        SceneObject carrier = E.CreateObject("carrier");
        carrier.Transform.LocalPosition = new Vector3(5, 2, -3);
        carrier.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, -0.1f);
        carrier.Transform.LocalScale = new Vector3(2, 2, 2);
        SplineFollower f = MakeFollower(MakeSpline(new(0, 0, 0), new(50, 50, 20), new(60, 40, 80)), 10f, f =>
        {
            // Only the rider goes under the carrier; the spline stays outside it, so the course
            // remains in world space while the rider's local pose has to be converted.
            f.Transform.SetParent(carrier.Transform, keepWorld: false);
            f.ApplyPositionX = positionAxes.Contains('x');
            f.ApplyPositionY = positionAxes.Contains('y');
            f.ApplyPositionZ = positionAxes.Contains('z');
            f.ApplyRotationX = rotationAxes.Contains('x');
            f.ApplyRotationY = rotationAxes.Contains('y');
            f.ApplyRotationZ = rotationAxes.Contains('z');
        });
        Vector3 keptPosition = new(-7, -7, -7);
        Vector3 keptEuler = new(10, 20, 30);
        // World values, given after waking, so that the axes with their flag off have a known pose
        // to keep.
        f.Transform.Position = keptPosition;
        f.Transform.EulerAngles = keptEuler;
        _host.Run(30);

        SplineSample s = f.Sample;
        Vector3 p = f.Transform.Position;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(positionAxes.Contains("xyz"[i]) ? s.Position[i] : keptPosition[i], p[i], 3);
        }
        // The expected rotation is put together per Euler angle, taking the course's angle where
        // the flag is on and the kept one where it is off, then compared as a whole.
        Vector3 wantedEuler = Euler.FromQuaternion(s.Rotation);
        Quaternion wanted = Euler.ToQuaternion(new Vector3(
            rotationAxes.Contains('x') ? wantedEuler.X : keptEuler.X,
            rotationAxes.Contains('y') ? wantedEuler.Y : keptEuler.Y,
            rotationAxes.Contains('z') ? wantedEuler.Z : keptEuler.Z));
        // A quaternion and its negative are the same turn, so the absolute dot product is
        // compared: near 1 means equal rotations whichever sign came out.
        Assert.True(MathF.Abs(Quaternion.Dot(wanted, f.Transform.Rotation)) > 0.99999f, $"rotation {f.Transform.Rotation}, wanted {wanted}");
        // Half a second at 10 units per second covers 5 units of curve, so a distance over 4 from
        // the origin proves the rider moved.
        Assert.True(s.Position.Length() > 4f);
    }

    [Fact]
    public void EndReachedFiresOnceUntilTheFollowerLeavesTheEnd()
    {
        SplineFollower f = MakeFollower(Straight100(), 50f);
        int ends = 0;
        f.EndReached += () => ends++;
        // The end is reached after 2 s, and the other 2 s are spent waiting there, where a
        // repeated event would raise the count.
        _host.Run(240);
        Assert.Equal(1.0, f.Percent);
        Assert.Equal(1, ends);
        f.Direction = SplineDirection.Backward;
        // Six frames back are 0.1 s, or 5 units: enough to leave the end, so arriving again must
        // raise the event a second time.
        _host.Run(6);
        f.Direction = SplineDirection.Forward;
        _host.Run(60);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void TriggersFireOncePerPassInEachDirectionEvenWhenAFrameJumpsOverThem()
    {
        SplineFollower f = MakeFollower(Straight100(), 10f, f =>
        {
            f.Triggers.Add(new SplineTrigger { Name = "a", Position = 0.2 });
            f.Triggers.Add(new SplineTrigger { Name = "b", Position = 0.25 });
            f.Triggers.Add(new SplineTrigger { Name = "end", Position = 1.0 });
        });
        var log = new List<string>();
        foreach (SplineTrigger t in f.Triggers)
        {
            // The direction is read when the trigger fires, not when the handler is added, so the
            // log shows which way each pass went.
            t.Triggered += () => log.Add($"{t.Name}{(f.Direction == SplineDirection.Forward ? '>' : '<')}");
        }
        f.EndReached += () => log.Add("END");

        _host.Run(180); // to 0.3
        Assert.Equal(["a>", "b>"], log);
        _host.Run(60); // to 0.4: nothing more to pass
        Assert.Equal(2, log.Count);

        f.Direction = SplineDirection.Backward;
        // Five seconds could cover 50 units but only 40 remain, so the rider stops at 0. Triggers
        // fire in the order met, b before a, and arriving at the start raises no end event.
        _host.Run(300); // back to 0
        Assert.Equal(["a>", "b>", "b<", "a<"], log);

        // One 0.1 s frame at 1000 units per second jumps from 0 to the end.
        log.Clear();
        f.Direction = SplineDirection.Forward;
        f.FollowSpeed = 1000f;
        // All three triggers lie within this one step, so they must fire in course order, and the
        // end event must follow the trigger placed at 1.0.
        _host.Frame(0.1f);
        Assert.Equal(["a>", "b>", "end>", "END"], log);
    }

    [Fact]
    public void LoopingRunsOnFromTheStartAndReportsEveryLap()
    {
        Spline s = MakeSpline(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        s.Closed = true;
        SplineFollower f = MakeFollower(s, 0f, f =>
        {
            f.Wrap = SplineWrapMode.Loop;
            f.Triggers.Add(new SplineTrigger { Position = 0.5 });
        });
        // The speed is set only now because it depends on the length, which includes the closing
        // piece.
        f.FollowSpeed = (float)s.Length; // one lap per second
        int laps = 0, marks = 0;
        f.EndReached += () => laps++;
        f.Triggers[0].Triggered += () => marks++;
        // Over 2.6 laps the end is passed at 1 and 2, and the mark at 0.5, 1.5 and 2.5, which
        // leaves the rider at 0.6.
        _host.Run(52, 0.05f); // 2.6 laps
        Assert.Equal(2, laps);
        Assert.Equal(3, marks);
        Assert.Equal(0.6, f.Percent, 4);
    }

    [Fact]
    public void SettingPercentTeleportsWithoutRaisingMarks()
    {
        SplineFollower f = MakeFollower(Straight100(), 10f, f => f.Triggers.Add(new SplineTrigger { Position = 0.5 }));
        // With following off, the pose can change only through the setters, which must move the
        // rider at once, without a frame.
        f.Follow = false;
        int marks = 0;
        f.Triggers[0].Triggered += () => marks++;
        f.Percent = 0.75;
        Assert.Equal(75f, f.Transform.Position.Z, 3);
        // Both jumps cross the trigger at 0.5, forward from the start and then back from 0.75.
        f.Position = 0.25;
        Assert.Equal(0.25, f.Percent);
        Assert.Equal(25f, f.Transform.Position.Z, 3);
        // Gives a crossing noted by the setters a chance to be raised late, which must not happen
        // either.
        _host.Run(10);
        Assert.Equal(0, marks);
    }

    [Fact]
    public void CopiedFollowerKeepsItsSettingsAndPointsAtTheCopiedSpline()
    {
        SceneObject template = E.CreateTemplateObject("level");
        Spline spline = template.AddComponent<Spline>();
        spline.Points.AddRange([new(0, 0, 0), new(0, 0, 100)]);
        SplineFollower f = E.CreateTemplateObject("rider", template.Transform).AddComponent<SplineFollower>();
        f.Spline = spline;
        f.StartPosition = 0.4;
        f.ApplyPositionY = false;
        f.Triggers.Add(new SplineTrigger { Name = "gate", Position = 0.6 });

        SceneObject copy = E.Instantiate(template);
        SplineFollower copied = copy.Transform.GetChild(0).SceneObject.GetComponent<SplineFollower>()!;
        // A reference to an object inside the copied tree must lead to its copy; otherwise the new
        // rider would follow the template's spline.
        Assert.Same(copy.GetComponent<Spline>(), copied.Spline);
        Assert.False(copied.ApplyPositionY);
        Assert.Equal(0.4, copied.Percent);
        // Triggers must be separate objects, or a handler added to one copy's trigger would also
        // hear the others.
        Assert.NotSame(f.Triggers[0], copied.Triggers[0]);
        Assert.Equal("gate", copied.Triggers[0].Name);
    }
}
