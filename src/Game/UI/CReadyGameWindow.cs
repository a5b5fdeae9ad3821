using System.Globalization;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>The screen shown before the first press: the stage number, the saved coins and, on request, a player number.</summary>
public class CReadyGameWindow : CSingletonComponent<CReadyGameWindow>
{
    [DesignerField]
    public UiText? m_CurLevelText;

    /// <summary>Shadow copy of the stage text, always given the same string.</summary>
    [DesignerField]
    public UiText? m_CurLevelTextShadow;

    [DesignerField]
    public UiText? m_PlayerNumberText;

    [DesignerField]
    public UiText? m_PlayerNumberTextShadow;

    [DesignerField]
    public SceneObject? m_ShowObj;

    [DesignerField]
    public SceneObject? m_ReadyBack;

    [DesignerField]
    public Image? m_HandImage;

    /// <summary>The player's saved coins, written when the screen is made.</summary>
    [DesignerField]
    public UiText? m_MoneyText;

    /// <summary>Set once the screen has been closed; the game never shows it again.</summary>
    public bool m_CloseShowUI;

    [DesignerField]
    public List<UiText> m_AllText = [];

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

    public void SetPlayerNumber(int Number)
    {
        string text = Number.ToString(CultureInfo.InvariantCulture);
        SetText(m_PlayerNumberText, text);
        SetText(m_PlayerNumberTextShadow, text);
    }

    /// <summary>
    /// Shows the screen with the number of the level being played over "STAGE", the same number as the HUD's, whether
    /// the run started in the boot scene or in this one.
    /// </summary>
    protected override void OnCreate()
    {
        m_ShowObj?.SetActive(true);
        string text = GlobalData.CurLevelNumber(Engine).ToString(CultureInfo.InvariantCulture) + "\n" + GlobalData.g_ShowCurLevelNamePrefix;
        SetText(m_CurLevelText, text);
        SetText(m_CurLevelTextShadow, text);
        ShowMoney();
    }

    /// <summary>Shows the saved coins again, after the shop spent some.</summary>
    public void ShowMoney() => SetText(m_MoneyText, CSaveManager.m_status.m_Money.ToString(CultureInfo.InvariantCulture));

    // The level map and the board shop over this screen and the ghost's switch on the settings panel, made once the level exists so
    // that they take no instance id ahead of it.
    protected override void OnFirstFrame()
    {
        if (CLevelMapWindow.SharedInstanceIn(Engine) is null)
        {
            CLevelMapWindow.Make(Engine);
            CBoardShopWindow.Make(Engine);
            CGhostSettingRow.Make(Engine);
        }
    }

    private static void SetText(UiText? target, string text)
    {
        if (target is not null)
        {
            target.Text = text;
        }
    }
}
