using FeverBoard.Game.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.UI;

/// <summary>
/// The pause card over a frozen game: Esc, P or a pad's Start opens it, and so does the window losing the focus
/// (while that setting is on); it offers resume, retry, settings and quit, and quit asks first. While it is open the
/// engine is paused, so the run's state stands still and no press reaches the ride: a pause never starts or ends
/// one. Only an explicit press (the pause button again, B, or resume) closes it. The buttons are read from the
/// engine's recorded input, so a replay of a paused run pauses at the same frames.
/// </summary>
public class CPauseCard : CSingletonComponent<CPauseCard>, IRunsWhilePaused
{
    /// <summary>The card with its dimmed backdrop, shown while paused.</summary>
    [DesignerField]
    public SceneObject? m_Card;

    /// <summary>The row of the quit button, swapped for <see cref="m_QuitConfirmRow"/> while the quit is asked about.</summary>
    [DesignerField]
    public SceneObject? m_QuitRow;

    /// <summary>The pause button, hidden while the card shows so the pad's focus walks only the card's buttons.</summary>
    [DesignerField]
    public SceneObject? m_OpenButton;

    [DesignerField]
    public SceneObject? m_QuitConfirmRow;

    public CChangeScenes m_ChangeScenes;

    // The card gave way to the settings panel, and comes back when it closes.
    private bool m_bInSettings;

    // Opened over a pause that is not the card's (a practice start waiting for its press): resuming gives the game
    // back to that wait instead of setting it going.
    private bool m_bOverOtherPause;

    public CPauseCard() => m_ChangeScenes = new CChangeScenes(this);

    /// <summary>Whether the game is paused by this card.</summary>
    public bool IsOpen => Engine.Paused && (m_bInSettings || (m_Card is not null && m_Card.ActiveSelf));

    /// <summary>Whether the quit waits for its confirmation.</summary>
    public bool IsAskingQuit => m_QuitConfirmRow is not null && m_QuitConfirmRow.ActiveSelf;

    protected override void OnCreate()
    {
        m_Card?.SetActive(false);
        ShowQuitConfirm(false);
    }

    protected override void OnFrame()
    {
        ButtonInput buttons = Engine.Buttons;
        if (!Engine.Paused)
        {
            // The settings panel draws under this card's canvas: the pause button gives way to it.
            bool settingsOpen = CSettingsWindow.SharedInstanceIn(Engine)?.IsOpen == true;
            if (m_OpenButton is not null && m_OpenButton.ActiveSelf == settingsOpen)
            {
                m_OpenButton.SetActive(!settingsOpen);
            }
            if (buttons.Pressed(GameButtons.Pause) || (buttons.FocusLost && CSaveManager.m_config.m_PauseOnFocusLoss != 0))
            {
                Open();
            }
            return;
        }
        if (!IsOpen)
        {
            // Paused by something else: Esc, P or Start opens the card over it, as during a ride.
            if (buttons.Pressed(GameButtons.Pause))
            {
                m_bOverOtherPause = true;
                ShowQuitConfirm(false);
                m_Card?.SetActive(true);
                m_OpenButton?.SetActive(false);
            }
            return;
        }
        if (m_bInSettings)
        {
            CSettingsWindow? settings = CSettingsWindow.SharedInstanceIn(Engine);
            if (settings is null || !settings.IsOpen)
            {
                m_bInSettings = false;
                m_Card?.SetActive(true);
            }
            else if (buttons.Pressed(GameButtons.Pause | GameButtons.Back))
            {
                settings.OnClose();
            }
            return;
        }
        if (buttons.Pressed(GameButtons.Pause | GameButtons.Back))
        {
            if (IsAskingQuit)
            {
                ShowQuitConfirm(false);
            }
            else
            {
                OnResume();
            }
        }
    }

    /// <summary>Freezes the game under the card; nothing while it is already paused.</summary>
    public void Open()
    {
        if (Engine.Paused)
        {
            return;
        }
        Engine.Paused = true;
        ShowQuitConfirm(false);
        m_Card?.SetActive(true);
        m_OpenButton?.SetActive(false);
        Log.Info("Paused.");
    }

    public void OnResume()
    {
        m_bInSettings = false;
        ShowQuitConfirm(false);
        m_Card?.SetActive(false);
        m_OpenButton?.SetActive(true);
        if (m_bOverOtherPause)
        {
            m_bOverOtherPause = false;
            return;
        }
        if (Engine.Paused)
        {
            Engine.Paused = false;
            Log.Info("Resumed.");
        }
    }

    /// <summary>The level again from its start line, as the settings' reset does it.</summary>
    public void OnRetry()
    {
        OnResume();
        m_ChangeScenes.ResetScene();
    }

    /// <summary>The settings panel over the frozen game; the card comes back when it closes.</summary>
    public void OnSettings()
    {
        if (CSettingsWindow.SharedInstanceIn(Engine) is not { } settings)
        {
            return;
        }
        m_bInSettings = true;
        m_Card?.SetActive(false);
        settings.OnOpen();
    }

    public void OnQuitAsk() => ShowQuitConfirm(true);

    public void OnQuitNo() => ShowQuitConfirm(false);

    public void OnQuitYes()
    {
        if (!IsAskingQuit)
        {
            // A yes without the question on screen must not end the run.
            return;
        }
        Log.Info("Quit from the pause card.");
        Engine.RequestQuit();
    }

    private void ShowQuitConfirm(bool ask)
    {
        m_QuitRow?.SetActive(!ask);
        m_QuitConfirmRow?.SetActive(ask);
    }
}
