using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Game.Practice;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The sections of one open level to practise, over the level map that opened it: one button per jump, drop, hover
/// or glide of its course, in course order. The mouse, a finger, the keyboard (up and down, Enter, Backspace) and a
/// pad (d-pad, A, B) all work on it, through the engine's buttons, which the map keeps taken while both are open.
/// Picking one plays the level from there as practice; closing it goes back to the map.
/// </summary>
public class CPracticeWindow : CSingletonComponent<CPracticeWindow>
{
    public CChangeScenes m_ChangeScenes;

    public SceneObject? m_Panel;

    public UiText? m_Stage;

    /// <summary>Said when the level has no section to practise.</summary>
    public UiText? m_NoneText;

    /// <summary>The section buttons, as many as the longest list shown so far; those past the level's are hidden.</summary>
    public List<Button> m_Rows = [];

    /// <summary>The sections of the level shown.</summary>
    public List<PracticeSection> m_Sections = [];

    /// <summary>The level template whose sections are shown.</summary>
    public int m_Level = -1;

    /// <summary>The section the arrows and the d-pad move and Enter or A picks.</summary>
    public int m_Focus;

    /// <summary>Rows shown at once; a longer list scrolls with the focus.</summary>
    public const int g_Shown = 5;

    private static readonly Vector2 g_RowSize = new(600f, 112f);

    private const float g_RowStep = 132f;

    private const uint g_Purple = 0x7B5CFFFF;

    private const uint g_Orange = 0xFF9F1CFF;

    private long m_OpenedFrame = -1;

    private RectTransform? m_List;

    public CPracticeWindow() => m_ChangeScenes = new CChangeScenes(this);

    public bool IsOpen => m_Panel is not null && m_Panel.ActiveSelf;

    /// <summary>The window over the map, made at its first use.</summary>
    public static CPracticeWindow Of(Engine engine) => SharedInstanceIn(engine) ?? Make(engine);

    private static CPracticeWindow Make(Engine engine)
    {
        CPracticeWindow window = CUiBuild.Overlay<CPracticeWindow>(engine, "Practice");
        window.Transform.SceneObject.GetComponent<Canvas>()!.SortOrder = 4;
        (SceneObject panel, SceneObject card) = CUiBuild.Panel(engine, window.Transform, new Vector2(800f, 1080f), "PRACTICE", window.OnClose);
        window.m_Panel = panel;
        var top = new Vector2(0.5f, 1f);
        window.m_Stage = CUiBuild.Text(CUiBuild.Rect(engine, "Stage", card.Transform, new Vector2(0f, -190f), new Vector2(700f, 70f), top), "", 46f, g_Orange);
        window.m_List = CUiBuild.Rect(engine, "Sections", card.Transform, new Vector2(0f, -250f), new Vector2(g_RowSize.X, g_Shown * g_RowStep), top, top).GetComponent<RectTransform>();
        window.m_NoneText = CUiBuild.Text(CUiBuild.Rect(engine, "None", card.Transform, new Vector2(0f, -360f), new Vector2(700f, 140f), top), "no jump, hover or glide\nto practise on this stage", 40f, 0x6B6F8CFF);
        Button back = CUiBuild.Button(engine, "Back", card.Transform, new Vector2(0f, 130f), new Vector2(480f, 140f), 0x38D07AFF, "BACK", 64f, new Vector2(0.5f, 0f));
        back.Clicked += window.OnClose;
        panel.SetActive(false);
        return window;
    }

    /// <summary>Shows the sections of level template <paramref name="template"/>, the first in focus.</summary>
    public void Open(int template)
    {
        if (GlobalData.SharedInstanceIn(Engine) is not { } globalData || template < 0 || template >= globalData.LevelGameObj.Count)
        {
            return;
        }
        m_Level = template;
        m_Sections = PracticeSection.Of(globalData.LevelGameObj[template]);
        m_Focus = 0;
        if (m_Stage is not null)
        {
            m_Stage.Text = string.Create(CultureInfo.InvariantCulture, $"{GlobalData.g_ShowCurLevelNamePrefix} {template + 1}");
        }
        while (m_Rows.Count < Math.Min(m_Sections.Count, g_Shown) && m_List is not null)
        {
            Button row = CUiBuild.Button(Engine, "Section" + (m_Rows.Count + 1).ToString(CultureInfo.InvariantCulture), m_List.Transform, Vector2.Zero, g_RowSize, g_Purple, "", 52f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            int place = m_Rows.Count;
            row.Clicked += () => Pick(Shown(place));
            m_Rows.Add(row);
        }
        m_NoneText?.SceneObject.SetActive(m_Sections.Count == 0);
        ShowFocus();
        m_Panel?.SetActive(true);
        m_OpenedFrame = Time.FrameCount;
    }

    public void OnClose() => m_Panel?.SetActive(false);

    /// <summary>
    /// Plays the level shown from section <paramref name="section"/> as practice, with the stored progress where it
    /// was; a locked level or a section it does not have does nothing.
    /// </summary>
    public void Pick(int section)
    {
        if (GlobalData.SharedInstanceIn(Engine) is not { } globalData || !globalData.IsUnlocked(m_Level) || section < 0 || section >= m_Sections.Count)
        {
            return;
        }
        int stored = globalData.PlayedLevelIndex(CSaveManager.m_status.m_LevelIndex);
        GlobalData.g_ChosenLevel = m_Level == stored ? -1 : m_Level;
        GlobalData.g_PracticeSection = section;
        OnClose();
        CLevelMapWindow.SharedInstanceIn(Engine)?.OnClose();
        m_ChangeScenes.ResetScene();
    }

    protected override void OnFrame()
    {
        if (!IsOpen || Time.FrameCount == m_OpenedFrame)
        {
            return;
        }
        ButtonInput buttons = Engine.Buttons;
        if (buttons.Pressed(GameButtons.Back))
        {
            buttons.Consume();
            OnClose();
            return;
        }
        if (buttons.Pressed(GameButtons.Confirm))
        {
            buttons.Consume();
            Pick(m_Focus);
            return;
        }
        int step = ((buttons.WentDown & GameButtons.Down) != 0 ? 1 : 0) - ((buttons.WentDown & GameButtons.Up) != 0 ? 1 : 0);
        if (step != 0 && m_Focus + step >= 0 && m_Focus + step < m_Sections.Count)
        {
            m_Focus += step;
            ShowFocus();
        }
    }

    // The first section shown: the list scrolls so that the focus stays in view.
    private int FirstShown => Math.Clamp(m_Focus - (g_Shown - 1), 0, Math.Max(m_Sections.Count - g_Shown, 0));

    private int Shown(int place) => FirstShown + place;

    private void ShowFocus()
    {
        for (int place = 0; place < m_Rows.Count; place++)
        {
            Button row = m_Rows[place];
            int section = Shown(place);
            bool used = section < m_Sections.Count;
            row.SceneObject.SetActive(used);
            if (!used)
            {
                continue;
            }
            row.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -place * g_RowStep);
            PracticeSection s = m_Sections[section];
            string label = string.Create(CultureInfo.InvariantCulture, $"{s.Label}  ·  {s.At:0} m");
            if (row.Transform.Find("Label")?.SceneObject.GetComponent<UiText>() is { } text)
            {
                text.Text = label;
            }
            row.SceneObject.GetComponent<Image>()!.Color = CUiBuild.Rgba(section == m_Focus ? g_Orange : g_Purple);
        }
    }
}
