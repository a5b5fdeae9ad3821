/*
 * Boots the shipped game to its first game scene and works the settings panel as a player would,
 * by pointer, pad and keyboard. Tap turns a button's place on screen into a scripted press and
 * release and runs the frames they need; the slider tests script their own drags, so that they can
 * stop between the move and the release. Results are read from three places: the static records
 * for what the game uses now, the disk for what has been stored, and the scene's own objects for
 * what is shown. Frame counts matter throughout, since each script is laid out from the next frame
 * onwards.
 */
using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.UI;

/// <summary>
/// The shipped ready screen's settings panel, pressed with a scripted pointer where its buttons stand: every switch
/// is stored at once and shows at once, the reset asks first, and nothing pressed in the panel starts the ride.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SettingsPanelTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public SettingsPanelTests()
    {
        _flow.AttachShippedContent();
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
    }

    public void Dispose() => _flow.Dispose();

    private Engine Engine => _flow.Engine;

    /// <summary>
    /// Looked up on each use, because a reset loads the scene again and puts another manager in
    /// place of this one.
    /// </summary>
    private CGameManager Manager => Engine.FindObjectOfType<CGameManager>()!;

    private CSettingsWindow Settings => CSettingsWindow.SharedInstanceIn(Engine)!;

    private string StoredConfig => _flow.StoredOnDisk(CSaveManager.SaveKey_Config);

    private Button PanelButton(string path) =>
        Settings.m_Panel!.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Stands in the ready screen's content and not in the panel, so PanelButton cannot find it.
    /// </summary>
    private Button OpenButton => Settings.Transform.Find("Content/Settings")!.SceneObject.GetComponent<Button>()!;

    // At the button's centre, or for the backdrop (which the card covers in the middle) near its top edge.
    private void Tap(Button button)
    {
        // Runs a frame first, so that the rectangle is read after any change the test has just
        // made to the screen.
        _flow.Host.Frame();
        UiRect rect = button.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rect.Width > 0f && rect.Height > 0f, $"{button.Name} is not laid out on screen.");
        System.Numerics.Vector2 at = button.Name == "Backdrop" ? new(rect.Center.X, rect.YMax - 20f) : rect.Center;
        // The script starts at the coming frame f and lets go at f + 2; the four frames run below
        // cover f to f + 3, which leaves one frame after the release for its effects.
        long f = Engine.Time.FrameCount + 1;
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, at).Release(f + 2, at));
        _flow.Host.Run(4);
    }

    [Fact]
    public void The_switches_are_stored_at_once_show_at_once_and_none_of_the_presses_starts_the_ride()
    {
        // The gate with the smallest Z stands for them all. Its badge reports eMax as long as no
        // shape is shown.
        CDoorPost gate = Engine.FindObjectsOfType<CDoorPost>().MinBy(g => g.Transform.Position.Z)!;
        CGameSceneWindow hud = CGameSceneWindow.SharedInstanceIn(Engine)!;
        Assert.Equal(CGGameSceneData.EPostColor.eMax, gate.m_ShapeBadge!.ShownColour);

        Tap(OpenButton);
        Assert.True(Settings.IsOpen);
        Tap(PanelButton("Card/Shapes"));
        Tap(PanelButton("Card/Sound"));

        Assert.StartsWith("""{"m_Sound":0,"m_Vibrate":1,"m_ColorBlind":1,"m_MasterVolume":100,"m_MusicVolume":70,"m_EffectsVolume":100,"m_PauseOnFocusLoss":1,"m_MuteOnFocusLoss":1,"m_Shake":100,""", StoredConfig);
        Assert.Equal("SHAPES ON", Settings.m_ColorBlindLabel!.Text);
        Assert.False(CGameSound.SoundOn);
        // The gate shows its shape and the colour-blind palette; the HUD's boards show theirs.
        Assert.Equal(gate.PostColor, gate.m_ShapeBadge.ShownColour);
        MeshRenderer post = gate.CurObjMesh!.GetComponentInChildren<MeshRenderer>()!;
        Assert.True(post.HasPropertyBlock);
        Assert.All(hud.m_SkateboardShape, s => Assert.True(s.SceneObject.ActiveSelf));
        // Shapes and colours are compared in the order of the manager's own post colours, so a
        // board that showed the right set in the wrong places would fail.
        Assert.Equal(
            Manager.UIPostColor.Select(CColorBlindPlay.ShapeOf),
            hud.m_SkateboardShape.Select(s => s.Shape));
        Assert.Equal(
            Manager.UIPostColor.Select(c => CGGameSceneData.SharedInstanceIn(Engine)!.m_ColorBlindPostColor!.m_AllPostColor[(int)c]),
            hud.m_SkateboardImage.Select(i => i.Color));

        Tap(PanelButton("Backdrop"));
        Assert.False(Settings.IsOpen);
        Assert.Equal(EState.eReady, Manager.CurState);

        // Off again: the palette's tint is lifted and the shapes go.
        Tap(OpenButton);
        Tap(PanelButton("Card/Shapes"));
        // The same renderer as before, so this shows that the tint is taken off a gate already
        // standing and not just left out of new ones.
        Assert.False(post.HasPropertyBlock);
        Assert.Equal(CGGameSceneData.EPostColor.eMax, gate.m_ShapeBadge.ShownColour);
        Assert.All(hud.m_SkateboardShape, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.Equal(EState.eReady, Manager.CurState);
    }

    [Theory]
    [InlineData("Master", EVolume.eMaster)]
    [InlineData("Music", EVolume.eMusic)]
    [InlineData("Effects", EVolume.eEffects)]
    public void A_volume_slider_is_heard_while_dragged_stored_when_let_go_and_starts_no_ride(string row, EVolume volume)
    {
        var output = new FeverBoard.Platform.Audio.RecordingSoundOutput();
        Engine.Audio = output;
        Tap(OpenButton);
        string before = StoredConfig;
        Slider slider = Settings.m_Panel!.Transform.Find($"Card/{row}/Slider")!.SceneObject.GetComponent<Slider>()!;
        UiRect rect = slider.GetComponent<RectTransform>()!.ScreenRect;
        // Turns a fraction of the slider's width into a point on its middle line; 0 is the left
        // end, 1 the right end, and values outside that range lie beyond the slider.
        System.Numerics.Vector2 Along(float u) => new(rect.X + (rect.Width * u), rect.Center.Y);

        long f = Engine.Time.FrameCount + 1;
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, Along(0.9f)).Move(f + 2, Along(0.25f)).Release(f + 6, Along(0.25f)));
        // Covers frames f to f + 3: the move to 0.25 at f + 2 has been handled, while the release
        // at f + 6 is still to come.
        _flow.Host.Run(4);
        // Heard at once, not yet stored.
        Assert.Equal(25, CGameSound.VolumeOf(volume));
        Assert.Equal(before, StoredConfig);
        // The order must match the values of EVolume, which index the array below. The expected
        // 0.0625 is 0.25 squared: the mix gets the square of the slider's fraction, not the 25%
        // shown beside it.
        float[] heard = [output.Mix.Master, output.Mix.Music, output.Mix.Effects];
        Assert.Equal(0.0625f, heard[(int)volume], 4);
        Assert.Equal("25%", Settings.m_Panel.Transform.Find($"Card/{row}/Value")!.SceneObject.GetComponent<UiText>()!.Text);

        // Frames f + 4 to f + 7 take in the release, which is what writes the setting.
        _flow.Host.Run(4);
        Assert.Contains($"\"{VolumeField(volume)}\":25", StoredConfig, StringComparison.Ordinal);
        Assert.True(Settings.IsOpen);
        Assert.Equal(EState.eReady, Manager.CurState);
    }

    // The slider's strength, dragged and stepped by the pad: 0 is off (shown as such), a drag is stored when let go,
    // a pad's step at once; steps land on whole fives and stop at the ends.
    [Fact]
    public void The_shake_slider_sets_the_strength_by_drag_and_by_the_pads_left_and_right()
    {
        Tap(OpenButton);
        Slider slider = Settings.m_ShakeSlider!;
        UiRect rect = slider.GetComponent<RectTransform>()!.ScreenRect;
        System.Numerics.Vector2 Along(float u) => new(rect.X + (rect.Width * u), rect.Center.Y);
        long f = Engine.Time.FrameCount + 1;
        // The drag ends left of the slider, at -0.3 of its width, and has to stop at 0. The first
        // three frames end right after the move, the next three take in the release at f + 4, so
        // the two checks of the stored text stand on either side of it.
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, Along(0.5f)).Move(f + 2, Along(-0.3f)).Release(f + 4, Along(-0.3f)));
        _flow.Host.Run(3);
        Assert.Equal(0f, CSaveManager.m_config.ShakeStrength);
        Assert.Equal("OFF", Settings.m_ShakeValue!.Text);
        Assert.DoesNotContain("\"m_Shake\":0,", StoredConfig, StringComparison.Ordinal);
        _flow.Host.Run(3);
        Assert.Contains("\"m_Shake\":0,", StoredConfig, StringComparison.Ordinal);

        f = Engine.Time.FrameCount + 1;
        // A pointer may set any whole per cent; 62 is chosen because it is no multiple of five, so
        // the pad's first step has to round.
        _flow.Host.UsePointer(new ScriptedPointer().Press(f, Along(0.62f)).Release(f + 2, Along(0.62f)));
        _flow.Host.Run(4);
        Assert.Equal("62%", Settings.m_ShakeValue.Text);

        UiSystem ui = UiSystem.Of(Engine);
        // Walks the focus until it reaches the slider; the limit keeps a slider that cannot be
        // reached from hanging the test.
        for (int i = 0; i < 24 && ui.Focused != slider; i++)
        {
            ui.MoveFocus(1);
        }
        // The developers' button shows in this engine too, over the panel, and must not hold the pad's focus.
        Assert.Same(slider, ui.Focused);
        ButtonSample pad(GameButtons b) => new(GameButtons.None, b, 0f, false);
        f = Engine.Time.FrameCount + 1;
        // Right goes from 62 up to the next five, 65. The three frames run next end before Left
        // comes at f + 4, and the four after them take it in, a full step down to 60.
        Engine.Buttons.Source = new ScriptedButtons([new(f, pad(GameButtons.Right)), new(f + 2, ButtonSample.Idle), new(f + 4, pad(GameButtons.Left)), new(f + 6, ButtonSample.Idle)]);
        _flow.Host.Run(3);
        Assert.Equal(65, CSaveManager.m_config.m_Shake);
        Assert.Contains("\"m_Shake\":65,", StoredConfig, StringComparison.Ordinal);
        _flow.Host.Run(4);
        Assert.Equal(60, CSaveManager.m_config.m_Shake);

        // Held, it repeats until the end and holds there; the focus stays on the slider and no ride starts.
        f = Engine.Time.FrameCount + 1;
        // From 60, eight steps of five reach 100. The button is held for 120 frames, and the 121
        // run below include the release, so no held button is left over for the keyboard step.
        Engine.Buttons.Source = new ScriptedButtons([new(f, pad(GameButtons.Right)), new(f + 120, ButtonSample.Idle)]);
        _flow.Host.Run(121);
        Assert.Equal(100, CSaveManager.m_config.m_Shake);
        Assert.Same(slider, ui.Focused);

        // The keyboard's left arrow steps the focused slider too.
        f = Engine.Time.FrameCount + 1;
        Engine.Buttons.Source = new ScriptedButtons([new(f, new ButtonSample(GameButtons.Left, GameButtons.None, 0f, false)), new(f + 2, ButtonSample.Idle)]);
        _flow.Host.Run(3);
        Assert.Equal(95, CSaveManager.m_config.m_Shake);
        Assert.Same(slider, ui.Focused);
        Assert.True(Settings.IsOpen);
        Assert.Equal(EState.eReady, Manager.CurState);
    }

    // The open panel covers the ready screen's own buttons, which share its canvas: the pad's focus walks the panel's
    // buttons and sliders alone, every one of them, and none of what lies under its backdrop.
    [Fact]
    public void With_the_panel_open_the_pads_focus_keeps_to_the_panels_buttons_and_sliders()
    {
        Tap(OpenButton);
        UiSystem ui = UiSystem.Of(Engine);
        var seen = new HashSet<Selectable>();
        // The set drops repeats, so the walk may pass the same control more than once. Each move
        // must succeed, which means that the focus never runs out of places to go.
        for (int i = 0; i < 40; i++)
        {
            Assert.True(ui.MoveFocus(1));
            seen.Add(ui.Focused!);
        }
        // Climbs from the control through its parents; the panel's own transform counts as inside,
        // and reaching the root without meeting it means outside.
        static bool InPanel(Selectable s, Transform panel)
        {
            for (Transform? t = s.Transform; t is not null; t = t.Parent)
            {
                if (t == panel)
                {
                    return true;
                }
            }
            return false;
        }
        Assert.All(seen, s => Assert.True(InPanel(s, Settings.m_Panel!.Transform), $"{s.Name} under the panel took the focus."));
        Assert.Contains(Settings.m_ShakeSlider!, seen);
        Assert.Contains(Settings.m_MasterSlider!, seen);
        Assert.Contains(PanelButton("Card/Shapes"), seen);
        // The backdrop is a button within the panel, but one for the pointer only, so being inside
        // the panel is not enough to take the focus.
        Assert.DoesNotContain(PanelButton("Backdrop"), seen);
    }

    /// <summary>
    /// Gives the name under which a volume is stored, which is the field's own name. Effects is the
    /// default arm, so a volume added to the enum would be looked up as effects until it gets an
    /// arm here.
    /// </summary>
    private static string VolumeField(EVolume volume) => volume switch
    {
        EVolume.eMaster => nameof(Config.m_MasterVolume),
        EVolume.eMusic => nameof(Config.m_MusicVolume),
        _ => nameof(Config.m_EffectsVolume),
    };

    [Fact]
    public void The_panel_says_why_sound_is_off_when_the_device_verdict_comes_in_while_it_is_open()
    {
        Tap(OpenButton);
        Assert.Equal("", Settings.m_AudioStatusLabel!.Text);

        // Set after the panel was opened with an empty label, so the text can only appear if an
        // open panel keeps following the reason.
        Engine.AudioOffReason = "NO AUDIO DEVICE FOUND";
        _flow.Host.Frame();
        Assert.Equal("SOUND IS OFF: NO AUDIO DEVICE FOUND", Settings.m_AudioStatusLabel.Text);
    }

    [Fact]
    public void The_settings_survive_a_restart_of_the_game()
    {
        Tap(OpenButton);
        Tap(PanelButton("Card/Shapes"));

        _flow.Relaunch();
        // Starts again from scene 0, and six frames take it on into the game scene. The gate is
        // then looked up anew, as the one seen before the restart belongs to the old run.
        Engine.LoadSceneNow(0);
        _flow.Host.Run(6);

        Assert.Equal(1, CSaveManager.m_config.m_ColorBlind);
        CDoorPost gate = Engine.FindObjectsOfType<CDoorPost>().MinBy(g => g.Transform.Position.Z)!;
        Assert.Equal(gate.PostColor, gate.m_ShapeBadge!.ShownColour);
    }

    [Fact]
    public void Reset_progress_asks_first_keeps_everything_on_no_and_on_yes_stores_level_one_with_no_money_no_bests_and_no_ghosts()
    {
        // Each value differs from what a reset stores, so a wipe cannot be mistaken for a value
        // that was never set. Vibration is switched off for the opposite reason: it is a setting,
        // and must still be 0 after the reset.
        CSaveManager.m_status.m_LevelIndex = 1;
        CSaveManager.m_status.m_Money = 250;
        CSaveManager.m_config.m_Vibrate = 0;
        CSaveManager.m_bests.Offer(new LevelBest { m_Level = "Level1", m_Box = 4 });
        CSaveManager.SharedInstanceIn(Engine)!.Save();
        // Written straight to the store, as Save is not what puts ghosts there in this test: one
        // record for the level, and the list that names it.
        _flow.Store.SetStrings((CSaveManager.GhostKey("Level1"), """{"m_Level":"Level1"}"""), (CGameManager.SaveKey_Ghosts, "Level1"));
        CGameManager before = Manager;
        Tap(OpenButton);

        Tap(PanelButton("Card/Reset"));
        Assert.True(Settings.IsAskingReset);
        Tap(PanelButton("Card/Confirm/No"));
        Assert.False(Settings.IsAskingReset);
        // After a No the question is gone and the progress is untouched; Reset has to be pressed
        // again before Yes can be reached.
        Assert.Equal((1, 250), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money));

        Tap(PanelButton("Card/Reset"));
        Tap(PanelButton("Card/Confirm/Yes"));

        Assert.Equal("""{"m_LevelIndex":0,"m_Money":0,"m_SceneIndex":0}""", _flow.StoredOnDisk(CSaveManager.SaveKey_status));
        // A reset that kept the bests would leave the level map unlocked and the old records to beat.
        Assert.Equal("""{"m_Levels":[],"m_Reached":0}""", _flow.StoredOnDisk(CSaveManager.SaveKey_Bests));
        // Nor does a ghost of a best that is gone stay to race.
        Assert.Equal("", _flow.StoredOnDisk(CSaveManager.GhostKey("Level1")));
        Assert.Equal("", _flow.StoredOnDisk(CGameManager.SaveKey_Ghosts));
        Assert.Equal(0, CSaveManager.m_config.m_Vibrate);
        // The reset also loads the scene again, so the level on screen is the first one and not
        // the one played before.
        Assert.NotSame(before, Manager);
        Assert.Equal(EState.eReady, Manager.CurState);
        Assert.Equal(1, GlobalData.CurLevelNumber(Engine));
    }

    [Fact]
    public void A_yes_without_the_question_on_screen_wipes_nothing()
    {
        CSaveManager.m_status.m_Money = 40;

        // Calls the handler directly with the panel closed and nothing asked, so the handler
        // itself has to check for the question and cannot lean on the button being hidden.
        Settings.OnResetYes();

        Assert.Equal(40, CSaveManager.m_status.m_Money);
    }
}
