using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Levels;

/// <summary>
/// Checks every level the game scenes list, as the game builds it: each level is made in a headless engine
/// through the scene's own game start, then its course, gates, floor, finish and scoring row are read back.
/// It refuses what a player would meet as a broken level: a hover that floats past its gate, a glide with
/// nowhere to go, a floor the rider cannot land on, a finish that never comes, a colour change no finger can make.
/// </summary>
public static partial class LevelValidator
{
    /// <summary>
    /// Checks the levels of every game scene (build index 1 and up) of the content folder <paramref name="contentRoot"/>.
    /// A level listed by both game scenes is checked once.
    /// </summary>
    /// <param name="contentRoot">The content folder.</param>
    /// <param name="unsteeredRideSeconds">
    /// Game time each sound level gets to be ridden to its result by a player who never drags; 0 skips that ride.
    /// </param>
    /// <exception cref="SceneFileException">A scene file of the build is malformed (a level file that is malformed is a problem of that level).</exception>
    public static LevelReport ValidateContent(string contentRoot, float unsteeredRideSeconds = g_UnsteeredRideSeconds)
    {
        var report = new LevelReport();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int savedIndex = CSaveManager.m_status.m_LevelIndex;
        string savedScene = GlobalData.g_CurSceneName;
        try
        {
            IReadOnlyList<BuildEntry> scenes;
            using (var probe = new HeadlessHost())
            {
                probe.UseContent(contentRoot, GameTypes.Registry());
                scenes = probe.Engine.BuildList.Indexed;
            }
            List<LevelProblem> needs = SceneNeedsProblems(contentRoot, out bool unplayable);
            if (unplayable)
            {
                // A loop of templates would make objects for ever as soon as a level is made.
                report.Problems.AddRange(needs);
                return report;
            }
            for (int scene = 1; scene < scenes.Count; scene++)
            {
                List<string> levels = LevelsOf(contentRoot, scene, report.Problems);
                if (levels.Count == 0 && report.Problems.Count > 0)
                {
                    // A malformed file stopped the scene's load: check each level on its own, so that only the
                    // levels that use the file fall with it.
                    using var isolated = new IsolatedLevels(contentRoot, scenes[scene].File);
                    levels = isolated.Levels;
                    for (int i = 0; i < levels.Count; i++)
                    {
                        if (seen.Add(levels[i]))
                        {
                            isolated.Isolate(levels[i]);
                            if (ValidateLevel(isolated.Root, scene, i, levels[i], unsteeredRideSeconds, report.Problems))
                            {
                                report.Levels.Add(levels[i]);
                            }
                        }
                    }
                    continue;
                }
                for (int i = 0; i < levels.Count; i++)
                {
                    if (seen.Add(levels[i]))
                    {
                        report.Levels.Add(levels[i]);
                        ValidateLevel(contentRoot, scene, i, levels[i], unsteeredRideSeconds, report.Problems);
                    }
                }
            }
            var reported = report.Problems.Select(static p => p.File).ToHashSet(StringComparer.Ordinal);
            foreach (LevelProblem need in needs)
            {
                if (!reported.Contains(need.File))
                {
                    AddOnce(report.Problems, need);
                }
            }
        }
        finally
        {
            CSaveManager.m_status.m_LevelIndex = savedIndex;
            GlobalData.g_CurSceneName = savedScene;
        }
        return report;
    }

    /// <summary>
    /// The checks of one level that differ from level to level, for content that is known to be sound apart from
    /// that level (a fresh made level in a scratch copy whose game scenes list it alone, and which
    /// <see cref="ValidateContent"/> already passed with another level listed): the level's file and what it needs
    /// of itself, its inspection and the ride without steering. A third of the loads of the whole check.
    /// </summary>
    /// <param name="contentRoot">The content folder, whose game scene 1 lists <paramref name="level"/> first.</param>
    /// <param name="level">The level template's name.</param>
    /// <param name="unsteeredRideSeconds">As for <see cref="ValidateContent"/>.</param>
    internal static List<LevelProblem> ValidateListedLevel(string contentRoot, string level, float unsteeredRideSeconds = g_UnsteeredRideSeconds)
    {
        var problems = new List<LevelProblem>();
        int savedIndex = CSaveManager.m_status.m_LevelIndex;
        string savedScene = GlobalData.g_CurSceneName;
        try
        {
            ValidateLevel(contentRoot, 1, 0, level, unsteeredRideSeconds, problems, levelNeeds: true);
        }
        finally
        {
            CSaveManager.m_status.m_LevelIndex = savedIndex;
            GlobalData.g_CurSceneName = savedScene;
        }
        return problems;
    }

    /// <summary>The level template names scene <paramref name="buildIndex"/>'s global data lists, in level order.</summary>
    private static List<string> LevelsOf(string contentRoot, int buildIndex, List<LevelProblem> problems)
    {
        using var host = NewHost(contentRoot);
        CSaveManager.m_status.m_LevelIndex = 0;
        var names = new List<string>();
        try
        {
            host.Engine.LoadSceneNow(buildIndex);
        }
        catch (SceneFileException e)
        {
            // A level file that cannot be read stops its scene's load: the scene's list is unknown.
            AddOnce(problems, new LevelProblem(InContent(contentRoot, e.File), ".", FileProblem(e)));
            return names;
        }
        GlobalData? data = GlobalData.SharedInstanceIn(host.Engine);
        if (data is not null)
        {
            foreach (SceneObject template in data.LevelGameObj)
            {
                names.Add(template.Name);
            }
        }
        return names;
    }

    /// <summary>
    /// Checks one level; false when a file it uses cannot be read, so that it could not be checked. With
    /// <paramref name="levelNeeds"/> it checks what the game needs of the level's template too, which the whole
    /// check does with the scenes' needs.
    /// </summary>
    private static bool ValidateLevel(string contentRoot, int buildIndex, int listIndex, string level, float unsteeredRideSeconds, List<LevelProblem> problems, bool levelNeeds = false)
    {
        string file = $"templates/{level}.json";
        using HeadlessHost host = NewHost(contentRoot);
        CSaveManager.m_status.m_LevelIndex = listIndex;
        try
        {
            host.Engine.LoadSceneNow(buildIndex);
            // Two frames: every gate has woken and registered, the physics holds every collider.
            host.Run(2);
        }
        catch (SceneFileException e)
        {
            AddOnce(problems, new LevelProblem(InContent(contentRoot, e.File), ".", FileProblem(e)));
            return false;
        }
        CGameManager? manager = host.Engine.FindObjectOfType<CGameManager>();
        if (manager is null)
        {
            problems.Add(new LevelProblem(file, ".", "the level has no CGameManager on its objects, so nothing of it can be played."));
            return true;
        }
        int before = problems.Count;
        if (levelNeeds && host.Engine.SceneBuilder is SceneFileLoader loader && SceneNeeds.LevelProblem(loader, level) is { } need)
        {
            AddOnce(problems, new LevelProblem(InContent(contentRoot, need.File), ".", FileProblem(need)));
        }
        new LevelInspection(host.Engine, manager, file, problems).Run();
        if (problems.Count == before && unsteeredRideSeconds > 0f)
        {
            // Only a level that reads as sound is ridden: a broken one could hold the ride for its whole budget.
            RideWithoutSteering(contentRoot, buildIndex, listIndex, file, unsteeredRideSeconds, problems);
        }
        return true;
    }

    // What the start check refuses of the scenes as a whole (a boot scene that never moves on, a short effect table),
    // one line each; a file that cannot be read, or that a level check already found wanting, is left to those lines.
    private static List<LevelProblem> SceneNeedsProblems(string contentRoot, out bool unplayable)
    {
        unplayable = false;
        var problems = new List<LevelProblem>();
        using var host = new HeadlessHost();
        SceneFileLoader loader = host.UseContent(contentRoot, GameTypes.Registry());
        IReadOnlyList<StagedScene> scenes;
        try
        {
            scenes = loader.StageBuild();
        }
        catch (SceneFileException)
        {
            return problems;
        }
        LoadEveryTemplate(loader);
        if (SceneNeeds.LoopProblem(loader, scenes) is { } loop)
        {
            unplayable = true;
            problems.Add(new LevelProblem(InContent(contentRoot, loop.File), ".", FileProblem(loop)));
            return problems;
        }
        foreach (SceneFileException e in SceneNeeds.Problems(loader, scenes, skipUnreadable: true))
        {
            problems.Add(new LevelProblem(InContent(contentRoot, e.File), ".", FileProblem(e)));
        }
        return problems;
    }

    // Links are known only of files read: every template, so a loop through one no scene names is seen too.
    private static void LoadEveryTemplate(SceneFileLoader loader)
    {
        foreach (string file in loader.Folder.Files("templates", "*.json"))
        {
            try
            {
                loader.LoadTemplate(file["templates/".Length..^".json".Length]);
            }
            catch (SceneFileException)
            {
                // Reported by the level that uses it, if any does.
            }
        }
    }

    /// <summary>
    /// A file of the content folder as the level lines name files: relative, with forward slashes. The loader names
    /// files under the folder as it was given, which may itself be relative.
    /// </summary>
    private static string InContent(string contentRoot, string file) =>
        Path.GetRelativePath(Path.GetFullPath(contentRoot), Path.GetFullPath(file)).Replace('\\', '/');

    private static string FileProblem(SceneFileException e) => $"line {e.Line} at {e.JsonPath}: {e.Problem}";

    private static void AddOnce(List<LevelProblem> problems, LevelProblem problem)
    {
        if (!problems.Contains(problem))
        {
            problems.Add(problem);
        }
    }

    /// <summary>An engine on the content that nobody watches: what only shows may be left out of its rides.</summary>
    internal static HeadlessHost NewHost(string contentRoot)
    {
        var host = new HeadlessHost();
        host.Engine.Unseen = true;
        GameLaunch.AttachContent(host.Engine, contentRoot);
        return host;
    }
}
