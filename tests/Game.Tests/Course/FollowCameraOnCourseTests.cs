/*
 * Runs a follow camera on a course assembled in code and checks its field of view, facing and
 * position after a set number of frames. Ride builds the course, puts the camera and its shake on
 * the main camera object, and returns them for the test to drive and dispose. Each test takes a
 * baseline, changes the fever, a gate, the movement state, the shake or the start, advances the
 * host, and compares. Baselines must be read before the change, because the checks are on
 * differences from them.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Course;

/// <summary>
/// The follow camera on the code-built course behind the riding rider: how wide it sees as the fever rises, and
/// how the next standing gate draws its view.
/// </summary>
public sealed class FollowCameraOnCourseTests
{
    /// <summary>
    /// The caller owns the returned course and disposes it. With start false the ride is left at
    /// the start line, so a test can look at the waiting view before calling Start itself.
    /// </summary>
    private static (RideCourse Course, CFollowCamera Follow, Camera Camera) Ride(Action<RideCourse>? gates = null, bool start = true)
    {
        var course = new RideCourse();
        // Gates are laid before Build; tests that pass this callback can then move the built gate
        // through course.Gates.
        gates?.Invoke(course);
        course.Build();
        SceneObject main = course.Engine.FindWithTag(Camera.MainCameraTag)!;
        CFollowCamera follow;
        using (course.Engine.BeginConstruction())
        {
            follow = main.AddComponent<CFollowCamera>();
            // The target is set inside the construction scope, before the ride starts or a frame
            // is run by a test.
            follow.m_Target = course.Player.Transform;
            main.AddComponent<CCameraShake>();
        }
        if (start)
        {
            course.Start();
        }
        return (course, follow, main.GetComponent<Camera>()!);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    [InlineData(100)]
    public void The_view_widens_in_proportion_to_the_fever_and_settles_there(int fever)
    {
        (RideCourse course, CFollowCamera follow, Camera camera) = Ride();
        using (course)
        {
            float calm = camera.FieldOfView;
            course.Player.FeverScoreVal = fever;
            course.Host.Run(180);
            // The widening is a share of m_FeverWiden: no fever leaves the calm angle, and half of
            // g_MaxFever adds half of it.
            Assert.Equal(calm + (follow.m_FeverWiden * fever / g_MaxFever), camera.FieldOfView, 2);
        }
    }

    [Fact]
    public void The_view_eases_wider_as_the_fever_rises_rather_than_jumping()
    {
        (RideCourse course, CFollowCamera follow, Camera camera) = Ride();
        using (course)
        {
            float calm = camera.FieldOfView;
            course.Player.FeverScoreVal = g_MaxFever;
            course.Host.Frame();
            float first = camera.FieldOfView;
            course.Host.Run(10);
            // One frame must already show a change, yet cover at most half the way; a jump
            // straight to the full width would fail here.
            Assert.InRange(first, calm + 0.01f, calm + (follow.m_FeverWiden / 2f));
            // Ten frames on, the view must be wider still without overshooting the full widening.
            Assert.InRange(camera.FieldOfView, first + 0.01f, calm + follow.m_FeverWiden);
        }
    }

    /// <summary>How far right of the course (+X) the camera looks, as the sideways part of its facing.</summary>
    private static float LooksRight(CFollowCamera follow) => follow.Transform.Forward.X;

    // A gate beside the road 12 ahead; where it stands or whether it still stands decides whether it draws the view.
    [Theory]
    [InlineData(12f, true, true)]
    [InlineData(-12f, true, true)]
    [InlineData(45f, true, false)]
    [InlineData(12f, false, false)]
    public void The_next_standing_gate_within_range_draws_the_view_towards_itself(float ahead, bool standing, bool draws)
    {
        (RideCourse course, CFollowCamera follow, _) = Ride(c => c.Gate(EPostColor.eYellowPost, 300f));
        using (course)
        {
            // The gate is built at 300 and moved close only after the straight-ahead facing has
            // been sampled.
            course.Host.Run(120);
            float straight = LooksRight(follow);
            CDoorPost gate = course.Gates[0];
            // The one number carries two facts: its size is the distance ahead and its sign the
            // side. For -12 the gate goes to X = -6, 12 beyond the rider.
            float z = course.Player.Transform.Position.Z + MathF.Abs(ahead);
            gate.Transform.Position = new Vector3(MathF.Sign(ahead) * 6f, 0f, z);
            gate.ShowObj(standing);
            course.Host.Run(2);
            // Frames later the rider has moved on a little; the gate is still ahead and in range.
            course.Host.Run(30);
            float turned = LooksRight(follow) - straight;

            if (!draws)
            {
                Assert.Equal(0f, turned, 3);
            }
            else
            {
                Assert.Equal(MathF.Sign(ahead), MathF.Sign(turned));
                // The sign alone would pass on a minute drift, so the turn must also have a
                // noticeable size.
                Assert.True(MathF.Abs(turned) > 0.02f, $"turned by {turned}");
            }
        }
    }

    [Fact]
    public void A_gate_the_rider_has_passed_no_longer_draws_the_view()
    {
        (RideCourse course, CFollowCamera follow, _) = Ride(c => c.Gate(EPostColor.eYellowPost, 300f));
        using (course)
        {
            course.Host.Run(120);
            float straight = LooksRight(follow);
            // Still standing and about 6.3 from the rider, so its being 2 behind is what must rule
            // it out, not its distance.
            course.Gates[0].Transform.Position = new Vector3(6f, 0f, course.Player.Transform.Position.Z - 2f);
            course.Host.Run(60);
            Assert.Equal(straight, LooksRight(follow), 3);
        }
    }

    [Fact]
    public void The_slow_hover_widens_the_view_further_and_the_landing_narrows_it_again()
    {
        (RideCourse course, CFollowCamera follow, Camera camera) = Ride(c => c.Gate(EPostColor.ePinkPost, 20f, next: EMovableState.eJump, style: EStyle.eSlow));
        using (course)
        {
            float calm = camera.FieldOfView;
            course.RideInto(EMovableState.eJump);
            course.Host.Run(120);
            // The score is read after the ride into the hover, so any fever gained on the way is
            // not mistaken for hover widening.
            float fever = follow.m_FeverWiden * course.Player.FeverScoreVal / g_MaxFever;
            Assert.InRange(camera.FieldOfView, calm + fever + (follow.m_HoverWiden / 2f), calm + fever + follow.m_HoverWiden + 0.01f);

            // Only a gate ends the hover; here the ride simply goes on.
            course.Player.ChangState = EMovableState.eMove;
            course.RideInto(EMovableState.eMove);
            course.Host.Run(240);
            // This reuses the fever share worked out during the hover, so it also relies on the
            // score staying the same through the landing.
            Assert.Equal(calm + fever, camera.FieldOfView, 1);
        }
    }

    [Fact]
    public void A_shake_is_laid_over_the_view_and_leaves_no_trace_once_it_is_over()
    {
        (RideCourse shaken, CFollowCamera shakenView, _) = Ride();
        (RideCourse still, CFollowCamera stillView, _) = Ride();
        using (shaken)
        using (still)
        {
            // The second course is the control: both must run equal numbers of frames, or the
            // riders' own movement would show up as a difference between the cameras.
            shaken.Host.Run(30);
            still.Host.Run(30);
            shakenView.GetComponent<CCameraShake>()!.Shake(0.5f, 0.3f);
            shaken.Host.Run(6);
            still.Host.Run(6);
            Assert.True(Vector3.Distance(shakenView.Transform.Position, stillView.Transform.Position) > 0.01f, "the shake does not show");

            shaken.Host.Run(60);
            still.Host.Run(60);
            Assert.True(Vector3.Distance(shakenView.Transform.Position, stillView.Transform.Position) < 1e-4f, "the shake left the view displaced");
        }
    }

    [Fact]
    public void At_the_start_line_it_waits_close_behind_the_rider_and_the_first_press_eases_it_out_to_the_riding_view()
    {
        (RideCourse course, CFollowCamera follow, _) = Ride(start: false);
        using (course)
        {
            course.Host.Run(2);
            // Only the rider's X and Z count below; Y is zeroed because the offsets are measured
            // from height 0.
            Vector3 rider = course.Player.Transform.Position;
            // Facing +Z: the offsets are along the world's axes.
            Assert.True(Vector3.Distance(rider with { Y = 0f } + follow.m_StartOffset, follow.Transform.Position) < 0.05f, $"waiting at {follow.Transform.Position}");
            Vector3 towards = Vector3.Normalize(rider with { Y = 0f } + follow.m_StartLookAhead - follow.Transform.Position);
            // With unit vectors, a dot product above 0.999 allows an error of roughly 2.6 degrees.
            Assert.True(Vector3.Dot(towards, follow.Transform.Forward) > 0.999f);

            course.Start();
            course.Host.Frame();
            Vector3 eased = follow.Transform.Position - (course.Player.Transform.Position with { Y = 0f });
            // Z grows forwards, so further back is smaller. After one frame the camera must not
            // yet have reached the riding distance, nor have moved noticeably closer than the
            // start offset.
            Assert.True(eased.Z < follow.m_StartOffset.Z + 0.5f && eased.Z > follow.m_Offset.Z, $"jumped to {eased}");
            course.Host.Run(240);
            // A follower that closes its gap at a rate of m_Stiffness trails a steady target by
            // speed / m_Stiffness: at speed 10 and stiffness 5, by 2. The lower bound allows that
            // lag plus 0.5.
            Vector3 riding = follow.Transform.Position - (course.Player.Transform.Position with { Y = 0f });
            // As far back as the riding view sits, or further while it eases after the moving rider.
            Assert.InRange(riding.Z, follow.m_Offset.Z - (course.Record.m_TotleSpeed / follow.m_Stiffness) - 0.5f, follow.m_Offset.Z + 0.1f);
            // The riding height is the offset's Y unless m_MinHeight is greater.
            Assert.Equal(MathF.Max(follow.m_Offset.Y, follow.m_MinHeight), riding.Y, 1);
        }
    }
}
