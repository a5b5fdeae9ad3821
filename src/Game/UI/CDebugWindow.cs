using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The developers' panel: opened from a small button, it shows the ten newest debug texts and can reset the scene,
/// advance the level or jump to a chosen level. It adds no click listeners itself: the scene wires its buttons.
/// </summary>
public class CDebugWindow : CSingletonComponent<CDebugWindow>
{
    /// <summary>Number of text lines made at creation.</summary>
    public const int g_LineCount = 10;

    /// <summary>The panel; parent of the text lines.</summary>
    [DesignerField]
    public SceneObject? m_Background;

    /// <summary>The button that opens the panel.</summary>
    [DesignerField]
    public Button? m_Debug;

    [DesignerField]
    public Button? m_Reset;

    [DesignerField]
    public Button? m_Next;

    /// <summary>The level number to jump to.</summary>
    [DesignerField]
    public CBtnCtrlNumber? m_JupmNumber;

    [DesignerField]
    public Button? m_JupmButton;

    /// <summary>The text lines, newest first; made at creation.</summary>
    public List<UiText> m_AllDebugtext = [];

    /// <summary>What one text line is a copy of.</summary>
    [DesignerField]
    public UiText? m_DebugTextPre;

    public CChangeScenes m_ChangeScenes;

    public CDebugWindow() => m_ChangeScenes = new CChangeScenes(this);

    /// <summary>Whether the panel shows over the game.</summary>
    public bool IsOpen => m_Background is not null && m_Background.ActiveInHierarchy;

    protected override void OnCreate()
    {
        if (!Engine.ShowsDebugTools)
        {
            // Players never see the developers' button or panel.
            SceneObject.SetActive(false);
            return;
        }
        if (!Exists(m_DebugTextPre) || !Exists(m_Background))
        {
            return;
        }
        for (int i = 0; i < g_LineCount; i++)
        {
            SceneObject copy = Engine.Instantiate(m_DebugTextPre.SceneObject, m_Background.Transform);
            // The line template may be kept inactive in the scene so that it shows nothing itself.
            copy.SetActive(true);
            UiText line = copy.GetComponent<UiText>()!;
            m_AllDebugtext.Add(line);
            line.Text = i.ToString(CultureInfo.InvariantCulture);
            Transform t = copy.Transform;
            t.LocalPosition = new Vector3(500f, (i * -50f) - 800f, t.LocalPosition.Z);
        }
    }

    /// <summary>Opens the panel and hides its open button.</summary>
    public void OnClickDebug()
    {
        m_Background?.SetActive(true);
        if (Exists(m_Debug))
        {
            m_Debug.SceneObject.SetActive(false);
        }
    }

    /// <summary>Closes the panel and shows its open button again.</summary>
    public void OnClickClose()
    {
        m_Background?.SetActive(false);
        if (Exists(m_Debug))
        {
            m_Debug.SceneObject.SetActive(true);
        }
    }

    /// <summary>Reloads the active scene.</summary>
    public void OnReset() => m_ChangeScenes.ResetScene();

    /// <summary>
    /// Advances and saves the level index, then loads the other game scene. In a run without a save manager the
    /// level advances in memory only (the log says so once).
    /// </summary>
    public void OnNext()
    {
        m_ChangeScenes.SetNextLevel();
        m_ChangeScenes.LoadGameScenes();
    }

    /// <summary>
    /// Sets the level index to the widget's number without saving it, then loads the other game scene. The number is
    /// taken as it is; the next save manager to load the stored records forgets it.
    /// </summary>
    public void OnJupm()
    {
        if (!Exists(m_JupmNumber))
        {
            return;
        }
        CSaveManager.m_status.m_LevelIndex = m_JupmNumber.Number;
        m_ChangeScenes.LoadGameScenes();
    }

    /// <summary>Scrolls the lines down by one, dropping the oldest, and shows <paramref name="Addtext"/> on the first.</summary>
    public void AddDebugText(string Addtext)
    {
        if (m_AllDebugtext.Count == 0)
        {
            return;
        }
        for (int k = m_AllDebugtext.Count - 1; k > 0; k--)
        {
            m_AllDebugtext[k].Text = m_AllDebugtext[k - 1].Text;
        }
        m_AllDebugtext[0].Text = Addtext;
    }
}
