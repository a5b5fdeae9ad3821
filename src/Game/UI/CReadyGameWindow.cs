using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.UI;

/// <summary>The screen shown before the first press: the stage number and, on request, a player number.</summary>
public class CReadyGameWindow : CSingletonComponent<CReadyGameWindow>
{
    [DesignerField]
    public SceneObject? m_ShowObj;

    /// <summary>Set once the screen has been closed; the game never shows it again.</summary>
    public bool m_CloseShowUI;

    public bool GetShow() => m_ShowObj is not null && m_ShowObj.ActiveSelf;

    public void CloseShowUI()
    {
        if (m_CloseShowUI)
        {
            return;
        }
        m_CloseShowUI = true;
        m_ShowObj?.SetActive(false);
    }

    protected override void OnCreate() => m_ShowObj?.SetActive(true);
}
