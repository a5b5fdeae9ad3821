using System.Globalization;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>A next-level screen with a score and a money reward; nothing in the game opens it, scene bindings do.</summary>
public class CNextWindow : CSingletonComponent<CNextWindow>
{
    public CChangeScenes m_ChangeScenes;

    [DesignerField]
    public SceneObject? m_ShowObj;

    [DesignerField]
    public UiText? m_TextScore;

    /// <summary>Money added by <see cref="OnNext"/>.</summary>
    [DesignerField]
    public int m_GetMoney;

    public CNextWindow() => m_ChangeScenes = new CChangeScenes(this);

    public bool GetShow() => m_ShowObj is not null && m_ShowObj.ActiveSelf;

    public void ShowObj(bool showObj) => m_ShowObj?.SetActive(showObj);

    public void SetScore(int Score)
    {
        if (m_TextScore is not null)
        {
            m_TextScore.Text = "Score : " + Score.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Closes the screen, pays the reward, advances and saves the level index and loads the other game scene.</summary>
    public void OnNext()
    {
        m_ShowObj?.SetActive(false);
        AddMoney(m_GetMoney);
        m_ChangeScenes.SetNextLevel();
        m_ChangeScenes.LoadGameScenes();
    }

    /// <summary>Adds to the stored money and writes both records; without a save manager the money stays in memory.</summary>
    public void AddMoney(int money) => m_ChangeScenes.AddMoney(money);

    /// <summary>Does nothing: there is no advertising.</summary>
    public void ShowAD()
    {
    }
}
