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
/// been reached. Picking an open tile plays that level without moving the stored progress; the mouse, a finger, the
/// keyboard (arrows to move, Enter to pick, Backspace to close) and a pad (d-pad, A, B) all work on it, through the
/// engine's buttons, which a recording keeps. The panel takes every press and every button while it is open, so
/// none of them starts the ride. The tiles come from the game's list of levels, which may grow while the game runs
/// (a level made after the shipped ones gets its tile when the map next opens); past six they are shown six to a
/// page, turned with the page buttons or by moving the focus off a page.
/// </summary>
public class CLevelMapWindow : CSingletonComponent<CLevelMapWindow>
{
    public CChangeScenes m_ChangeScenes;

    /// <summary>The panel, shown by <see cref="OnOpen"/> and hidden by <see cref="OnClose"/>.</summary>
    public SceneObject? m_Panel;

    /// <summary>The button that opens the map, shown only while the ready screen is.</summary>
    public SceneObject? m_OpenButton;

    /// <summary>The tiles' parent: tiles are laid out from its top-left corner, row by row.</summary>
    public RectTransform? m_Grid;

    public const int g_Columns = 3;

    /// <summary>Tiles on one page of the map: a list of levels longer than this is turned through page by page.</summary>
    public const int g_PerPage = 6;

    /// <summary>Reference pixels from one tile's corner to the next, across and down.</summary>
    public static readonly Vector2 g_TileStep = new(250f, 270f);

    private static readonly Vector2 g_TileSize = new(220f, 240f);

    private const uint g_Purple = 0x7B5CFFFF;

    /// <summary>The tiles in level order, made when the map first opens.</summary>
    public List<SceneObject> m_Tiles = [];

    /// <summary>The tile the arrows and the d-pad move and Enter or A picks.</summary>
    public int m_Focus;

    // The frame the map opened in: the button that opened it (a pad's A on the focused LEVELS) is not also a pick.
    private long m_OpenedFrame = -1;

    private bool m_OpenButtonShown = true;

    /// <summary>The page buttons and the page's number, shown while there is more than one page.</summary>
    public SceneObject? m_PageRow;

    public UiText? m_PageText;

    /// <summary>The page shown, from 0: the one the focus is on.</summary>
    public int Page => m_Focus / g_PerPage;

    public CLevelMapWindow() => m_ChangeScenes = new CChangeScenes(this);

    public bool IsOpen => m_Panel is not null && m_Panel.ActiveSelf;

    /// <summary>Bound to the map button: shows the tiles as the bests and the progress stand now, the level being played in focus.</summary>
    public void OnOpen()
    {
        // A level made since the map last opened gets its tile now.
        BuildTiles();
        if (GlobalData.SharedInstanceIn(Engine) is { } globalData)
        {
            m_Focus = Math.Clamp(globalData.LevelToPlay(), 0, Math.Max(m_Tiles.Count - 1, 0));
        }
        Refresh();
        m_Panel?.SetActive(true);
        Engine.Buttons.Taken = true;
        m_OpenedFrame = Time.FrameCount;
    }

    public void OnClose()
    {
        m_Panel?.SetActive(false);
        Engine.Buttons.Taken = false;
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

    protected override void OnDestroyed()
    {
        if (IsOpen)
        {
            Engine.Buttons.Taken = false;
        }
    }

    protected override void OnFrame()
    {
        // Not over the settings panel, which the ready screen's canvas draws under the button.
        bool readyShown = CReadyGameWindow.SharedInstanceIn(Engine)?.GetShow() == true && CSettingsWindow.SharedInstanceIn(Engine)?.IsOpen != true;
        if (readyShown != m_OpenButtonShown)
        {
            m_OpenButtonShown = readyShown;
            m_OpenButton?.SetActive(readyShown);
        }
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
        MoveFocus(buttons.WentDown);
    }

    // Within the grid only: a step off its edge (or onto the empty end of the last row) keeps the focus where it is.
    // The rows run on from one page to the next, so a step down off a page's last row turns to the next page.
    private void MoveFocus(GameButtons keys)
    {
        int columns = g_Columns;
        int across = ((keys & GameButtons.Right) != 0 ? 1 : 0) - ((keys & GameButtons.Left) != 0 ? 1 : 0);
        int down = ((keys & GameButtons.Down) != 0 ? 1 : 0) - ((keys & GameButtons.Up) != 0 ? 1 : 0);
        int column = (m_Focus % columns) + across;
        int target = m_Focus + across + (down * columns);
        if ((across == 0 && down == 0) || column < 0 || column >= columns || target < 0 || target >= m_Tiles.Count)
        {
            return;
        }
        m_Focus = target;
        ShowFocus();
    }

    /// <summary>
    /// Makes the map over the ready screen, in code and left out of the state hash: it only shows, and a run that
    /// never opens it keeps the instance ids and the hashes it had before the map existed.
    /// </summary>
    public static CLevelMapWindow Make(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        CLevelMapWindow map = CUiBuild.Overlay<CLevelMapWindow>(engine, "LevelMap");
        Transform at = map.Transform;
        map.m_OpenButton = CUiBuild.ReadyScreenButton(engine, "Open", -336f, 0x7B5CFFE0, "LEVELS", map.OnOpen, at);

        (SceneObject panel, SceneObject card) = CUiBuild.Panel(engine, at, new Vector2(860f, 1000f), "LEVELS", map.OnClose);
        map.m_Panel = panel;
        var top = new Vector2(0.5f, 1f);
        SceneObject grid = CUiBuild.Rect(engine, "Grid", card.Transform, new Vector2(0f, -190f), new Vector2(720f, 520f), top, top);
        map.m_Grid = grid.GetComponent<RectTransform>();
        Button close = CUiBuild.Button(engine, "Close", card.Transform, new Vector2(0f, 130f), new Vector2(480f, 140f), 0x38D07AFF, "CLOSE", 64f, new Vector2(0.5f, 0f));
        close.Clicked += map.OnClose;
        SceneObject pages = CUiBuild.Rect(engine, "Pages", card.Transform, new Vector2(0f, -755f), new Vector2(720f, 90f), top);
        map.m_PageRow = pages;
        map.m_PageText = CUiBuild.Text(CUiBuild.Rect(engine, "Number", pages.Transform, Vector2.Zero, new Vector2(300f, 80f)), "", 40f, g_Purple);
        CUiBuild.Button(engine, "Back", pages.Transform, new Vector2(-250f, 0f), new Vector2(150f, 80f), g_Purple, "<", 48f).Clicked += () => map.TurnPage(-1);
        CUiBuild.Button(engine, "On", pages.Transform, new Vector2(250f, 0f), new Vector2(150f, 80f), g_Purple, ">", 48f).Clicked += () => map.TurnPage(1);
        // The tiles and their texts now, while the level loads, rather than in the frame the player opens the map.
        map.BuildTiles();
        map.Refresh();
        panel.SetActive(false);
        return map;
    }

    /// <summary>Shows the page <paramref name="step"/> pages on, its first tile in focus; nothing past either end.</summary>
    public void TurnPage(int step)
    {
        int page = Page + step;
        if (page < 0 || page * g_PerPage >= m_Tiles.Count)
        {
            return;
        }
        m_Focus = page * g_PerPage;
        ShowFocus();
    }

    private void BuildTiles()
    {
        if (m_Grid is null || GlobalData.SharedInstanceIn(Engine) is not { } globalData)
        {
            return;
        }
        var corner = new Vector2(0f, 1f);
        for (int i = m_Tiles.Count; i < globalData.LevelGameObj.Count; i++)
        {
            int place = i % g_PerPage;
            var at = new Vector2((place % g_Columns) * g_TileStep.X, -(place / g_Columns) * g_TileStep.Y);
            SceneObject tile = CUiBuild.Rect(Engine, "Tile" + (i + 1).ToString(CultureInfo.InvariantCulture), m_Grid.Transform, at, g_TileSize, corner, corner);
            CUiBuild.Image(tile, 0xFFFFFFFF, 40f);
            Button button = tile.AddComponent<Button>();
            button.PressedColor = CUiBuild.Rgba(0xE4DCFFFF);
            button.DisabledColor = CUiBuild.Rgba(0xC9CBD9FF);
            int template = i;
            button.Clicked += () => Pick(template);
            SceneObject edge = CUiBuild.Fill(Engine, "Edge", tile.Transform);
            edge.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-12f, -12f);
            CUiBuild.Image(edge, 0xF1EDFFFF, 34f, raycast: false);
            CUiBuild.Text(CUiBuild.Rect(Engine, "Number", tile.Transform, new Vector2(0f, 30f), new Vector2(200f, 110f)), "", 96f, g_Purple);
            CUiBuild.Text(CUiBuild.Rect(Engine, "Best", tile.Transform, new Vector2(0f, -55f), new Vector2(200f, 50f)), "", 34f, 0xFF9F1CFF);
            CUiBuild.Text(CUiBuild.Rect(Engine, "Lock", tile.Transform, new Vector2(0f, -55f), new Vector2(200f, 50f)), "", 30f, 0x6B6F8CFF);
            // The tile the arrows moved to; Enter picks it.
            SceneObject focus = CUiBuild.Rect(Engine, "Focus", tile.Transform, new Vector2(0f, 18f), new Vector2(140f, 14f), new Vector2(0.5f, 0f));
            CUiBuild.Image(focus, g_Purple, 7f, raycast: false);
            focus.SetActive(false);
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
                image.Color = CUiBuild.Rgba(open ? 0xFFFFFFFFu : 0xC9CBD9FFu);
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
        int page = Page;
        for (int i = 0; i < m_Tiles.Count; i++)
        {
            m_Tiles[i].SetActive(i / g_PerPage == page);
            m_Tiles[i].Transform.Find("Focus")?.SceneObject.SetActive(i == m_Focus);
        }
        int pages = (m_Tiles.Count + g_PerPage - 1) / g_PerPage;
        m_PageRow?.SetActive(pages > 1);
        if (m_PageText is not null && pages > 1)
        {
            m_PageText.Text = string.Create(CultureInfo.InvariantCulture, $"{page + 1} / {pages}");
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
