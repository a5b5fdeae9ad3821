using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Player;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Platform.Scenes.Files;

namespace FeverBoard.Game.Tests.Levels;

/// <summary>
/// One level of the shipped content played headless by the autopilot, from the game scene's start to the tap on
/// the result screen's next button, on the game's own 540 x 1170 screen and seeded random source.
/// </summary>
internal sealed class LevelRun : IDisposable
{
    /// <summary>
    /// A clean run is 300 units at 15 per second plus the finish, the win and the result, under 40 s; every hit throws
    /// the rider back a few seconds, and near skill 0 a run takes 100 s and more. The soak's budget, for the same reason.
    /// </summary>
    public const int MaxFrames = FeverBoard.Bench.Soak.SoakRun.MaxFramesPerLevel;

    private readonly FlowHost _flow = new();

    public LevelRun(int levelIndex, float skill, int seed, string? contentRoot = null)
    {
        GameLaunch.AttachContent(_flow.Engine, contentRoot ?? ContentFolder.Find());
        _flow.Engine.Random.Reseed(seed);
        CSaveManager.m_status.m_LevelIndex = levelIndex;
        Pilot = new CAutopilot(_flow.Engine, skill);
        _flow.Engine.Input.Source = Pilot;
        _flow.Engine.LoadSceneNow(1);
        Manager = _flow.Engine.FindObjectOfType<CGameManager>() ?? throw new InvalidOperationException("The game scene made no level.");
        Player = Manager.Player ?? throw new InvalidOperationException("The level has no player.");
    }

    public CAutopilot Pilot { get; }

    public FeverBoard.Platform.Scenes.Engine Engine => _flow.Engine;

    public CGameManager Manager { get; }

    public CPlayer Player { get; }

    /// <summary>The frame at which the game entered its result state, or −1.</summary>
    public long WinFrame { get; private set; } = -1;

    /// <summary>The fever when the win began.</summary>
    public int WinFever { get; private set; } = -1;

    /// <summary>The box the win jump went for (0 the first).</summary>
    public int WinBox { get; private set; } = -1;

    /// <summary>
    /// Runs frames until the autopilot has tapped the next button of the success view, or <see cref="MaxFrames"/>;
    /// returns whether the tap loaded the other game scene.
    /// </summary>
    public bool PlayToSuccessView()
    {
        for (int i = 0; i < MaxFrames && Pilot.LevelsFinished == 0; i++)
        {
            _flow.Host.Frame();
            if (WinFrame < 0 && Manager.CurState == CGameManager.EState.eWinUI)
            {
                WinFrame = _flow.Engine.Time.FrameCount;
                WinFever = Player.FeverScoreVal;
                WinBox = Player.MyPlayerMemoryShare.m_EndIndex;
            }
        }
        if (Pilot.LevelsFinished == 0)
        {
            return false;
        }
        // The tap's release reaches the button in the next frame; the scene changes at the end of that frame.
        _flow.Host.Run(2);
        return _flow.Engine.ActiveScene.BuildIndex == 2;
    }

    public void Step(int frames = 1) => _flow.Host.Run(frames);

    /// <summary>Puts <paramref name="source"/> between the engine and the autopilot.</summary>
    public void UseSource(FeverBoard.Platform.Input.IPointerSource source) => _flow.Engine.Input.Source = source;

    /// <summary>Where the run stands, for a failure message.</summary>
    public string Describe() =>
        $"frame {_flow.Engine.Time.FrameCount}, game state {Manager.CurState}, rider state {Player.CurState} at z {Player.Transform.Position.Z:0.0} y {Player.Transform.Position.Y:0.0}, fever {Player.FeverScoreVal}, wrong picks {Pilot.WrongPicks}";

    public void Dispose() => _flow.Dispose();
}
