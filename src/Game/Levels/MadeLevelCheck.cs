using System.Text.Json.Nodes;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Levels;

/// <summary>What checking one made level found.</summary>
/// <param name="Problems">The validator's lines and the ride's, empty when the level may be played.</param>
/// <param name="WinFever">The fever of the full-skill autopilot as its win jump began, or -1.</param>
/// <param name="WinBox">The box it landed on (9 the last), or -1.</param>
/// <param name="RideSeconds">Game time of the full-skill ride to its result, or -1.</param>
public sealed record MadeLevelVerdict(IReadOnlyList<LevelProblem> Problems, int WinFever, int WinBox, double RideSeconds)
{
    public bool Passed => Problems.Count == 0;
}

/// <summary>What finding a playable make of one level came to.</summary>
/// <param name="Made">The last level made: the one that passed, or the last that failed.</param>
/// <param name="Verdict">Its check.</param>
/// <param name="Tries">Makes checked, 1 when the first seed passed.</param>
/// <param name="FirstProblem">The first problem of the first make, when it failed.</param>
public sealed record MadeLevelTry(MadeLevel Made, MadeLevelVerdict Verdict, int Tries, LevelProblem? FirstProblem);

/// <summary>
/// Checks made levels before anyone plays them, each in a scratch copy of the content whose game scenes list that
/// level alone: the validator's rules and its ride without steering, then the autopilot at full skill, which must
/// reach the win jump with a full fever bar and land on the last box. Each check runs on records of its own (see
/// <see cref="CGameRecords.Isolate"/>), so checks may run on several threads at once, beside the game; one
/// instance serves one thread at a time.
/// </summary>
public sealed class MadeLevelCheck : IDisposable
{
    private static readonly string[] g_GameScenes = ["scenes/GameScene1.json", "scenes/GameScene2.json"];

    // A clean run is under 40 s; the bound only stops a ride that would never end.
    private const int g_RideFrames = 60 * 200;

    private readonly ContentCopy m_Copy;
    private readonly Dictionary<string, string> m_SceneTexts = [];
    private bool m_ScenesChecked;

    /// <param name="contentRoot">The content folder whose base level, templates and scenes made levels use.</param>
    public MadeLevelCheck(string contentRoot)
    {
        m_Copy = new ContentCopy(contentRoot, "feverboard-made-");
        foreach (string scene in g_GameScenes)
        {
            m_SceneTexts[scene] = m_Copy.ReadText(scene) ?? throw new FileNotFoundException($"The content folder {contentRoot} has no {scene}.");
        }
    }

    /// <summary>Writes <paramref name="made"/> into the scratch content as the only level of the game scenes, and checks it.</summary>
    public MadeLevelVerdict Check(MadeLevel made)
    {
        ArgumentNullException.ThrowIfNull(made);
        // The check plays the level through the game's own start, which reads and writes the game's records: on
        // records of its own, it may run beside the game, and beside other checks on other threads.
        using IDisposable records = CGameRecords.Isolate();
        string name = LevelMaker.TemplateName(made.Level);
        m_Copy.WriteText($"templates/{name}.json", LevelMaker.ToJson(made));
        foreach (string scene in g_GameScenes)
        {
            m_Copy.WriteText(scene, ListingOnly(m_SceneTexts[scene], name));
        }
        // The whole validator once, on the scenes with a made level listed; after that only the content's level
        // changes, and the checks that depend on the level are run.
        var problems = m_ScenesChecked
            ? LevelValidator.ValidateListedLevel(m_Copy.Root, name)
            : [.. LevelValidator.ValidateContent(m_Copy.Root).Problems];
        m_ScenesChecked = problems.Count == 0;
        if (problems.Count > 0)
        {
            return new MadeLevelVerdict(problems, -1, -1, -1);
        }
        return RideAtFullSkill(m_Copy.Root, $"templates/{name}.json", problems);
    }

    /// <summary>
    /// Makes level <paramref name="level"/> from <paramref name="seed"/> and checks it; while it fails, makes it again
    /// from the next seeds, up to <paramref name="remakes"/> more. The last make is returned whether or not it passed.
    /// </summary>
    public MadeLevelTry FindPlayable(int level, int seed, int remakes) => FindPlayable(level, seed, remakes, Check);

    /// <summary>As the instance's <see cref="FindPlayable(int, int, int)"/>, with <paramref name="check"/> judging each make.</summary>
    public static MadeLevelTry FindPlayable(int level, int seed, int remakes, Func<MadeLevel, MadeLevelVerdict> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        MadeLevel made = LevelMaker.Make(level, seed);
        MadeLevelVerdict verdict = check(made);
        LevelProblem? first = verdict.Passed ? null : verdict.Problems[0];
        int tries = 1;
        while (!verdict.Passed && tries <= remakes)
        {
            made = LevelMaker.Make(level, unchecked(seed + tries));
            verdict = check(made);
            tries++;
        }
        return new MadeLevelTry(made, verdict, tries, first);
    }

    public void Dispose() => m_Copy.Dispose();

    /// <summary>The scene text with its level list replaced by <paramref name="level"/> alone.</summary>
    public static string ListingOnly(string sceneText, string level)
    {
        JsonNode scene = JsonNode.Parse(sceneText, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })
            ?? throw new InvalidDataException("The game scene file is empty.");
        JsonArray list = LevelValidator.FindLevelList(scene) ?? throw new InvalidDataException("The game scene has no level list.");
        list.Clear();
        list.Add((JsonNode)new JsonObject { ["template"] = level });
        return scene.ToJsonString();
    }

    private static MadeLevelVerdict RideAtFullSkill(string contentRoot, string file, List<LevelProblem> problems)
    {
        int savedIndex = CSaveManager.m_status.m_LevelIndex;
        string savedScene = GlobalData.g_CurSceneName;
        try
        {
            using HeadlessHost host = LevelValidator.NewHost(contentRoot);
            CSaveManager.m_status.m_LevelIndex = 0;
            var pilot = new CAutopilot(host.Engine, 1f);
            host.Engine.Input.Source = pilot;
            host.Engine.LoadSceneNow(1);
            CGameManager? manager = host.Engine.FindObjectOfType<CGameManager>();
            int fever = -1;
            int box = -1;
            long winFrame = -1;
            for (int i = 0; i < g_RideFrames && pilot.ResultScreensReached == 0 && manager is { IsDestroyed: false }; i++)
            {
                host.Frame();
                if (winFrame < 0 && manager.CurState == CGameManager.EState.eWinUI && manager.Player is { } player)
                {
                    winFrame = i;
                    fever = player.FeverScoreVal;
                    box = player.MyPlayerMemoryShare.m_EndIndex;
                }
            }
            if (pilot.ResultScreensReached == 0)
            {
                problems.Add(new LevelProblem(file, ".", $"the autopilot at full skill does not reach the result screen within {g_RideFrames / 60} s of play."));
            }
            else if (fever < 100 || box != 9)
            {
                problems.Add(new LevelProblem(file, ".", $"the autopilot at full skill ends with fever {fever} on box {box + 1}: a perfect run must fill the bar and reach the last box."));
            }
            return new MadeLevelVerdict(problems, fever, box, winFrame < 0 ? -1 : winFrame / 60.0);
        }
        finally
        {
            CSaveManager.m_status.m_LevelIndex = savedIndex;
            GlobalData.g_CurSceneName = savedScene;
        }
    }
}
