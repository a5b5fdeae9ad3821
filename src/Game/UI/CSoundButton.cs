using FeverBoard.Game.Audio;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// A button that flips the stored sound switch; its label and shade follow the switch, also when the switch is
/// flipped elsewhere (the desktop's M key).
/// </summary>
public class CSoundButton : Component
{
    [DesignerField]
    public UiText? m_Label;

    /// <summary>The image dimmed while the sound is off.</summary>
    [DesignerField]
    public Image? m_Icon;

    [DesignerField]
    public string m_OnText = "SOUND ON";

    [DesignerField]
    public string m_OffText = "SOUND OFF";

    private int m_Shown = -1;

    /// <summary>Bound to the button's click.</summary>
    public void OnClickSound()
    {
        CGameSound.ToggleSound(Engine);
        Refresh();
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        bool on = CGameSound.SoundOn;
        if (m_Shown == (on ? 1 : 0))
        {
            return;
        }
        m_Shown = on ? 1 : 0;
        if (m_Label is not null)
        {
            m_Label.Text = on ? m_OnText : m_OffText;
        }
        if (m_Icon is not null)
        {
            m_Icon.Color = m_Icon.Color.WithAlpha(on ? 1f : 0.45f);
        }
    }
}
