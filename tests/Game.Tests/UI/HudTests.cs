/*
 * Pins down the HUD window's arithmetic and switches: the fever bar, the marker, the map progress,
 * the Go button, the ready panel and the stage texts. The constructor sets the static save record,
 * builds a manager and the HudParts without scene data or a save manager, and runs one frame. The
 * tests then call the HUD and read the images. SetFeverBar either draws at once or only sets a
 * target, which m_CurFever approaches frame by frame, so the easing tests alternate between
 * running a frame and reading the value.
 */
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using EButtonState = FeverBoard.Game.UI.CGameSceneWindow.EButtonState;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// CSaveManager.m_status is static and written by the constructor. xUnit runs the tests of one
/// collection one after another, so no other class in it can change the record during a test.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Width of one fever segment. Three of them end at 0.99, so the bar already looks full for the
    /// last hundredth of the value.
    /// </summary>
    private const float Segment = 0.33f;

    private readonly HeadlessHost _host = new(seed: 5);
    private readonly HudParts _ui;
    private readonly CGameManager _manager;

    public HudTests()
    {
        // Has to be set before the windows are built, as the stage texts are made from it. Index 3
        // gives the STAGE4 expected further down.
        CSaveManager.m_status = new Status { m_LevelIndex = 3 };
        using (_host.Engine.BeginConstruction())
        {
            SceneObject root = _host.Engine.CreateObject("Game");
            _manager = root.AddComponent<CGameManager>();
            _ui = new HudParts(_host.Engine, root.Transform);
        }
        _host.Frame();
    }

    private CGameSceneWindow Hud => _ui.Hud;

    [Fact]
    public void An_instant_half_fills_one_segment_and_about_half_the_next_and_empties_the_third()
    {
        // A leftover fill in the third segment, which the update must clear even though the value
        // 0.5 does not reach that far.
        _ui.Segments[2].FillAmount = 0.7f;

        Hud.SetFeverBar(0.5f, InstantUpdate: true);

        Assert.Equal(1f, _ui.Fills[0]);
        // The first segment takes 0.33 of the value and leaves 0.17 for the second, which is 0.17
        // / 0.33, or about 0.515 of its width.
        Assert.Equal((0.5f - Segment) / Segment, _ui.Fills[1], 4);
        Assert.Equal(0f, _ui.Fills[2]);
        Assert.Equal(0.5f, Hud.m_CurFever);
    }

    // A jump down from a full bar must show the new value, not the old segments above it.
    [Theory]
    [InlineData(0.2f, new[] { 0.2f / Segment, 0f, 0f })]
    [InlineData(0.5f, new[] { 1f, (0.5f - Segment) / Segment, 0f })]
    [InlineData(0f, new[] { 0f, 0f, 0f })]
    public void An_instant_jump_down_from_full_shows_only_the_new_value(float value, float[] fills)
    {
        Hud.SetFeverBar(1f, InstantUpdate: true);

        Hud.SetFeverBar(value, InstantUpdate: true);

        Assert.Equal(fills, _ui.Fills, new FillComparer());
    }

    [Fact]
    public void Easing_to_full_covers_five_times_the_frame_time_of_the_distance_and_ends_with_three_full_segments()
    {
        // Without the instant flag only the target changes, so the segments stay empty until a
        // frame runs.
        Hud.SetFeverBar(1f, InstantUpdate: false);
        Assert.Equal(new float[] { 0f, 0f, 0f }, _ui.Fills);

        // The step is 5 × 0.05 s = 0.25 of the distance. From 0 to 1 that gives 0.25, which fills
        // about 0.758 of the first segment.
        _host.Frame(0.05f);
        Assert.Equal(0.25f, Hud.m_CurFever, 5);
        Assert.Equal(0.25f / Segment, _ui.Fills[0], 4);

        var shown = new List<float>();
        // Each frame leaves three quarters of the remaining distance, so after about 25 frames it
        // is below a thousandth and the value snaps to 1. The limit of 200 only stops the loop if
        // that never happens.
        for (int i = 0; i < 200 && Hud.m_CurFever < 1f; i++)
        {
            _host.Frame(0.05f);
            shown.Add(Hud.m_CurFever);
            if (Hud.m_CurFever >= 0.99f)
            {
                Assert.Equal(new float[] { 1f, 1f, 1f }, _ui.Fills);
            }
        }
        Assert.True(shown.Count > 5, "the bar should take several frames");
        // A list equal to its sorted self never falls, so the bar may not overshoot and come back.
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.Equal(1f, Hud.m_CurFever);
        Assert.Equal(new float[] { 1f, 1f, 1f }, _ui.Fills);
    }

    [Fact]
    public void A_frame_of_a_fifth_of_a_second_or_more_covers_the_whole_distance()
    {
        Hud.SetFeverBar(0.8f, InstantUpdate: false);
        // Five times 0.25 is 1.25, more than the whole distance. Without a limit of one the value
        // would run past 0.8 to 1.0.
        _host.Frame(0.25f);

        Assert.Equal(0.8f, Hud.m_CurFever);
    }

    [Fact]
    public void Falling_from_high_to_low_leaves_each_segment_the_small_fill_it_had_just_before_the_value_left_it()
    {
        Hud.SetFeverBar(0.9f, InstantUpdate: true);
        Assert.Equal(new[] { 1f, 1f, (0.9f - (2 * Segment)) / Segment }, _ui.Fills, new FillComparer());

        Hud.SetFeverBar(0.2f, InstantUpdate: false);
        // The third segment starts from the 0.9 already shown. The second starts as NaN, so the
        // comparison below fails if the value never stopped there.
        float lastInThird = 0.9f, lastInSecond = float.NaN;
        for (int i = 0; i < 300 && Hud.m_CurFever > 0.2f; i++)
        {
            // With 60 frames to the second, a frame covers about a twelfth of the distance: 0.9,
            // 0.842, 0.788, 0.739, 0.694, 0.653. The last value in the third segment is then
            // 0.694, which leaves it about a tenth full.
            _host.Frame();
            float c = Hud.m_CurFever;
            if (c >= 2 * Segment)
            {
                lastInThird = c;
            }
            else if (c >= Segment)
            {
                lastInSecond = c;
            }
        }

        float[] fills = _ui.Fills;
        // The last step snaps to the target without a redraw, so the first segment shows the value within 0.001.
        Assert.InRange(fills[0], 0.2f / Segment, 0.2011f / Segment);
        // The remainder removes the full segments below the value, leaving the part that belongs
        // to the segment it was in.
        Assert.Equal((lastInSecond % Segment) / Segment, fills[1], 4);
        Assert.Equal((lastInThird % Segment) / Segment, fills[2], 4);
        Assert.InRange(fills[1], 1e-4f, 0.2f);
        Assert.InRange(fills[2], 1e-4f, 0.2f);
    }

    [Theory]
    [InlineData(1.5f, new[] { 1f, 1f, 1f })]
    [InlineData(-0.5f, new[] { 0f, 0f, 0f })]
    public void Fever_values_outside_zero_to_one_are_clamped(float value, float[] fills)
    {
        Hud.SetFeverBar(value, InstantUpdate: true);

        Assert.Equal(fills, _ui.Fills);
        // The target itself is clamped, not just the drawing, so easing cannot head for a value
        // out of range.
        Assert.Equal(Math.Clamp(value, 0f, 1f), Hud.m_TargetFever);
    }

    [Fact]
    public void Within_a_thousandth_the_bar_takes_the_target_without_redrawing()
    {
        Hud.SetFeverBar(0.5f, InstantUpdate: true);
        float[] before = _ui.Fills;
        // Written straight to the field to get a gap of 0.0005, under the 0.001 at which easing
        // ends.
        Hud.m_TargetFever = 0.5005f;
        _host.Frame();

        Assert.Equal(0.5005f, Hud.m_CurFever);
        Assert.Equal(before, _ui.Fills);
    }

    [Theory]
    [InlineData(0f, -135f)]
    [InlineData(0.25f, -67.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 135f)]
    [InlineData(2f, 135f)]
    [InlineData(-3f, -135f)]
    public void The_marker_runs_from_minus_135_to_plus_135_and_keeps_its_X(float value, float y)
    {
        // The value is clamped to 0 to 1 and spread over 270 units around zero: 0.25 gives (0.25 -
        // 0.5) × 270 = -67.5.
        Hud.SetVal(value);

        Assert.Equal(new Vector2(-40f, y), _ui.Marker.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void The_marker_shows_the_initial_value_while_the_scene_is_edited()
    {
        Hud.m_InitAnimationVal = 1f;
        ((Component)Hud).OnEditorChange();

        Assert.Equal(135f, _ui.Marker.RectTransform!.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.2f, 1f)]
    [InlineData(-0.1f, 0f)]
    public void Progress_is_the_clamped_fill(float value, float fill)
    {
        Hud.SetMapProgress(value);

        Assert.Equal(fill, _ui.Progress.FillAmount);
    }

    [Fact]
    public void Go_button_looks_follow_the_requested_state_and_a_press_hides_it()
    {
        _ui.GoButton.SceneObject.SetActive(false);
        // The normal state does not show a hidden button.
        Hud.SetGoButton(EButtonState.eNormal);
        Assert.False(_ui.GoButton.SceneObject.ActiveSelf);
        Assert.True(_ui.GoButton.Interactable);

        Hud.SetGoButton(EButtonState.eDisable);
        Assert.True(_ui.GoButton.SceneObject.ActiveSelf);
        Assert.False(_ui.GoButton.Interactable);

        // Nor does it make a disabled one usable again: the button keeps the look that eDisable
        // gave it.
        Hud.SetGoButton(EButtonState.eNormal);
        Assert.True(_ui.GoButton.SceneObject.ActiveSelf);
        Assert.False(_ui.GoButton.Interactable);

        // Set by hand, because the normal state has just left it false.
        _ui.GoButton.Interactable = true;
        _ui.GoButton.InvokeClick();
        Assert.False(_ui.GoButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_manager_disables_the_go_button_on_hold()
    {
        _manager.SetState(CGameManager.EState.ePlayHold);

        Assert.False(_ui.GoButton.Interactable);
    }

    [Fact]
    public void Showing_and_the_ready_panel_act_on_their_own_objects()
    {
        Assert.False(Hud.GetShow());
        Hud.ShowObj(true);
        // GetShow still answers true with the window's own object inactive, so it reads the
        // content's own flag.
        Hud.SceneObject.SetActive(false);
        Assert.True(Hud.GetShow());
        Hud.SceneObject.SetActive(true);

        Hud.ShowReadyUI(false);
        Assert.False(_ui.ReadyPanel.SceneObject.ActiveSelf);
        // ActiveSelf is an object's own flag, which an inactive parent does not change, so this
        // shows that the hand is switched along with its panel.
        Assert.False(_ui.Hand.SceneObject.ActiveSelf);
        Hud.ShowReadyUI(true);
        Assert.True(_ui.ReadyPanel.SceneObject.ActiveSelf);
        Assert.True(_ui.Hand.SceneObject.ActiveSelf);
    }

    // A run started in a game scene has no save manager; its stage texts still name the level, alike on both screens.
    [Fact]
    public void Without_a_save_manager_or_level_list_the_stage_texts_show_the_level_index_plus_one()
    {
        Assert.Equal("STAGE4", _ui.StageText.Text);
        Assert.Equal("4\nSTAGE", _ui.ReadyText.Text);
    }

    [Fact]
    public void Without_scene_data_the_boards_keep_their_colours_and_the_hand_stands_still()
    {
        // Half a second at 60 frames to the second, long enough for a running hand tween to be
        // noticed.
        _host.Run(30);

        Assert.All(_ui.Boards, b => Assert.Equal(Color.White, b.Color));
        Assert.Equal(60f, _ui.Hand.AnchoredPosition.Y);
    }

    public void Dispose() => _host.Dispose();

    private sealed class FillComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Constant, because values within the tolerance of each other count as equal and must
        /// share a hash.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
