using System.Numerics;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Player;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

public sealed class JumpStateTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The signed turn in degrees about the model's own up axis from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static float YawStep(Quaternion from, Quaternion to)
    {
        Vector3 a = Vector3.Transform(Vector3.UnitZ, from);
        Vector3 b = Vector3.Transform(Vector3.UnitZ, to);
        return MathF.Atan2((a.Z * b.X) - (a.X * b.Z), (a.X * b.X) + (a.Z * b.Z)) * 180f / MathF.PI;
    }

    /// <summary>A course whose first gate (pink, at z 20) starts the jump <paramref name="next"/> in <paramref name="style"/>.</summary>
    private static RideCourse RideIntoFirstGate(EMovableState next, EStyle style = EStyle.eNormal, Action<RideCourse>? gates = null)
    {
        var course = new RideCourse().Gate(EPostColor.ePinkPost, 20f, next: next, style: style);
        gates?.Invoke(course);
        course.Build().Start();
        course.RideInto(next);
        return course;
    }

    [Fact]
    public void TheNormalJumpPushesUpSpinsTheRiderOncePlaysTheTrickAndLandsOnTheFloor()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump);
        Assert.IsType<CJumpNormalStatePlayer>(course.StateObject);
        Assert.True(course.Body.UseGravity);
        Assert.True(course.TrickBoard.SceneObject.ActiveSelf);
        Assert.False(course.AnkleBoard.SceneObject.ActiveSelf);
        Assert.Equal(course.AnkleBoard.Position.X, course.TrickBoard.Position.X, 4);
        Assert.Equal(course.AnkleBoard.Position.Z, course.TrickBoard.Position.Z, 4);

        // The spin started in the frame of the gate, from the model's resting turn.
        float yaw = YawStep(Quaternion.Identity, course.Model.Transform.LocalRotation);
        Quaternion last = course.Model.Transform.LocalRotation;
        for (int frame = 2; frame <= 60; frame++)
        {
            course.Host.Frame();
            if (frame == 2)
            {
                // A force of 370 to 430 over one physics step of 0.02 s on a body of mass 1, less that step's gravity.
                Assert.InRange(course.Body.Velocity.Y, 7.4f - 0.2f, 8.6f);
            }
            Quaternion now = course.Model.Transform.LocalRotation;
            yaw += YawStep(last, now);
            last = now;
            if (frame == 29)
            {
                // The trick board is half a unit below its parent after half a second, and turns back to its start.
                Assert.Equal(-0.5f, course.TrickBoard.LocalPosition.Y, 1);
            }
        }
        Assert.Equal(-360f, yaw, 0);
        var state = (CJumpNormalStatePlayer)course.StateObject!;
        Assert.True(state.ResetTime);

        course.RideInto(EMovableState.eMove, 200);
        Assert.False(course.TrickBoard.SceneObject.ActiveSelf);
        Assert.True(course.AnkleBoard.SceneObject.ActiveSelf);
        Assert.Equal(course.AnkleBoard.LocalPosition.Y, course.TrickBoard.LocalPosition.Y, 1);
    }

    // The trick runs on real time: in a slowed game the board still drops and turns in half a real second, while
    // the rider's spin, on game time, has barely begun.
    [Fact]
    public void TheBoardTrickKeepsRealTimeWhenTheGameIsSlowed()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump);
        course.Engine.Time.TimeScale = 0.1f;
        Quaternion spinStart = course.Model.Transform.LocalRotation;

        course.Host.Run(30);

        Assert.Equal(-0.5f, course.TrickBoard.LocalPosition.Y, 2);
        Assert.True(((CJumpNormalStatePlayer)course.StateObject!).ResetTime);
        Assert.InRange(MathF.Abs(YawStep(spinStart, course.Model.Transform.LocalRotation)), 0f, 40f);
    }

    // The take-off and anything in the first half second do not end the jump; only the floor counts, and the
    // clock is the previous frame's, so the frame in which the half second passes still does not count.
    [Theory]
    [InlineData(12, true, false)]
    [InlineData(30, true, false)]
    [InlineData(32, true, true)]
    [InlineData(40, true, true)]
    [InlineData(40, false, false)]
    public void AContactEndsTheNormalJumpOnlyOnTheFloorAndAfterHalfASecond(int framesInJump, bool floor, bool ends)
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump);
        course.Host.Run(framesInJump - 1);
        CMovableStatePototype state = course.StateObject!;
        Assert.Equal(framesInJump, state.m_StateCount);

        course.Touch(floor ? course.Floor : course.Wall);

        Assert.Equal(ends ? EMovableState.eMove : EMovableState.eMax, course.Player.ChangState);
        course.Host.Frame();
        Assert.Equal(ends ? EMovableState.eMove : EMovableState.eJump, course.State);
    }

    [Fact]
    public void AFloorContactEarlyInTheNormalJumpIsIgnoredAndTheNextOneLands()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump);
        course.Host.Run(18);
        course.Touch(course.Floor);
        course.Host.Run(2);
        Assert.Equal(EMovableState.eJump, course.State);

        course.Host.Run(18);
        course.Touch(course.Floor);
        course.Host.Frame();

        Assert.Equal(EMovableState.eMove, course.State);
    }

    [Fact]
    public void ASlowGateInTheAirSwapsTheJumpForTheHoverAtOnceRisingToEightAsTimeSlows()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump, gates: c => c.Gate(EPostColor.ePinkPost, 60f, next: EMovableState.eJump, style: EStyle.eSlow));
        course.Host.Run(20);

        course.Enter(1);

        // In the handler itself: the normal jump's exit and the hover's entry.
        Assert.IsType<CJumpStatePlayer>(course.StateObject);
        Assert.Equal(EMovableState.eJump, course.State);
        Assert.False(course.TrickBoard.SceneObject.ActiveSelf);
        Assert.True(course.AnkleBoard.SceneObject.ActiveSelf);
        Assert.False(course.Body.UseGravity);
        float scaled = 0f;
        float lastScale = course.Engine.Time.TimeScale;
        float? halfWay = null;
        while (scaled < 0.5f - 1e-4f)
        {
            course.Host.Frame();
            scaled += course.Engine.Time.DeltaTime;
            Assert.True(course.Engine.Time.TimeScale <= lastScale, "time only slows during the hover's first half second");
            lastScale = course.Engine.Time.TimeScale;
            halfWay ??= scaled >= 0.25f ? lastScale : null;
        }
        // Half-way through the half second the default ease-out has done three quarters of the slowing (0.325 less
        // the frame past the mark); an easing of a quarter second would be at 0.1 already, one of a second at 0.6.
        Assert.InRange(halfWay!.Value, 0.25f, 0.4f);
        course.Host.Run(2);
        Assert.Equal(8f, course.Player.Transform.LocalPosition.Y, 3);
        Assert.Equal(0.1f, course.Engine.Time.TimeScale, 4);

        // No vertical motion is left from the jump: the hover stays at its height, seconds of real time later.
        course.Host.Run(300);
        Assert.Equal(8f, course.Player.Transform.LocalPosition.Y, 2);
        Assert.Equal(EMovableState.eJump, course.State);
        Assert.IsType<CJumpStatePlayer>(course.StateObject);
    }

    [Fact]
    public void ANormalGateInTheHoverJumpsFromItsHeightAndTheGameStaysAtFullSpeed()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump, EStyle.eSlow, c => c.Gate(EPostColor.ePinkPost, 60f, next: EMovableState.eJump, style: EStyle.eNormal));
        // Early in the hover, while both the rise and the slowing are still running.
        course.Host.Run(12);
        float scale = course.Engine.Time.TimeScale;
        Assert.InRange(scale, 0.1f, 0.99f);
        float height = course.Player.Transform.Position.Y;
        Assert.InRange(height, 1f, 7.9f);

        course.Enter(1);

        Assert.IsType<CJumpNormalStatePlayer>(course.StateObject);
        Assert.True(course.Body.UseGravity);
        Assert.Equal(1f, course.Engine.Time.TimeScale);
        course.Host.Frame();
        Assert.InRange(course.Body.Velocity.Y, 7.4f - 0.2f, 8.6f);
        Assert.InRange(course.Player.Transform.Position.Y, height, height + 0.5f);

        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            course.Host.Frame();
            Assert.Equal(1f, course.Engine.Time.TimeScale);
            top = MathF.Max(top, course.Player.Transform.Position.Y);
        }
        // A free arc from where the hover was, not pulled on to the hover's height by a rise left running.
        Assert.InRange(top, height + 2.5f, height + 4f);
    }

    [Fact]
    public void AMoveGateEndsTheHoverAndTheRiderFallsBackToTheFloorAtFullSpeed()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump, EStyle.eSlow, c => c.Gate(EPostColor.ePinkPost, 60f));
        course.Host.Run(200);

        course.Enter(1);
        // The gate's normal style picks the normal jump for the next jump while the change to riding is pending;
        // until the change runs the hover keeps the step and the contacts (the normal jump was never entered).
        Assert.IsType<CJumpStatePlayer>(course.StateObject);
        course.Host.Frame();

        Assert.Equal(EMovableState.eMove, course.State);
        Assert.True(course.Body.UseGravity);
        Assert.Equal(1f, course.Engine.Time.TimeScale);
        course.Host.Run(120);
        Assert.InRange(course.Player.Transform.Position.Y, -0.1f, 0.2f);
        Assert.Equal(1f, course.Engine.Time.TimeScale);
    }

    // Each airborne state picks the hit a wrong gate gives: the hovers the air hit, the jump down the ground hit,
    // and the normal jump keeps what riding chose.
    [Theory]
    [InlineData(EMovableState.eJump, EStyle.eNormal, typeof(CHitStatePlayer))]
    [InlineData(EMovableState.eJump, EStyle.eSlow, typeof(CHitJumpStatePlayer))]
    [InlineData(EMovableState.eJump, EStyle.eGroupPost, typeof(CHitJumpStatePlayer))]
    [InlineData(EMovableState.eJumpDown, EStyle.eNormal, typeof(CHitStatePlayer))]
    public void AWrongGateInTheAirGivesTheHitItsStateChose(EMovableState next, EStyle style, Type hit)
    {
        using RideCourse course = RideIntoFirstGate(next, style, c => c.Gate(EPostColor.eBluePost, 40f).Gate(EPostColor.ePinkPost, 60f));
        course.Host.Run(3);

        course.Enter(1);
        course.Host.Frame();

        Assert.Equal(EMovableState.eHit, course.State);
        Assert.IsType(hit, course.StateObject);
        Assert.Equal(1f, course.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheGlideReachesTheNextGatesHeightInATenthOfASecondAndFollowsEveryGateOfTheRun()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump, EStyle.eGroupPost, c => c
            .Gate(EPostColor.ePinkPost, 40f, next: EMovableState.eJump, style: EStyle.eGroupPost, y: 4f)
            .Gate(EPostColor.ePinkPost, 60f, next: EMovableState.eJump, style: EStyle.eGroupPost, y: 2.5f)
            .Gate(EPostColor.ePinkPost, 80f, next: EMovableState.eMove, y: 6f)
            .Gate(EPostColor.ePinkPost, 100f));
        Assert.IsType<CJumpGroupPostStatePlayer>(course.StateObject);
        Assert.False(course.Body.UseGravity);

        // The glide started in the frame the gate was matched: five frames more are a tenth of a second.
        course.Host.Run(4);
        Assert.InRange(course.Player.Transform.Position.Y, 3f, 3.9f);
        course.Host.Frame();
        Assert.Equal(4f, course.Player.Transform.Position.Y, 3);
        course.Host.Run(30);
        Assert.Equal(4f, course.Player.Transform.Position.Y, 3);

        // The physics hands over the gate at height 4; the hover goes on and glides to the next gate's height.
        course.RunUntil(() => !course.Gates[1].SceneObject.ActiveSelf, 200);
        Assert.IsType<CJumpGroupPostStatePlayer>(course.StateObject);
        course.Host.Run(7);
        Assert.Equal(2.5f, course.Player.Transform.Position.Y, 3);

        course.RunUntil(() => !course.Gates[2].SceneObject.ActiveSelf, 200);
        course.Host.Run(7);
        Assert.Equal(6f, course.Player.Transform.Position.Y, 3);

        // A gate of another next state ends the glide: gravity brings the rider down onto the floor.
        course.RunUntil(() => course.State == EMovableState.eMove, 200);
        Assert.True(course.Body.UseGravity);
        course.Host.Run(120);
        Assert.InRange(course.Player.Transform.Position.Y, -0.1f, 0.2f);
        Assert.Empty(course.Warnings);
    }

    [Fact]
    public void AGlideFromTheLastGateHoldsItsHeightWithOneWarning()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJump, EStyle.eGroupPost);
        float height = course.Player.Transform.Position.Y;

        course.Host.Run(120);

        Assert.Equal(height, course.Player.Transform.Position.Y, 2);
        Assert.Single(course.Warnings, w => w.Contains("no next gate", StringComparison.Ordinal));
        Assert.Equal(EMovableState.eJump, course.State);
    }

    [Fact]
    public void TheJumpDownHopsWithAFixedPushAndEndsAtAnyFloorContact()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJumpDown);
        Assert.IsType<CJumpDownStatePlayer>(course.StateObject);
        Assert.False(course.Record.m_isupdateAnimation);
        course.Host.Frame();
        Assert.Equal(4f - 0.2f, course.Body.Velocity.Y, 1);
        course.Host.Run(2);

        course.Touch(course.Floor);
        course.Host.Frame();

        Assert.Equal(EMovableState.eMove, course.State);
        Assert.True(course.Record.m_isupdateAnimation);
        Assert.True(course.AnkleBoard.SceneObject.ActiveSelf);
        Assert.False(course.TrickBoard.SceneObject.ActiveSelf);
    }

    // The jump down's trick-over flag is kept from one entry to the next: the first jump down leaves the trick
    // board where the trick puts it until the trick is over, later ones ease it towards the ankle board at once.
    [Fact]
    public void TheSecondJumpDownOfALevelEasesItsTrickBoardFromTheFirstFrame()
    {
        using RideCourse course = RideIntoFirstGate(EMovableState.eJumpDown, gates: c => c.Gate(EPostColor.ePinkPost, 60f, next: EMovableState.eJumpDown));
        float[] follow = new float[2];
        for (int jump = 0; jump < 2; jump++)
        {
            // The ankle board moves aside, as the animation moves it; only the easing carries the trick board along.
            Vector3 ankle = course.AnkleBoard.LocalPosition;
            float boardX = course.TrickBoard.LocalPosition.X;
            course.AnkleBoard.LocalPosition = ankle with { X = ankle.X + 0.3f };
            course.Host.Frame();
            follow[jump] = course.TrickBoard.LocalPosition.X - boardX;
            course.AnkleBoard.LocalPosition = ankle;
            if (jump == 0)
            {
                course.Host.Run(40);
                course.Touch(course.Floor);
                // The landing is pending until the next step; the second jump down comes from the gate at 60.
                course.RideInto(EMovableState.eMove, 5);
                course.RideInto(EMovableState.eJumpDown, 400);
                Assert.True(course.Player.Transform.Position.Z > 55f, "The second measure is still in the first jump down.");
            }
        }

        Assert.Equal(0f, follow[0], 5);
        Assert.Equal(0.3f * 5f * Dt, follow[1], 3);
    }
}
