/*
 * Checks how the game manager starts, counts and leaves its states, by running it frame by frame
 * in a headless engine. The tests build a scene, schedule pointer input by frame number, run to a
 * chosen frame and then read the manager's state, timers, gate list and UI. Much depends on the
 * start-up order: the camera is found first, and the press subscription and the sorting of the
 * gates follow a frame later. Input must therefore be scheduled, and states forced, at frames
 * chosen around that order.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.Manager;

/// <summary>
/// RunThrough takes the number of the last frame to run, counted from the scene's start, so
/// successive calls continue from one another. Host.Run takes a number of further frames and,
/// optionally, their length in seconds.
/// </summary>
public sealed class GameManagerTests
{
    private static readonly Vector2 Centre = new(540f, 1170f);

    // With the camera there from the start it is found in frame 1 and the press stream is subscribed in frame 2;
    // with a camera made after frame 3 it is found in frame 4 and subscribed in frame 5.
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, false)]
    [InlineData(0, 3, true)]
    [InlineData(0, 9, true)]
    [InlineData(4, 2, false)]
    [InlineData(4, 4, false)]
    [InlineData(4, 5, false)]
    [InlineData(4, 6, true)]
    public void Only_a_press_after_the_subscription_frame_starts_play(int cameraFrame, int tapFrame, bool plays)
    {
        using var scene = new ManagerScene(withCamera: cameraFrame == 0);
        scene.Host.Pointer.Tap(tapFrame, Centre);
        // For camera frame 4 this runs frames 1 to 3 and then adds the camera, so frame 4 is the
        // first that can find it. A tap at 5 still falls in the subscribing frame and is lost; a
        // tap at 6 starts play.
        if (cameraFrame > 0)
        {
            scene.RunThrough(cameraFrame - 1);
            scene.AddCamera();
        }
        scene.RunThrough(20);

        Assert.Equal(plays ? EState.ePlay : EState.eReady, scene.Manager.CurState);
        Assert.Equal(plays, scene.Ui.HudContent.ActiveSelf);
        Assert.Equal(!plays, scene.Ui.ReadyPanel.SceneObject.ActiveSelf);
        Assert.Equal(!plays, scene.Ui.Hand.SceneObject.ActiveSelf);
        Assert.Equal(!plays, scene.Ui.ReadyContent.ActiveSelf);
        Assert.Equal(!plays, scene.Ui.Ready.GetShow());
    }

    [Fact]
    public void Without_a_camera_play_never_starts_and_the_timers_never_run()
    {
        using var scene = new ManagerScene(withCamera: false);
        // An object with the tag but no camera counts as no camera.
        scene.Engine.CreateObject("Tagged only").Tag = "MainCamera";
        // One tap early and one long after any normal start-up, so a subscription that was merely
        // late would still be caught by the second.
        scene.Host.Pointer.Tap(5, Centre).Tap(30, Centre);
        scene.RunThrough(60);

        Assert.Equal(EState.eReady, scene.Manager.CurState);
        Assert.False(scene.Manager.m_bInitOK);
        Assert.Null(scene.Manager.MainCamera);
        // Sixty frames have passed, so zero here means the state timers wait for initialisation
        // and do not simply run from the first frame.
        Assert.Equal(0, scene.Manager.m_StateCount);
        Assert.Equal(0f, scene.Manager.m_StateTime);
    }

    [Fact]
    public void A_press_held_from_before_the_subscription_does_not_start_play_but_the_next_press_does()
    {
        using var scene = new ManagerScene();
        // The pointer is already down when the stream is subscribed in frame 2 and stays down
        // until 10. Only a new press counts, so play has to wait for frame 12.
        scene.Host.Pointer.Press(1, Centre).Release(10, Centre).Press(12, Centre);

        scene.RunThrough(11);
        Assert.Equal(EState.eReady, scene.Manager.CurState);

        scene.RunThrough(12);
        Assert.Equal(EState.ePlay, scene.Manager.CurState);
    }

    // The start belongs to the ready state only: a first press in any other state (a hold, the result) must not
    // switch the game back to play, close the ready card or show the HUD.
    [Theory]
    [InlineData(EState.ePlayHold)]
    [InlineData(EState.eWinUI)]
    public void The_first_press_outside_the_ready_state_changes_nothing(EState state)
    {
        using var scene = new ManagerScene();
        scene.Host.Pointer.Tap(4, Centre);
        scene.RunThrough(2);
        // Frame 2 has made the subscription, so the tap at 4 does reach it. Setting the state
        // earlier would not prove that the handler itself checks for the ready state.
        scene.Manager.SetState(state);

        scene.RunThrough(10);

        Assert.Equal(state, scene.Manager.CurState);
        Assert.False(scene.Ui.HudContent.ActiveSelf);
        Assert.True(scene.Ui.Ready.GetShow());
    }

    [Fact]
    public void The_press_stream_ends_after_its_first_value()
    {
        using var scene = new ManagerScene();
        scene.Host.Pointer.Tap(3, Centre).Tap(8, Centre);
        scene.RunThrough(5);
        Assert.Equal(EState.ePlay, scene.Manager.CurState);
        // Read before the state is forced back: the waiting subscription is one item in the frame
        // provider, so zero shows it was released by the press itself.
        int itemsAfterFirstPress = scene.Engine.FrameProvider.Count;

        // Back in eReady, a live subscription would switch to ePlay again at the second press.
        scene.Manager.SetState(EState.eReady);
        scene.RunThrough(12);

        Assert.Equal(EState.eReady, scene.Manager.CurState);
        Assert.Equal(0, itemsAfterFirstPress);
    }

    [Fact]
    public void The_press_subscription_ends_with_the_manager_object()
    {
        using var scene = new ManagerScene();
        scene.RunThrough(3);
        Assert.Equal(1, scene.Engine.FrameProvider.Count);

        scene.Engine.Destroy(scene.Root);
        // No press is scheduled, so the count can only fall from one to zero because the manager's
        // object was destroyed.
        scene.RunThrough(6);

        Assert.Equal(0, scene.Engine.FrameProvider.Count);
    }

    [Fact]
    public void Gates_are_sorted_by_depth_and_linked_to_their_successors_once_at_start()
    {
        using var scene = new ManagerScene();
        CDoorPost far = scene.AddGate(30f);
        CDoorPost near = scene.AddGate(10f);
        CDoorPost middle = scene.AddGate(20f);
        // At depth -50 this gate would sort first if it were registered. It serves as a preset
        // successor for the far gate, showing that linking leaves the last gate's own link alone.
        CDoorPost earlier = scene.AddGate(-50f, "Not registered", belowManager: false);
        far.NextDoorPost = earlier;

        scene.RunThrough(1);
        Assert.Equal([far, near, middle], scene.Manager.AllDoorPost);

        scene.RunThrough(2);
        Assert.Equal([near, middle, far], scene.Manager.AllDoorPost);
        Assert.Same(middle, near.NextDoorPost);
        Assert.Same(far, middle.NextDoorPost);
        Assert.Same(earlier, far.NextDoorPost);

        // A gate enabled after the start goes to the end, unsorted and unlinked.
        CDoorPost late = scene.AddGate(0f, "Late");
        scene.RunThrough(10);
        Assert.Equal([near, middle, far, late], scene.Manager.AllDoorPost);
        Assert.Same(earlier, far.NextDoorPost);
        Assert.Null(late.NextDoorPost);
    }

    [Fact]
    public void A_gate_enabled_again_is_registered_once_and_never_becomes_its_own_successor()
    {
        using var scene = new ManagerScene();
        CDoorPost other = scene.AddGate(6f);
        CDoorPost farthest = scene.AddGate(9f);
        // Switching the gate off and on enables it a second time. Were it listed twice, the two
        // entries would be neighbours after sorting and the gate would be linked to itself.
        farthest.SceneObject.SetActive(false);
        farthest.SceneObject.SetActive(true);
        Assert.Equal([other, farthest], scene.Manager.AllDoorPost);

        scene.RunThrough(3);
        Assert.Same(farthest, other.NextDoorPost);
        Assert.Null(farthest.NextDoorPost);

        // Removing a gate that was not registered must leave the list as it is.
        scene.Manager.RemoveDoorPost(scene.AddGate(7f, "Stranger", belowManager: false));
        Assert.Equal([other, farthest], scene.Manager.AllDoorPost);
        scene.Manager.RemoveDoorPost(farthest);
        Assert.Equal([other], scene.Manager.AllDoorPost);
    }

    [Fact]
    public void State_timers_count_scaled_and_unscaled_time_and_frames_and_restart_only_on_a_change()
    {
        using var scene = new ManagerScene();
        scene.Engine.Time.TimeScale = 0.5f;
        // Ten frames of 0.1 s give 1.0 s unscaled and, at half speed, 0.5 s scaled.
        scene.Host.Run(10, 0.1f);
        CGameManager m = scene.Manager;
        Assert.Equal(10, m.m_StateCount);
        Assert.Equal(0.5f, m.m_StateTime, 4);
        Assert.Equal(1.0f, m.m_StateUnscaledTime, 4);

        // Setting the current state again is no change, so the timers keep their values.
        m.SetState(EState.eReady);
        Assert.Equal(10, m.m_StateCount);
        Assert.Equal(0.5f, m.m_StateTime, 4);

        m.SetState(EState.eGameOver);
        Assert.Equal((0, 0f, 0f), (m.m_StateCount, m.m_StateTime, m.m_StateUnscaledTime));
        scene.Host.Run(4, 0.1f);
        Assert.Equal(EState.eGameOver, m.CurState);
        Assert.Equal(4, m.m_StateCount);
        Assert.Equal(0.2f, m.m_StateTime, 4);
        Assert.Equal(0.4f, m.m_StateUnscaledTime, 4);
    }

    [Fact]
    public void Entering_eWinUI_starts_the_success_presentation_four_seconds_later()
    {
        using var scene = new ManagerScene();
        scene.Host.Run(3, 0.25f);
        Assert.Same(scene.Ui.Result, scene.Manager.MyResultUI);

        scene.Manager.SetState(EState.eWinUI);
        // Fifteen frames of 0.25 s make 3.75 s, just short of the delay; the single frame after
        // them reaches 4.0 s. A quarter is exact in binary, so no rounding blurs the boundary.
        scene.Host.Run(15, 0.25f);
        Assert.False(scene.Ui.ResultAnimator.Enabled);

        scene.Host.Frame(0.25f);
        Assert.True(scene.Ui.ResultAnimator.Enabled);
        Assert.True(scene.Ui.ResultAnimator.GetBool("success"));
    }

    [Fact]
    public void Without_result_screen_ready_window_or_hud_the_manager_skips_them()
    {
        using var host = new HeadlessHost(seed: 3);
        CGameManager manager;
        using (host.Engine.BeginConstruction())
        {
            manager = host.Engine.CreateObject("Bare game").AddComponent<CGameManager>();
            SceneObject camera = host.Engine.CreateObject("Main Camera");
            // The tag is needed as well as the component, since the manager looks for its camera
            // by it.
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
        }
        host.Pointer.Tap(3, Centre);
        host.Run(5);

        Assert.Null(manager.MyResultUI);
        Assert.Equal(EState.ePlay, manager.CurState);
        manager.SetState(EState.ePlayHold);
        manager.SetState(EState.eWinUI);
        // Thirty seconds carry the manager well past the four-second delay, where it would use the
        // result screen it does not have.
        host.Run(300, 0.1f);
        Assert.Equal(EState.eWinUI, manager.CurState);
    }

    [Fact]
    public void Creation_sets_sixty_frames_a_second_and_three_yellow_post_colours()
    {
        // No frame is run, so both values must already be set when the manager is created.
        using var scene = new ManagerScene();
        Assert.Equal(60, scene.Engine.Time.TargetFrameRate);
        Assert.Equal([CGGameSceneData.EPostColor.eYellowPost, CGGameSceneData.EPostColor.eYellowPost, CGGameSceneData.EPostColor.eYellowPost], scene.Manager.UIPostColor);
    }
}
