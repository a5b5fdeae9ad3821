/*
 * Measures the HUD's tweens on a small scene built in code, with frames of a chosen length in
 * place of real time. The constructor creates scene data, a manager and the HudParts inside one
 * construction scope, so the references are set when the windows start. Each test then calls a
 * Show method on the HUD or does nothing, steps the host and reads positions, colours or alpha, or
 * asks the engine's tween list what is still running.
 */
using FeverBoard.Game.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Tests.UI;

/// <summary>The HUD's tweened parts: the hand's yoyo, the maximum-fever colour chain and the gameplay fade.</summary>
public sealed class HudMotionTests : IDisposable
{
    // Quarter-second frames keep the tween times exact.
    private const float Step = 0.25f;

    private readonly HeadlessHost _host = new(seed: 9);
    private readonly HudParts _ui;

    public HudMotionTests()
    {
        using (_host.Engine.BeginConstruction())
        {
            // The hand moves only when the scene has scene data; HudTests leaves it out and sees
            // the hand stand still. The colours are all white because no test here reads them.
            CGGameSceneData data = _host.Engine.CreateObject("SceneData").AddComponent<CGGameSceneData>();
            data.m_AllPostColor = [Color.White, Color.White, Color.White, Color.White, Color.White];
            SceneObject root = _host.Engine.CreateObject("Game");
            root.AddComponent<CGameManager>();
            _ui = new HudParts(_host.Engine, root.Transform);
        }
    }

    private float HandY => _ui.Hand.AnchoredPosition.Y;

    [Fact]
    public void The_hand_runs_linearly_to_minus_180_in_a_second_and_back_again_forever()
    {
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // The hand covers 240 units a second, so a frame of 0.25 s moves it 60. The first
            // sample is thus 60 - 60 = 0, the fourth is -180 and the eighth is back at 60.
            _host.Frame(Step);
            seen.Add(HandY);
        }

        // From its designer position 60 to -180 and back, 60 units per quarter second.
        float[] expected = [0f, -60f, -120f, -180f, -120f, -60f, 0f, 60f, 0f, -60f, -120f, -180f];
        Assert.Equal(expected, seen, new Near(0.01f));
    }

    [Fact]
    public void Hiding_the_ready_panel_stops_the_hand_where_it_is_and_showing_it_does_not_restart_it()
    {
        // Two frames take the hand from 60 through 0 to -60, the value it must then keep.
        _host.Run(2, Step);
        _ui.Hud.ShowReadyUI(false);
        float stopped = HandY;
        _ui.Hud.ShowReadyUI(true);
        // A restarted tween would have moved the hand during these four frames, which make up a
        // whole second.
        _host.Run(4, Step);

        Assert.Equal(-60f, stopped, 2);
        Assert.Equal(stopped, HandY);
        Assert.False(_host.Engine.Tweens.IsTweening(_ui.Hand));
    }

    [Fact]
    public void The_full_fever_bar_takes_a_new_colour_every_tenth_of_a_second_while_shown()
    {
        _ui.Hud.ShowMaxFeverBar(true);
        Assert.True(_ui.MaxFever.SceneObject.ActiveSelf);

        var colours = new HashSet<Color>();
        for (int i = 0; i < 10; i++)
        {
            _host.Frame(0.1f);
            colours.Add(_ui.MaxFever.Color);
        }

        // One repeat among the ten samples is allowed, so a frame that falls on the seam between
        // two tweens does not fail the test.
        Assert.True(colours.Count >= 9, $"expected a new colour each 0.1 s, saw {colours.Count}");
        Assert.All(colours, c => Assert.Equal(1f, c.A));
        Assert.True(_host.Engine.Tweens.IsTweening(_ui.MaxFever));
    }

    [Fact]
    public void Hiding_the_full_fever_bar_lets_at_most_one_more_colour_tween_run()
    {
        _ui.Hud.ShowMaxFeverBar(true);
        _host.Run(3, 0.1f);

        _ui.Hud.ShowMaxFeverBar(false);
        Assert.False(_ui.MaxFever.SceneObject.ActiveSelf);
        _host.Frame(0.1f);
        // Hiding does not kill the tween at once: one is still active after this frame, but none
        // may be left after the next two.
        Assert.True(_host.Engine.Tweens.IsTweening(_ui.MaxFever));
        _host.Frame(0.1f);
        _host.Frame(0.1f);

        Assert.False(_host.Engine.Tweens.IsTweening(_ui.MaxFever));
    }

    [Fact]
    public void The_gameplay_panel_fades_out_over_half_a_second_and_stays_active()
    {
        _ui.Hud.ShowGamePlayUI(false);
        // Half of the fade has passed here, so the alpha must lie strictly between its ends.
        _host.Frame(Step);
        float half = _ui.GamePlayGroup.Alpha;
        _host.Frame(Step);

        Assert.InRange(half, 0.01f, 0.99f);
        Assert.Equal(0f, _ui.GamePlayGroup.Alpha);
        Assert.True(_ui.GamePlay.SceneObject.ActiveSelf);

        _ui.Hud.ShowGamePlayUI(true);
        _host.Run(2, Step);
        Assert.Equal(1f, _ui.GamePlayGroup.Alpha);
    }

    [Fact]
    public void A_scene_load_ends_the_windows_tweens()
    {
        _ui.Hud.ShowMaxFeverBar(true);
        _host.Frame(Step);

        // Destroying the HUD object alone must end its tweens. ActiveCount covers the whole
        // engine, so the hand's endless yoyo has to be gone as well as the colour chain.
        _host.Engine.Destroy(_ui.Hud.SceneObject);
        _host.Run(3, Step);

        Assert.Equal(0, _host.Engine.Tweens.ActiveCount);
    }

    public void Dispose() => _host.Dispose();

    private sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that are equal only within a tolerance can have different hashes, so one constant
        /// keeps the hash consistent with Equals.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
