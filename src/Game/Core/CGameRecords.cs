namespace FeverBoard.Game.Core;

/// <summary>
/// The game's class-wide records: progress, settings and bests, and which scene and level the run is in. One set
/// serves the game on whichever thread drives its engine (the start is staged on one thread and played on
/// another). A thread that plays engines of its own beside the game, such as the check of a made level, takes a set
/// of its own for a while with <see cref="Isolate"/>, so that neither run reads or writes the other's.
/// </summary>
public sealed class CGameRecords
{
    private static readonly CGameRecords g_Shared = new();

    [ThreadStatic]
    private static CGameRecords? t_Own;

    /// <summary>The set the calling thread reads and writes: its own while it is isolated, else the game's.</summary>
    internal static CGameRecords Current => t_Own ?? g_Shared;

    internal Status m_status = new();
    internal Config m_config = new();
    internal Bests m_bests = new();
    internal MadeSeeds m_made = new();
    internal Boards.OwnedBoards m_boards = new();
    internal string m_CurSceneName = "Boot";
    internal int m_CurSceneIndex = -1;
    internal int m_ChosenLevel = -1;

    /// <summary>
    /// Gives the calling thread a fresh set of records (the defaults a first start has) until the result is
    /// disposed, on the same thread; isolations nest.
    /// </summary>
    public static IDisposable Isolate()
    {
        var scope = new Isolation(t_Own);
        t_Own = new CGameRecords();
        return scope;
    }

    private sealed class Isolation(CGameRecords? before) : IDisposable
    {
        private bool m_Done;

        public void Dispose()
        {
            if (!m_Done)
            {
                m_Done = true;
                t_Own = before;
            }
        }
    }
}
