/*
 * Drives a follower along a spline frame by frame and checks that the course-end event calls its
 * binding once, when the follower's percent reaches the set end. Course wires spline, rider, event
 * and EndCounter together for two of the tests; the third wires an event with no follower. Time
 * passes only through the host's Frame and Run, after which the tests read Calls and Raised. xUnit
 * builds a new instance per test, so each one works on its own engine.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Splines;

namespace FeverBoard.Game.Tests.Course;

public sealed class CourseEndEventTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine E => _host.Engine;

    /// <summary>Counts the calls of the end of the course.</summary>
    public sealed class EndCounter : Component
    {
        public int Calls { get; private set; }

        public void GameOver() => Calls++;
    }

    /// <summary>A rider following a 100-unit spline at 30 units per second, with the end event on its own object.</summary>
    private (SplineFollower Follower, CCourseEndEvent End, EndCounter Counter) Course(double endPercent, bool followerOnOwnObject = true)
    {
        Spline spline = E.CreateObject("Course").AddComponent<Spline>();
        spline.Points.AddRange([Vector3.Zero, new Vector3(0f, 0f, 100f)]);
        SceneObject rider = E.CreateObject("Rider");
        EndCounter counter = rider.AddComponent<EndCounter>();
        SplineFollower follower;
        CCourseEndEvent end;
        using (E.BeginConstruction())
        {
            follower = rider.AddComponent<SplineFollower>();
            follower.Spline = spline;
            follower.FollowSpeed = 30f;
            SceneObject holder = followerOnOwnObject ? rider : E.CreateObject("Level events");
            end = holder.AddComponent<CCourseEndEvent>();
            end.m_EndPercent = endPercent;
            // With null here the event has to find the follower on its own object; the other case
            // puts the event on a separate object and hands it the follower.
            end.m_Follower = followerOnOwnObject ? null : follower;
            // The binding names its target by type and method name, so GameOver has to stay public
            // and nameof keeps the string in step with a rename.
            end.m_OnCourseEnd.Add(new EventBinding(rider, typeof(EndCounter), nameof(EndCounter.GameOver)));
        }
        return (follower, end, counter);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(1.0, false)]
    [InlineData(0.5, true)]
    public void TheEndIsRaisedOnceInTheFrameTheFollowerReachesItAndNeverAgain(double endPercent, bool followerOnOwnObject)
    {
        (SplineFollower follower, CCourseEndEvent end, EndCounter counter) = Course(endPercent, followerOnOwnObject);

        int frames = 0;
        // The cap of 1000 frames ends the loop if the call never comes; the Raised check below
        // then fails instead of the test hanging.
        while (counter.Calls == 0 && frames < 1000)
        {
            // Checked before each frame, so a follower that passed the end in an earlier frame
            // without a call fails here. That pins the call to the very frame of the crossing.
            // With an end of 0.5 this is at 50 of the 100 units.
            Assert.True(follower.Percent < endPercent, $"{follower.Percent} is past the end without a call");
            _host.Frame();
            frames++;
        }

        Assert.True(follower.Percent >= endPercent);
        Assert.True(end.Raised);
        _host.Run(120);
        Assert.Equal(1, counter.Calls);
    }

    [Fact]
    public void RollingBackFromTheEndAndReachingItAgainRaisesNothingMore()
    {
        (SplineFollower follower, _, EndCounter counter) = Course(0.5);
        _host.Run(120);
        Assert.Equal(1, counter.Calls);

        follower.Direction = SplineDirection.Backward;
        // At equal speed, 60 frames back undo half of the 120 run so far, and the 120 forward
        // frames below more than make up for them, so the end is crossed a second time.
        _host.Run(60);
        Assert.True(follower.Percent < 0.5);
        follower.Direction = SplineDirection.Forward;
        _host.Run(120);

        Assert.True(follower.Percent >= 0.5);
        Assert.Equal(1, counter.Calls);
    }

    [Fact]
    public void WithoutAFollowerTheEndNeverComes()
    {
        // The counter is bound as in the other tests, but no SplineFollower exists, so a count of
        // 0 comes from the missing follower and not from a missing binding.
        EndCounter counter = E.CreateObject("Rider").AddComponent<EndCounter>();
        CCourseEndEvent end = E.CreateObject("Level events").AddComponent<CCourseEndEvent>();
        end.m_OnCourseEnd.Add(new EventBinding(counter.SceneObject, typeof(EndCounter), nameof(EndCounter.GameOver)));

        _host.Run(60);

        Assert.Equal(0, counter.Calls);
        Assert.False(end.Raised);
    }
}
