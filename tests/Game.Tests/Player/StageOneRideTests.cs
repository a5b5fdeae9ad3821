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

        Assert.Equal(["Gate1", "Gate2", "Gate3", "GroupGate1", "GroupGate2", "GroupGate3", "Gate4", "Gate5", "FinishGate"], gates.Select(g => g.Name));
        Assert.All(gates, g => Assert.Contains(g.PostColor, pilot.Manager.UIPostColor));
        Assert.Equal([-1, 1, 2, -1, -1, -1, -1, 2, -1], gates.Select(g => g.TouchMaxCount));
        for (int i = 0; i + 1 < gates.Count; i++)
        {
            Assert.Same(gates[i + 1], gates[i].NextDoorPost);
        }
        Assert.Equal(3, gates.Count(g => g.m_MyDoorGroupPost is not null));
        Assert.Equal(EMovableState.eFinish, gates[^1].NextData.m_State);
        // Each gate shows one look, whose trigger across the opening is tagged for the rider.
        Assert.All(gates, g => Assert.True(g.CurObjMesh!.ActiveSelf));
        Assert.All(gates, g => Assert.Equal(TagDoorPost, g.CurObjMesh!.Transform.Find("Opening")!.SceneObject.Tag));
        CAllScoringBox row = CAllScoringBox.SharedInstanceIn(_flow.Engine)!;
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"X {n}"), row.AllScoringBox.Select(b => b.m_MyTextMesh!.Text));
        Assert.True(row.AllScoringBox[0].Transform.Position.Z > gates[^1].Transform.Position.Z);
    }

    [Fact]
    public void The_autopilot_rides_stage_one_to_its_end_through_every_gate_with_a_shatter_and_two_hits()
    {
        StageAutopilot pilot = Boot("Gate2", "Gate3");
        var states = new List<EMovableState>();
        float progressAtFinish = -1f;
        CGameManager manager = pilot.Manager;
        pilot.Run(1500, () =>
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

        Assert.Equal([EMovableState.eWait, EMovableState.eMove, EMovableState.eHit, EMovableState.eMove, EMovableState.eHit, EMovableState.eMove, EMovableState.eFinish], states);
        Assert.All(manager.AllDoorPost, g => Assert.False(g.SceneObject.ActiveSelf));
        // Gate 1 +11, gate 2 shattered -11, gate 3 -11 (cut at 0) then +11, the group +11 once, gates 4, 5 and the
        // finish gate +11 each.
        Assert.Equal(55, pilot.Player.FeverScoreVal);
        Assert.Equal(1f, progressAtFinish, 2);
        Assert.Equal(CGameManager.EState.ePlay, manager.CurState);
        Assert.Equal(140f, pilot.Player.Transform.Position.Z, 1);
        Assert.Empty(_flow.Warnings);
    }

    [Fact]
    public void Reloading_the_stage_with_its_group_still_standing_pays_nothing_and_starts_the_rider_afresh()
    {
        StageAutopilot pilot = Boot();
        pilot.Run(200);
        Assert.Equal(22, pilot.Player.FeverScoreVal);
        CPlayer before = pilot.Player;

        pilot.Manager.OnReset();
        _flow.Host.Run(3);

        Assert.NotSame(before, pilot.Player);
        Assert.Equal(0, pilot.Player.FeverScoreVal);
        Assert.Equal(EMovableState.eWait, pilot.Player.CurState);
        Assert.Equal(9, pilot.Manager.AllDoorPost.Count);
        Assert.DoesNotContain(_flow.Lines, l => l.Level == FeverBoard.Platform.Diagnostics.LogLevel.Error);
    }

    private FeverBoard.Game.UI.CGameSceneWindow CHud() => FeverBoard.Game.UI.CGameSceneWindow.SharedInstanceIn(_flow.Engine)!;
}
