using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Practice;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Game.UI;
using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Scenes.Files;
using EState = FeverBoard.Game.Core.CGameManager.EState;

namespace FeverBoard.Game.Tests.Practice;

/// <summary>A practice start: where it puts the rider, what it shows, and what a practice ride leaves stored.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class PracticeStartTests : IDisposable
{
    // Stage 3 stored (two hovers), stages 1 and 2 won.
    private const string Status = """{"m_LevelIndex":2,"m_Money":160,"m_SceneIndex":0}""";
    private const string StoredBests = """{"m_Levels":[{"m_Level":"Level1","m_Box":9,"m_Fever":100,"m_Time":20.37},{"m_Level":"Level2","m_Box":5,"m_Fever":67,"m_Time":31.2}],"m_Reached":2}""";

    private readonly List<FlowHost> _flows = [];

    public void Dispose()
    {
        foreach (FlowHost flow in _flows)
        {
            flow.Dispose();
        }
        GlobalData.g_PracticeSection = -1;
        GlobalData.g_ChosenLevel = -1;
    }

    private FlowHost Boot(int template)
    {
        var flow = new FlowHost();
        _flows.Add(flow);
        flow.AttachShippedContent();
        flow.Store.SetString(CSaveManager.SaveKey_status, Status);
        flow.Store.SetString(CSaveManager.SaveKey_Bests, StoredBests);
        flow.BootToFirstGameScene();
        flow.Host.Run(3);
        GlobalData.g_ChosenLevel = template == 2 ? -1 : template;
        return flow;
    }

    private static CGameManager Manager(FlowHost flow) => flow.Engine.FindObjectOfType<CGameManager>()!;

    // Reloads the game scene as a pick on the map does, and runs the frame that loads it.
    private static CGameManager Reload(FlowHost flow)
    {
        Manager(flow).OnReset();
        flow.Host.Frame();
        return Manager(flow);
    }

    // A catch-up that stepped other frames than a ride does (another step, the live pointer, a frame more or less),
    // or a practice flag that changed the ride on the way, would leave the rider elsewhere than a full ride leaves it.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    public void APracticeStartPutsTheRiderInTheStateOfAFullRideReachingIt(int template, int section)
    {
        FlowHost full = Boot(template);
        CGameManager ride = Reload(full);
        PracticeSection target = PracticeSection.Of(ride.SceneObject)[section];
        full.Engine.Input.Source = new CAutopilot(full.Engine, 1f);
        while (!ride.AtStartOf(target))
        {
            Assert.True(full.Engine.Time.FrameCount < CGameManager.g_MaxCatchUpFrames, "The full ride never reached the section.");
            full.Host.Frame();
        }
        ulong fullRider = EngineStateHash.OfSubtree(ride.Player!.SceneObject);
        long fullFrame = full.Engine.Time.FrameCount;

        FlowHost practice = Boot(template);
        GlobalData.g_PracticeSection = section;
        CGameManager practised = Reload(practice);
        practice.Host.Frame();

        Assert.True(practice.Engine.Paused);
        Assert.True(practised.m_PracticeWaiting);
        Assert.Equal(target, practised.m_Practice);
        Assert.Equal(fullFrame, practice.Engine.Time.FrameCount - 1);
        Assert.Equal(fullRider, EngineStateHash.OfSubtree(practised.Player!.SceneObject));
        Assert.True(CPracticePrompt.SharedInstanceIn(practice.Engine)!.IsShown);
    }

    // Esc at the practice card used to be taken as the card's own resume, and the ride went on under the player.
    [Fact]
    public void EscAtThePracticeCardOpensThePauseCardAndItsResumeGivesTheWaitBack()
    {
        FlowHost flow = Boot(0);
        GlobalData.g_PracticeSection = 0;
        CGameManager practised = Reload(flow);
        var keys = new HeldButtons();
        flow.Engine.Buttons.Source = keys;
        flow.Host.Frame();
        Assert.True(practised.m_PracticeWaiting);
        ulong rider = EngineStateHash.OfSubtree(practised.Player!.SceneObject);
        CPauseCard card = CPauseCard.SharedInstanceIn(flow.Engine)!;

        keys.Tap(flow, FeverBoard.Platform.Input.GameButtons.Pause);
        Assert.True(card.IsOpen);
        Assert.True(flow.Engine.Paused && practised.m_PracticeWaiting);
        Assert.True(CPracticePrompt.SharedInstanceIn(flow.Engine)!.IsShown);

        keys.Tap(flow, FeverBoard.Platform.Input.GameButtons.Pause);
        Assert.False(card.IsOpen);
        Assert.True(flow.Engine.Paused && practised.m_PracticeWaiting, "closing the pause card set the practice ride going");
        Assert.Equal(rider, EngineStateHash.OfSubtree(practised.Player!.SceneObject));

        keys.Tap(flow, FeverBoard.Platform.Input.GameButtons.Confirm);
        Assert.False(flow.Engine.Paused);
        Assert.False(practised.m_PracticeWaiting);
    }

    /// <summary>The keyboard as a test holds it: one frame down, one frame up.</summary>
    private sealed class HeldButtons : FeverBoard.Platform.Input.IButtonSource
    {
        private FeverBoard.Platform.Input.GameButtons _held;

        public FeverBoard.Platform.Input.ButtonSample Poll(long frame) => new(_held, default, 0f, false);

        public void Tap(FlowHost flow, FeverBoard.Platform.Input.GameButtons button)
        {
            _held = button;
            flow.Host.Frame();
            _held = default;
            flow.Host.Frame();
        }
    }

    // A recording that noted the catch-up's frames as the host's, or a replay that counted its frames by the
    // engine's clock, would part from the practice it replays or stop at the catch-up.
    [Fact]
    public void ARecordedPracticeRideReplaysToTheSameStateHashes()
    {
        (List<ulong> recorded, string text) = PlayPractice(record: null);
        RunRecording recording = RunRecording.Parse(text, "practice run");
        (List<ulong> replayed, _) = PlayPractice(recording);

        Assert.Equal(recorded.Count, recording.FrameCount);
        Assert.Equal(recorded, replayed);
    }

    private (List<ulong> Hashes, string Recording) PlayPractice(RunRecording? record)
    {
        var flow = new FlowHost();
        _flows.Add(flow);
        flow.AttachShippedContent();
        RunRecorder? recorder = null;
        RunPlayback? playback = null;
        if (record is null)
        {
            flow.Engine.Input.Source = new CAutopilot(flow.Engine, 0.5f);
            recorder = new RunRecorder(flow.Engine, seed: 0, ContentIdentity.Of(ContentFolder.Find()), scene: null, new Dictionary<string, string>());
        }
        else
        {
            flow.Host.UsePointer(record.NewPointer());
            playback = new RunPlayback(flow.Engine, record);
        }
        GlobalData.g_PracticeSection = 0;
        flow.Engine.LoadSceneNow(0);
        List<ulong> hashes = [];
        int frames = playback is null ? 900 : (int)playback.FrameCount;
        for (int i = 0; i < frames; i++)
        {
            flow.Engine.Frame(playback?.BeforeFrame(1f / 60f) ?? 1f / 60f);
            recorder?.AfterFrame();
            hashes.Add(EngineStateHash.Of(flow.Engine));
        }
        if (record is null)
        {
            // The practice was reached and ridden on from there.
            CGameManager manager = Manager(flow);
            Assert.Equal("JUMP 1", manager.m_Practice!.Label);
            Assert.False(manager.m_PracticeWaiting);
            Assert.True(manager.RiderDistance() > manager.m_Practice.At);
        }
        GlobalData.g_PracticeSection = -1;
        return (hashes, recorder?.ToRecording().ToJson() ?? "");
    }

    // A ghost left on the clock of the catch-up (or placed only once the ride goes on) would stand where its ride
    // was at that time, here far behind: its ride was knocked back on the way, the catch-up's was not.
    [Fact]
    public void TheStoredGhostWaitsAtThePracticeStartBesideTheRider()
    {
        var flow = new FlowHost();
        _flows.Add(flow);
        flow.AttachShippedContent();
        flow.Engine.Input.Source = new CAutopilot(flow.Engine, 0.3f);
        flow.BootToFirstGameScene();
        CGameManager won = Manager(flow);
        for (int i = 0; i < 6000 && won.CurState != EState.eWinUI; i++)
        {
            flow.Host.Frame();
        }
        Assert.True(won.m_NewBest);

        GlobalData.g_PracticeSection = 0;
        CGameManager practised = Reload(flow);
        practised.Engine.Input.Source = flow.Host.Pointer;
        flow.Host.Frame();

        Assert.True(practised.m_PracticeWaiting);
        FeverBoard.Game.Ghost.CGhostRider ghost = practised.m_GhostRider!;
        Transform body = ghost.Transform.Find("Body")!;
        Assert.InRange(Vector3.Distance(body.Position, practised.Player!.Transform.Position), 0f, 1f);
        Assert.True(practised.m_GhostTime > practised.m_RideTime, "The slower ride's ghost reached the section later than the catch-up did.");
    }
}
