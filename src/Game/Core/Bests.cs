namespace FeverBoard.Game.Core;

/// <summary>
/// The personal bests record: the best won ride of each level, stored as compact JSON of its public fields in this
/// order under a key of its own, so the progress and settings records keep their stored forms.
/// </summary>
public class Bests
{
    /// <summary>One entry per level won at least once, in the order first won.</summary>
    public List<LevelBest> m_Levels = [];

    /// <summary>The highest level template index ever reached; the level map unlocks up to it.</summary>
    public int m_Reached = 0;

    /// <summary>The best of the level template named <paramref name="level"/>, or null before its first win.</summary>
    public LevelBest? Of(string level)
    {
        foreach (LevelBest best in m_Levels)
        {
            if (string.Equals(best.m_Level, level, StringComparison.Ordinal))
            {
                return best;
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="ride"/> as the level's best when it beats the stored one (or is the first win), and
    /// says so; a ride that does not beat it changes nothing.
    /// </summary>
    public bool Offer(LevelBest ride)
    {
        ArgumentNullException.ThrowIfNull(ride);
        LevelBest? best = Of(ride.m_Level);
        if (best is null)
        {
            m_Levels.Add(ride.Copy());
            return true;
        }
        if (!ride.Beats(best))
        {
            return false;
        }
        best.m_Box = ride.m_Box;
        best.m_Fever = ride.m_Fever;
        best.m_Time = ride.m_Time;
        return true;
    }
}

/// <summary>The best won ride of one level: the box it landed on, the fever it ended with and the time to the finish.</summary>
public class LevelBest
{
    /// <summary>The name of the level's template (such as "Level2"), which stays when levels are reordered.</summary>
    public string m_Level = "";

    /// <summary>The scoring box landed on, from 0 for the first.</summary>
    public int m_Box = -1;

    /// <summary>The fever score at the finish, 0 to 100.</summary>
    public int m_Fever = 0;

    /// <summary>Game seconds from the first press to the finish gate.</summary>
    public float m_Time = 0f;

    /// <summary>
    /// A further box wins; on the same box a higher fever; with both equal a shorter time, by more than a frame's
    /// rounding, so a replay of the same ride is never a new best.
    /// </summary>
    public bool Beats(LevelBest other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (m_Box != other.m_Box)
        {
            return m_Box > other.m_Box;
        }
        if (m_Fever != other.m_Fever)
        {
            return m_Fever > other.m_Fever;
        }
        return m_Time < other.m_Time - 0.005f;
    }

    public LevelBest Copy() => new() { m_Level = m_Level, m_Box = m_Box, m_Fever = m_Fever, m_Time = m_Time };
}
