namespace FeverBoard.Game.Ghost;

/// <summary>
/// The ghost of a level's best ride as the preferences keep it, under a key of its own per level: the level, the
/// digest of the level's content it was ridden on (a ghost of other content is dropped), its time to the finish
/// and the packed track in base64.
/// </summary>
public class StoredGhost
{
    /// <summary>The level template's name, such as "Level2".</summary>
    public string m_Level = "";

    /// <summary>The level's content digest when the ride was made.</summary>
    public string m_Content = "";

    /// <summary>Game seconds from the first press to the finish gate, as the best it came with.</summary>
    public float m_Time = 0f;

    /// <summary>The packed <see cref="GhostTrack"/>, in base64.</summary>
    public string m_Track = "";
}
