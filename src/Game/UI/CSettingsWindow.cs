using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The settings panel, opened from the ready screen: vibration (the camera shake on a hit), colour-blind shapes and
/// "reset progress" (back to level 1 with no money, after a confirmation); the sound row is the shared sound switch.
/// Every change is stored at once and shows at once. The panel takes every press while it is open, so none of them
/// starts the ride.
/// </summary>
public class CSettingsWindow : CSingletonComponent<CSettingsWindow>
{
    public CChangeScenes m_ChangeScenes;

    /// <summary>The panel, shown by <see cref="OnOpen"/> and hidden by <see cref="OnClose"/>.</summary>
    [DesignerField]
    public SceneObject? m_Panel;

    [DesignerField]
    public UiText? m_VibrateLabel;

    [DesignerField]
    public UiText? m_ColorBlindLabel;

    /// <summary>The row with the reset button, swapped for <see cref="m_ConfirmRow"/> while the reset is asked about.</summary>
    [DesignerField]
    public SceneObject? m_ResetRow;

    /// <summary>The question and its yes and no buttons.</summary>
    [DesignerField]
    public SceneObject? m_ConfirmRow;

    [DesignerField]
    public string m_VibrateOnText = "VIBRATION ON";

    [DesignerField]
    public string m_VibrateOffText = "VIBRATION OFF";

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

    public void OnToggleVibrate()
    {
        CSaveManager.m_config.m_Vibrate = CSaveManager.m_config.m_Vibrate != 0 ? 0 : 1;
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
    /// Back to the first level with no money and no personal bests, stored at once, and the stage restarted so that it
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
        m_ChangeScenes.SaveRecords();
        OnClose();
        m_ChangeScenes.ResetScene();
    }

    protected override void OnCreate()
    {
        ShowConfirm(false);
        Refresh();
    }

    private void ShowConfirm(bool ask)
    {
        m_ResetRow?.SetActive(!ask);
        m_ConfirmRow?.SetActive(ask);
    }

    private void Refresh()
    {
        if (m_VibrateLabel is not null)
        {
            m_VibrateLabel.Text = CSaveManager.m_config.m_Vibrate != 0 ? m_VibrateOnText : m_VibrateOffText;
        }
        if (m_ColorBlindLabel is not null)
        {
            m_ColorBlindLabel.Text = CColorBlindPlay.On ? m_ColorBlindOnText : m_ColorBlindOffText;
        }
    }
}
