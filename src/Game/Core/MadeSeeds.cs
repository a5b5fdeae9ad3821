namespace FeverBoard.Game.Core;

/// <summary>
/// The seeds the made levels the player reached were made from, stored as compact JSON of its public fields under a
/// key of its own, so that a save from before made levels loads with none and a player who never reaches one keeps
/// the file as it was.
/// </summary>
public class MadeSeeds
{
    /// <summary>
    /// The seed of each made level reached, level 7 first (0 for one not made yet): the seed that passed its check,
    /// so that a later run makes the same level without checking it again.
    /// </summary>
    public List<int> m_Seeds = [];
}
