using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Platform.Hosting;

namespace FeverBoard.Game.Levels;

// The run never fails, so it must never trap: the player who never finds the drag, and so keeps the colour the
// rider starts with, still reaches the result. The gates' touch limits promise it; only riding the level shows that
// nothing else (a hit that never ends, a hover that never lands) breaks the promise.
public static partial class LevelValidator
{
    /// <summary>
    /// Game time a ride without steering may take: the shipped levels need 61 to 155 s of it, knocked back by every
    /// gate of another colour until it gives way; twice the slowest, so a level that is merely long still passes.
    /// </summary>
    public const float g_UnsteeredRideSeconds = 320f;

    private static void RideWithoutSteering(string contentRoot, int buildIndex, int listIndex, string file, float seconds, List<LevelProblem> problems)
    {
        using HeadlessHost host = NewHost(contentRoot);
        CSaveManager.m_status.m_LevelIndex = listIndex;
        var pilot = new CAutopilot(host.Engine, 1f) { Steers = false };
        host.Engine.Input.Source = pilot;
        host.Engine.LoadSceneNow(buildIndex);
        CGameManager? manager = host.Engine.FindObjectOfType<CGameManager>();
        int frames = (int)MathF.Min(seconds * 60f, int.MaxValue / 2);
        for (int i = 0; i < frames && pilot.ResultScreensReached == 0 && manager is not null && !manager.IsDestroyed; i++)
        {
            host.Frame();
        }
        if (pilot.ResultScreensReached > 0)
        {
            return;
        }
        string where = manager is { Player: { } player } && !manager.IsDestroyed
            ? $"it stands in state {manager.CurState}, the rider in {player.CurState} at z {player.Transform.Position.Z:0.0}"
            : "the level's game manager is gone";
        problems.Add(new LevelProblem(file, ".", $"a player who never drags (and keeps the starting colour) does not reach the result screen within {seconds:0} s of play: {where}."));
    }
}
