using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Player;

/// <summary>
/// Dresses the rider's coloured parts (the decks of both boards and the shirt band) in one colour, so the player
/// reads the colour they carry from the rider itself. Only a change of colour touches the renderers.
/// </summary>
public class CRiderLook : Component
{
    /// <summary>The parts that wear the colour; each has a PropertyBlockColor.</summary>
    [DesignerField]
    public List<PropertyBlockColor> m_Tinted = [];

    private Color m_Shown;
    private bool m_HasShown;

    /// <summary>The colour the parts wear now.</summary>
    public Color ShownColor => m_Shown;

    /// <summary>Puts <paramref name="color"/> on every tinted part, unless they wear it already.</summary>
    public void ShowColor(Color color)
    {
        if (m_HasShown && m_Shown == color)
        {
            return;
        }
        m_Shown = color;
        m_HasShown = true;
        foreach (PropertyBlockColor part in m_Tinted)
        {
            if (Exists(part))
            {
                part.Color = color;
                part.Apply();
            }
        }
    }
}
