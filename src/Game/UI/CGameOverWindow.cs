using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>A game-over screen whose retry button reloads the scene; nothing in the game opens it, scene bindings do.</summary>
public class CGameOverWindow : CSingletonComponent<CGameOverWindow>
{
    [DesignerField]
    public Button? m_ResetButton;

    [DesignerField]
    public SceneObject? m_ShowObj;

    public CChangeScenes m_ChangeScenes;

    public CGameOverWindow() => m_ChangeScenes = new CChangeScenes(this);

    public bool GetShow() => m_ShowObj is not null && m_ShowObj.ActiveSelf;

    public void ShowObj(bool showObj) => m_ShowObj?.SetActive(showObj);

    protected override void OnCreate()
    {
        if (m_ResetButton is not null)
        {
            m_ResetButton.Clicked += m_ChangeScenes.ResetScene;
        }
    }
}
