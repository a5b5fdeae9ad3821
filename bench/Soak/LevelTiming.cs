using System.Diagnostics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Bench.Soak;

/// <summary>
/// How long one level took: simulated seconds and the wall clock's over what was timed, the error lines of the run,
/// and what the ride did: shatters, the autopilot's wrong picks and the garbage collections by the deepest generation
/// each reached, counted from the first press to the frame that enters the result state.
/// </summary>
internal readonly record struct LevelTime(int LevelIndex, long Frames, double WallSeconds, int Errors, int Shatters = 0, int WrongPicks = 0, int Gen0 = 0, int Gen1 = 0, int Gen2 = 0)
{
    public double SimulatedSeconds => Frames / 60.0;

    /// <summary>Simulated seconds per second of the wall clock.</summary>
    public double TimesRealTime => SimulatedSeconds / WallSeconds;
}

/// <summary>
/// One level of the shipped content played headless under the autopilot. A ride is timed from the first press to the
/// frame the autopilot presses the result screen's next button, the scene loaded and the ready screen waited out
/// untimed (the tap itself loads the next level). A whole level is timed from the start in the boot scene, so it holds
/// the load of the game scene, the ready screen, the ride, the result screen and the tap on next with its save and the
/// next scene's load. Everything the game runs in a frame runs: the rider, physics, tweens, animators, effects.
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

    /// <summary>Plays level <paramref name="levelIndex"/> at <paramref name="skill"/>: the ride timed, or, with <paramref name="whole"/>, the level from its load to the next one's.</summary>
    public static LevelTime PlayOnce(string contentRoot, int levelIndex, int seed, float skill = 1f, bool whole = false)
    {
        using var session = new GameSession(contentRoot, seed);
        // As the window does: the ride holds the collector off.
        session.Engine.Collections = new Platform.Timing.CollectionHold();
        var pilot = new CAutopilot(session.Engine, skill);
        session.Engine.Input.Source = pilot;
        long start = Stopwatch.GetTimestamp();
        long firstFrame = session.Engine.Time.FrameCount;
        if (whole)
        {
            // The boot scene makes the save manager, which the tap on next saves through; its first frame loads the
            // game scene, which reads the level index set here.
            session.Engine.LoadSceneNow(0);
            CSaveManager.m_status.m_LevelIndex = levelIndex;
            if (!SoakRun.StepUntil(session, () => session.Engine.ActiveScene.BuildIndex == 1, SoakRun.MaxFramesPerLevel))
            {
                throw new InvalidOperationException($"Level {levelIndex}: the boot scene never loaded the game scene.");
            }
        }
        else
        {
            CSaveManager.m_status.m_LevelIndex = levelIndex;
            session.Engine.LoadSceneNow(1);
        }
        CGameManager manager = session.Engine.FindObjectOfType<CGameManager>()
            ?? throw new InvalidOperationException($"Level {levelIndex}: the game scene made no game manager.");
        if (!SoakRun.StepUntil(session, () => manager.CurState == CGameManager.EState.ePlay, SoakRun.MaxFramesPerLevel))
        {
            throw new InvalidOperationException($"Level {levelIndex}: the autopilot never started the level.");
        }
        if (!whole)
        {
            firstFrame = session.Engine.Time.FrameCount;
            start = Stopwatch.GetTimestamp();
        }
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        int rideGen0 = gen0, rideGen1 = gen1, rideGen2 = gen2;
        int shatters = 0;
        session.Engine.Marks.Take();
        // Up to the result screen: the tap on its next button loads the next level, which is a load, not play. The
        // ride's collections are counted up to the frame that enters the result state, which collects once on purpose.
        if (!SoakRun.StepUntil(
            session,
            () =>
            {
                shatters += (session.Engine.Marks.Take() & FrameCause.Shatter) != 0 ? 1 : 0;
                if (manager.CurState != CGameManager.EState.eWinUI)
                {
                    (rideGen0, rideGen1, rideGen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                }
                return pilot.ResultScreensReached > 0;
            },
            SoakRun.MaxFramesPerLevel))
        {
            throw new InvalidOperationException($"Level {levelIndex}: no result screen with a next button within {SoakRun.MaxFramesPerLevel} frames (game state {manager.CurState}).");
        }
        int d2 = rideGen2 - gen2;
        int d1 = rideGen1 - gen1 - d2;
        int d0 = rideGen0 - gen0 - d1 - d2;
        if (whole)
        {
            var scene = session.Engine.ActiveScene;
            if (!SoakRun.StepUntil(session, () => session.Engine.ActiveScene != scene, SoakRun.MaxFramesPerLevel))
            {
                throw new InvalidOperationException($"Level {levelIndex}: the tap on next loaded no scene.");
            }
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        session.Engine.Collections.Release();
        if (session.ErrorCount > 0)
        {
            FirstError ??= session.Errors[0];
        }
        return new LevelTime(levelIndex, session.Engine.Time.FrameCount - firstFrame, wall, session.ErrorCount, shatters, pilot.WrongPicks, d0, d1, d2);
    }
}
