using FeverBoard.Game.Audio;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The settings panel, opened from the ready screen or the pause card: the sound switch and the mixer's master,
/// music and effects volumes (with a line saying why sound is off when no audio device plays), the strength of the
/// camera shake on a hit on a slider (0 to 100 %, 0 is off; raylib's desktop backend cannot rumble a pad, so there
/// is no vibration),
/// colour-blind shapes, pausing and muting when the window loses the focus, reduced flashing, and "reset progress"
/// (back to level 1 with no money, after a confirmation). Every change shows at once and is stored at once; a volume
/// or the shake is stored when its slider is let go, or at each step of a pad's left and right. The panel takes every press while it is open, so none of them starts the ride.
/// </summary>
public class CSettingsWindow : CSingletonComponent<CSettingsWindow>
{
    public CChangeScenes m_ChangeScenes;

    /// <summary>The panel, shown by <see cref="OnOpen"/> and hidden by <see cref="OnClose"/>.</summary>
    [DesignerField]
    public SceneObject? m_Panel;

    [DesignerField]
    public Slider? m_MasterSlider;

    [DesignerField]
    public Slider? m_MusicSlider;

    [DesignerField]
    public Slider? m_EffectsSlider;

    /// <summary>Each slider's percentage, in the order master, music, effects.</summary>
    [DesignerField]
    public UiText? m_MasterValue;

    [DesignerField]
    public UiText? m_MusicValue;

    [DesignerField]
    public UiText? m_EffectsValue;

    /// <summary>Says why no sound is heard when the game has no audio device; empty otherwise.</summary>
    [DesignerField]
    public UiText? m_AudioStatusLabel;

    [DesignerField]
    public string m_AudioOffText = "SOUND IS OFF: ";

    /// <summary>The camera shake's strength, 0 (off) to 1 (full).</summary>
    [DesignerField]
    public Slider? m_ShakeSlider;

    /// <summary>The strength as a percentage, or "OFF".</summary>
    [DesignerField]
    public UiText? m_ShakeValue;

    [DesignerField]
    public string m_ShakeOffText = "OFF";

    [DesignerField]
    public UiText? m_FocusPauseLabel;

    [DesignerField]
    public UiText? m_FocusMuteLabel;

    [DesignerField]
    public UiText? m_FlashingLabel;

    [DesignerField]
    public UiText? m_ColorBlindLabel;

    /// <summary>The row with the reset button, swapped for <see cref="m_ConfirmRow"/> while the reset is asked about.</summary>
    [DesignerField]
    public SceneObject? m_ResetRow;

    /// <summary>The question and its yes and no buttons.</summary>
    [DesignerField]
    public SceneObject? m_ConfirmRow;

    [DesignerField]
    public string m_ColorBlindOnText = "SHAPES ON";

    [DesignerField]
    public string m_ColorBlindOffText = "SHAPES OFF";

    private static readonly string[] Percentages = BuildPercentages();

    private string? m_ShownAudioOff;
    private Action<float>? m_OnMaster;
    private Action<float>? m_OnMusic;
    private Action<float>? m_OnEffects;
    private Action<float>? m_OnCommit;
    private Action<float>? m_OnShake;

    public CSettingsWindow() => m_ChangeScenes = new CChangeScenes(this);

    /// <summary>Whether the panel is open.</summary>
    public bool IsOpen => m_Panel is not null && m_Panel.ActiveSelf;

    /// <summary>Whether the reset waits for its confirmation.</summary>
    public bool IsAskingReset => m_ConfirmRow is not null && m_ConfirmRow.ActiveSelf;

    /// <summary>Bound to the ready screen's settings button.</summary>
    public void OnOpen()
    {
        ShowConfirm(false);
        Refresh();
        m_Panel?.SetActive(true);
    }

    /// <summary>Bound to the close button and to the dimmed backdrop around the panel.</summary>
    public void OnClose()
    {
        ShowConfirm(false);
        m_Panel?.SetActive(false);
    }

    public void OnToggleFocusPause() => Toggle(ref CSaveManager.m_config.m_PauseOnFocusLoss);

    public void OnToggleFocusMute() => Toggle(ref CSaveManager.m_config.m_MuteOnFocusLoss);

    public void OnToggleReducedFlashing() => Toggle(ref CSaveManager.m_config.m_ReducedFlashing);

    private static int ShakePercent => (int)MathF.Round(CSaveManager.m_config.ShakeStrength * 100f);

    /// <summary>
    /// Sets the shake's strength from its slider's value (0 to 1), in whole percent, stored with the volumes when the
    /// slider is let go. The old vibration switch is turned back on with it: the slider alone says how much now.
    /// </summary>
    public void OnShakeChanged(float value)
    {
        CSaveManager.m_config.m_Vibrate = 1;
        CSaveManager.m_config.m_Shake = (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f);
        Refresh();
    }

    private void Toggle(ref int setting)
    {
        setting = setting != 0 ? 0 : 1;
        CSaveManager.SaveSettings(Engine);
        Refresh();
    }

    public void OnToggleColorBlind()
    {
        CSaveManager.m_config.m_ColorBlind = CColorBlindPlay.On ? 0 : 1;
        CSaveManager.SaveSettings(Engine);
        CColorBlindPlay.Apply(Engine);
        Refresh();
    }

    /// <summary>Asks before anything is lost: the reset row gives way to the question.</summary>
    public void OnResetAsk() => ShowConfirm(true);

    public void OnResetNo() => ShowConfirm(false);

    /// <summary>
    /// Back to the first level with no money, no personal bests and no ghosts, stored at once in one write, and the stage restarted so that it
    /// is the first level that the player now sees. The settings stay as they are.
    /// </summary>
    public void OnResetYes()
    {
        if (!IsAskingReset)
        {
            // A yes without the question on screen (a stray binding) must not wipe the progress.
            return;
        }
        CSaveManager.m_status.m_LevelIndex = 0;
        CSaveManager.m_status.m_Money = 0;
        CSaveManager.m_bests = new Bests();
        m_ChangeScenes.SaveRecords(CGameManager.GhostsForgotten(Engine.Preferences));
        OnClose();
        m_ChangeScenes.ResetScene();
    }

    /// <summary>Sets a stored volume from its slider's value (0 to 1), heard at once and shown as a percentage.</summary>
    public void OnVolumeChanged(EVolume which, float value)
    {
        CGameSound.SetVolume(Engine, which, (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100f));
        Refresh();
    }

    /// <summary>Stores the volumes once a slider is let go: a drag is one change, not one a frame.</summary>
    public void OnVolumeCommitted() => CSaveManager.SaveSettings(Engine);

    protected override void OnCreate()
    {
        if (m_Panel is not null && m_Panel.Transform.Parent != Transform)
        {
            // The panel opens over a paused ride too, when the ready screen's own content is hidden: it hangs from
            // the screen itself, stretched over it as before.
            m_Panel.Transform.SetParent(Transform, keepWorld: false);
        }
        m_OnMaster = v => OnVolumeChanged(EVolume.eMaster, v);
        m_OnMusic = v => OnVolumeChanged(EVolume.eMusic, v);
        m_OnEffects = v => OnVolumeChanged(EVolume.eEffects, v);
        m_OnCommit = _ => OnVolumeCommitted();
        m_OnShake = OnShakeChanged;
        Listen(m_ShakeSlider, m_OnShake, true);
        Listen(m_MasterSlider, m_OnMaster, true);
        Listen(m_MusicSlider, m_OnMusic, true);
        Listen(m_EffectsSlider, m_OnEffects, true);
        ShowConfirm(false);
        Refresh();
    }

    protected override void OnDestroyed()
    {
        Listen(m_ShakeSlider, m_OnShake, false);
        Listen(m_MasterSlider, m_OnMaster, false);
        Listen(m_MusicSlider, m_OnMusic, false);
        Listen(m_EffectsSlider, m_OnEffects, false);
    }

    /// <summary>The audio device's verdict can arrive after the panel opened: the status line follows it.</summary>
    protected override void OnLateFrame()
    {
        if (!ReferenceEquals(m_ShownAudioOff, Engine.AudioOffReason))
        {
            Refresh();
        }
    }

    private void Listen(Slider? slider, Action<float>? changed, bool on)
    {
        if (slider is null || changed is null || m_OnCommit is null)
        {
            return;
        }
        if (on)
        {
            slider.ValueChanged += changed;
            slider.ValueCommitted += m_OnCommit;
        }
        else
        {
            slider.ValueChanged -= changed;
            slider.ValueCommitted -= m_OnCommit;
        }
    }

    private static string[] BuildPercentages()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = $"{i}%";
        }
        return texts;
    }

    private void ShowConfirm(bool ask)
    {
        m_ResetRow?.SetActive(!ask);
        m_ConfirmRow?.SetActive(ask);
    }

    private static void SetLabel(UiText? label, string what, int on)
    {
        if (label is not null)
        {
            label.Text = on != 0 ? what + " ON" : what + " OFF";
        }
    }

    private void Refresh()
    {
        ShowVolume(m_MasterSlider, m_MasterValue, EVolume.eMaster);
        ShowVolume(m_MusicSlider, m_MusicValue, EVolume.eMusic);
        ShowVolume(m_EffectsSlider, m_EffectsValue, EVolume.eEffects);
        m_ShownAudioOff = Engine.AudioOffReason;
        if (m_AudioStatusLabel is not null)
        {
            m_AudioStatusLabel.Text = m_ShownAudioOff is { } why ? m_AudioOffText + why : "";
        }
        Config c = CSaveManager.m_config;
        int shake = Math.Clamp(ShakePercent, 0, 100);
        if (m_ShakeSlider is not null)
        {
            m_ShakeSlider.Value = shake / 100f;
        }
        if (m_ShakeValue is not null)
        {
            m_ShakeValue.Text = shake == 0 ? m_ShakeOffText : Percentages[shake];
        }
        SetLabel(m_FocusPauseLabel, "PAUSE WHEN AWAY", c.m_PauseOnFocusLoss);
        SetLabel(m_FocusMuteLabel, "MUTE WHEN AWAY", c.m_MuteOnFocusLoss);
        SetLabel(m_FlashingLabel, "REDUCED FLASHING", c.m_ReducedFlashing);
        if (m_ColorBlindLabel is not null)
        {
            m_ColorBlindLabel.Text = CColorBlindPlay.On ? m_ColorBlindOnText : m_ColorBlindOffText;
        }
    }

    private static void ShowVolume(Slider? slider, UiText? value, EVolume which)
    {
        int percent = Math.Clamp(CGameSound.VolumeOf(which), 0, 100);
        if (slider is not null)
        {
            slider.Value = percent / 100f;
        }
        if (value is not null)
        {
            value.Text = Percentages[percent];
        }
    }
}
