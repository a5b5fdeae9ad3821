using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The level map, opened from the ready screen: one tile per level with its best box, locked until the level has
/// been reached. Picking an open tile plays that level without moving the stored progress; the mouse, a finger and
/// the menu keys (arrows to move, Enter to pick, Backspace to close) all work on it. The panel takes every press
/// while it is open, so none of them starts the ride.
/// </summary>
public class CLevelMapWindow : CSingletonComponent<CLevelMapWindow>
{
    public CChangeScenes m_ChangeScenes;

    /// <summary>The panel, shown by <see cref="OnOpen"/> and hidden by <see cref="OnClose"/>.</summary>
    [DesignerField]
    public SceneObject? m_Panel;

    /// <summary>The button that opens the map, shown only while the ready screen is.</summary>
    [DesignerField]
    public SceneObject? m_OpenButton;

    /// <summary>The tiles' parent: tiles are laid out from its top-left corner, row by row.</summary>
    [DesignerField]
    public RectTransform? m_Grid;

    /// <summary>One tile, copied per level: a button with "Number", "Best" and "Lock" texts and a "Focus" ring.</summary>
    [DesignerField]
    public SceneObject? m_TileTemplate;

    [DesignerField]
    public int m_Columns = 3;

    /// <summary>Reference pixels from one tile's corner to the next, across and down.</summary>
    [DesignerField]
    public Vector2 m_TileStep = new(240f, 260f);

    [DesignerField]
    public Color m_OpenColor = new(1f, 1f, 1f);

    [DesignerField]
    public Color m_LockedColor = new(0.55f, 0.57f, 0.68f);

    /// <summary>The tiles in level order, made when the map is made.</summary>
    public List<SceneObject> m_Tiles = [];

    /// <summary>The tile the menu keys move and Enter picks.</summary>
    public int m_Focus;

    private bool m_OpenButtonShown = true;

    public CLevelMapWindow() => m_ChangeScenes = new CChangeScenes(this);

    public bool IsOpen => m_Panel is not null && m_Panel.ActiveSelf;

    /// <summary>Bound to the map button: shows the tiles as the bests and the progress stand now, the level being played in focus.</summary>
    public void OnOpen()
    {
        if (GlobalData.SharedInstanceIn(Engine) is { } globalData)
        {
            m_Focus = Math.Clamp(globalData.LevelToPlay(), 0, Math.Max(m_Tiles.Count - 1, 0));
        }
        Refresh();
        m_Panel?.SetActive(true);
        Input.MenuKeysTaken = true;
    }

    public void OnClose()
    {
        m_Panel?.SetActive(false);
        Input.MenuKeysTaken = false;
    }

    /// <summary>
    /// Plays level template <paramref name="template"/> from its start when it is unlocked; a locked one does nothing.
    /// The level the progress stands at plays as usual; any other is played in its place until the ride goes on to
    /// it, with the stored progress where it was.
    /// </summary>
    public void Pick(int template)
    {
        if (GlobalData.SharedInstanceIn(Engine) is not { } globalData || !globalData.IsUnlocked(template))
        {
            return;
        }
        int stored = globalData.PlayedLevelIndex(CSaveManager.m_status.m_LevelIndex);
        GlobalData.g_ChosenLevel = template == stored ? -1 : template;
        OnClose();
        m_ChangeScenes.ResetScene();
    }

    protected override void OnCreate()
    {
        m_Panel?.SetActive(false);
        BuildTiles();
    }

    protected override void OnDestroyed() => Input.MenuKeysTaken = false;

    protected override void OnFrame()
    {
        bool readyShown = CReadyGameWindow.SharedInstanceIn(Engine)?.GetShow() == true;
        if (readyShown != m_OpenButtonShown)
        {
            m_OpenButtonShown = readyShown;
            m_OpenButton?.SetActive(readyShown);
        }
        if (!IsOpen)
        {
            return;
        }
        MenuKeys keys = Input.MenuKeys;
        if ((keys & MenuKeys.Back) != 0)
        {
            OnClose();
            return;
        }
        if ((keys & MenuKeys.Confirm) != 0)
        {
            Pick(m_Focus);
            return;
        }
        MoveFocus(keys);
    }

    // Within the grid only: a step off its edge (or onto the empty end of the last row) keeps the focus where it is.
    private void MoveFocus(MenuKeys keys)
    {
        int columns = Math.Max(m_Columns, 1);
        int across = ((keys & MenuKeys.Right) != 0 ? 1 : 0) - ((keys & MenuKeys.Left) != 0 ? 1 : 0);
        int down = ((keys & MenuKeys.Down) != 0 ? 1 : 0) - ((keys & MenuKeys.Up) != 0 ? 1 : 0);
        int column = (m_Focus % columns) + across;
        int target = m_Focus + across + (down * columns);
        if ((across == 0 && down == 0) || column < 0 || column >= columns || target < 0 || target >= m_Tiles.Count)
        {
            return;
        }
        m_Focus = target;
        ShowFocus();
    }

    private void BuildTiles()
    {
        if (m_TileTemplate is null || m_Grid is null || GlobalData.SharedInstanceIn(Engine) is not { } globalData)
        {
            return;
        }
        m_TileTemplate.SetActive(false);
        int columns = Math.Max(m_Columns, 1);
        for (int i = 0; i < globalData.LevelGameObj.Count; i++)
        {
            SceneObject tile = Engine.Instantiate(m_TileTemplate, m_Grid.Transform);
            tile.Name = "Tile" + (i + 1).ToString(CultureInfo.InvariantCulture);
            if (tile.GetComponent<RectTransform>() is { } rect)
            {
                rect.AnchoredPosition = new Vector2((i % columns) * m_TileStep.X, -(i / columns) * m_TileStep.Y);
            }
            int template = i;
            if (tile.GetComponent<Button>() is { } button)
            {
                button.Clicked += () => Pick(template);
            }
            tile.SetActive(true);
            m_Tiles.Add(tile);
        }
    }

    private void Refresh()
    {
        if (GlobalData.SharedInstanceIn(Engine) is not { } globalData)
        {
            return;
        }
        for (int i = 0; i < m_Tiles.Count; i++)
        {
            SceneObject tile = m_Tiles[i];
            bool open = globalData.IsUnlocked(i);
            LevelBest? best = CSaveManager.m_bests.Of(globalData.LevelGameObj[i].Name);
            SetText(tile, "Number", (i + 1).ToString(CultureInfo.InvariantCulture));
            SetText(tile, "Best", !open ? "" : best is null ? "not won" : string.Create(CultureInfo.InvariantCulture, $"best x{best.m_Box + 1}"));
            SetText(tile, "Lock", open ? "" : "LOCKED");
            if (tile.GetComponent<Image>() is { } image)
            {
                image.Color = open ? m_OpenColor : m_LockedColor;
            }
            if (tile.GetComponent<Button>() is { } button)
            {
                button.Interactable = open;
            }
        }
        ShowFocus();
    }

    private void ShowFocus()
    {
        for (int i = 0; i < m_Tiles.Count; i++)
        {
            m_Tiles[i].Transform.Find("Focus")?.SceneObject.SetActive(i == m_Focus);
        }
    }

    private static void SetText(SceneObject tile, string child, string text)
    {
        if (tile.Transform.Find(child)?.SceneObject.GetComponent<UiText>() is { } label)
        {
            label.Text = text;
        }
    }
}
