using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The settings panel, opened from the ready screen or the pause card: the camera shake on a hit (0 to 100 % in steps
/// of 25; raylib's desktop backend cannot rumble a pad, so there is no vibration), colour-blind shapes, pausing and
/// muting when the window loses the focus, reduced flashing, and "reset progress" (back to level 1 with no money,
/// after a confirmation); the sound row is the shared sound switch. Every change is stored at once and shows at once.
/// The panel takes every press while it is open, so none of them starts the ride.
/// </summary>
public class CSettingsWindow : CSingletonComponent<CSettingsWindow>
{
    public CChangeScenes m_ChangeScenes;

    /// <summary>The panel, shown by <see cref="OnOpen"/> and hidden by <see cref="OnClose"/>.</summary>
    [DesignerField]
    public SceneObject? m_Panel;

    [DesignerField]
    public UiText? m_ShakeLabel;

    /// <summary>The bar inside the shake row, as wide as the strength.</summary>
    [DesignerField]
    public RectTransform? m_ShakeFill;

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

    /// <summary>The shake's step, in percent.</summary>
    public const int g_ShakeStep = 25;

    [DesignerField]
    public string m_ColorBlindOnText = "SHAPES ON";

    [DesignerField]
    public string m_ColorBlindOffText = "SHAPES OFF";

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

    public void OnShakeDown() => SetShake(ShakePercent - g_ShakeStep);

    public void OnShakeUp() => SetShake(ShakePercent + g_ShakeStep);

    public void OnToggleFocusPause() => Toggle(ref CSaveManager.m_config.m_PauseOnFocusLoss);

    public void OnToggleFocusMute() => Toggle(ref CSaveManager.m_config.m_MuteOnFocusLoss);

    public void OnToggleReducedFlashing() => Toggle(ref CSaveManager.m_config.m_ReducedFlashing);

    private static int ShakePercent => (int)MathF.Round(CSaveManager.m_config.ShakeStrength * 100f);

    private void SetShake(int percent)
    {
        // The old vibration switch is turned back on with the slider: the slider alone says how much now.
        CSaveManager.m_config.m_Vibrate = 1;
        CSaveManager.m_config.m_Shake = Math.Clamp(percent, 0, 100);
        CSaveManager.SaveSettings(Engine);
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
    /// Back to the first level with no money, stored at once, and the stage restarted so that it is the first level
    /// that the player now sees. The settings stay as they are.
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
        m_ChangeScenes.SaveRecords();
        OnClose();
        m_ChangeScenes.ResetScene();
    }

    protected override void OnCreate()
    {
        if (m_Panel is not null && m_Panel.Transform.Parent != Transform)
        {
            // The panel opens over a paused ride too, when the ready screen's own content is hidden: it hangs from
            // the screen itself, stretched over it as before.
            m_Panel.Transform.SetParent(Transform, keepWorld: false);
        }
        ShowConfirm(false);
        Refresh();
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
        Config c = CSaveManager.m_config;
        int shake = ShakePercent;
        if (m_ShakeLabel is not null)
        {
            m_ShakeLabel.Text = shake == 0 ? "SHAKE OFF" : string.Create(CultureInfo.InvariantCulture, $"SHAKE {shake} %");
        }
        if (m_ShakeFill is not null)
        {
            m_ShakeFill.SizeDelta = new Vector2(660f * shake / 100f, m_ShakeFill.SizeDelta.Y);
        }
        SetLabel(m_FocusPauseLabel, "PAUSE WHEN AWAY", c.m_PauseOnFocusLoss);
        SetLabel(m_FocusMuteLabel, "MUTE WHEN AWAY", c.m_MuteOnFocusLoss);
        SetLabel(m_FlashingLabel, "REDUCED FLASHING", c.m_ReducedFlashing);
        if (m_ColorBlindLabel is not null)
        {
            m_ColorBlindLabel.Text = CColorBlindPlay.On ? m_ColorBlindOnText : m_ColorBlindOffText;
        }
    }
}
