using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.Player;
using FeverBoard.Platform.Animation;
using FeverBoard.Platform.Input;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Content;

/// <summary>
/// The shipped game scene, booted and ridden by the autopilot from the first press through every jump, the finish
/// slide and the win performance to the success card, runs its frames without allocating: the HUD, the manager,
/// the rider, gates, tweens, animators, physics and the spectators all live in the same loop, so one allocating
/// piece shows up here. Frames in which something happens (a gate entered, a state or jump variant changed, an
/// effect or the spectators shown, the result screen started) may allocate; every other frame must not, the ghost of
/// the best ride drawn beside the rider included.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly FlowHost _flow = new();

    public void Dispose() => _flow.Dispose();

    // Colour-blind play adds the badges' per-frame work (the board's follows the carried colour and turns to the camera);
    // the game's real mix adds the music and the mixing of every sound, rendered every frame.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Riding_stage_one_through_every_jump_and_the_win_allocates_nothing_in_steady_frames(bool colourBlind, bool mixed)
    {
        _flow.AttachShippedContent();
        var mixer = new FeverBoard.Platform.Audio.SoundMixer(() => _flow.Engine.Time.UnscaledTime);
        if (mixed)
        {
            FeverBoard.Game.Audio.CGameSound.LoadAll(mixer);
            _flow.Engine.Audio = mixer;
        }
        _flow.Store.SetString(CSaveManager.SaveKey_Config, RecordJsonOf(colourBlind));
        _flow.BootToFirstGameScene();
        Assert.Equal(colourBlind, CColorBlindPlay.On);
        // Two rides warm every path up (first calls, lazily made caches, the pool of reusable tweens at its peak);
        // the third one, after a reload, is measured.
        for (int warm = 0; warm < 2; warm++)
        {
            Ride(measure: false);
            _flow.Engine.FindObjectOfType<CGameManager>()!.OnReset();
            _flow.Host.Run(2);
        }

        (int steady, List<string> allocating, EMovableState last) = Ride(measure: true);

        // The first ride's win stored its ghost: the measured ride has it drawn beside the rider.
        Assert.NotNull(_flow.Engine.FindObjectOfType<CGameManager>()!.m_GhostRider);
        Assert.Equal(EMovableState.eWin, last);
        Assert.True(steady > 1500, $"only {steady} steady frames were measured");
        Assert.True(allocating.Count == 0, string.Join("\n", allocating));
        Assert.Equal(mixed, mixer.Rendered > 0);
    }

    private static string RecordJsonOf(bool colourBlind) => FeverBoard.Platform.Storage.RecordJson.ToJson(new Config { m_ColorBlind = colourBlind ? 1 : 0 });

    /// <summary>Rides to the success card, missing gate 3 once (a ground hit); returns the steady frames and those that allocated.</summary>
    private (int Steady, List<string> Allocating, EMovableState Last) Ride(bool measure)
    {
        var pointer = new ScriptedPointer();
        _flow.Host.UsePointer(pointer);
        var pilot = new StageAutopilot(_flow.Engine, pointer, _flow.Engine.Time.FrameCount + 40, "Gate03");
        CPlayer player = pilot.Player;
        CGameManager manager = pilot.Manager;
        List<CDoorPost> gates = manager.AllDoorPost;
        var spectators = new List<CAudience>();
        manager.AllAudience!.SceneObject.GetComponentsInChildren(spectators, includeInactive: true);
        CCourseEndEvent end = _flow.Engine.FindObjectOfType<CCourseEndEvent>()!;
        Animator result = manager.MyResultUI!._animator!;
        var allocating = new List<string>();
        int steady = 0;
        for (int i = 0; i < 3000 && !result.Enabled; i++)
        {
            pilot.BeforeFrame();
            var before = (Snapshot(player, gates, spectators), end.Raised, result.Enabled);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            _flow.Host.Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!measure || player.CurState == EMovableState.eWait || (Snapshot(player, gates, spectators), end.Raised, result.Enabled) != before)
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

    /// <summary>What changes in a frame in which something happens; equal before and after a steady frame.</summary>
    private static (EMovableState, object?, int, int, int, CGameManager.EState, int, int) Snapshot(CPlayer player, List<CDoorPost> gates, List<CAudience> spectators)
    {
        int touches = 0, standing = 0, cheering = 0;
        foreach (CDoorPost gate in gates)
        {
            touches += gate.CurTouch;
            standing += gate.SceneObject.ActiveSelf ? 1 : 0;
        }
        foreach (CAudience spectator in spectators)
        {
            // Shown, walking (from the first frame after being shown) and cheering each count.
            cheering += spectator.SceneObject.ActiveInHierarchy ? 1 + (int)spectator.CurState : 0;
        }
        CGameManager manager = player.m_MyGameManager!;
        return (player.CurState, player.CurStateObject, player.FeverScoreVal, touches, standing, manager.CurState, cheering, player.Engine.AllObjects.Count);
    }
}
