using System.Runtime.CompilerServices;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Levels;

/// <summary>
/// The levels after the designed ones, for one run of the game: each made from the default seed and checked on a
/// thread of its own while the level before it plays; one that fails its check is made again from the next seed
/// (and the log says so), so that no level the player meets has failed. The game's level lists grow by the made
/// levels the progress reaches (<see cref="Extend"/>); the seed each was made from is kept in a record of its own
/// (<see cref="MadeSeeds"/>), so that a later run makes the same level again without checking it once more.
/// </summary>
public sealed class CMadeLevels : IDisposable
{
    /// <summary>Seeds tried for one level before it is given up; a level of the first thousand has never needed a second.</summary>
    public const int g_MaxTries = 20;

    private static readonly ConditionalWeakTable<Engine, CMadeLevels> g_Of = [];

    private readonly Engine m_Engine;
    private readonly SceneFileLoader m_Loader;
    private readonly Func<MadeLevel, MadeLevelVerdict> m_Check;
    private readonly Func<MadeLevelCheck>? m_NewCheck;
    private readonly List<(int K, SceneObject Template)> m_Templates = [];
    private readonly List<SceneObject> m_Tiles = [];
    private readonly object m_Lock = new();
    // Written by the checking thread under m_Lock, read by the game's.
    private readonly Dictionary<int, MadeLevelTry> m_Checked = [];
    private readonly Queue<int> m_Wanted = new();
    private readonly HashSet<int> m_Asked = [];
    private readonly List<(LogLevel Level, string Text)> m_Notes = [];
    private Thread? m_Thread;
    private bool m_Stopping;
    // The checking thread's own; made on it and disposed by it.
    private MadeLevelCheck? m_OwnCheck;

    private CMadeLevels(Engine engine, SceneFileLoader loader, Func<MadeLevel, MadeLevelVerdict>? check)
    {
        m_Engine = engine;
        m_Loader = loader;
        if (check is null)
        {
            string content = loader.Folder.Root;
            m_NewCheck = () => new MadeLevelCheck(content);
            m_Check = made => m_OwnCheck!.Check(made);
        }
        else
        {
            m_Check = check;
        }
    }

    /// <summary>The made levels of <paramref name="engine"/>'s run, or null when it plays the designed levels alone.</summary>
    public static CMadeLevels? Of(Engine engine) => g_Of.TryGetValue(engine, out CMadeLevels? made) ? made : null;

    /// <summary>
    /// Lets <paramref name="engine"/>'s run go on past the designed levels with levels made from
    /// <paramref name="loader"/>'s content; <paramref name="check"/> replaces the full check (for tests).
    /// </summary>
    public static CMadeLevels Start(Engine engine, SceneFileLoader loader, Func<MadeLevel, MadeLevelVerdict>? check = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(loader);
        var made = new CMadeLevels(engine, loader, check);
        g_Of.AddOrUpdate(engine, made);
        return made;
    }

    /// <summary>The level number of the <paramref name="k"/>-th made level, from 0.</summary>
    public static int Level(int k) => LevelMaker.g_FirstMadeLevel + k;

    /// <summary>
    /// Appends to <paramref name="levels"/>, a scene's list of <paramref name="designed"/> designed level templates
    /// and the made ones after them, every made level up to template index <paramref name="upTo"/>, and asks for
    /// the one after it to be checked in the background. The entry of template index <paramref name="play"/>, the
    /// level the scene plays, is the level itself; the others only carry their names (for the level map), so that a
    /// run of hundreds of levels keeps two levels in memory, not hundreds. A level that is not checked yet is waited
    /// for, which only happens when its check takes longer than the level before it (or a run starts past it for
    /// the first time); a level no seed made playable ends the list before it.
    /// </summary>
    /// <returns>Whether the list reaches <paramref name="upTo"/>.</returns>
    public bool Extend(List<SceneObject> levels, int designed, int upTo, int play)
    {
        ArgumentNullException.ThrowIfNull(levels);
        Ask(upTo + 1 - designed);
        bool reached = true;
        for (int k = levels.Count - designed; designed + k <= upTo; k++)
        {
            if (!Playable(k))
            {
                reached = false;
                break;
            }
            levels.Add(designed + k == play ? TemplateOf(k) : TileOf(k));
        }
        WriteNotes();
        return reached;
    }

    /// <summary>
    /// Waits until every level asked for has been checked and the checking thread has let go of what it used: for a
    /// measure of what the run itself keeps. The game never calls it.
    /// </summary>
    public void WaitIdle()
    {
        Thread? thread;
        lock (m_Lock)
        {
            thread = m_Thread;
        }
        thread?.Join();
    }

    /// <summary>Stops the checking thread after the check it is in; no level is made after this.</summary>
    public void Dispose()
    {
        lock (m_Lock)
        {
            m_Stopping = true;
            Monitor.PulseAll(m_Lock);
        }
        Thread? thread;
        lock (m_Lock)
        {
            thread = m_Thread;
        }
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join();
        }
        g_Of.Remove(m_Engine);
    }

    /// <summary>
    /// Whether the <paramref name="k"/>-th made level has a seed that passed its check, kept from an earlier run or
    /// found now (waiting for its check when it is still running); the seed is kept in the record.
    /// </summary>
    private bool Playable(int k)
    {
        List<int> seeds = CSaveManager.m_made.m_Seeds;
        if (k < seeds.Count && seeds[k] != 0)
        {
            // Checked in this run or an earlier one: the same seed makes the same level.
            return true;
        }
        MadeLevelTry checkedTry = WaitFor(k);
        if (!checkedTry.Verdict.Passed)
        {
            return false;
        }
        while (seeds.Count <= k)
        {
            seeds.Add(0);
        }
        seeds[k] = checkedTry.Made.Seed;
        return true;
    }

    /// <summary>The level itself, made now from its kept seed; the one made before it is let go but for the last.</summary>
    private SceneObject TemplateOf(int k)
    {
        for (int i = 0; i < m_Templates.Count; i++)
        {
            if (m_Templates[i].K == k)
            {
                return m_Templates[i].Template;
            }
        }
        int level = Level(k);
        MadeLevel made = LevelMaker.Make(level, CSaveManager.m_made.m_Seeds[k]);
        SceneObject template = m_Loader.LoadTemplateText(LevelMaker.TemplateName(level), LevelMaker.ToJson(made));
        // The scene playing now may still hold the level before: two are kept.
        while (m_Templates.Count >= 2)
        {
            m_Loader.ForgetTemplate(LevelMaker.TemplateName(Level(m_Templates[0].K)));
            m_Templates.RemoveAt(0);
        }
        m_Templates.Add((k, template));
        return template;
    }

    /// <summary>A dormant object with the level's name and nothing else, for the lists that only show levels.</summary>
    private SceneObject TileOf(int k)
    {
        while (m_Tiles.Count <= k)
        {
            m_Tiles.Add(m_Engine.CreateTemplateObject(LevelMaker.TemplateName(Level(m_Tiles.Count))));
        }
        return m_Tiles[k];
    }

    /// <summary>Asks for made levels up to the <paramref name="k"/>-th to be checked, those without a kept seed.</summary>
    private void Ask(int k)
    {
        List<int> seeds = CSaveManager.m_made.m_Seeds;
        lock (m_Lock)
        {
            for (int i = 0; i <= k; i++)
            {
                if ((i >= seeds.Count || seeds[i] == 0) && m_Asked.Add(i))
                {
                    m_Wanted.Enqueue(i);
                }
            }
            if (m_Wanted.Count > 0 && m_Thread is null && !m_Stopping)
            {
                m_Thread = new Thread(Work) { IsBackground = true, Name = "Made level checks", Priority = ThreadPriority.BelowNormal };
                m_Thread.Start();
            }
            Monitor.PulseAll(m_Lock);
        }
    }

    private MadeLevelTry WaitFor(int k)
    {
        Ask(k);
        lock (m_Lock)
        {
            if (!m_Checked.ContainsKey(k))
            {
                m_Notes.Add((LogLevel.Warning, $"Waiting for made level {Level(k)} to be checked before it is played."));
            }
            while (!m_Checked.ContainsKey(k))
            {
                Monitor.Wait(m_Lock);
            }
            return m_Checked[k];
        }
    }

    // The checking thread: levels in the order they were asked for, each on game records of its own (the check
    // isolates them), so that the game's progress is never touched from here.
    private void Work()
    {
        while (true)
        {
            int k;
            lock (m_Lock)
            {
                if (m_Wanted.Count == 0 || m_Stopping)
                {
                    // Nothing more is wanted: the thread ends, and lets go of its scratch content, until the next
                    // level is asked for; a run that is left without being disposed keeps no thread waiting.
                    m_OwnCheck?.Dispose();
                    m_OwnCheck = null;
                    m_Thread = null;
                    return;
                }
                k = m_Wanted.Dequeue();
            }
            MadeLevelTry found;
            try
            {
                if (m_NewCheck is not null)
                {
                    m_OwnCheck ??= m_NewCheck();
                }
                found = MadeLevelCheck.FindPlayable(Level(k), LevelMaker.g_DefaultSeed, g_MaxTries - 1, m_Check);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A check that throws is a level that cannot be shown; the game stays on the levels it has.
                MadeLevel made = LevelMaker.Make(Level(k), LevelMaker.g_DefaultSeed);
                var problem = new LevelProblem(LevelMaker.TemplateName(made.Level), ".", $"the check threw {e.GetType().Name}: {e.Message}");
                found = new MadeLevelTry(made, new MadeLevelVerdict([problem], -1, -1, -1), 1, problem);
            }
            lock (m_Lock)
            {
                m_Checked[k] = found;
                m_Notes.Add(Note(found));
                Monitor.PulseAll(m_Lock);
            }
        }
    }

    private static (LogLevel, string) Note(MadeLevelTry t)
    {
        int level = t.Made.Level;
        if (!t.Verdict.Passed)
        {
            return (LogLevel.Error, $"Made level {level}: no seed from {LevelMaker.g_DefaultSeed} to {t.Made.Seed} passed its check, so the run does not go past it; the first said: {t.FirstProblem}");
        }
        return t.Tries == 1
            ? (LogLevel.Info, $"Made level {level} from seed {t.Made.Seed}: checked.")
            : (LogLevel.Warning, $"Made level {level}: seed {LevelMaker.g_DefaultSeed} failed its check ({t.FirstProblem}); made again from seed {t.Made.Seed}, which passed.");
    }

    // The checking thread does not write the engine's log, which is the game thread's: its lines wait here.
    private void WriteNotes()
    {
        lock (m_Lock)
        {
            foreach ((LogLevel level, string text) in m_Notes)
            {
                m_Engine.Log.Write(level, text);
            }
            m_Notes.Clear();
        }
    }
}
