using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.Player;
using FeverBoard.Platform.Input;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The shipped game scene, booted and ridden by the autopilot, runs its frames without allocating: the HUD, the
/// manager, the rider, gates, tweens, animators and physics all live in the same loop, so one allocating piece
/// shows up here. Frames in which something happens (a gate entered, a state changed, a light burst made) may
/// allocate; every other frame must not.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    [Fact]
    public void Riding_stage_one_through_gates_and_a_hit_allocates_nothing_in_steady_frames()
    {
        _flow.AttachShippedContent();
        _flow.BootToFirstGameScene();
        // A first ride warms every path up (first calls, lazily made caches); the second one, after a reload, is
        // measured.
        Ride(measure: false);
        _flow.Engine.FindObjectOfType<CGameManager>()!.OnReset();
        _flow.Host.Run(2);

        (int steady, List<string> allocating, EMovableState last) = Ride(measure: true);

        Assert.Equal(EMovableState.eFinish, last);
        Assert.True(steady > 600, $"only {steady} steady frames were measured");
        Assert.Empty(allocating);
    }

    /// <summary>Rides to the finish, missing gate 3 once (a ground hit); returns the steady frames and those that allocated.</summary>
    private (int Steady, List<string> Allocating, EMovableState Last) Ride(bool measure)
    {
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        var pilot = new StageAutopilot(_flow.Engine, pointer, _flow.Engine.Time.FrameCount + 40, "Gate3");
        CPlayer player = pilot.Player;
        List<CDoorPost> gates = pilot.Manager.AllDoorPost;
        var allocating = new List<string>();
        int steady = 0;
        for (int i = 0; i < 1000 && player.CurState != EMovableState.eFinish; i++)
        {
            pilot.BeforeFrame();
            (EMovableState State, int Fever, int Touches, int Standing) before = Snapshot(player, gates);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _flow.Host.Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!measure || player.CurState == EMovableState.eWait || Snapshot(player, gates) != before)
            {
                continue;
            }
            steady++;
            if (bytes != 0)
            {
                allocating.Add($"frame {_flow.Engine.Time.FrameCount} ({player.CurState} at z {player.Transform.Position.Z:F1}): {bytes} bytes");
            }
        }
        return (steady, allocating, player.CurState);
    }

    private static (EMovableState, int, int, int) Snapshot(CPlayer player, List<CDoorPost> gates)
    {
        int touches = 0, standing = 0;
        foreach (CDoorPost gate in gates)
        {
            touches += gate.CurTouch;
            standing += gate.SceneObject.ActiveSelf ? 1 : 0;
        }
        return (player.CurState, player.FeverScoreVal, touches, standing);
    }
}
