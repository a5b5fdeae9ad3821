using System.Globalization;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Core;

public partial class CGameManager
{
    /// <summary>Game seconds from the first press until the rider reached the finish gate; kept out of the state hash, as the bests are.</summary>
    public float m_RideTime;

    /// <summary>The level's best before this ride won, or null when this is its first win or it has not won.</summary>
    public LevelBest? m_PreviousBest;

    /// <summary>This ride, once won: the box, fever and time it is ranked by.</summary>
    public LevelBest? m_WonRide;

    /// <summary>The won ride beat the level's stored best, or was its first win.</summary>
    public bool m_NewBest;

    /// <summary>The name the level's bests are kept under: its template's, which the level object keeps.</summary>
    public string LevelName => SceneObject.Name;

    // Scaled time, so a slow-motion hover takes as long as the player saw it take; the win flight is not timed,
    // since its length is the box's, already ranked.
    private void CountRideTime()
    {
        if (m_eCurState == EState.ePlay && m_Player is { } player && player.CurState is not (EMovableState.eFinish or EMovableState.eWin))
        {
            m_RideTime += Time.DeltaTime;
        }
    }

    // On the win: the ride is offered to the bests, which keep it only when it beats the stored one, and saved at
    // once, so that a player who closes the game on the card keeps it.
    private void RecordBest()
    {
        if (m_Player?.m_MyPlayerMemoryShare is not { } record)
        {
            return;
        }
        var ride = new LevelBest
        {
            m_Level = LevelName,
            m_Box = Math.Max(record.m_EndIndex, 0),
            m_Fever = record.m_UpdateFeverScore.Value,
            m_Time = MathF.Round(m_RideTime, 2),
        };
        m_WonRide = ride;
        m_PreviousBest = CSaveManager.m_bests.Of(ride.m_Level)?.Copy();
        m_NewBest = CSaveManager.m_bests.Offer(ride);
        // Without a save manager (a run started in a game scene) the best stays in memory; NEXT says so once.
        // The ghost of the ride goes with its best in the same write: a crash keeps both or neither.
        if (m_NewBest && CSaveManager.SharedInstanceIn(Engine) is { } saves)
        {
            saves.Save(GhostToStore());
        }
    }

    /// <summary>The success card's best line: "NEW BEST!" with the best it beat, or the best this ride did not beat.</summary>
    public string BestLine()
    {
        if (m_WonRide is null)
        {
            return "";
        }
        if (!m_NewBest)
        {
            LevelBest? best = CSaveManager.m_bests.Of(m_WonRide.m_Level);
            return best is null ? "" : "BEST  " + Describe(best);
        }
        return m_PreviousBest is null ? "NEW BEST!\nfirst clear" : "NEW BEST!\nwas " + Describe(m_PreviousBest);
    }

    /// <summary>A best as the cards show it: "x7 box · fever 80 · 41.25 s", the box named by its multiplier.</summary>
    public static string Describe(LevelBest best)
    {
        ArgumentNullException.ThrowIfNull(best);
        return string.Create(CultureInfo.InvariantCulture, $"x{best.m_Box + 1} box · fever {best.m_Fever} · {best.m_Time:0.00} s");
    }
}
