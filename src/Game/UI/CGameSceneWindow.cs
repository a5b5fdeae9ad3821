using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.UI;

/// <summary>
/// The in-game head-up display: stage text, fever bar, progress, colour marker, the ready panel with its hand,
/// the go and reset buttons. It keeps no game state; the manager and the player push values into it.
/// </summary>
public class CGameSceneWindow : CSingletonComponent<CGameSceneWindow>
{
    /// <summary>The requested look of the go button.</summary>
    public enum EButtonState
    {
        eNormal = 0,
        eDisable = 1,
        eHide = 2,
    }

    public CChangeScenes m_ChangeScenes;

    /// <summary>Root of the window's visible content.</summary>
    [DesignerField]
    public SceneObject? m_ShowObj;

    [DesignerField]
    public SceneObject? m_GoButton;

    [DesignerField]
    public SceneObject? m_ReadyUI;

    [DesignerField]
    public SceneObject? m_TutorialHand;

    public CGameSceneWindow() => m_ChangeScenes = new CChangeScenes(this);

    public void SetGoButton(EButtonState settype)
    {
        if (m_GoButton is null)
        {
            return;
        }
        switch (settype)
        {
            case EButtonState.eHide:
                m_GoButton.SetActive(false);
                break;
            case EButtonState.eDisable:
                m_GoButton.SetActive(true);
                break;
        }
    }

    public void ShowReadyUI(bool show)
    {
        m_ReadyUI?.SetActive(show);
        m_TutorialHand?.SetActive(show);
    }

    public void ShowObj(bool showObj) => m_ShowObj?.SetActive(showObj);

    /// <summary>Whether the content root's own flag is on, whatever its parents.</summary>
    public bool GetShow() => m_ShowObj is not null && m_ShowObj.ActiveSelf;
}
