using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// A prompt that names the keys or the mouse until the player's first pad press, and the pad's buttons after it
/// (see <see cref="CPadControls.PadUsedIn"/>). Runs while paused, so the pause card's prompt follows too.
/// </summary>
public class CPadPrompt : Component, IRunsWhilePaused
{
    /// <summary>The text to write; null for the text on this prompt's own object.</summary>
    [DesignerField]
    public UiText? m_Text;

    /// <summary>The prompt for the keyboard and the mouse.</summary>
    [DesignerField]
    public string m_KeysText = "";

    /// <summary>The prompt for a pad, with its buttons in brackets as the pad's glyphs.</summary>
    [DesignerField]
    public string m_PadText = "";

    private bool m_bShowsPad;

    protected override void OnCreate()
    {
        m_Text ??= GetComponent<UiText>();
        m_bShowsPad = CPadControls.PadUsedIn(Engine);
        Show();
    }

    protected override void OnFrame()
    {
        bool pad = CPadControls.PadUsedIn(Engine);
        if (pad != m_bShowsPad)
        {
            m_bShowsPad = pad;
            Show();
        }
    }

    private void Show()
    {
        if (m_Text is not null)
        {
            m_Text.Text = m_bShowsPad ? m_PadText : m_KeysText;
        }
    }
}
