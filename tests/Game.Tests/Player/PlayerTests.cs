/*
 * Steps a rider through a course built in code and checks its steering, carried colour, fever bar,
 * speed, hits, progress bar and landing box. Apart from the rider without a manager, each test
 * builds its own RideCourse, scripts pointer events by frame number before those frames run, then
 * reads the rider, its record and the HUD. A frame lasts 1/60 s, so 30 frames are half a second. A
 * state asked for through ChangState is entered in the next frame, whereas SetCurState enters it
 * at once, and the tests step the host accordingly.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Movable;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Physics;
using FeverBoard.Platform.Scenes;
using static FeverBoard.Game.Core.StaticGlobalDel;
using EPostColor = FeverBoard.Game.Core.CGGameSceneData.EPostColor;

namespace FeverBoard.Game.Tests.Player;

/// <summary>The rider's pointer steering, pose colour, fever effects, speed easing, landing box and air hit.</summary>
public sealed class PlayerTests
{
    private static readonly Vector2 Thumb = RideCourse.Thumb;

    [Fact]
    public void A_1080_by_2340_view_gives_a_drag_range_of_468_pixels()
    {
        using RideCourse course = new RideCourse().Build();
        Assert.Equal(468f, course.Player.m_MaxMoveDirSize);
    }

    /// <summary>
    /// The range of 468 pixels covers the whole pose from 0 to 1, and the pose starts at 0.5. Each
    /// frame adds the pointer's travel since the frame before: 117 / 468 = 0.25 gives 0.75 in frame
    /// 6, the next 117 pixels give 1 in frame 7, and the further rise in frame 8 is cut off at 1.
    /// </summary>
    [Fact]
    public void An_upward_drag_of_234_pixels_from_the_middle_reaches_1_and_no_further_and_the_press_frame_moves_nothing()
    {
        using RideCourse course = new RideCourse().Build();
        course.Host.Pointer
            .Press(5, Thumb)
            .Move(6, Thumb + new Vector2(0f, 117f))
            .Move(7, Thumb + new Vector2(0f, 234f))
            .Move(8, Thumb + new Vector2(300f, 400f))
            .Release(9, Thumb);
        var pose = new List<float>();
        // Entry f - 1 of the list holds the pose after frame f, so pose[5] belongs to frame 6, the
        // first drag after the press.
        for (int f = 1; f <= 9; f++)
        {
            course.Host.Frame();
            pose.Add(course.Player.AnimationVal);
        }

        // Frame 4 still waits; frame 5 is the press (the rider starts riding one frame later, so its drags steer).
        Assert.Equal([0.5f, 0.5f, 0.5f, 0.5f, 0.5f], pose[..5]);
        Assert.Equal(0.75f, pose[5], 5);
        Assert.Equal(1f, pose[6], 5);
        Assert.Equal(1f, pose[7]);
        Assert.False(course.Record.m_bDown);
        Assert.Equal(Vector3.Zero, course.Record.m_OldMouseDownPos);
        // The HUD's marker follows the pose: +135 at 1.
        Assert.Equal(135f, course.Ui.Marker.RectTransform!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Without_a_press_the_rider_ignores_release_and_drag()
    {
        using RideCourse course = new RideCourse().Build().Start();
        course.Host.Pointer.Press(40, Thumb).Release(41, Thumb);
        course.RunThrough(41);
        // The stored position is a marker. A release that took effect would set it back to zero,
        // as the end of a drag does, and a drag that took effect would move the pose away from
        // 0.5. Both handlers are called directly after the press has ended, so only their own
        // check of the pressed flag can stop them.
        course.Record.m_OldMouseDownPos = new Vector3(7f, 9f, 0f);

        course.Player.PlayerMouseUp();
        course.Player.PlayerMouseDrag();

        Assert.False(course.Record.m_bDown);
        Assert.Equal(new Vector3(7f, 9f, 0f), course.Record.m_OldMouseDownPos);
        Assert.Equal(0.5f, course.Player.AnimationVal);
    }

    [Fact]
    public void A_tap_is_a_press_only_since_one_branch_runs_per_frame()
    {
        using RideCourse course = new RideCourse().Build();
        course.Host.Pointer.Tap(3, Thumb + new Vector2(0f, 50f));
        course.RunThrough(3);
        // The press and the release fall in the same frame and the press wins, so the rider still
        // counts as pressed afterwards, with the tap's position stored as the start of a drag.
        Assert.True(course.Record.m_bDown);
        Assert.Equal(new Vector3(Thumb.X, Thumb.Y + 50f, 0f), course.Record.m_OldMouseDownPos);
    }

    [Fact]
    public void Dragging_steers_while_riding_and_in_the_ground_hit_but_not_in_the_air_hit()
    {
        using RideCourse course = new RideCourse().Build();
        // A move of 46.8 pixels is a tenth of the 468 pixel range, so every steered step in this
        // test changes the pose by 0.1.
        course.Host.Pointer.Press(3, Thumb).Move(4, Thumb + new Vector2(0f, 46.8f));
        course.RunThrough(4);
        Assert.Equal(EMovableState.eMove, course.State);
        Assert.Equal(0.6f, course.Player.AnimationVal, 4);

        // Returns the change of the pose over the frames up to the given one. The offset is
        // measured from the thumb's first position, not from the last move, so going back to 0
        // after 46.8 is a drag of -46.8 pixels.
        float Drag(long frame, float dy)
        {
            float before = course.Player.AnimationVal;
            course.Host.Pointer.Move(frame, Thumb + new Vector2(0f, dy));
            course.RunThrough(frame);
            return course.Player.AnimationVal - before;
        }

        Assert.Equal(-0.1f, Drag(5, 0f), 4);
        // The index chooses which hit the state eHit stands for, 0 the ground hit and 1 the air
        // hit, and has to be set before the state is entered.
        course.Player.SetStateIndex(EMovableState.eHit, 0);
        course.Player.ChangState = EMovableState.eHit;
        course.RunThrough(6);
        Assert.Equal(EMovableState.eHit, course.State);
        Assert.Equal(0.1f, Drag(7, 46.8f), 4);
        // The rider passes through riding so that the hit is entered afresh with index 1. Both
        // calls act at once, which leaves frame 8 wholly to the air hit. Its pointer goes back by
        // 46.8 pixels, which would read as -0.1 if the air hit still steered.
        course.Player.SetCurState(EMovableState.eMove);
        course.Player.SetStateIndex(EMovableState.eHit, 1);
        course.Player.SetCurState(EMovableState.eHit);
        Assert.IsType<CHitJumpStatePlayer>(course.Player.CurStateObject);
        Assert.Equal(0f, Drag(8, 0f));
    }

    // Top yellow above 0.66, bottom blue below 0.33, pink in between, bounds included.
    [Theory]
    [InlineData(1f, EPostColor.eYellowPost)]
    [InlineData(0.67f, EPostColor.eYellowPost)]
    [InlineData(0.66f, EPostColor.ePinkPost)]
    [InlineData(0.5f, EPostColor.ePinkPost)]
    [InlineData(0.33f, EPostColor.ePinkPost)]
    [InlineData(0.32f, EPostColor.eBluePost)]
    [InlineData(0f, EPostColor.eBluePost)]
    public void The_pose_picks_the_colour_the_rider_carries(float pose, EPostColor colour)
    {
        using RideCourse course = new RideCourse().Build();
        // The rider needs a current state before it can be asked for its colour, and the pose is
        // then written directly, without a drag.
        course.Host.Run(2);
        course.Player.AnimationVal = pose;
        var state = (CPlayerStateBase)course.Player.CurStateObject!;
        Assert.Equal(colour, state.CurPostColor());
    }

    [Fact]
    public void The_rider_reads_the_managers_own_colour_list_so_a_change_of_the_level_colours_reaches_it()
    {
        using RideCourse course = new RideCourse().Build();
        course.Host.Run(2);
        // Entry 1 is the middle band, which the starting pose of 0.5 falls in. The list is changed
        // in place and the colour is read with no frame in between, so a copy taken at the start
        // would still give pink.
        course.Manager.m_UIPostColor[1] = EPostColor.eGreenPost;
        Assert.Equal(EPostColor.eGreenPost, ((CPlayerStateBase)course.Player.CurStateObject!).CurPostColor());
    }

    [Fact]
    public void The_shirt_wears_the_carried_colour_and_changes_with_the_drag()
    {
        using RideCourse course = new RideCourse().Build();
        // In frame 5 the pose rises by 117 / 468 to 0.75, in the yellow band. Frame 6 goes from
        // +117 to -200, a drag of -317 pixels or about -0.68, which leaves about 0.07, in the blue
        // band.
        course.Host.Pointer.Press(3, Thumb).Move(5, Thumb + new Vector2(0f, 117f)).Move(6, Thumb - new Vector2(0f, 200f));
        var block = new FeverBoard.Platform.Rendering.MaterialPropertyBlock();
        FeverBoard.Platform.Rendering.Color Shown()
        {
            course.Shirt.GetPropertyBlock(block);
            return block.GetColor("_BaseColor");
        }

        course.RunThrough(4);
        Assert.Equal(RideCourse.PostColours[(int)EPostColor.ePinkPost], Shown());
        course.RunThrough(5);
        Assert.Equal(RideCourse.PostColours[(int)EPostColor.eYellowPost], Shown());
        course.RunThrough(6);
        Assert.Equal(RideCourse.PostColours[(int)EPostColor.eBluePost], Shown());
    }

    // A tint set up wrong (no renderer of its own, no rider above it) stops nothing: the drag, a palette switch
    // and the rider's own tint still run.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_misplaced_rider_tint_stops_nothing(bool underTheRider)
    {
        using RideCourse course = new RideCourse().Build();
        var errors = new List<string>();
        // The listener is attached before the misplaced tint is created, so errors from its
        // creation are collected as well as those from the drag and the palette switch.
        course.Engine.Log.Listen((level, line) =>
        {
            if (level == FeverBoard.Platform.Diagnostics.LogLevel.Error)
            {
                errors.Add(line);
            }
        });
        using (course.Engine.BeginConstruction())
        {
            SceneObject other = course.Engine.CreateObject("Other", underTheRider ? course.Model.Transform : null);
            other.AddComponent<CRiderColourTint>();
            if (!underTheRider)
            {
                other.AddComponent<FeverBoard.Platform.Rendering.MeshRenderer>();
            }
        }
        course.Start();
        // The frames are counted from the current one because Start has already run some. The drag
        // of -300 pixels is worth -0.64, more than the 0.5 the pose has left, so it ends at 0 and
        // the shirt has to be blue.
        course.Host.Pointer.Press(course.Frame + 1, RideCourse.Thumb).Move(course.Frame + 2, RideCourse.Thumb - new Vector2(0f, 300f));
        course.Host.Run(3);
        CColorBlindPlay.Apply(course.Engine);

        var block = new FeverBoard.Platform.Rendering.MaterialPropertyBlock();
        course.Shirt.GetPropertyBlock(block);
        Assert.Equal(RideCourse.PostColours[(int)EPostColor.eBluePost], block.GetColor("_BaseColor"));
        Assert.Empty(errors);
    }

    /// <summary>
    /// NaN needs a rule of its own, since comparisons with it are false and a plain clamp lets it
    /// through. Here it reads as 0.5, the pose the rider starts with.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NaN, 0.5f)]
    public void The_pose_is_kept_within_0_and_1(float written, float read)
    {
        using RideCourse course = new RideCourse().Build();
        course.Player.AnimationVal = written;
        Assert.Equal(read, course.Player.AnimationVal);
    }

    // Level effects light one group per 33 points; the full-fever bar shows only at 100.
    [Theory]
    [InlineData(new[] { 32 }, new[] { false, false, false }, false)]
    [InlineData(new[] { 33 }, new[] { true, false, false }, false)]
    [InlineData(new[] { 66, 55 }, new[] { true, false, false }, false)]
    [InlineData(new[] { 99 }, new[] { true, true, true }, false)]
    [InlineData(new[] { 100 }, new[] { true, true, true }, true)]
    [InlineData(new[] { 150 }, new[] { true, true, true }, true)]
    [InlineData(new[] { 66, -5 }, new[] { false, false, false }, false)]
    public void Fever_switches_the_level_effects_and_the_full_bar(int[] scores, bool[] lit, bool full)
    {
        using RideCourse course = new RideCourse().Build();
        course.Host.Run(2);
        foreach (int score in scores)
        {
            // The scores are written one after another with no frame between them, so the
            // switching has to happen in the setter. The number of lit groups is the score divided
            // by 33, rounded down and at most three: 55 after 66 goes back to one group, and 99
            // lights all three without the full bar.
            course.Player.FeverScoreVal = score;
        }

        Assert.Equal(Math.Clamp(scores[^1], 0, 100), course.Player.FeverScoreVal);
        Assert.Equal(lit, course.LevelFx.Select(fx => fx.ActiveSelf).ToArray());
        // The record's flags and the objects must agree, because a flag that already has the
        // wanted value leaves its object untouched.
        Assert.Equal(lit, course.Record.m_LevelFx.Select(fx => fx.show).ToArray());
        Assert.Equal(full, course.Ui.MaxFever.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_frame_shows_the_starting_fever_on_the_bar_at_once_and_level_groups_start_as_designed()
    {
        using RideCourse course = new RideCourse().Build();
        // A designer who marks a group as lit while its objects are off: the first update sees no change for
        // groups below the level and so leaves their objects alone.
        course.Record.m_LevelFx[2].show = true;
        course.Player.FeverScoreVal = 40;
        course.Host.Run(1);

        // A score of 40 is 0.40 of the bar and each segment spans 0.33, so the first is full and
        // the second holds the remaining 0.07, about 0.21 of its length. The score was set before
        // the first frame, and one frame is enough to show it without easing.
        Assert.Equal(1f, course.Ui.Segments[0].FillAmount, 3);
        Assert.Equal(0.07f / 0.33f, course.Ui.Segments[1].FillAmount, 3);
        Assert.Equal([true, false, false], course.LevelFx.Select(fx => fx.ActiveSelf).ToArray());
        Assert.False(course.Record.m_LevelFx[2].show);
    }

    [Fact]
    public void A_matched_gate_fills_the_bar_by_easing_not_at_once()
    {
        using RideCourse course = new RideCourse().Gate(EPostColor.ePinkPost, 20f).Build().Start();
        course.RunUntil(() => course.Player.FeverScoreVal > 0);
        var shown = new List<float> { course.Ui.Segments[0].FillAmount };
        for (int i = 0; i < 120; i++)
        {
            course.Host.Frame();
            shown.Add(course.Ui.Segments[0].FillAmount);
        }

        // The share of the first segment that one gate's fever fills. This holds while that fever
        // stays within the segment's 33 points, since a segment stops at 1.
        float full = g_AddFever / (float)g_MaxFever / 0.33f;
        Assert.InRange(shown[0], 0f, full / 2f);
        // A list equal to its own sorted copy never falls, so the bar only grows or stands still
        // on its way to the new value.
        Assert.Equal(shown.Order(), shown);
        Assert.Equal(full, shown[^1], 2);
    }

    // One easing step of 1/60 s at step 20 moves at most a third of a unit and never overshoots.
    [Theory]
    [InlineData(14.95f, 15f, 20f, 15f)]
    [InlineData(10f, 15f, 20f, 10.3333f)]
    [InlineData(15f, 0f, 10f, 14.8333f)]
    [InlineData(0.05f, 0f, 10f, 0f)]
    [InlineData(14.85f, 15f, 5f, 15f)]
    public void The_speed_eases_towards_its_target(float current, float target, float step, float after)
    {
        using RideCourse course = new RideCourse().Build();
        course.Host.Run(1);
        var state = (CPlayerStateBase)course.Player.CurStateObject!;
        course.Record.m_TotleSpeed = current;
        course.Record.m_TargetTotleSpeed = target;
        course.Record.m_AddSpeedSecond = step;
        // One call is one step of m_AddSpeedSecond / 60: from 10 at step 20 it adds 0.3333, and
        // from 15 down to 0 at step 10 it takes off 0.1667. In the last row the step is only 0.083
        // and would stop at 14.933, yet 15 is expected, so a small remainder is closed at once.
        state.UpdateSpeed();

        Assert.Equal(after, course.Record.m_TotleSpeed, 4);
        Assert.Equal(after, course.Follower.FollowSpeed, 4);
    }

    [Fact]
    public void Riding_reaches_cruising_speed_15_about_0_75_s_after_the_press()
    {
        using RideCourse course = new RideCourse().Build();
        course.Start();
        long rideFrame = course.Frame;
        // Passes only if the target speed is exactly 15 as soon as the ride has begun.
        Assert.Equal(0f, course.Record.m_TargetTotleSpeed == 15f ? 0f : 1f);
        course.RunUntil(() => course.Record.m_TotleSpeed == 15f);
        // From 0 to 15 at 20 units per second takes 0.75 s, or 45 frames. The window allows two
        // fewer, for a step already made in the starting frame and for the last remainder being
        // closed early.
        Assert.InRange(course.Frame - rideFrame, 43, 45);
        Assert.Equal(15f, course.Follower.FollowSpeed);
    }

    // The landing box: fever / 100 x boxes − 1 in single precision, truncated; −1 lands on the first box.
    [Theory]
    [InlineData(10, 100, 9)]
    [InlineData(10, 99, 8)]
    [InlineData(10, 55, 4)]
    [InlineData(10, 11, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(5, 100, 4)]
    [InlineData(5, 22, 0)]
    public void Game_over_turns_the_fever_into_a_box_and_asks_for_the_win(int boxes, int fever, int index)
    {
        using RideCourse course = new RideCourse().Build();
        SceneObject row = course.Engine.CreateObject("Boxes");
        var all = row.AddComponent<CAllScoringBox>();
        for (int i = 0; i < boxes; i++)
        {
            all.m_AllScoringBox.Add(course.Engine.CreateObject($"Box{i}").AddComponent<CScoringBox>());
        }
        course.Start();
        course.Player.FeverScoreVal = fever;
        // With 10 boxes, a fever of 55 gives 5.5 - 1 = 4.5 and so index 4, while 99 gives 8.9 and
        // so index 8. The call itself only asks for the win, and the state changes in the frame
        // after it.
        course.Player.GameOver();

        Assert.Equal(index, course.Record.m_EndIndex);
        Assert.Equal(EMovableState.eWin, course.Player.ChangState);
        course.Host.Frame();
        Assert.Equal(EMovableState.eWin, course.State);
    }

    [Fact]
    public void The_progress_bar_starts_with_the_ride_and_reads_the_riders_fraction_of_the_finish()
    {
        using RideCourse course = new RideCourse().Build();
        course.Ui.Progress.FillAmount = 0.3f;
        course.Host.Run(2);
        // Before the ride nothing writes the bar, so the value put there by hand survives two
        // frames.
        Assert.Equal(0.3f, course.Ui.Progress.FillAmount);

        course.Start();
        course.RunUntil(() => course.Follower.Percent >= 0.25);
        // The finish mark of this course lies at 0.5 of the path, so the bar shows the rider's
        // position divided by 0.5, and from the mark onwards it stays at 1.
        Assert.Equal((float)(course.Follower.Percent / 0.5), course.Ui.Progress.FillAmount);
        course.RunUntil(() => course.Follower.Percent >= 0.5);
        Assert.Equal(1f, course.Ui.Progress.FillAmount);
    }

    [Fact]
    public void A_rider_without_a_game_manager_carries_the_first_colour_rather_than_failing()
    {
        // A bare host with nothing but a rider, so there is no manager to supply the level's
        // colour list. The two frames check that the rider's updates also get by without one.
        using var host = new FeverBoard.Platform.Hosting.HeadlessHost(seed: 1);
        CPlayer player;
        using (host.Engine.BeginConstruction())
        {
            player = host.Engine.CreateObject("Player").AddComponent<CPlayer>();
        }
        host.Run(2);
        player.AnimationVal = 1f;
        Assert.Equal(EPostColor.eYellowPost, player.CarriedPostColor());
    }

    // A finish mark at the very start (or before it), or none, gives no fraction: the bar keeps what it showed.
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.1)]
    [InlineData(null)]
    public void A_finish_mark_at_the_start_or_none_leaves_the_progress_bar_alone(double? finish)
    {
        using RideCourse course = new RideCourse().Build();
        if (finish is { } at)
        {
            // The mark is moved before the ride starts. Dividing the rider's position by 0 or by a
            // negative mark would give infinity or a negative fraction, so the bar has to be left
            // out in those cases just as with no mark at all.
            course.EndFollower.StartPosition = at;
        }
        else
        {
            course.Manager.m_EndLastSplineFollower = null;
        }
        course.Ui.Progress.FillAmount = 0.3f;
        course.Start();
        course.RunUntil(() => course.Follower.Percent >= 0.1);
        Assert.Equal(0.3f, course.Ui.Progress.FillAmount);
    }

    // Floor contacts restart the air hit's clock: riding starts 0.5 s after the last one.
    [Fact]
    public void The_air_hit_rides_on_half_a_second_after_its_last_floor_contact()
    {
        using RideCourse course = new RideCourse().Build();
        course.Start();
        course.Hover();
        // The slowed time stands for a hit out of a hover. Entering the air hit must bring it back
        // to 1, otherwise the half second measured below would last ten times as long.
        course.Engine.Time.TimeScale = 0.1f;
        course.Player.SetStateIndex(EMovableState.eHit, 1);
        course.Player.ChangState = EMovableState.eHit;
        course.Host.Frame();
        Assert.IsType<CHitJumpStatePlayer>(course.Player.CurStateObject);
        Assert.Equal(1f, course.Engine.Time.TimeScale);
        Assert.False(course.Follower.ApplyPositionY);
        var air = (CHitJumpStatePlayer)course.Player.CurStateObject!;
        var contact = new Contact(course.Floor, Vector3.Zero, Vector3.UnitY);
        var wall = new Contact(course.Record.m_AllChildCollider[0], Vector3.Zero, Vector3.UnitY);

        // Thirty frames with no floor contact do not end the hit, so the clock only begins with a
        // contact.
        course.Host.Run(30);
        Assert.Equal(EMovableState.eHit, course.State);
        air.ContactEnter(contact);
        long first = course.Frame;
        course.Host.Run(18);
        air.ContactEnter(contact);
        long second = course.Frame;
        Assert.Equal(18, second - first);
        course.Host.Run(10);
        // Another layer's contact does not restart the clock.
        air.ContactEnter(wall);
        course.RunUntil(() => course.State == EMovableState.eMove, 60);

        // The count tells the cases apart: a clock running from the first contact would end 12
        // frames after the second, and one restarted by the wall contact would end after 40.
        Assert.Equal(30, course.Frame - second);
        Assert.Equal(0, course.Record.m_BuffDoorInstanceID);
    }

    // The floor contact the air hit waits for may be one that began before it: a rider knocked in the air hit while
    // on the floor (a glide ending at height 0 into a wrong gate) got its one contact event earlier, and waiting for a
    // new one would leave it standing at speed 0 for good. Out of reach of the floor it falls and waits.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_air_hit_ends_half_a_second_after_a_floor_contact_that_goes_on_and_never_without_one(bool onTheFloor)
    {
        using RideCourse course = new RideCourse().Build();
        course.Start();
        course.Host.Run(60);
        if (!onTheFloor)
        {
            course.Hover();
            course.Host.Run(3);
        }
        // Confirms the starting point: after the first 60 frames the rider rests on the floor, and
        // after the hover and three more frames the physics no longer reports that contact.
        Assert.Equal(onTheFloor, course.Engine.Physics.IsTouching(course.Body, 1 << (int)ELayerIndex.eFloor));
        course.Player.SetStateIndex(EMovableState.eHit, 1);
        course.Player.ChangState = EMovableState.eHit;
        course.Host.Frame();
        Assert.IsType<CHitJumpStatePlayer>(course.Player.CurStateObject);
        long hit = course.Frame;

        if (!onTheFloor)
        {
            // Five seconds are ten times the wait after a contact, and the speed of 0 shows that
            // the knock-back has run out while the state still holds.
            course.Host.Run(300);
            Assert.Equal(EMovableState.eHit, course.State);
            Assert.Equal(0f, course.Record.m_TotleSpeed);
            return;
        }
        course.RunUntil(() => course.State != EMovableState.eHit, 300);
        Assert.InRange(course.Frame - hit, 30, 32);
        // Leaving the hit is not enough, the rider must also pick up speed again.
        course.RunUntil(() => course.Record.m_TotleSpeed > 5f, 120);
    }

    [Fact]
    public void The_ground_hit_hops_with_a_force_between_150_and_200_and_turns_the_model_aside_then_back()
    {
        using RideCourse course = new RideCourse().Build();
        course.Start();
        course.RunUntil(() => course.Record.m_TotleSpeed == 15f);
        course.Player.ChangState = EMovableState.eHit;
        course.Host.Frame();
        // These frames leave room for about three physics steps of gravity at roughly 0.2 each,
        // which is the 0.6 taken off the lower bound.
        course.Host.Run(3);
        // Mass 1: a force F for one fixed step of 0.02 s gives 0.02 F of upward speed, less what gravity took since.
        Assert.InRange(course.Body.Velocity.Y, (150f * 0.02f) - 0.6f, 200f * 0.02f);
        course.Host.Run(30);
        float turn = course.Model.Transform.LocalEulerAngles.Y;
        // The angle is read as 0 to 360, so a turn to the other side comes back as a large value:
        // 300 means 60 degrees aside.
        float aside = turn > 180f ? 360f - turn : turn;
        Assert.InRange(aside, 0f, 120.01f);
        course.RunUntil(() => course.State == EMovableState.eMove);
        course.Host.Run(61);
        // A rotation and its negated quaternion are the same turn, so the size of the dot product
        // is compared, not its sign. Above 0.9999 the model is within about 1.6 degrees of its
        // resting turn.
        Assert.Equal(0f, Quaternion.Dot(course.Model.Transform.LocalRotation, Quaternion.Identity) is var d && MathF.Abs(d) > 0.9999f ? 0f : 1f);
    }

    // With the easing held still, the speed the knock-back leaves at is the one given: 1 itself rides on.
    [Theory]
    [InlineData(1f, EMovableState.eMove)]
    [InlineData(1.01f, EMovableState.eHit)]
    public void The_ground_hit_rides_on_once_the_speed_is_down_to_1(float speed, EMovableState after)
    {
        using RideCourse course = new RideCourse().Build();
        course.Start();
        course.RunUntil(() => course.Record.m_TotleSpeed == 15f);
        course.Player.ChangState = EMovableState.eHit;
        course.Host.Frame();
        Assert.IsType<CHitStatePlayer>(course.Player.CurStateObject);
        Assert.Equal(EMovableState.eMax, course.Player.ChangState);
        // Both values are written once the hit has been entered, so nothing done on entry can
        // replace them. With a step of 0 the speed stays as given, and two frames are enough for
        // the state to ask for riding and for the change to be made.
        course.Record.m_AddSpeedSecond = 0f;
        course.Record.m_TotleSpeed = speed;

        course.Host.Run(2);

        Assert.Equal(after, course.State);
    }

    [Fact]
    public void The_rider_waits_still_until_the_first_press_and_the_press_starts_both_game_and_ride()
    {
        using RideCourse course = new RideCourse().Build();
        course.Host.Pointer.Tap(3, Thumb);
        course.RunThrough(2);
        Assert.Equal(EMovableState.eWait, course.State);
        Assert.Equal(0f, course.Follower.FollowSpeed);
        Assert.Equal(0f, course.Record.m_TotleSpeed);
        course.RunThrough(3);
        // The press starts the game in its own frame, but the rider still waits there and begins
        // to ride one frame later.
        Assert.Equal(CGameManager.EState.ePlay, course.Manager.CurState);
        Assert.Equal(EMovableState.eWait, course.State);
        course.RunThrough(4);
        Assert.Equal(EMovableState.eMove, course.State);
        Assert.True(course.Record.m_UpdateUI);
    }
}
