using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The in-game head-up display: stage text, fever bar, progress, colour marker, the ready panel with its hand,
/// the go and reset buttons. It keeps no game state; the manager and the player push values into it and it
/// animates them.
/// </summary>
public partial class CGameSceneWindow : CSingletonComponent<CGameSceneWindow>, IStateHashSource
{
    /// <summary>The requested look of the go button.</summary>
    public enum EButtonState
    {
        eNormal = 0,
        eDisable = 1,
        eHide = 2,
    }

    /// <summary>The share of the fever value one bar segment stands for (33 of 100 points).</summary>
    private const float g_FeverSegment = 0.33f;

    /// <summary>The fraction of the remaining distance the bar covers per second of game time.</summary>
    private const float g_FeverEaseRate = 5f;

    /// <summary>Distance at which the bar counts as arrived.</summary>
    private const float g_FeverArrived = 0.001f;

    /// <summary>The marker's travel from the middle to either end, in canvas units.</summary>
    private const float g_MoveBarRange = 135f;

    public CChangeScenes m_ChangeScenes;

    /// <summary>Root of the window's visible content; <see cref="ShowObj"/> and <see cref="GetShow"/> act on it.</summary>
    [DesignerField]
    public SceneObject? m_ShowObj;

    [DesignerField]
    public Button? m_ResetButton;

    [DesignerField]
    public Button? m_GoButton;

    /// <summary>The colour marker, moved vertically by <see cref="SetVal"/>.</summary>
    [DesignerField]
    public Image? m_MoveBar;

    [DesignerField]
    public Image? m_MapProgress;

    /// <summary>One image per post colour of the game manager ("Top", "Middle", "Down").</summary>
    [DesignerField]
    public List<Image> m_SkateboardImage = [];

    /// <summary>The shape drawn on each skateboard image while colour-blind play is on, in the same order.</summary>
    [DesignerField]
    public List<Image> m_SkateboardShape = [];

    /// <summary>The fever bar's segments from the empty end to the full end; three are needed.</summary>
    [DesignerField]
    public List<Image> m_FeverBar = [];

    [DesignerField]
    public Image? m_MaxFeverBar;

    [DesignerField]
    public RectTransform? m_ReadyUI;

    /// <summary>The gameplay panel; it needs a canvas group, through which it fades.</summary>
    [DesignerField]
    public RectTransform? m_GamePlayUI;

    [DesignerField]
    public UiText? m_CurLevelText;

    /// <summary>Marker value shown while the scene is edited.</summary>
    [DesignerField]
    public float m_InitAnimationVal = 0.5f;

    [DesignerField]
    public RectTransform? m_TutorialHand;

    /// <summary>The fever value the bar shows, 0 to 1.</summary>
    public float m_CurFever;

    /// <summary>The fever value the bar moves toward, 0 to 1.</summary>
    public float m_TargetFever;

    public CGameSceneWindow() => m_ChangeScenes = new CChangeScenes(this);

    /// <summary>
    /// Sets the fever value to show, 0 to 1: at once (segments above the value are emptied) or eased over the next
    /// frames (segments the value leaves keep their last fill).
    /// </summary>
    public void SetFeverBar(float Val, bool InstantUpdate)
    {
        m_TargetFever = Math.Clamp(Val, 0f, 1f);
        if (InstantUpdate)
        {
            m_CurFever = m_TargetFever;
            UpdateFeverBar();
            // A jump shows the value itself: a segment above it must not keep a fill from a higher value.
            for (int i = (int)(m_CurFever / g_FeverSegment) + 1; i < m_FeverBar.Count; i++)
            {
                m_FeverBar[i].FillAmount = 0f;
            }
        }
    }

    /// <summary>
    /// Moves the shown value one easing step toward the target and redraws the segments up to it. Segments above
    /// the value are left alone, so when the value falls a segment it has left keeps the fill it last had.
    /// </summary>
    public void UpdateFeverBar()
    {
        float c = m_CurFever + ((m_TargetFever - m_CurFever) * Math.Clamp(Time.DeltaTime * g_FeverEaseRate, 0f, 1f));
        int full = (int)(c / g_FeverSegment);
        // The designer promises three segments; a shorter list is drawn as far as it goes rather than thrown on.
        int count = m_FeverBar.Count;
        for (int i = 0; i < full && i < count; i++)
        {
            m_FeverBar[i].FillAmount = 1f;
        }
        if (full < count)
        {
            m_FeverBar[full].FillAmount = (c % g_FeverSegment) / g_FeverSegment;
        }
        m_CurFever = c;
    }

    public void SetMapProgress(float Val)
    {
        if (m_MapProgress is not null)
        {
            m_MapProgress.FillAmount = Math.Clamp(Val, 0f, 1f);
        }
    }

    /// <summary>Places the marker by the pose value: −135 at 0 (the bottom colour), +135 at 1 (the top colour).</summary>
    public void SetVal(float Val)
    {
        RectTransform? marker = m_MoveBar?.RectTransform;
        if (marker is null)
        {
            return;
        }
        float v = Math.Clamp(Val, 0f, 1f);
        marker.AnchoredPosition = new(marker.AnchoredPosition.X, (v - 0.5f) * 2f * g_MoveBarRange);
    }

    public void SetGoButton(EButtonState settype)
    {
        if (m_GoButton is null)
        {
            return;
        }
        switch (settype)
        {
            case EButtonState.eHide:
                m_GoButton.SceneObject.SetActive(false);
                break;
            case EButtonState.eDisable:
                m_GoButton.SceneObject.SetActive(true);
                m_GoButton.Interactable = false;
                break;
        }
    }

    /// <summary>Shows or hides the ready panel and its hand; hiding stops the hand where it stands.</summary>
    public void ShowReadyUI(bool show)
    {
        m_ReadyUI?.SceneObject.SetActive(show);
        if (!show)
        {
            StopTutorialHand();
        }
        m_TutorialHand?.SceneObject.SetActive(show);
    }

    public void ShowObj(bool showObj) => m_ShowObj?.SetActive(showObj);

    /// <summary>Whether the content root's own flag is on, whatever its parents.</summary>
    public bool GetShow() => m_ShowObj is not null && m_ShowObj.ActiveSelf;

    protected override void OnCreate()
    {
        if (m_ResetButton is not null)
        {
            m_ResetButton.Clicked += m_ChangeScenes.ResetScene;
        }
        if (m_GoButton is not null)
        {
            m_GoButton.Clicked += () => SetGoButton(EButtonState.eHide);
        }
        // The number of the level being played, as on the ready screen; not the scene's build index, which only
        // alternates between 1 and 2.
        if (m_CurLevelText is not null)
        {
            m_CurLevelText.Text = GlobalData.g_ShowCurLevelNamePrefix + GlobalData.CurLevelNumber(Engine).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        CGameManager? manager = GetComponentInParent<CGameManager>();
        if (manager is null)
        {
            return;
        }
        if (!TintSkateboards())
        {
            return;
        }
        StartTutorialHand();
    }

    /// <summary>
    /// Tints the skateboard images in the game manager's post colours and, while colour-blind play is on, shows the
    /// shape of each colour on its board. False when there is no game manager above or no scene data to tint from.
    /// </summary>
    public bool TintSkateboards()
    {
        CGameManager? manager = GetComponentInParent<CGameManager>();
        CGGameSceneData? sceneData = CGGameSceneData.SharedInstanceIn(Engine);
        if (manager is null || sceneData is null)
        {
            return false;
        }
        List<CGGameSceneData.EPostColor> postColors = manager.UIPostColor;
        for (int i = 0; i < postColors.Count && i < m_SkateboardImage.Count; i++)
        {
            m_SkateboardImage[i].Color = sceneData.PostColorToColor(postColors[i]);
            if (i < m_SkateboardShape.Count && Exists(m_SkateboardShape[i]))
            {
                m_SkateboardShape[i].Shape = CColorBlindPlay.ShapeOf(postColors[i]);
                m_SkateboardShape[i].SceneObject.SetActive(CColorBlindPlay.On);
            }
        }
        return true;
    }

    protected override void OnFrame()
    {
        if (MathF.Abs(m_CurFever - m_TargetFever) > g_FeverArrived)
        {
            UpdateFeverBar();
        }
        else
        {
            m_CurFever = m_TargetFever;
        }
    }

    protected override void OnEditorChange() => SetVal(m_InitAnimationVal);

    /// <summary>Adds the fever the bar shows and moves toward, the segments' fills, the progress and the marker.</summary>
    public void AddStateHash(ref StateHasher hash)
    {
        hash.Add(m_CurFever);
        hash.Add(m_TargetFever);
        for (int i = 0; i < m_FeverBar.Count; i++)
        {
            hash.Add(m_FeverBar[i].FillAmount);
        }
        hash.Add(m_MapProgress?.FillAmount ?? -1f);
        hash.Add(m_MoveBar?.RectTransform?.AnchoredPosition ?? default);
        hash.Add(m_TutorialHand?.AnchoredPosition ?? default);
    }
}
