/*
 * Plays the end of a course frame by frame, from the finish gate through the flight onto a scoring
 * box to the success view. All tests but the finish gate one start from WinOnto, which rides to z
 * 40, stores the box index, requests the win state and plays its first frame. They then step the
 * host, keep their own clock at 60 frames a second and compare the rider, boards, audience, camera
 * and UI with the expected times. Because WinOnto has already played one frame, those clocks start
 * at Dt and not at zero.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

public sealed class FinishAndWinStateTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A course ridden to z 40, then the win onto box <paramref name="index"/>; returns the course in the win's first frame.</summary>
    private static RideCourse WinOnto(int index, Action<RideCourse>? configure = null)
    {
        // The configure callback runs after Boxes(11) and before Build, so it can replace the row,
        // as the no-box test does with Boxes(0).
        var course = new RideCourse().Boxes(11);
        configure?.Invoke(course);
        course.Build().Start();
        course.RunUntil(() => course.Player.Transform.Position.Z > 40f, 400);
        // The index is stored before the win is requested, so it is in place when the state starts
        // in the next frame.
        course.Record.m_EndIndex = index;
        course.Player.ChangState = EMovableState.eWin;
        course.Host.Frame();
        Assert.Equal(EMovableState.eWin, course.State);
        return course;
    }

    /// <summary>
    /// Signed turn about the vertical in degrees, from the cross and dot products of the two
    /// forward vectors on the ground plane. From +Z to +X gives Atan2(1, 0), or +90, so a turn to
    /// the left is negative. A step must stay under half a turn, since Atan2 cannot tell 190 from
    /// -170; summing small steps is what lets a caller count whole turns.
    /// </summary>
    private static float YawStep(Quaternion from, Quaternion to)
    {
        Vector3 a = Vector3.Transform(Vector3.UnitZ, from);
        Vector3 b = Vector3.Transform(Vector3.UnitZ, to);
        return MathF.Atan2((a.Z * b.X) - (a.X * b.Z), (a.X * b.X) + (a.Z * b.Z)) * 180f / MathF.PI;
    }

    /// <summary>
    /// The rows fit simple formulas: D is 0.6 s per box index but at least 2 s, the height is 8 +
    /// 2a, the callbacks come at 0.8 D and 0.95 D, and the rate is 5 - 0.4 D. For box 7 that is 4.2
    /// s, height 22, callbacks at 3.36 s and 3.99 s, and rate 3.32. The spins equal D / 2 rounded
    /// down, here 2.
    /// </summary>
    public static TheoryData<int, float, int, float, float, float, float> Performances => new()
    {
        // box a, flight D (s), spins n, jump height, callback A (s), callback B (s), easing rate
        { 0, 2f, 1, 8f, 1.6f, 1.9f, 4.2f },
        { 3, 2f, 1, 14f, 1.6f, 1.9f, 4.2f },
        { 5, 3f, 1, 18f, 2.4f, 2.85f, 3.8f },
        { 7, 4.2f, 2, 22f, 3.36f, 3.99f, 3.32f },
        { 9, 5.4f, 2, 26f, 4.32f, 5.13f, 2.84f },
        { 10, 6f, 3, 28f, 4.8f, 5.7f, 2.6f },
    };

    [Fact]
    public void TheFinishGateGluesTheRiderToTheSplineFadesTheGameplayPanelAndTheWinLetsGo()
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.ePinkPost, 20f, next: EMovableState.eFinish).Build().Start();
        // The panel is set fully visible and m_UpdateUI is checked to be on, so that the zero
        // alpha and the false flag further down can only come from the finish.
        course.Ui.GamePlayGroup.Alpha = 1f;
        Assert.True(course.Record.m_UpdateUI);
        // The follower turns the rider by default; off here, so only the finish slide can turn it back on.
        course.Follower.ApplyRotationY = false;
        course.RideInto(EMovableState.eFinish);

        Assert.True(course.Follower.ApplyPositionY);
        Assert.True(course.Follower.ApplyRotationY);
        Assert.False(course.Body.UseGravity);
        Assert.False(course.Record.m_UpdateUI);
        float z = course.Player.Transform.Position.Z;
        // 31 frames are just over half a second, by which time the panel must have faded out
        // completely.
        course.Host.Run(31);
        Assert.Equal(0f, course.Ui.GamePlayGroup.Alpha, 3);
        // Carried on at the speed it had, on the spline's height.
        Assert.Equal(z + (31f * Dt * course.Follower.FollowSpeed), course.Player.Transform.Position.Z, 1);
        Assert.Equal(0f, course.Player.Transform.Position.Y, 3);

        course.Player.ChangState = EMovableState.eWin;
        course.Host.Frame();

        Assert.False(course.Follower.Enabled);
        Assert.True(course.Body.UseGravity);
    }

    [Theory]
    [MemberData(nameof(Performances))]
    public void TheWinPerformanceFliesOntoTheEarnedBoxWithItsSpinsAndCallbacksOnTime(int a, float d, int n, float height, float callbackA, float callbackB, float rate)
    {
        using RideCourse course = WinOnto(a);
        var state = Assert.IsType<CWinStatePlayer>(course.StateObject);
        Vector3 box = course.Row!.AllScoringBox[a].Transform.Position;
        Assert.Equal(rate, state.m_DeltaTimeResetTime, 4);
        // m_ResetTim holds half the flight time, so box 7 with its 4.2 s flight gives 2.1.
        Assert.Equal(d / 2f, state.m_ResetTim, 4);
        // The win camera is on in the first frame, long before the landing.
        Assert.True(course.WinCamera.ActiveSelf);
        Assert.False(course.Record.m_PlayerFollwer!.Enabled);

        // The first frame of the win has played one frame of every tween.
        float t = Dt;
        // The turn already made in the win's first frame is counted from the identity rotation;
        // without it the total would fall short of whole turns.
        float yaw = YawStep(Quaternion.Identity, course.Model.Transform.LocalRotation);
        Quaternion last = course.Model.Transform.LocalRotation;
        float? seenA = null, seenB = null, midHeight = null;
        // The trick board takes the ankle board's place under the feet and shows through the flight.
        Assert.Equal(course.AnkleBoard.Position.X, course.TrickBoard.Position.X, 3);
        Assert.Equal(course.AnkleBoard.Position.Z, course.TrickBoard.Position.Z, 3);
        // Runs half a second past the landing, so that both callbacks fall inside the loop and the
        // final position is read after the flight has ended.
        while (t < d + 0.5f)
        {
            course.Host.Frame();
            t += Dt;
            Quaternion now = course.Model.Transform.LocalRotation;
            yaw += YawStep(last, now);
            last = now;
            // Stops half a frame short of callback A at 0.8 d, so that rounding in t cannot push
            // this check into the frame where the landing changes things.
            if (t <= (0.8f * d) - (Dt / 2f))
            {
                Assert.True(course.TrickBoard.SceneObject.ActiveInHierarchy, $"the trick board is hidden at {t} s");
                Assert.False(course.AnkleBoard.SceneObject.ActiveSelf);
            }
            // The null check catches the first frame in which the flag is up. The animation and
            // audience are checked in that same frame, before callback B moves the rider on to its
            // cheer.
            if (seenA is null && state.m_ResetTimeFlag)
            {
                seenA = t;
                // Landed: the rider stands, and cheers only later.
                Assert.Equal(CAnimatorStateCtl.EState.eIdle, course.AnimatorCtl.CurState);
                Assert.True(course.Audience.ActiveSelf);
                // Beside the box, one unit further along the course, on the ground whatever the box's height.
                Assert.Equal(new Vector3(box.X, 0.1f, box.Z + 1f), course.Audience.Transform.Position);
            }
            if (seenB is null && course.Manager.CurState == CGameManager.EState.eWinUI)
            {
                seenB = t;
                Assert.Equal(CAnimatorStateCtl.EState.eWin, course.AnimatorCtl.CurState);
                Assert.True(course.AnkleBoard.SceneObject.ActiveSelf);
                Assert.False(course.TrickBoard.SceneObject.ActiveSelf);
            }
            // The half-frame margin picks the frame nearest to the middle even if the sum of Dt
            // steps lands slightly low: for d = 2 that is the 60th frame, at about 1 s.
            if (midHeight is null && t >= (d / 2f) - (Dt / 2f))
            {
                midHeight = course.Player.Transform.Position.Y;
            }
        }

        Assert.NotNull(seenA);
        Assert.NotNull(seenB);
        Assert.InRange(seenA.Value, callbackA - Dt, callbackA + Dt);
        Assert.InRange(seenB.Value, callbackB - Dt, callbackB + Dt);
        // The steps were summed without wrapping, so the number of spins counts and not just the
        // final heading: two spins must give -720, to the left.
        Assert.Equal(-360f * n, yaw, 0);
        // Half-way the jump stands its height above the straight line from the take-off to the box.
        Assert.InRange(midHeight!.Value - ((0.05f + box.Y) / 2f), height - 0.3f, height + 0.3f);
        Assert.Equal(box.X, course.Player.Transform.Position.X, 2);
        Assert.Equal(box.Z, course.Player.Transform.Position.Z, 2);
    }

    [Fact]
    public void TheSuccessViewOpensFourSecondsAfterTheRiderCheersAndTheRiderStaysOnTheBox()
    {
        using RideCourse course = WinOnto(9);
        float t = Dt;
        float? cheer = null;
        // The 20 s cap ends the loop if the view never opens; the range check on t then fails
        // instead of the test hanging.
        while (!course.Ui.ResultAnimator.Enabled && t < 20f)
        {
            course.Host.Frame();
            t += Dt;
            if (cheer is null && course.Manager.CurState == CGameManager.EState.eWinUI)
            {
                cheer = t;
            }
        }

        // Callback B comes at 0.95 × 5.4 = 5.13 s, so the view is due at about 9.13 s. The upper
        // bound allows one frame more than the lower.
        Assert.InRange(t, (0.95f * 5.4f) + 4f - Dt, (0.95f * 5.4f) + 4f + (2f * Dt));
        Assert.InRange(t - cheer!.Value, 4f - Dt, 4f + (2f * Dt));
        Assert.True(course.Ui.ResultAnimator.GetBool("success"));
        Vector3 box = course.Row!.AllScoringBox[9].Transform.Position;
        Assert.Equal(box.Z, course.Player.Transform.Position.Z, 2);
        Assert.InRange(course.Player.Transform.Position.Y, box.Y - 0.1f, box.Y + 0.1f);
        Assert.Equal(EMovableState.eWin, course.State);
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(0, 0)]
    [InlineData(10, 11)]
    [InlineData(10, 40)]
    public void AnIndexOutsideTheRowLandsOnTheNearestBox(int landed, int index)
    {
        using RideCourse course = WinOnto(index);
        // 400 frames are about 6.7 s, longer than the 6 s flight to box 10, so the rider is down
        // in all four cases. With eleven boxes the valid indices run from 0 to 10: -1 ends on 0,
        // and 11 and 40 end on 10.
        course.Host.Run(400);

        Vector3 box = course.Row!.AllScoringBox[landed].Transform.Position;
        Assert.Equal(box.Z, course.Player.Transform.Position.Z, 2);
        Assert.Equal(CWinStatePlayer.FlightTime(landed) / 2f, ((CWinStatePlayer)course.StateObject!).m_ResetTim, 4);
    }

    [Fact]
    public void WithNoBoxesTheRiderJumpsInPlaceAndTheFinishStillFollows()
    {
        using RideCourse course = WinOnto(0, c => c.Boxes(0));
        Vector3 takeOff = course.Player.Transform.Position;
        Assert.True(course.WinCamera.ActiveSelf);
        float top = 0f;
        // Without a box the jump behaves like the one to box 0, 8 high and 2 s long, so 60 frames
        // take it to its top.
        for (int i = 0; i < 60; i++)
        {
            course.Host.Frame();
            top = MathF.Max(top, course.Player.Transform.Position.Y);
        }

        Assert.InRange(top, takeOff.Y + 7.5f, takeOff.Y + 8.5f);
        // Now 121 win frames have been played, about 2.02 s: past callback B at 1.9 s and past the
        // landing.
        course.Host.Run(60);
        Assert.Equal(CGameManager.EState.eWinUI, course.Manager.CurState);
        Assert.True(course.Audience.ActiveSelf);
        Assert.Equal(takeOff.Z, course.Player.Transform.Position.Z, 2);
        // 250 more frames bring the total to about 6.2 s, beyond the 1.9 + 4 = 5.9 s at which the
        // success view is due.
        course.Host.Run(250);
        Assert.True(course.Ui.ResultAnimator.Enabled);
    }

    [Fact]
    public void TheRiderRightsItselfInTheAirKeepingItsHeadingAndTheTrickBoardSettlesOnTheAnkleBoard()
    {
        using RideCourse course = WinOnto(5, c => { });
        // Tilted forward and turned aside, as a slide down a curved spline could leave it.
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // The right-hand factor is applied first, so the rider is pitched by 0.6 rad and then
        // turned by 0.5 rad. Its up axis thus starts 0.6 rad from the vertical while its heading
        // is exactly 0.5, the value expected again at the end.
        course.Player.Transform.Rotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        float lastTilt = MathF.Acos(Vector3.Dot(course.Player.Transform.Up, Vector3.UnitY));

        for (int i = 0; i < 120; i++)
        {
            course.Host.Frame();
            // Once the rider is almost upright, rounding can lift the dot product just above 1,
            // where Acos returns NaN and both comparisons below would be false. Hence the clamp.
            float tilt = MathF.Acos(Math.Clamp(Vector3.Dot(course.Player.Transform.Up, Vector3.UnitY), -1f, 1f));
            Assert.True(tilt < lastTilt || tilt < 1e-3f, $"frame {i}: tilt {tilt} after {lastTilt}");
            lastTilt = tilt;
        }
        Vector3 forward = course.Player.Transform.Forward;
        Assert.Equal(0.5f, MathF.Atan2(forward.X, forward.Z), 2);

        // With these frames about 5.3 s have passed, well beyond the 3 s flight to box 5, so the
        // boards are compared after the landing.
        course.Host.Run(200);
        Assert.InRange(Vector3.Distance(course.TrickBoard.LocalPosition, course.AnkleBoard.LocalPosition), 0f, 0.01f);
    }
}
