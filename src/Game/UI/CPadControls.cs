using System.Runtime.CompilerServices;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// A pad on the cards: the d-pad moves the focus between the buttons of the top-most card (the widgets draw the
/// highlight), A presses the focused button, and A with no button focused on the ready screen is the press that
/// starts the ride, through the game manager's start like a press on the course. A panel that takes the buttons
/// (<see cref="ButtonInput.Taken"/>) has them all. The first press of a pad turns the
/// prompts to the pad's glyphs for the rest of the run. Runs while paused, so the pause card takes the pad too.
/// </summary>
public class CPadControls : CSingletonComponent<CPadControls>, IRunsWhilePaused
{
    // A run is one engine; once its player pressed a pad button, its prompts show the pad's glyphs.
    private static readonly ConditionalWeakTable<Engine, object> g_PadUsed = [];

    /// <summary>Whether a pad button was pressed in this run: the prompts show pad glyphs.</summary>
    public static bool PadUsedIn(Engine engine) => g_PadUsed.TryGetValue(engine, out _);

    protected override void OnFrame()
    {
        ButtonInput buttons = Engine.Buttons;
        if (buttons.PadPressed)
        {
            g_PadUsed.TryAdd(Engine, new object());
        }
        if (buttons.WentDown == GameButtons.None || buttons.Taken || Engine.Ui is not UiSystem ui)
        {
            return;
        }
        // The keyboard's arrows steer the pose: only the d-pad walks the focus, so steering never lights a button
        // that Enter would then press instead of starting the ride.
        if ((buttons.PadWentDown & (GameButtons.Up | GameButtons.Left)) != 0)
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
}
