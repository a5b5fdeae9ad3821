using System.Text.Json;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Scenes;

namespace FeverBoard.Bench.Soak;

/// <summary>One level of a soak: what was played, how, and what the game looked like after it.</summary>
/// <param name="Number">1 for the first level played.</param>
/// <param name="LevelIndex">The level index played.</param>
/// <param name="Skill">The autopilot's skill for it.</param>
/// <param name="Frames">Frames from the scene's load to the next one's.</param>
/// <param name="ManagedBytesAfterLoad">Managed memory after a full collection, just after the level's scene loaded.</param>
/// <param name="StoredIndexAfter">The level index in the preferences file once the level was cleared.</param>
/// <param name="ExpectedIndexAfter">The level that comes after the one played.</param>
internal readonly record struct SoakLevel(int Number, int LevelIndex, float Skill, long Frames, long ManagedBytesAfterLoad, int StoredIndexAfter, int ExpectedIndexAfter);

/// <summary>
/// The autopilot plays level after level from the boot scene, as one long session of a player: each level at a
/// skill drawn from the game's seeded random source, through the result screen's next button into the other game
/// scene. What a long session would show goes into the records: errors, exceptions, memory that grows with every
/// level, progress that is not stored.
/// </summary>
internal static class SoakRun
{
    /// <summary>
    /// A clean level of 300 units at 15 per second with its finish, win and result takes under 40 s, but every wrong
    /// gate throws the rider back: near skill 0 the sixth level takes 100 s and more (30 to 45 hits; one run met the
    /// same gate fifteen times and was still riding the finish slide at full speed when a 120 s budget ran out).
    /// Eight minutes tells a slow rider from a stuck one.
    /// </summary>
    public const int MaxFramesPerLevel = 480 * 60;

    /// <summary>
    /// Plays <paramref name="levels"/> levels, handing each record to <paramref name="played"/>; stops early, with
    /// the reason, when a level does not end in the next scene.
    /// </summary>
    public static string? Play(GameSession session, int levels, Action<SoakLevel> played)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(played);
        Engine engine = session.Engine;
        engine.LoadSceneNow(0);
        Scene scene = engine.ActiveScene;
        for (int number = 1; number <= levels; number++)
        {
            if (!StepUntil(session, () => engine.ActiveScene != scene && engine.ActiveScene.BuildIndex is 1 or 2, MaxFramesPerLevel))
            {
                return $"level {number}: no game scene came after {engine.ActiveScene.Name} within {MaxFramesPerLevel} frames";
            }
            scene = engine.ActiveScene;
            long loadedAt = engine.Time.FrameCount;
            // The next made level's check may be running beside the game: what it holds is not the run's.
            Game.Levels.CMadeLevels.Of(engine)?.WaitIdle();
            long bytes = GC.GetTotalMemory(forceFullCollection: true);
            int index = CSaveManager.m_status.m_LevelIndex;
            int count = GlobalData.SharedInstanceIn(engine)?.LevelGameObj.Count ?? 0;
            int playedIndex = GlobalData.SharedInstanceIn(engine)?.PlayedLevelIndex(index) ?? index;
            float skill = engine.Random.Range(0f, 1f);
            var pilot = new CAutopilot(engine, skill);
            engine.Input.Source = pilot;
            if (!StepUntil(session, () => engine.ActiveScene != scene, MaxFramesPerLevel))
            {
                return $"level {number} (index {index}, skill {skill:0.00}): still in {scene.Name} after {MaxFramesPerLevel} frames, {pilot.LevelsFinished} taps on next; {Where(engine)}";
            }
            // Past the designed levels a run with made levels goes on; one without wraps to the first.
            int next = count == 0 ? -1 : Game.Levels.CMadeLevels.Of(engine) is not null ? playedIndex + 1 : (playedIndex + 1) % count;
            played(new SoakLevel(number, index, skill, engine.Time.FrameCount - loadedAt, bytes, StoredLevelIndex(engine), next));
        }
        return null;
    }

    /// <summary>Where the game stands, for a report of a level that did not end.</summary>
    public static string Where(Engine engine)
    {
        CGameManager? manager = engine.FindObjectOfType<CGameManager>();
        if (manager?.Player is not { } player)
        {
            return "no game manager or player";
        }
        System.Numerics.Vector3 at = player.Transform.Position;
        return FormattableString.Invariant($"game state {manager.CurState}, rider state {player.CurState} at x {at.X:0.0} y {at.Y:0.0} z {at.Z:0.0}, fever {player.FeverScoreVal}");
    }

    /// <summary>The level index in the preferences store, as the next launch would read it; -1 when none is stored.</summary>
    public static int StoredLevelIndex(Engine engine)
    {
        string json = engine.Preferences?.GetString(CSaveManager.SaveKey_status) ?? "";
        if (json.Length == 0)
        {
            return -1;
        }
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.TryGetProperty(nameof(Status.m_LevelIndex), out JsonElement value) ? value.GetInt32() : -1;
    }

    /// <summary>Runs 1/60 s frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; whether it came.</summary>
    public static bool StepUntil(GameSession session, Func<bool> done, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return true;
            }
            session.Host.Frame();
        }
        return done();
    }
}
