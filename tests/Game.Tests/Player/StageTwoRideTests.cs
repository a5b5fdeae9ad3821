/*
 * Rides the second stage from its load to the win and checks the order of the player's states on
 * the way. Content and pointer are attached before the scene loads, and three frames run before
 * the pilot is made. From then on the pilot schedules its presses in the same script the host
 * reads, and a callback collects state names until the run ends.
 */
using FeverBoard.Game.Core;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Player;

/// <summary>Stage 2 as shipped, opened in the second game scene and ridden by the autopilot through the pointer.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class StageTwoRideTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void StageTwoIsACourseOfItsOwnThatTheAutopilotRidesThroughItsGroupsAndJumpDownToTheWin()
    {
        _flow.AttachShippedContent();
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        // The index counts from zero, so 1 is the stage whose manager object is named Level2.
        CSaveManager.m_status.m_LevelIndex = 1;
        _flow.Engine.LoadSceneNow(2);
        _flow.Host.Run(3);
        var pilot = new StageAutopilot(_flow.Engine, pointer, _flow.Engine.Time.FrameCount + 10);
        CGameManager manager = pilot.Manager;
        Assert.Equal("Level2", manager.SceneObject.Name);
        // Seven lone gates and four groups of three: nineteen gates in all.
        Assert.Equal(19, manager.AllDoorPost.Count);
        var visited = new List<string>();

        pilot.Run(2400, () =>
        {
            // A name is added only when it differs from the last one, so a state held for many
            // frames counts once and the return to moving after the jump counts again.
            string now = pilot.Player.CurStateObject?.GetType().Name ?? "";
            if (visited.Count == 0 || visited[^1] != now)
            {
                visited.Add(now);
            }
        });

        Assert.Equal(
            ["CWaitStatePlayer", "CMoveStatePlayer", "CJumpDownStatePlayer", "CMoveStatePlayer", "CFinishStatePlayer", "CWinStatePlayer"],
            visited);
        Assert.Equal(CGameManager.EState.eWinUI, manager.CurState);
        Assert.Equal(EMovableState.eWin, pilot.Player.CurState);
        Assert.True(manager.MyResultUI!._animator!.Enabled);
        Assert.Empty(_flow.Warnings);
    }
}
