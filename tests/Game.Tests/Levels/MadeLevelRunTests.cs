using System.Globalization;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Levels;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The game going on past the designed levels: a launch from the boot scene with the progress stored at the sixth
/// level, played headless by the autopilot at full skill, with the made levels checked in the background.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class MadeLevelRunTests : IDisposable
{
    // The sixth level and the win, result and next tap of it; the made level's check may take longer in a test run
    // on a busy machine, which the game waits for at the load.
    private const int MaxFrames = 2 * LevelRun.MaxFrames;

    private readonly string _data = Directory.CreateTempSubdirectory("feverboard-made-run-").FullName;
    private readonly HeadlessHost _host = new(seed: 11);
    private readonly List<(LogLevel Level, string Line)> _log = [];
    private GameLaunch? _launch;

    public void Dispose()
    {
        _launch?.Dispose();
        _host.Dispose();
        GameLaunch.ResetRecords();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Clearing_the_sixth_level_goes_on_to_made_level_7_and_stores_its_seed_and_progress()
    {
        CCourseLayout course = PlayUntilLevel(storedIndex: 5, "Level7", check: null);

        AssertMadeFrom(LevelMaker.Make(7, LevelMaker.g_DefaultSeed), course);
        Assert.Equal(6, CSaveManager.m_status.m_LevelIndex);
        Assert.Equal([LevelMaker.g_DefaultSeed], CSaveManager.m_made.m_Seeds);
        Assert.NotNull(CSaveManager.m_bests.Of("Level6"));
        // The level map's list: the six designed levels and the made one.
        Assert.Equal("Level7", GlobalData.SharedInstanceIn(_host.Engine)!.LevelGameObj[6].Name);
        Assert.Contains(_log, l => l.Line == "Made level 7 from seed 1: checked.");
        Assert.DoesNotContain(_log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_made_level_that_fails_its_check_is_never_shown_but_made_again_from_the_next_seed()
    {
        var checkedSeeds = new List<int>();
        // The fixture's failure: every make from the default seed is refused, as the full check refuses a level.
        MadeLevelVerdict Check(MadeLevel made)
        {
            lock (checkedSeeds)
            {
                checkedSeeds.Add(made.Seed);
            }
            return made.Seed == LevelMaker.g_DefaultSeed
                ? new MadeLevelVerdict([new LevelProblem("templates/Level7.json", ".", "forced to fail.")], -1, -1, -1)
                : new MadeLevelVerdict([], 100, 9, 29);
        }

        CCourseLayout course = PlayUntilLevel(storedIndex: 5, "Level7", Check);

        int next = LevelMaker.g_DefaultSeed + 1;
        AssertMadeFrom(LevelMaker.Make(7, next), course);
        Assert.Equal([next], CSaveManager.m_made.m_Seeds);
        Assert.Equal([LevelMaker.g_DefaultSeed, next], checkedSeeds.Take(2));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning
            && l.Line.Contains(string.Create(CultureInfo.InvariantCulture, $"Made level 7: seed {LevelMaker.g_DefaultSeed} failed its check"), StringComparison.Ordinal)
            && l.Line.Contains($"made again from seed {next}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_run_makes_a_reached_level_from_its_kept_seed_without_checking_it_again()
    {
        var checkedLevels = new List<int>();
        MadeLevelVerdict Check(MadeLevel made)
        {
            lock (checkedLevels)
            {
                checkedLevels.Add(made.Level);
            }
            return new MadeLevelVerdict([], 100, 9, 29);
        }
        File.WriteAllText(Path.Join(_data, "prefs.json"), """
            {"GameData.Status": "{\"m_LevelIndex\":7,\"m_Money\":0,\"m_SceneIndex\":0}", "GameData.MadeSeeds": "{\"m_Seeds\":[3,2]}"}
            """);

        CCourseLayout course = Launch(Check, "Level8");

        AssertMadeFrom(LevelMaker.Make(8, 2), course);
        // Only the level after it is checked, in the background, while level 8 plays.
        CMadeLevels.Of(_host.Engine)!.WaitIdle();
        Assert.Equal([9], checkedLevels);
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7", "Level8"], GlobalData.SharedInstanceIn(_host.Engine)!.LevelGameObj.Select(t => t.Name));
    }

    private CCourseLayout PlayUntilLevel(int storedIndex, string level, Func<MadeLevel, MadeLevelVerdict>? check)
    {
        File.WriteAllText(Path.Join(_data, "prefs.json"), string.Create(CultureInfo.InvariantCulture, $$"""{"GameData.Status": "{\"m_LevelIndex\":{{storedIndex}},\"m_Money\":0,\"m_SceneIndex\":0}"}"""));
        return Launch(check, level);
    }

    // Launches from the boot scene under the autopilot and plays until the level called level is in play.
    private CCourseLayout Launch(Func<MadeLevel, MadeLevelVerdict>? check, string level)
    {
        _host.Engine.Log.Listen((lvl, line) => _log.Add((lvl, line)));
        _launch = new GameLaunch(_host.Engine) { ContentDirectory = ContentFolder.Find(), DataDirectory = _data, MadeLevelCheck = check }.Start();
        _host.Engine.Input.Source = new CAutopilot(_host.Engine, 1f);
        for (int i = 0; i < MaxFrames; i++)
        {
            _host.Frame();
            if (_host.Engine.FindObjectOfType<CGameManager>() is { } manager && manager.SceneObject.Name == level)
            {
                return manager.GetComponentInChildren<CCourseLayout>(includeInactive: true)
                    ?? throw new InvalidOperationException($"{level} has no course.");
            }
        }
        throw new InvalidOperationException($"{level} was not played within {MaxFrames} frames.");
    }

    private static void AssertMadeFrom(MadeLevel made, CCourseLayout course)
    {
        Assert.Equal(made.Course.Gates.Select(g => g.AtHalves / 2f), course.m_Gates.Select(g => g.m_At));
        Assert.Equal(made.Course.Gates.Select(g => g.Color), course.m_Gates.Select(g => g.m_Color.ToString()));
    }
}
