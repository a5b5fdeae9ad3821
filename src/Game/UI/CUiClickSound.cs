/*
 * Subscribes one shared click-sound handler to the buttons found below the object at creation, and
 * unsubscribes it from those same buttons on destruction.
 */
using FeverBoard.Game.Audio;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>Every button below this object clicks audibly.</summary>
public class CUiClickSound : Component
{
    private readonly List<Button> m_Buttons = [];
    /// <summary>
    /// Kept in a field so that removal passes the same delegate that was added.
    /// </summary>
    private Action? m_OnClick;

    protected override void OnCreate()
    {
        m_OnClick = () => CGameSound.Play(Engine, ESound.eClick);
        // Runs once, so buttons added later stay silent; inactive ones are included because they
        // may be shown later.
        SceneObject.GetComponentsInChildren(m_Buttons, includeInactive: true);
        foreach (Button b in m_Buttons)
        {
            b.Clicked += m_OnClick;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (Button b in m_Buttons)
        {
            b.Clicked -= m_OnClick;
        }
        m_Buttons.Clear();
    }
}
