using FeverBoard.Game.Core;
using FeverBoard.Platform.Timing;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// The result card reads the next level ahead, and the collector stays off from the first press through the tap on
/// next. The collector is the process's, so this runs on its own, after the parallel tests.
/// </summary>
[Collection(AllocationMeasurement.Name)]
public sealed class ResultCardStagingTests
{
    [Fact]
    public void The_result_card_stages_the_other_game_scene_and_no_older_collection_runs_from_the_press_to_the_next_level()
    {
        using var run = new LevelRun(levelIndex: 0, skill: 1f, seed: 1);
        var hold = new CollectionHold();
        run.Engine.Collections = hold;
        try
        {
            while (run.Manager.CurState == CGameManager.EState.eReady && run.Engine.Time.FrameCount < LevelRun.MaxFrames)
            {
                run.Step();
            }
            Assert.Equal(CGameManager.EState.ePlay, run.Manager.CurState);
            Assert.True(hold.IsHeld);
            Assert.False(run.Engine.IsSceneStaged(2));
            // Counts every collection of generation 1 and 2. The frame that enters the result card collects once on
            // purpose, so the ride ends before it.
            int gen1 = GC.CollectionCount(1);
            int rideGen1 = gen1;
            while (run.Manager.CurState != CGameManager.EState.eWinUI && run.Engine.Time.FrameCount < LevelRun.MaxFrames)
            {
                rideGen1 = GC.CollectionCount(1);
                run.Step();
            }
            Assert.Equal(CGameManager.EState.eWinUI, run.Manager.CurState);
            Assert.Equal(gen1, rideGen1);
            Assert.True(run.Engine.IsSceneStaged(2));
            // Renewed at the result card, so that the tap and the next ride are held too.
            Assert.True(hold.IsHeld);
            int collections = GC.CollectionCount(0);

            Assert.True(run.PlayToSuccessView());
            Assert.Equal("GameScene2", run.Engine.ActiveScene.Name);
            Assert.False(run.Engine.IsSceneStaged(2));
            Assert.Equal(collections, GC.CollectionCount(0));
            Assert.True(hold.IsHeld);
        }
        finally
        {
            hold.Release();
        }
    }
}
