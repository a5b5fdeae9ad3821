using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using static FeverBoard.Game.Core.StaticGlobalDel;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Levels;

/// <summary>
/// What the game needs of its scenes that no single file can say of itself, checked on the dormant objects the start
/// check staged: a boot scene that sends the game on, two game scenes to play in turn, the tables that effects,
/// spectators and scoring boxes index, and levels that hold something to play. Each of these, missing, let the game
/// start and then stay in the boot scene, throw at the win or open onto an empty world.
/// </summary>
public static class SceneNeeds
{
    /// <summary>The game scenes are build indices 1 and 2: the boot scene loads 1, and each then loads the other.</summary>
    public const int g_GameSceneCount = 2;

    /// <summary>Throws at the first need that the content does not meet.</summary>
    /// <exception cref="SceneFileException">The file that misses it, with the line and path where it should be.</exception>
    public static void Check(SceneFileLoader loader, IReadOnlyList<StagedScene> scenes)
    {
        if (Problems(loader, scenes, skipUnreadable: false).FirstOrDefault() is { } first)
        {
            throw first;
        }
    }

    /// <summary>
    /// Every need the content does not meet, as the errors <see cref="Check"/> would throw; with
    /// <paramref name="skipUnreadable"/> a level file that cannot be read is passed over (its reader reports it).
    /// </summary>
    public static List<SceneFileException> Problems(SceneFileLoader loader, IReadOnlyList<StagedScene> scenes, bool skipUnreadable)
    {
        var problems = new List<SceneFileException>();
        try
        {
            Collect(loader, scenes, problems, skipUnreadable);
        }
        catch (SceneFileException e) when (!skipUnreadable)
        {
            problems.Add(e);
        }
        return problems;
    }

    private static void Collect(SceneFileLoader loader, IReadOnlyList<StagedScene> scenes, List<SceneFileException> problems, bool skipUnreadable)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(scenes);
        if (scenes.Count == 0 || scenes[0].BuildIndex != 0)
        {
            return;
        }
        Gather(problems, () => CheckBoot(loader, scenes[0]));
        int indexed = scenes.Count(static s => s.BuildIndex >= 0);
        if (indexed < 1 + g_GameSceneCount)
        {
            problems.Add(loader.BuildListError(
                $"the build list holds {indexed} scene(s); the game needs the boot scene and {g_GameSceneCount} game scenes at indices 1 and 2, which it plays in turn"));
        }
        var levels = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 1; i <= g_GameSceneCount && i < indexed; i++)
        {
            StagedScene scene = scenes[i];
            Gather(problems, () => CheckGameScene(loader, scene, levels));
        }
        Gather(problems, () => CheckSpawnLoops(loader, scenes));
        foreach (string level in levels)
        {
            SceneObject template;
            try
            {
                template = loader.LoadTemplate(level);
            }
            catch (SceneFileException) when (skipUnreadable)
            {
                continue;
            }
            Gather(problems, () => CheckLevel(loader, level, template));
        }
    }

    // A level's components make what the scene's tables list (the scoring boxes, the effects) while it runs, and the
    // game start makes the level: a table template that contains a level would have each make the other for ever.
    private static void CheckSpawnLoops(SceneFileLoader loader, IReadOnlyList<StagedScene> scenes)
    {
        var spawned = new Dictionary<string, List<TemplateLink>>(StringComparer.Ordinal);
        for (int i = 1; i <= g_GameSceneCount && i < scenes.Count && scenes[i].BuildIndex >= 0; i++)
        {
            StagedScene scene = scenes[i];
            (GlobalData? data, _) = FindWithRoot<GlobalData>(scene.Roots);
            (CGGameSceneData? tables, SceneObject? tablesRoot) = FindWithRoot<CGGameSceneData>(scene.Roots);
            if (data is null || tables is null)
            {
                continue;
            }
            var made = new List<(string Field, SceneObject Template)>();
            made.AddRange(tables.m_AllOtherObj.Select(static t => (nameof(CGGameSceneData.m_AllOtherObj), t)));
            made.AddRange(tables.m_AllFX.Select(static t => (nameof(CGGameSceneData.m_AllFX), t)));
            foreach (SceneObject level in data.m_AllLevelGameObj)
            {
                if (loader.TemplateNameOf(level) is not { } from)
                {
                    continue;
                }
                if (!spawned.TryGetValue(from, out List<TemplateLink>? links))
                {
                    spawned[from] = links = [];
                }
                foreach ((string field, SceneObject template) in made)
                {
                    if (loader.TemplateNameOf(template) is { } to && !links.Exists(l => l.To == to))
                    {
                        SceneFileException at = loader.SceneError(scene, tablesRoot, nameof(CGGameSceneData), field, "");
                        links.Add(new TemplateLink(from, to, at.File, at.Line, at.JsonPath));
                    }
                }
            }
        }
        loader.CheckTemplateLoops(
            name => spawned.TryGetValue(name, out List<TemplateLink>? links) ? links : [],
            " (a level makes what its scene's CGGameSceneData lists)");
    }

    /// <summary>
    /// The first loop of templates (through instances, references and what levels make from their scene's tables),
    /// or null: content with one cannot be played at all, not even to check it.
    /// </summary>
    public static SceneFileException? LoopProblem(SceneFileLoader loader, IReadOnlyList<StagedScene> scenes)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(scenes);
        try
        {
            loader.CheckTemplateLoops();
            CheckSpawnLoops(loader, scenes);
            return null;
        }
        catch (SceneFileException e)
        {
            return e;
        }
    }

    private static void Gather(List<SceneFileException> problems, Action check)
    {
        try
        {
            check();
        }
        catch (SceneFileException e)
        {
            problems.Add(e);
        }
    }

    private static void CheckBoot(SceneFileLoader loader, StagedScene boot)
    {
        if (FindLive<CBootScene>(boot.Roots) is null)
        {
            throw loader.SceneError(boot, null, null, null,
                $"the boot scene {Quote.Text(boot.Entry.Name)} holds no active, enabled {nameof(CBootScene)}, so the game would stay in it for ever");
        }
    }

    private static void CheckGameScene(SceneFileLoader loader, StagedScene scene, HashSet<string> levels)
    {
        string name = Quote.Text(scene.Entry.Name);
        if (FindLive<CGameStart>(scene.Roots) is null)
        {
            throw loader.SceneError(scene, null, null, null, $"the game scene {name} holds no active, enabled {nameof(CGameStart)}, so no level would be made in it");
        }
        (GlobalData? data, SceneObject? dataRoot) = FindWithRoot<GlobalData>(scene.Roots);
        if (data is null || data.m_AllLevelGameObj.Count == 0)
        {
            throw loader.SceneError(scene, dataRoot, nameof(GlobalData), nameof(GlobalData.m_AllLevelGameObj),
                $"the game scene {name} lists no level templates in {nameof(GlobalData)}.{nameof(GlobalData.m_AllLevelGameObj)}");
        }
        foreach (SceneObject level in data.m_AllLevelGameObj)
        {
            // By its file: the object's own name is whatever the file's "name" says.
            if (loader.TemplateNameOf(level) is { } file)
            {
                levels.Add(file);
            }
        }
        (CGGameSceneData? tables, SceneObject? tablesRoot) = FindWithRoot<CGGameSceneData>(scene.Roots);
        if (tables is null)
        {
            throw loader.SceneError(scene, null, null, null,
                $"the game scene {name} holds no {nameof(CGGameSceneData)}, whose effects, templates and post colours its gates, spectators and scoring row use");
        }
        CheckTable(loader, scene, tablesRoot, nameof(CGGameSceneData.m_AllFX), tables.m_AllFX.Count, (int)CGGameSceneData.EAllFXType.eMax, "effect templates, one per EAllFXType");
        CheckTable(loader, scene, tablesRoot, nameof(CGGameSceneData.m_AllOtherObj), tables.m_AllOtherObj.Count, (int)CGGameSceneData.EOtherObj.eMax, "templates, one per EOtherObj (the scoring box)");
        CheckTable(loader, scene, tablesRoot, nameof(CGGameSceneData.m_AllPostColor), tables.m_AllPostColor.Count, (int)CGGameSceneData.EPostColor.eMax, "colours, one per EPostColor");
    }

    private static void CheckTable(SceneFileLoader loader, StagedScene scene, SceneObject? root, string field, int count, int needed, string what)
    {
        if (count < needed)
        {
            throw loader.SceneError(scene, root, nameof(CGGameSceneData), field,
                $"{nameof(CGGameSceneData)}.{field} of the game scene {Quote.Text(scene.Entry.Name)} holds {count} entries; it needs {needed} {what}");
        }
    }

    /// <summary>What the game needs of level template <paramref name="level"/> itself that it lacks, or null.</summary>
    public static SceneFileException? LevelProblem(SceneFileLoader loader, string level)
    {
        ArgumentNullException.ThrowIfNull(loader);
        try
        {
            CheckLevel(loader, level, loader.LoadTemplate(level));
            return null;
        }
        catch (SceneFileException e)
        {
            return e;
        }
    }

    private static void CheckLevel(SceneFileLoader loader, string level, SceneObject template)
    {
        if (FindLive<CGameManager>([template]) is null)
        {
            throw loader.TemplateError(level, $"the level {Quote.Text(level)} holds no active, enabled {nameof(CGameManager)}, so nothing of it can be played");
        }
        if (FindLive<CCourseLayout>([template]) is not { } course)
        {
            throw loader.TemplateError(level, $"the level {Quote.Text(level)} holds no active, enabled {nameof(CCourseLayout)}: it has no course to ride");
        }
        if (FindLive<UI.ResultUI>([template]) is not { NextButton: not null })
        {
            throw loader.TemplateError(level, $"the level {Quote.Text(level)} holds no active ResultUI with its m_NextButton, so a win would never lead on to the next level");
        }
        if (!course.m_Gates.Exists(static g => g.m_State == EMovableState.eFinish))
        {
            throw loader.TemplateError(level, $"the course of the level {Quote.Text(level)} has no gate into the finish (m_State eFinish), so the run would never end");
        }
    }

    private static T? FindLive<T>(IEnumerable<SceneObject> roots)
        where T : Component => FindWithRoot<T>(roots).Found;

    // Staged objects are dormant: whether one would come to life is read from the file's own switches.
    private static (T? Found, SceneObject? Root) FindWithRoot<T>(IEnumerable<SceneObject> roots)
        where T : Component
    {
        foreach (SceneObject root in roots)
        {
            if (Find<T>(root.Transform) is { } found)
            {
                return (found, root);
            }
        }
        return (null, null);
    }

    private static T? Find<T>(Transform root)
        where T : Component
    {
        var found = new List<T>();
        root.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (T c in found)
        {
            if (c.Enabled && ActiveUpTo(c.Transform, root))
            {
                return c;
            }
        }
        return null;
    }

    private static bool ActiveUpTo(Transform t, Transform root)
    {
        for (Transform? at = t; at is not null; at = at == root ? null : at.Parent)
        {
            if (!at.SceneObject.ActiveSelf)
            {
                return false;
            }
        }
        return true;
    }
}
