using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Levels;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>What lets a made level be checked beside the game: records of its own, and rides that skip what only shows.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class BackgroundCheckTests : IDisposable
{
    public void Dispose() => GameLaunch.ResetRecords();

    [Fact]
    public void A_check_on_another_thread_leaves_the_games_progress_bests_and_scene_as_they_were()
    {
        CSaveManager.m_status.m_LevelIndex = 4;
        CSaveManager.m_status.m_Money = 70;
        GlobalData.g_ChosenLevel = 2;
        GlobalData.g_CurSceneName = GlobalData.g_GameScenesName;
        MadeLevelVerdict? verdict = null;

        var thread = new Thread(() =>
        {
            using var check = new MadeLevelCheck(ContentFolder.Find());
            verdict = check.Check(LevelMaker.Make(7, LevelMaker.g_DefaultSeed));
        });
        thread.Start();
        thread.Join();

        Assert.True(verdict!.Passed, string.Join('\n', verdict.Problems));
        // The check's full-skill ride won the level through the game's own flow: on the game's records it would
        // have stored a best and moved the progress.
        Assert.Equal((4, 70, 2, GlobalData.g_GameScenesName), (CSaveManager.m_status.m_LevelIndex, CSaveManager.m_status.m_Money, GlobalData.g_ChosenLevel, GlobalData.g_CurSceneName));
        Assert.Empty(CSaveManager.m_bests.m_Levels);
        Assert.Empty(CSaveManager.m_made.m_Seeds);
    }

    [Fact]
    public void An_unseen_engine_rides_a_level_without_steering_to_the_same_result_and_random_draws()
    {
        (long Frame, float NextDraw) Ride(bool unseen)
        {
            using var host = new HeadlessHost(seed: 5);
            host.Engine.Unseen = unseen;
            GameLaunch.AttachContent(host.Engine, ContentFolder.Find());
            CSaveManager.m_status.m_LevelIndex = 0;
            var pilot = new CAutopilot(host.Engine, 1f) { Steers = false };
            host.Engine.Input.Source = pilot;
            host.Engine.LoadSceneNow(1);
            for (int i = 0; i < LevelRun.MaxFrames && pilot.ResultScreensReached == 0; i++)
            {
                host.Frame();
            }
            Assert.Equal(1, pilot.ResultScreensReached);
            return (host.Engine.Time.FrameCount, host.Engine.Random.Value);
        }

        // Every wrong gate shatters on this ride; without physics on the pieces, nothing the rider meets may change,
        // nor what the game draws from its random source afterwards (a jump's force).
        Assert.Equal(Ride(unseen: false), Ride(unseen: true));
    }
}
