/*
 * Rides a small course into coloured gates and checks score, touch counts, hit state, lights and
 * shattered pieces. A test builds a RideCourse, sets the starting score or carried colour if it
 * needs to, starts it, and steps frames with RunUntil or RideInto until the state or the gate
 * changes. A gate of the carried colour pays g_AddFever and disappears; a wrong one takes
 * g_MinusFever and puts the rider in eHit, rolling backward, before it returns to eMove and can
 * meet the same gate again. Two tests also call TriggerEnterDoor directly, to repeat a contact
 * that physics would not deliver at that moment.
 */
using System.Numerics;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Splines;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>Riding into gates on the small course, through the real input path and physics.</summary>
public sealed class GateRulesTests
{
    [Fact]
    public void A_matching_gate_pays_eleven_vanishes_and_bursts_light_above_the_rider()
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.ePinkPost, 20f, nextMove: EMoveStyle.eRailingAction).Build().Start();
        CDoorPost gate = course.Gates[0];
        Vector3? lightAt = null;
        Vector3 expected = default;
        // The condition doubles as a probe: light and rider are both read in the frame in which
        // the gate vanishes, because the rider moves on and carries the light along. The null
        // check keeps the first reading.
        course.RunUntil(() =>
        {
            if (!gate.SceneObject.ActiveSelf && lightAt is null)
            {
                lightAt = course.Lights()[0].Position;
                expected = course.AnimatorCtl.Transform.Position + new Vector3(0f, 1.6f, 0f);
            }
            return lightAt is not null;
        });

        Assert.Equal(g_AddFever, course.Player.FeverScoreVal);
        Assert.Equal(EMovableState.eMove, course.State);
        Assert.Equal(1, gate.CurTouch);
        Assert.Equal(gate.SceneObject.InstanceId, course.Record.m_BuffDoorInstanceID);
        Assert.Single(course.Lights());
        Assert.Equal(expected.Y, lightAt!.Value.Y, 3);
        Assert.Equal(expected.Z, lightAt.Value.Z, 3);
        // The gate was hidden, so the run animation follows its next move style.
        Assert.Equal(1, course.RunVariant);
        // The light rides along with the rider.
        Assert.Same(course.AnimatorCtl.Transform, course.Lights()[0].Parent);
    }

    [Fact]
    public void A_wrong_gate_costs_eleven_and_rolls_the_rider_back_for_about_1_4_s_then_it_rides_on_slowly()
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.eBluePost, 30f).Build();
        // Starting at 44 leaves room for the cost to show: 44 - 11 = 33.
        course.Player.FeverScoreVal = 44;
        course.Start();
        course.RunUntil(() => course.State == EMovableState.eHit);
        long hitFrame = course.Frame;
        Assert.Equal(33, course.Player.FeverScoreVal);
        Assert.Equal(SplineDirection.Backward, course.Follower.Direction);
        // The hit's first step has eased once already: 15 less 10 per second for one frame.
        Assert.Equal(15f - (10f / 60f), course.Record.m_TotleSpeed, 3);
        double percentAtHit = course.Follower.Percent;

        float speedAtRide = -1f;
        // The speed is stored on each check, so when the loop ends it holds the value from the
        // frame in which riding resumed.
        course.RunUntil(() =>
        {
            speedAtRide = course.Record.m_TotleSpeed;
            return course.State == EMovableState.eMove;
        });
        float seconds = (course.Frame - hitFrame) / 60f;

        // Slowing from 15 to 1 at 10 per second takes 14 / 10 = 1.4 s, or 84 frames; the range
        // allows three frames either way.
        Assert.InRange(seconds, 1.35f, 1.45f);
        Assert.True(course.Follower.Percent < percentAtHit, "the rider rolled backwards");
        // The knock-back ends at speed 1 or less, and riding's first step, in the same frame, adds 20 / 60 to it.
        Assert.InRange(speedAtRide, 0f, 1f + (20f / 60f));
        Assert.Equal(SplineDirection.Forward, course.Follower.Direction);
        Assert.Equal(0, course.Record.m_BuffDoorInstanceID);
        Assert.True(course.Gates[0].SceneObject.ActiveSelf, "a gate without limit stays");
        // No limit reached: the run animation keeps its variant.
        Assert.Equal(0, course.RunVariant);
    }

    /// <summary>The model's signed turn about the vertical, in degrees: positive to the right.</summary>
    private static float Yaw(Quaternion rotation)
    {
        // Forward is +Z, so an unturned model gives Atan2(0, 1) = 0 and one facing +X gives +90.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void A_wrong_gate_turns_the_rider_aside_by_chance_either_way_and_riding_on_turns_it_back()
    {
        var turns = new List<float>();
        // The seed is what differs between the rides, and twelve of them must produce at least one
        // turn to each side. With touchMax 1 the gate is used up by the hit, so no second hit
        // disturbs the turn back.
        for (int seed = 1; seed <= 12; seed++)
        {
            using RideCourse course = new RideCourse(seed).Gate(EPostColor.eBluePost, 20f, touchMax: 1).Build().Start();
            course.RideInto(EMovableState.eHit);
            // The turn takes half a second.
            course.Host.Run(40);
            // 40 frames are about 0.67 s: the half-second turn is complete, while the knock-back
            // of about 1.4 s still holds the rider in eHit.
            Assert.Equal(EMovableState.eHit, course.State);
            float yaw = Yaw(course.Model.Transform.LocalRotation);
            Assert.InRange(MathF.Abs(yaw), 1f, 120.01f);
            turns.Add(yaw);

            course.RideInto(EMovableState.eMove);
            // 70 frames, about 1.2 s of riding, are enough for the model to face straight ahead
            // again.
            course.Host.Run(70);
            Assert.Equal(0f, Yaw(course.Model.Transform.LocalRotation), 1);
        }
        Assert.Contains(turns, t => t < 0f);
        Assert.Contains(turns, t => t > 0f);
    }

    // The rider carries the middle colour (pink). A wrong gate knocks it back, and it rides into the same gate again
    // after each hit; the colour is switched to the gate's after `rightFrom` wrong touches (never when -1).
    [Theory]
    [InlineData(1, 0, 1, false, 61)]
    [InlineData(1, -1, 1, true, 39)]
    [InlineData(2, 0, 1, false, 61)]
    [InlineData(2, -1, 2, true, 28)]
    [InlineData(2, 1, 2, false, 50)]
    [InlineData(3, -1, 3, true, 17)]
    [InlineData(3, 2, 3, false, 39)]
    [InlineData(-1, 0, 1, false, 61)]
    public void The_touch_limit_hides_a_gate_at_its_count_whatever_the_colour(int limit, int rightFrom, int touches, bool spentWrong, int fever)
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.eYellowPost, 20f, touchMax: limit, nextMove: EMoveStyle.eRailingAction).Build();
        // From 50, a wrong touch takes 11 and a matching one adds 11. With limit 3 and the colour
        // switched after two hits, the score goes 50, 39, 28 and back up to 39; three wrong
        // touches end at 17.
        course.Player.FeverScoreVal = 50;
        // No hit comes before the first touch, so a match from the very start cannot be set up in
        // the loop below and has to be in place before Start.
        if (rightFrom == 0)
        {
            course.Carry(EPostColor.eYellowPost);
        }
        course.Start();
        CDoorPost gate = course.Gates[0];
        int hits = 0;
        bool wasHit = false;
        course.RunUntil(() =>
        {
            bool hit = course.State == EMovableState.eHit;
            // A hit lasts many frames, so it is counted only on the frame where the state changes
            // to eHit. Without wasHit, one knock-back would be counted dozens of times.
            if (hit && !wasHit)
            {
                hits++;
                // The colour changes during the knock-back, after the wrong touch has been
                // counted, so the next contact is the first to match.
                if (hits == rightFrom)
                {
                    course.Carry(EPostColor.eYellowPost);
                }
            }
            wasHit = hit;
            // A gate used up by a wrong touch is gone while the rider is still rolling back, so
            // the loop also waits for eMove before the results are read.
            return !gate.SceneObject.ActiveSelf && course.State == EMovableState.eMove;
        }, 4000);
        if (rightFrom == 0)
        {
            Assert.Equal(0, hits);
        }

        Assert.Equal(touches, gate.CurTouch);
        Assert.Equal(fever, course.Player.FeverScoreVal);
        // When the last touch matches, it causes no hit, which leaves one hit fewer than touches.
        Assert.Equal(spentWrong ? touches : touches - 1, hits);
        Assert.Equal(1, course.RunVariant);
        Assert.Equal(spentWrong ? 0 : 1, course.Lights().Count);
        // A gate spent by a wrong touch shatters into 2^5 pieces; a matched one only vanishes.
        Assert.Equal(spentWrong ? 32 : 0, course.BarPieces());
        // Shattering takes the bar away from the gate's look, while a matched gate keeps it
        // although hidden.
        Assert.Equal(spentWrong, gate.m_AllPosObj[(int)EPostColor.eYellowPost]!.Transform.Find("Bar") is null);
    }

    [Fact]
    public void A_gate_without_limit_never_goes_on_wrong_touches_and_each_one_costs_a_hit()
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.eYellowPost, 20f).Build();
        course.Player.FeverScoreVal = 50;
        course.Start();
        int hits = 0;
        bool wasHit = false;
        course.RunUntil(() =>
        {
            bool hit = course.State == EMovableState.eHit;
            hits += hit && !wasHit ? 1 : 0;
            wasHit = hit;
            // Waiting for eMove ends the ride after the third knock-back and before the gate is
            // reached a fourth time, so exactly three costs have been taken: 50 - 33 = 17.
            return hits == 3 && course.State == EMovableState.eMove;
        }, 6000);

        Assert.True(course.Gates[0].SceneObject.ActiveSelf);
        Assert.Equal(0, course.BarPieces());
        Assert.Equal(3, course.Gates[0].CurTouch);
        Assert.Equal(50 - (3 * g_MinusFever), course.Player.FeverScoreVal);
        Assert.Equal(0, course.RunVariant);
    }

    [Fact]
    public void A_group_of_three_pays_once_when_its_last_gate_goes()
    {
        using RideCourse course = new RideCourse()
            .Gate(EPostColor.ePinkPost, 20f, group: "Group")
            .Gate(EPostColor.ePinkPost, 35f, group: "Group")
            .Gate(EPostColor.ePinkPost, 50f, group: "Group")
            .Build().Start();
        var fever = new List<int>();
        // The gates are visited in riding order, at 20, 35 and 50, and the score is noted as each
        // one vanishes. That shows when the group pays, not just how much.
        foreach (CDoorPost gate in course.Gates)
        {
            course.RunUntil(() => !gate.SceneObject.ActiveSelf);
            fever.Add(course.Player.FeverScoreVal);
        }
        // Another second of riding would reveal a late or repeated payment.
        course.Host.Run(60);

        Assert.Equal([0, 0, g_AddFever], fever);
        Assert.Equal(g_AddFever, course.Player.FeverScoreVal);
        Assert.Equal(3, course.Lights().Count);
    }

    [Fact]
    public void The_second_collider_of_a_matched_gate_is_ignored_in_the_same_pass()
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.ePinkPost, 20f).Build().Start();
        CDoorPost gate = course.Gates[0];
        course.RunUntil(() => !gate.SceneObject.ActiveSelf);
        // Both colliders of the look, entered one after the other (hiding removed them from the physics, so hand
        // the second over as the physics would have).
        var second = gate.m_AllPosObj[(int)EPostColor.ePinkPost]!.Transform.GetChild(1).SceneObject.GetComponent<FeverBoard.Platform.Physics.BoxCollider>()!;
        ((FeverBoard.Game.Player.CPlayerStateBase)course.Player.CurStateObject!).TriggerEnterDoor(second);

        Assert.Equal(1, gate.CurTouch);
        Assert.Equal(g_AddFever, course.Player.FeverScoreVal);
        Assert.Single(course.Lights());
    }

    [Fact]
    public void A_collider_tagged_as_a_gate_without_a_gate_is_ignored_with_one_warning_naming_its_path()
    {
        using RideCourse course = new RideCourse().Build();
        // The manager's transform is the parent, which gives the object the path 'Game/Stray' that
        // the warning has to name.
        var stray = course.Engine.CreateObject("Stray", course.Manager.Transform);
        stray.Tag = TagDoorPost;
        // Centred at height 1.5 and 3 high, the box reaches from the ground to 3, and at 5 wide it
        // stands across the rider's way at z 15.
        stray.Transform.Position = new Vector3(0f, 1.5f, 15f);
        var box = stray.AddComponent<FeverBoard.Platform.Physics.BoxCollider>();
        box.Size = new Vector3(5f, 3f, 0.2f);
        box.IsTrigger = true;
        course.Start();
        // Percent times the course length gives the distance ridden; 30 is well past the stray box
        // at 15, so the rider has gone through it.
        course.RunUntil(() => course.Follower.Percent * RideCourse.CourseLength > 30f);
        // Named the first time the rider rides through it, and not again.
        Assert.Single(course.Warnings);
        ((FeverBoard.Game.Player.CPlayerStateBase)course.Player.CurStateObject!).TriggerEnterDoor(box);

        Assert.Equal(EMovableState.eMove, course.State);
        Assert.Equal(0, course.Player.FeverScoreVal);
        Assert.Equal("The collider on 'Game/Stray' is tagged DoorPost but has no CDoorPost at or above it; the rider ignores it.", Assert.Single(course.Warnings));
    }
}
