using System.Runtime.CompilerServices;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// A pad on the cards: the d-pad moves the focus between the buttons and sliders of the top-most card (the widgets
/// draw the highlight), left and right (the pad's or the keyboard's) move a focused slider (held, they repeat), A
/// presses the focused button, and A with no button focused on the ready screen is the press that starts the ride,
/// through the game manager's start like a press on the course. A panel that takes the buttons
/// (<see cref="ButtonInput.Taken"/>) has them all. The first press of a pad turns the prompts to the pad's glyphs
/// for the rest of the run. Runs while paused, so the pause card takes the pad too.
/// </summary>
public class CPadControls : CSingletonComponent<CPadControls>, IRunsWhilePaused
{
    /// <summary>How far one press of left or right moves a focused slider, of its whole length.</summary>
    public const float g_SliderStep = 0.05f;

    /// <summary>Seconds left or right is held before it repeats, and between repeats: 0 to 100 % in about a second and a half.</summary>
    public const float g_RepeatDelay = 0.4f;

    public const float g_RepeatInterval = 0.06f;

    // A run is one engine; once its player pressed a pad button, its prompts show the pad's glyphs.
    private static readonly ConditionalWeakTable<Engine, object> g_PadUsed = [];

    private float m_HeldFor;
    private float m_NextRepeat;

    /// <summary>Whether a pad button was pressed in this run: the prompts show pad glyphs.</summary>
    public static bool PadUsedIn(Engine engine) => g_PadUsed.TryGetValue(engine, out _);

    protected override void OnFrame()
    {
        ButtonInput buttons = Engine.Buttons;
        if (buttons.PadPressed)
        {
            g_PadUsed.TryAdd(Engine, new object());
        }
        if (buttons.Taken || Engine.Ui is not UiSystem ui)
        {
            return;
        }
        if (RepeatSlider(ui, buttons) || buttons.WentDown == GameButtons.None)
        {
            return;
        }
        int across = (buttons.Pressed(GameButtons.Right) ? 1 : 0) - (buttons.Pressed(GameButtons.Left) ? 1 : 0);
        // A focused slider takes left and right, the pad's or the keyboard's (whose left and right steer nothing);
        // up and down still leave it.
        if (across != 0 && ui.Focused is Slider)
        {
            ui.StepFocused(across * g_SliderStep);
        }
        // The keyboard's arrows steer the pose: only the d-pad walks the focus, so steering never lights a button
        // that Enter would then press instead of starting the ride.
        else if ((buttons.PadWentDown & (GameButtons.Up | GameButtons.Left)) != 0)
        {
            ui.MoveFocus(-1);
        }
        else if ((buttons.PadWentDown & (GameButtons.Down | GameButtons.Right)) != 0)
        {
            ui.MoveFocus(1);
        }
        if (buttons.Pressed(GameButtons.Confirm) && !ui.PressFocused() && !Engine.Paused)
        {
            Engine.FindObjectOfType<CGameManager>()?.OnConfirmPress();
        }
    }

    // Left or right held on a focused slider steps it again after a delay, at a steady rate, in real time (the pause
    // card's settings run with the game stopped). True when it stepped this frame.
    private bool RepeatSlider(UiSystem ui, ButtonInput buttons)
    {
        int held = ((buttons.Held & GameButtons.Right) != 0 ? 1 : 0) - ((buttons.Held & GameButtons.Left) != 0 ? 1 : 0);
        if (held == 0 || buttons.Pressed(GameButtons.Left | GameButtons.Right) || ui.Focused is not Slider)
        {
            m_HeldFor = 0f;
            m_NextRepeat = g_RepeatDelay;
            return false;
        }
        m_HeldFor += Engine.Time.UnscaledDeltaTime;
        if (m_HeldFor < m_NextRepeat)
        {
            return false;
        }
        m_NextRepeat += g_RepeatInterval;
        return ui.StepFocused(held * g_SliderStep);
    }
}
