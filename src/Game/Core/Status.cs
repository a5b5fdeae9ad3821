namespace FeverBoard.Game.Core;

/// <summary>The progress record, stored as compact JSON of its public fields in this order.</summary>
public class Status
{
    /// <summary>Index of the level template that the game start creates.</summary>
    public int m_LevelIndex = 0;

    public int m_Money = 0;

    /// <summary>Stored and loaded with the record; nothing reads or changes it.</summary>
    public int m_SceneIndex = 0;
}
