using System.Globalization;
using System.Numerics;
using FeverBoard.Game.Boards;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;

namespace FeverBoard.Game.UI;

/// <summary>
/// The board shop, opened from the ready screen: a tile per board look of the rider's catalogue with its deck
/// pattern, wheel colour and price. A tap on a look not yet owned buys it with the saved coins and puts it on (the
/// coins and the board are stored in one write), on an owned one puts it on; the rider on the ready screen wears it
/// at once. The mouse, a finger and a pad (its d-pad walks the tiles, A presses one) work on it. The panel takes
/// every press while it is open, so none of them starts the ride. Made in code and left out of the state hash.
/// </summary>
public class CBoardShopWindow : CSingletonComponent<CBoardShopWindow>
{
    public CChangeScenes m_ChangeScenes;

    public SceneObject? m_Panel;

    /// <summary>The button that opens the shop, shown only while the ready screen is.</summary>
    public SceneObject? m_OpenButton;

    public RectTransform? m_Grid;

    /// <summary>The coins saved, over the tiles.</summary>
    public UiText? m_CoinsText;

    /// <summary>What the last tap did, or why it could not.</summary>
    public UiText? m_StatusText;

    public const int g_Columns = 3;

    private static readonly Vector2 g_TileStep = new(250f, 250f);
    private static readonly Vector2 g_TileSize = new(230f, 230f);
    private const uint g_Purple = 0x7B5CFFFF;

    /// <summary>The tiles in catalogue order, made when the shop first opens.</summary>
    public List<SceneObject> m_Tiles = [];

    private bool m_OpenButtonShown = true;

    public CBoardShopWindow() => m_ChangeScenes = new CChangeScenes(this);

    public bool IsOpen => m_Panel is not null && m_Panel.ActiveSelf;

    private CPlayer? Rider => Engine.FindObjectOfType<CPlayer>();

    private CBoardCatalogue? Catalogue => Rider?.m_Boards;

    public void OnOpen()
    {
        if (m_Tiles.Count == 0)
        {
            BuildTiles();
        }
        SetStatus("");
        Refresh();
        m_Panel?.SetActive(true);
    }

    public void OnClose() => m_Panel?.SetActive(false);

    /// <summary>
    /// Buys look <paramref name="index"/> when it is not owned and the coins reach its price, and puts it on; an
    /// owned look is only put on. Returns whether the look is worn now.
    /// </summary>
    public bool Pick(int index)
    {
        if (Catalogue is not { } catalogue || (uint)index >= (uint)catalogue.m_Looks.Count)
        {
            return false;
        }
        CBoardLook look = catalogue.m_Looks[index];
        OwnedBoards boards = CSaveManager.m_boards;
        Status status = CSaveManager.m_status;
        if (!CBoardCatalogue.Owns(look, boards))
        {
            if (status.m_Money < look.m_Price)
            {
                SetStatus(string.Create(CultureInfo.InvariantCulture, $"{look.m_Name} costs {look.m_Price}: {look.m_Price - status.m_Money} more coins to go."));
                return false;
            }
            status.m_Money -= look.m_Price;
            boards.m_Owned.Add(look.m_Name);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bought the {look.m_Name} board for {look.m_Price} coins."));
            SetStatus(string.Create(CultureInfo.InvariantCulture, $"{look.m_Name} is yours!"));
        }
        else
        {
            SetStatus(look.m_Name + " on.");
        }
        boards.m_Worn = index == 0 ? "" : look.m_Name;
        m_ChangeScenes.SaveRecords();
        if (Rider is { } rider)
        {
            CBoardWear.Wear(rider, look);
        }
        CReadyGameWindow.SharedInstanceIn(Engine)?.ShowMoney();
        Refresh();
        return true;
    }

    protected override void OnFrame()
    {
        bool readyShown = CReadyGameWindow.SharedInstanceIn(Engine)?.GetShow() == true && CSettingsWindow.SharedInstanceIn(Engine)?.IsOpen != true
            && CLevelMapWindow.SharedInstanceIn(Engine)?.IsOpen != true;
        if (readyShown != m_OpenButtonShown)
        {
            m_OpenButtonShown = readyShown;
            m_OpenButton?.SetActive(readyShown);
        }
        if (IsOpen && Engine.Buttons.Pressed(Platform.Input.GameButtons.Back))
        {
            Engine.Buttons.Consume();
            OnClose();
        }
    }

    /// <summary>Makes the shop over the ready screen, its BOARDS button on the ready screen's canvas below LEVELS.</summary>
    public static CBoardShopWindow Make(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        CBoardShopWindow shop = CUiBuild.Overlay<CBoardShopWindow>(engine, "BoardShop");
        Transform at = shop.Transform;
        shop.m_OpenButton = CUiBuild.ReadyScreenButton(engine, "OpenShop", -436f, 0xFF9F1CE0, "BOARDS", shop.OnOpen, at);

        (SceneObject panel, SceneObject card) = CUiBuild.Panel(engine, at, new Vector2(860f, 1260f), "BOARDS", shop.OnClose);
        shop.m_Panel = panel;
        var top = new Vector2(0.5f, 1f);
        shop.m_CoinsText = CUiBuild.Text(CUiBuild.Rect(engine, "Coins", card.Transform, new Vector2(0f, -175f), new Vector2(700f, 50f), top), "", 38f, 0xFF9F1CFF);
        shop.m_StatusText = CUiBuild.Text(CUiBuild.Rect(engine, "Status", card.Transform, new Vector2(0f, -225f), new Vector2(760f, 50f), top), "", 32f, 0x1B1F3BFF);
        SceneObject grid = CUiBuild.Rect(engine, "Grid", card.Transform, new Vector2(0f, -270f), new Vector2(740f, 740f), top, top);
        shop.m_Grid = grid.GetComponent<RectTransform>();
        Button close = CUiBuild.Button(engine, "Close", card.Transform, new Vector2(0f, 120f), new Vector2(480f, 130f), 0x38D07AFF, "CLOSE", 60f, new Vector2(0.5f, 0f));
        close.Clicked += shop.OnClose;
        // The tiles and their texts now, while the level loads, rather than in the frame the player opens the shop.
        shop.BuildTiles();
        shop.Refresh();
        panel.SetActive(false);
        return shop;
    }

    private void BuildTiles()
    {
        if (m_Grid is null || Catalogue is not { } catalogue)
        {
            return;
        }
        var corner = new Vector2(0f, 1f);
        for (int i = 0; i < catalogue.m_Looks.Count; i++)
        {
            CBoardLook look = catalogue.m_Looks[i];
            var at = new Vector2((i % g_Columns) * g_TileStep.X, -(i / g_Columns) * g_TileStep.Y);
            SceneObject tile = CUiBuild.Rect(Engine, "Tile" + (i + 1).ToString(CultureInfo.InvariantCulture), m_Grid.Transform, at, g_TileSize, corner, corner);
            CUiBuild.Image(tile, 0xF1EDFFFF, 40f);
            Button button = tile.AddComponent<Button>();
            button.PressedColor = CUiBuild.Rgba(0xE4DCFFFF);
            int index = i;
            button.Clicked += () => Pick(index);
            BuildSwatch(tile.Transform, look);
            CUiBuild.Text(CUiBuild.Rect(Engine, "Name", tile.Transform, new Vector2(0f, -20f), new Vector2(220f, 50f)), look.m_Name.ToUpperInvariant(), 34f, g_Purple);
            CUiBuild.Text(CUiBuild.Rect(Engine, "Price", tile.Transform, new Vector2(0f, -70f), new Vector2(220f, 44f)), "", 30f, 0xFF9F1CFF);
            m_Tiles.Add(tile);
        }
    }

    // The deck seen from above in a post colour, the pattern's cells over it and the wheels at its ends.
    private void BuildSwatch(Transform tile, CBoardLook look)
    {
        var size = new Vector2(190f, 56f);
        SceneObject deck = CUiBuild.Rect(Engine, "Deck", tile, new Vector2(0f, 50f), size);
        CUiBuild.Image(deck, 0xFF5FA2FF, 28f, raycast: false);
        const int along = 12, across = 3;
        var cell = new Vector2(size.X / along, size.Y / across);
        uint accent = Rgba(look.m_Accent);
        for (int u = 0; u < along; u++)
        {
            for (int v = 0; v < across; v++)
            {
                if (BoardPatternMesh.Fills(look.m_Pattern, (u + 0.5f) / along, (v + 0.5f) / across))
                {
                    var place = new Vector2(((u + 0.5f) * cell.X) - (size.X * 0.5f), ((v + 0.5f) * cell.Y) - (size.Y * 0.5f));
                    CUiBuild.Image(CUiBuild.Rect(Engine, "Cell", deck.Transform, place, cell), accent, 0f, raycast: false);
                }
            }
        }
        uint wheels = Rgba(look.m_Wheels);
        foreach (float x in (ReadOnlySpan<float>)[-62f, 62f])
        {
            SceneObject wheel = CUiBuild.Rect(Engine, "Wheel", tile, new Vector2(x, 12f), new Vector2(30f, 30f));
            CUiBuild.Image(wheel, wheels, 15f, raycast: false);
        }
    }

    private static uint Rgba(Color c) =>
        ((uint)(Math.Clamp(c.R, 0f, 1f) * 255f) << 24) | ((uint)(Math.Clamp(c.G, 0f, 1f) * 255f) << 16) | ((uint)(Math.Clamp(c.B, 0f, 1f) * 255f) << 8) | 0xFFu;

    private void Refresh()
    {
        if (m_CoinsText is not null)
        {
            m_CoinsText.Text = string.Create(CultureInfo.InvariantCulture, $"{CSaveManager.m_status.m_Money} coins");
        }
        if (Catalogue is not { } catalogue)
        {
            return;
        }
        CBoardLook? worn = catalogue.Worn(CSaveManager.m_boards);
        for (int i = 0; i < m_Tiles.Count && i < catalogue.m_Looks.Count; i++)
        {
            CBoardLook look = catalogue.m_Looks[i];
            string price = look == worn ? "WORN" : CBoardCatalogue.Owns(look, CSaveManager.m_boards) ? "OWNED" : string.Create(CultureInfo.InvariantCulture, $"{look.m_Price} coins");
            if (m_Tiles[i].Transform.Find("Price")?.SceneObject.GetComponent<UiText>() is { } label)
            {
                label.Text = price;
            }
            if (m_Tiles[i].GetComponent<Image>() is { } image)
            {
                image.Color = CUiBuild.Rgba(look == worn ? 0xD9CCFFFFu : 0xF1EDFFFFu);
            }
        }
    }

    private void SetStatus(string text)
    {
        if (m_StatusText is not null)
        {
            m_StatusText.Text = text;
        }
    }
}
