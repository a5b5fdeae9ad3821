using System.Numerics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Course;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.Player;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes.Files;
using static FeverBoard.Game.Core.StaticGlobalDel;

namespace FeverBoard.Game.Tests.Replays;

/// <summary>
/// Stage 1 as shipped, played once from the boot scene to the win by a pilot that steers through the pointer while
/// the run is recorded, then played back from the recording's text in a fresh game with no pilot at all: the
/// fever at every frame, the gates matched and the box landed on must agree.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class RunReplayTests
{
    private const int MaxFrames = 6000;

    /// <summary>Frames the run goes on after the win jump starts, so that it lands on its box.</summary>
    private const int AfterWin = 150;

    private sealed record Trace(List<int> Fever, List<EMovableState> States, List<ulong> Hashes)
    {
        public int Box { get; set; } = -1;

        public Vector3 Landing { get; set; }

        /// <summary>The gates still standing at the end: those matched or spent are gone.</summary>
        public List<string> Standing { get; } = [];
    }

    public enum Pilot
    {
        /// <summary>The tests' stage pilot, which schedules pointer events into a script ahead of each frame.</summary>
        Scripted,

        /// <summary>The game's autopilot at skill 0.5, with its seeded mistakes.</summary>
        AutopilotHalfSkill,
    }

    // Uneven frames (a window's clock) as well as even ones: a replay that stepped 1/60 s instead of the recorded
    // seconds would drift off the course; so would one that missed the pause of a minimised window or a resize.
    private static float DeltaOf(int frame) => frame % 7 == 3 ? 1f / 45f : 1f / 60f;

    private static (Trace Trace, string Recording) Record(Pilot kind)
    {
        using var flow = new FlowHost();
        flow.AttachShippedContent();
        var pointer = new ScriptedPointer();
        StageAutopilot? scripted = null;
        if (kind == Pilot.Scripted)
        {
            flow.Host.UsePointer(pointer);
        }
        else
        {
            flow.Engine.Input.Source = new CAutopilot(flow.Engine, 0.5f);
        }
        var recorder = new RunRecorder(flow.Engine, seed: 1, ContentIdentity.Of(ContentFolder.Find()), scene: null, new Dictionary<string, string>());
        flow.Engine.LoadSceneNow(0);
        Trace trace = Run(flow, MaxFrames, i =>
        {
            // What a window adds besides the pointer: the game hidden for a while (minimised), and a resize.
            if (i == 500)
            {
                flow.Host.RaiseHide(shown: false);
            }
            else if (i == 560)
            {
                flow.Host.RaiseHide(shown: true);
            }
            else if (i == 700)
            {
                (flow.Engine.Screen.Width, flow.Engine.Screen.Height) = (720, 1560);
            }
            if (kind == Pilot.Scripted && flow.Engine.ActiveScene.BuildIndex != 0)
            {
                scripted ??= new StageAutopilot(flow.Engine, pointer, flow.Engine.Time.FrameCount + 40, "Gate02", "Gate03");
                scripted.BeforeFrame();
            }
            return DeltaOf(i);
        }, stopAfterWin: true);
        return (trace, recorder.ToRecording().ToJson());
    }

    private static Trace Replay(RunRecording recording)
    {
        using var flow = new FlowHost();
        flow.AttachShippedContent();
        flow.Host.UsePointer(recording.NewPointer());
        var playback = new RunPlayback(flow.Engine, recording);
        flow.Engine.LoadSceneNow(0);
        return Run(flow, (int)playback.FrameCount, _ => playback.BeforeFrame(1f / 60f), stopAfterWin: false);
    }

    private static Trace Run(FlowHost flow, int frames, Func<int, float> beforeFrame, bool stopAfterWin)
    {
        var trace = new Trace([], [], []);
        int won = 0;
        for (int i = 0; i < frames && won < AfterWin; i++)
        {
            flow.Engine.Frame(beforeFrame(i));
            CPlayer? player = flow.Engine.FindObjectOfType<CPlayer>();
            trace.Fever.Add(player?.FeverScoreVal ?? -1);
            trace.States.Add(player?.CurState ?? EMovableState.eMax);
            trace.Hashes.Add(EngineStateHash.Of(flow.Engine));
            if (player is not null)
            {
                trace.Box = player.MyPlayerMemoryShare.m_EndIndex;
                trace.Landing = player.Transform.Position;
                won += stopAfterWin && player.CurState == EMovableState.eWin ? 1 : 0;
            }
        }
        trace.Standing.AddRange(flow.Engine.FindObjectsOfType<CDoorPost>().Select(g => g.Name));
        return trace;
    }

    [Theory]
    [InlineData(Pilot.Scripted)]
    [InlineData(Pilot.AutopilotHalfSkill)]
    public void A_recorded_run_played_back_from_its_text_has_the_same_fever_at_every_frame_the_same_gates_and_the_same_box(Pilot kind)
    {
        (Trace recorded, string text) = Record(kind);
        RunRecording recording = RunRecording.Parse(text, "recorded run");

        Trace replayed = Replay(recording);

        Assert.Equal(recorded.Fever.Count, recording.FrameCount);
        Assert.Equal([RunEventKind.Hidden, RunEventKind.Shown, RunEventKind.Screen], recording.Events.Select(e => e.Kind));
        Assert.Equal(recorded.Fever, replayed.Fever);
        Assert.Equal(recorded.States, replayed.States);
        Assert.Equal(recorded.Standing, replayed.Standing);
        Assert.Equal(recorded.Box, replayed.Box);
        Assert.Equal(recorded.Landing, replayed.Landing);
        // The whole engine, too: a pilot that drew from the game's random source would leave a replay, which has no
        // pilot, with other shatter cuts and flashing colours, and in time another ride.
        Assert.Equal(recorded.Hashes, replayed.Hashes);
        // The run must have been a whole one, with gains, a loss and the win, or the comparison proves little.
        Assert.Contains(recorded.States, s => s == EMovableState.eHit);
        Assert.Equal(EMovableState.eWin, recorded.States[^1]);
        Assert.True(recorded.Box >= 0);
        Assert.True(recorded.Fever.Distinct().Count() > 2);
    }
}
