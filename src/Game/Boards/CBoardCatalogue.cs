using FeverBoard.Platform.Rendering;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Game.Boards;

/// <summary>The deck patterns the renderer draws over a board's deck.</summary>
public enum EBoardPattern
{
    /// <summary>The deck as it is: the look every player starts with.</summary>
    ePlain = 0,
    eStripe = 1,
    eBands = 2,
    eChecks = 3,
    eDots = 4,
    eChevrons = 5,
    eDiagonal = 6,
    eFrame = 7,
    eSplit = 8,
}

/// <summary>One board look of the shop: its name, the pattern drawn over the deck in its accent colour, the wheels' colour and the price.</summary>
public class CBoardLook
{
    /// <summary>Shown on the shop's tile and kept in the boards record; unique in the catalogue.</summary>
    [DesignerField]
    public string m_Name = "";

    [DesignerField]
    public EBoardPattern m_Pattern = EBoardPattern.ePlain;

    [DesignerField]
    public Color m_Accent = Color.White;

    /// <summary>The wheels' colour; a plain look with white wheels leaves the board as the rider template has it.</summary>
    [DesignerField]
    public Color m_Wheels = Color.White;

    /// <summary>Coins the look costs; 0 for one every player owns.</summary>
    [DesignerField]
    public int m_Price = 0;
}

/// <summary>
/// The board looks a player can buy with the coins the wins pay, in shop order, the first owned from the start. A
/// data asset, so a designer sets the looks and their prices in content.
/// </summary>
public class CBoardCatalogue : IDataAsset
{
    [DesignerField]
    public List<CBoardLook> m_Looks = [];

    /// <summary>The look called <paramref name="name"/>, or null.</summary>
    public CBoardLook? Find(string name)
    {
        foreach (CBoardLook look in m_Looks)
        {
            if (string.Equals(look.m_Name, name, StringComparison.Ordinal))
            {
                return look;
            }
        }
        return null;
    }

    /// <summary>Whether the player owns <paramref name="look"/>: it is free, or it was bought.</summary>
    public static bool Owns(CBoardLook look, OwnedBoards owned)
    {
        ArgumentNullException.ThrowIfNull(look);
        ArgumentNullException.ThrowIfNull(owned);
        return look.m_Price <= 0 || owned.m_Owned.Contains(look.m_Name);
    }

    /// <summary>The look the player wears: the stored one while it is owned and in the catalogue, else the first.</summary>
    public CBoardLook? Worn(OwnedBoards owned)
    {
        ArgumentNullException.ThrowIfNull(owned);
        return Find(owned.m_Worn) is { } look && Owns(look, owned) ? look : m_Looks.Count > 0 ? m_Looks[0] : null;
    }
}
