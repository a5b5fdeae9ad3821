using System.Diagnostics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;

namespace FeverBoard.Bench.Soak;

/// <summary>How long one level took: simulated seconds from the first press to the result screen's next button, the wall clock's, and the error lines of the run.</summary>
internal readonly record struct LevelTime(int LevelIndex, long Frames, double WallSeconds, int Errors)
{
    public double SimulatedSeconds => Frames / 60.0;

    /// <summary>Simulated seconds per second of the wall clock.</summary>
    public double TimesRealTime => SimulatedSeconds / WallSeconds;
}

/// <summary>
/// One level of the shipped content played headless at full skill: the scene loaded (not timed), the ready screen
/// waited out (not timed), then the ride, the finish, the win and the result screen timed up to the frame the autopilot
/// presses its next button (the tap itself loads the next level). Everything the game runs in a frame runs: the rider, physics, tweens, animators, effects.
/// </summary>
internal static class LevelTiming
{
    /// <summary>The first error line of any level played in this process, for the report.</summary>
    public static string? FirstError { get; private set; }

    /// <summary>The number of levels the first game scene offers.</summary>
    public static int LevelCount(string contentRoot)
    {
        using var session = new GameSession(contentRoot, 1);
        session.Engine.LoadSceneNow(1);
        return GlobalData.SharedInstanceIn(session.Engine)?.LevelGameObj.Count ?? 0;
    }

    public static LevelTime PlayOnce(string contentRoot, int levelIndex, int seed)
    {
        using var session = new GameSession(contentRoot, seed);
        CSaveManager.m_status.m_LevelIndex = levelIndex;
        var pilot = new CAutopilot(session.Engine, 1f);
        session.Engine.Input.Source = pilot;
        session.Engine.LoadSceneNow(1);
        CGameManager manager = session.Engine.FindObjectOfType<CGameManager>()
            ?? throw new InvalidOperationException($"Level {levelIndex}: the game scene made no game manager.");
        if (!SoakRun.StepUntil(session, () => manager.CurState == CGameManager.EState.ePlay, SoakRun.MaxFramesPerLevel))
        {
            throw new InvalidOperationException($"Level {levelIndex}: the autopilot never started the level.");
        }
        long firstFrame = session.Engine.Time.FrameCount;
        long start = Stopwatch.GetTimestamp();
        // Up to the result screen: the tap on its next button loads the next level, which is a load, not play.
        if (!SoakRun.StepUntil(session, () => pilot.ResultScreensReached > 0, SoakRun.MaxFramesPerLevel))
        {
            throw new InvalidOperationException($"Level {levelIndex}: no result screen with a next button within {SoakRun.MaxFramesPerLevel} frames (game state {manager.CurState}).");
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (session.ErrorCount > 0)
        {
            FirstError ??= session.Errors[0];
        }
        return new LevelTime(levelIndex, session.Engine.Time.FrameCount - firstFrame, wall, session.ErrorCount);
    }
}
