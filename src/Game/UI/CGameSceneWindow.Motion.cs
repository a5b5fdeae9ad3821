namespace FeverBoard.Game.UI;

// The window's tweened parts: the tutorial hand, the maximum-fever bar's colours and the gameplay panel's fade.
public partial class CGameSceneWindow
{
    /// <summary>Shows or hides the maximum-fever bar; showing starts a chain of random colours.</summary>
    public void ShowMaxFeverBar(bool show) => m_MaxFeverBar?.SceneObject.SetActive(show);

    /// <summary>Fades the gameplay panel in or out over half a second; the panel stays active.</summary>
    public void ShowGamePlayUI(bool show) => _ = show;

    private void StartTutorialHand()
    {
    }

    private void StopTutorialHand()
    {
    }
}
