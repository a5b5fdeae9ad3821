namespace FeverBoard.Game.Boards;

/// <summary>
/// The boards record: the looks bought and the one worn, under a key of its own, written in the same preferences
/// write as the progress record that holds the coins spent on them.
/// </summary>
public class OwnedBoards
{
    /// <summary>The names of the looks bought, in the order bought.</summary>
    public List<string> m_Owned = [];

    /// <summary>The name of the look worn; empty for the catalogue's first.</summary>
    public string m_Worn = "";
}
