using FeverBoard.Game.Boards;
using FeverBoard.Game.Core;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Storage;

namespace FeverBoard.Game.Tests.Boards;

/// <summary>The board shop on the shipped ready screen: what a look costs, what a purchase stores, and what the rider wears.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class BoardShopTests : IDisposable
{
    private const string Status = """{"m_LevelIndex":0,"m_Money":130,"m_SceneIndex":0}""";

    private readonly FlowHost _flow = new();

    public BoardShopTests()
    {
        _flow.AttachShippedContent();
        _flow.Store.SetString(CSaveManager.SaveKey_status, Status);
        _flow.BootToFirstGameScene();
        _flow.Host.Run(3);
    }

    public void Dispose() => _flow.Dispose();

    private Engine Engine => _flow.Engine;

    private CBoardShopWindow Shop => CBoardShopWindow.SharedInstanceIn(Engine)!;

    private CPlayer Rider => Engine.FindObjectOfType<CPlayer>()!;

    private CBoardCatalogue Catalogue => Rider.m_Boards!;

    private OwnedBoards OnDisk()
    {
        var boards = new OwnedBoards();
        string text = _flow.StoredOnDisk(CSaveManager.SaveKey_Boards);
        Assert.True(text.Length == 0 || RecordJson.TryRead(text, boards, out _));
        return boards;
    }

    private static int MoneyIn(string status)
    {
        var record = new Status();
        Assert.True(RecordJson.TryRead(status, record, out _));
        return record.m_Money;
    }

    private int Index(string name) => Catalogue.m_Looks.FindIndex(l => l.m_Name == name);

    private static bool WearsPattern(Transform? board) => board?.Find("Deck/Pattern")?.SceneObject.GetComponent<MeshRenderer>() is not null;

    [Fact]
    public void TheShippedCatalogueHasEightLooksToBuyAfterTheFreeOne()
    {
        Assert.True(Catalogue.m_Looks.Count >= 9);
        Assert.Equal(0, Catalogue.m_Looks[0].m_Price);
        Assert.All(Catalogue.m_Looks.Skip(1), l => Assert.True(l.m_Price > 0 && l.m_Pattern != EBoardPattern.ePlain, l.m_Name));
        Assert.Equal(Catalogue.m_Looks.Count, Catalogue.m_Looks.Select(l => l.m_Name).Distinct().Count());
        Assert.All(Enum.GetValues<EBoardPattern>().Skip(1), p => Assert.NotNull(BoardPatternMesh.Make(p, Color.White, new(0.86f, 0.035f, 0.24f))));
    }

    // A second tap that paid again, a purchase stored without its coins (or the coins without it), or a look too dear
    // that was handed over anyway would each lose the player coins or give them away.
    [Fact]
    public void BuyingSpendsThePriceOnceStoresItWithTheCoinsAndTheRiderWearsItAfterARelaunch()
    {
        Shop.OnOpen();
        int racer = Index("Racer"), checker = Index("Checker");
        int price = Catalogue.m_Looks[racer].m_Price;

        Assert.True(Shop.Pick(racer));
        Assert.True(Shop.Pick(racer));

        Assert.Equal(130 - price, CSaveManager.m_status.m_Money);
        Assert.Equal(130 - price, MoneyIn(_flow.StoredOnDisk(CSaveManager.SaveKey_status)));
        OwnedBoards stored = OnDisk();
        Assert.Equal(["Racer"], stored.m_Owned);
        Assert.Equal("Racer", stored.m_Worn);
        Assert.True(WearsPattern(Rider.m_AnkleLSkateboard) && WearsPattern(Rider.m_BuffAnkleLSkateboard));

        // Checker costs more than what is left: nothing changes, in memory or on disk.
        string before = _flow.StoredOnDisk(CSaveManager.SaveKey_status);
        Assert.False(Shop.Pick(checker));
        Assert.Equal(130 - price, CSaveManager.m_status.m_Money);
        Assert.Equal(before, _flow.StoredOnDisk(CSaveManager.SaveKey_status));
        Assert.Equal(["Racer"], OnDisk().m_Owned);
        Assert.Contains("more coins to go", Shop.m_StatusText!.Text, StringComparison.Ordinal);

        // The free look back on costs nothing, and the bought one stays owned.
        Assert.True(Shop.Pick(0));
        Assert.False(WearsPattern(Rider.m_AnkleLSkateboard));
        Assert.True(Shop.Pick(racer));
        Assert.Equal(130 - price, MoneyIn(_flow.StoredOnDisk(CSaveManager.SaveKey_status)));

        _flow.Relaunch();
        Engine.LoadSceneNow(0);
        _flow.Host.Run(8);
        Assert.Equal("Racer", CSaveManager.m_boards.m_Worn);
        Assert.True(WearsPattern(Rider.m_AnkleLSkateboard));
        Color wheels = Catalogue.Find("Racer")!.m_Wheels;
        var block = new MaterialPropertyBlock();
        Rider.m_AnkleLSkateboard!.Find("Wheel0")!.SceneObject.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(wheels, block.GetColor(ShaderProperty.Id("_BaseColor")));
    }

    // A stored look the player does not own (a record from another build, a look renamed in content) is not worn.
    [Theory]
    [InlineData("Racer", "Racer", "Racer")]
    [InlineData("", "Racer", "Plain")]
    [InlineData("Checker", "Checker", "Plain")]
    [InlineData("Gone", "Gone", "Plain")]
    public void TheWornLookIsTheStoredOneOnlyWhileItIsOwned(string owned, string worn, string wears)
    {
        var boards = new OwnedBoards { m_Worn = worn };
        if (owned.Length > 0 && owned != "Checker")
        {
            boards.m_Owned.Add(owned);
        }
        Assert.Equal(wears, Catalogue.Worn(boards)!.m_Name);
    }

    [Fact]
    public void NoPressOnTheShopStartsTheRide()
    {
        Shop.OnOpen();
        Engine.FindObjectOfType<CGameManager>()!.OnConfirmPress();
        _flow.Host.Run(2);
        Assert.Equal(CGameManager.EState.eReady, Engine.FindObjectOfType<CGameManager>()!.CurState);
    }
}
