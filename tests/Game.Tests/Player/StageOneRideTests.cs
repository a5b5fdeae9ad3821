using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Rendering;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Player;

/// <summary>Stage 1 as shipped, booted headless and ridden to its end by the autopilot through the pointer.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class StageOneRideTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    private StageAutopilot Boot(params string[] missed)
    {
        _flow.AttachShippedContent();
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        _flow.BootToFirstGameScene();
        return new StageAutopilot(_flow.Engine, pointer, 40, missed);
    }

    [Fact]
    public void Stage_one_is_a_course_of_real_gates_in_the_levels_colours_linked_in_order()
    {
        StageAutopilot pilot = Boot();
        _flow.Host.Run(3);
        List<CDoorPost> gates = pilot.Manager.AllDoorPost;

        Assert.Equal(11, gates.Count);
        Assert.All(gates, g => Assert.Contains(g.PostColor, pilot.Manager.UIPostColor));
        for (int i = 0; i + 1 < gates.Count; i++)
        {
            Assert.Same(gates[i + 1], gates[i].NextDoorPost);
        }
        Assert.Equal(EMovableState.eFinish, gates[^1].NextData.m_State);
        // Each gate shows one look, whose trigger across the opening is tagged for the rider.
        Assert.All(gates, g => Assert.True(g.CurObjMesh!.ActiveSelf));
        Assert.All(gates, g => Assert.Equal(TagDoorPost, g.CurObjMesh!.Transform.Find("Opening")!.SceneObject.Tag));
        CAllScoringBox row = CAllScoringBox.SharedInstanceIn(_flow.Engine)!;
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"X {n}"), row.AllScoringBox.Select(b => b.m_MyTextMesh!.Text));
        Assert.True(row.AllScoringBox[0].Transform.Position.Z > gates[^1].Transform.Position.Z);
    }

    [Fact]
    public void The_autopilot_rides_stage_one_to_its_finish_through_every_gate_with_two_hits()
    {
        StageAutopilot pilot = Boot("Gate02", "Gate03");
        var states = new List<EMovableState>();
        float progressAtFinish = -1f;
        CGameManager manager = pilot.Manager;
        pilot.Run(2400, () =>
        {
            var player = pilot.Player;
            if (states.Count == 0 || states[^1] != player.CurState)
            {
                states.Add(player.CurState);
            }
            if (progressAtFinish < 0f && player.MyPlayerMemoryShare.m_PlayerFollwer!.Percent >= manager.EndLastSplineFollower!.StartPosition)
            {
                progressAtFinish = CHud().m_MapProgress!.FillAmount;
            }
        });

        // Gate 5 is the stage's one jump; the finish slide ends in the win.
        Assert.Equal(
            [EMovableState.eWait, EMovableState.eMove, EMovableState.eHit, EMovableState.eMove, EMovableState.eHit, EMovableState.eMove,
             EMovableState.eJump, EMovableState.eMove, EMovableState.eFinish, EMovableState.eWin],
            states);
        Assert.All(manager.AllDoorPost, g => Assert.False(g.SceneObject.ActiveSelf));
        // Gate 1 +11, gate 2 -11 then +11, gate 3 -11 (cut at 0) then +11, and the eight gates after them +11 each.
        Assert.Equal(99, pilot.Player.FeverScoreVal);
        Assert.Equal(1f, progressAtFinish, 2);
        Assert.Empty(_flow.Warnings);
    }

    [Fact]
    public void Reloading_the_stage_mid_ride_with_gates_still_standing_pays_nothing_and_starts_the_rider_afresh()
    {
        StageAutopilot pilot = Boot();
        pilot.Run(200);
        // The first gate, at 30, is behind the rider; the ten others still stand.
        Assert.Equal(11, pilot.Player.FeverScoreVal);
        CPlayer before = pilot.Player;

        pilot.Manager.OnReset();
        _flow.Host.Run(3);

        Assert.NotSame(before, pilot.Player);
        Assert.Equal(0, pilot.Player.FeverScoreVal);
        Assert.Equal(EMovableState.eWait, pilot.Player.CurState);
        Assert.Equal(11, pilot.Manager.AllDoorPost.Count);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == FeverBoard.Platform.Diagnostics.LogLevel.Error);
    }

    private FeverBoard.Game.UI.CGameSceneWindow CHud() => FeverBoard.Game.UI.CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
}
