using System.Numerics;
using FeverBoard.Game.Autopilot;
using FeverBoard.Game.Core;
using FeverBoard.Game.Launch;
using FeverBoard.Game.Tests.Core;
using FeverBoard.Game.Tests.UI;
using FeverBoard.Game.UI;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Hosting;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Replays;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.UI;
using static FeverBoard.Game.Core.CGameManager;

namespace FeverBoard.Game.Tests.Launch;

/// <summary>
/// The pause card and a pad, through the shipped game: the buttons come from a script as a window's keyboard and
/// pads would give them, and the pointer from the autopilot or the pad's stick.
/// </summary>
[Collection(ClassWideRecords.Name)]
public sealed class PauseAndPadTests : IDisposable
{
    private static readonly ButtonSample PauseKey = new(GameButtons.Pause, GameButtons.None, 0f, false);
    private readonly string _data = Directory.CreateTempSubdirectory("feverboard-pause-").FullName;
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private Engine E => _host.Engine;

    private CGameManager Manager => E.FindObjectOfType<CGameManager>()!;

    private CPauseCard Card => CPauseCard.SharedInstanceIn(E)!;

    private GameLaunch Launch(IPointerSource? pointer, IReadOnlyList<ButtonChange> buttons, bool records = false) =>
        new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = _data, Scene = "1", Pointer = pointer, Buttons = new ScriptedButtons(buttons), Records = records }.Start();

    /// <summary>A key or button held from <paramref name="frame"/> for two frames.</summary>
    private static IEnumerable<ButtonChange> Press(long frame, ButtonSample held) => [new(frame, held), new(frame + 2, ButtonSample.Idle)];

    [Fact]
    public void A_pause_mid_ride_freezes_the_run_and_a_replay_of_the_paused_run_plays_the_same()
    {
        const int pauseAt = 300, resumeAt = 420, frames = 700;
        RunRecording recording;
        using (GameLaunch launch = Launch(new CAutopilot(E, 1f), [.. Press(pauseAt, PauseKey), .. Press(resumeAt, PauseKey)], records: true))
        {
            _host.Run(pauseAt);
            Assert.Equal(EState.ePlay, Manager.CurState);
            Assert.True(E.Paused && Card.IsOpen);
            ulong frozen = EngineStateHash.Of(E, withClock: false);
            double gameTime = E.Time.Time;
            for (int f = pauseAt + 1; f < resumeAt; f++)
            {
                _host.Frame();
                Assert.True(frozen == EngineStateHash.Of(E, withClock: false), $"The paused run changed at frame {f}.");
            }
            Assert.Equal(gameTime, E.Time.Time);
            _host.Frame();
            Assert.False(E.Paused || Card.IsOpen);
            _host.Run(frames - resumeAt);
            Assert.NotEqual(gameTime, E.Time.Time);
            recording = RunRecording.Parse(launch.Recorder!.ToRecording().ToJson());
        }

        using var replayHost = new HeadlessHost();
        using var replay = new GameLaunch(replayHost.Engine) { ContentDirectory = ContentFolder.Find(), DataDirectory = _data, Recording = recording }.Start();
        for (int f = 1; f <= frames; f++)
        {
            replayHost.Frame(replay.StepSeconds(HeadlessHost.SixtiethOfASecond));
            Assert.True(replay.AfterFrame(), replay.Hashes!.Parting);
            if (f == pauseAt + 10)
            {
                Assert.True(replayHost.Engine.Paused);
            }
        }
    }

    // Presses on the frozen game are the card's: the backdrop takes them, so a tap on the road while paused neither
    // starts the ride nor waits to start it on resuming; the window losing the focus pauses only while the setting
    // is on, and the focus coming back does not resume.
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_focus_pauses_by_the_setting_and_only_a_press_resumes(int pauseOnFocusLoss, bool pauses)
    {
        var pointer = new ScriptedPointer().Tap(80, new Vector2(270f, 300f));
        IEnumerable<ButtonChange> resume = pauses ? Press(100, PauseKey) : [];
        using GameLaunch launch = Launch(pointer, [new(60, ButtonSample.Idle with { Unfocused = true }), new(70, ButtonSample.Idle), .. resume]);
        CSaveManager.m_config.m_PauseOnFocusLoss = pauseOnFocusLoss;

        _host.Run(95);

        Assert.Equal(pauses, E.Paused);
        Assert.Equal(pauses ? EState.eReady : EState.ePlay, Manager.CurState);
        _host.Run(10);
        Assert.False(E.Paused);
        _host.Run(30);
        Assert.Equal(pauses ? EState.eReady : EState.ePlay, Manager.CurState);
    }

    [Fact]
    public void Quit_asks_first_and_retry_loads_the_level_again_unpaused()
    {
        using GameLaunch launch = Launch(null, [.. Press(30, PauseKey)]);
        _host.Run(35);
        Assert.True(Card.IsOpen);

        Card.OnQuitYes();
        Assert.False(E.QuitRequested);
        Card.OnQuitAsk();
        _host.Run(2);
        Assert.True(Card.IsAskingQuit && E.Paused);
        Card.OnQuitYes();
        Assert.True(E.QuitRequested);

        Card.OnRetry();
        Scene before = E.ActiveScene;
        _host.Frame();
        Assert.NotSame(before, E.ActiveScene);
        Assert.False(E.Paused);
        Assert.False(CPauseCard.SharedInstanceIn(E)!.IsOpen);
    }

    // The d-pad walks the card's buttons in reading order from the top and wraps; A presses the focused one. The
    // backdrop and the panel behind the buttons only swallow presses and never take the focus.
    [Fact]
    public void The_pad_moves_the_focus_over_the_pause_cards_buttons_and_presses_the_focused_one()
    {
        ButtonSample pad(GameButtons b) => new(GameButtons.None, b, 0f, false);
        using GameLaunch launch = Launch(null, [
            .. Press(30, pad(GameButtons.Pause)),
            .. Press(40, pad(GameButtons.Down)), .. Press(50, pad(GameButtons.Down)), .. Press(60, pad(GameButtons.Up)), .. Press(70, pad(GameButtons.Up)),
            .. Press(80, pad(GameButtons.Down)), .. Press(90, pad(GameButtons.Confirm))]);
        var ui = UiSystem.Of(E);
        string[] seen = new string[5];
        for (int i = 0; i < seen.Length; i++)
        {
            _host.Run(i == 0 ? 45 : 10);
            seen[i] = ui.Focused?.Name ?? "(none)";
        }

        Assert.Equal(["Resume", "Retry", "Resume", "Quit", "Resume"], seen);
        Assert.True(CPadControls.PadUsedIn(E));
        _host.Run(10);
        Assert.False(E.Paused);
        Assert.Equal(EState.eReady, Manager.CurState);
    }

    // On the ready screen the focus walks its own buttons (the pause button is the pad's Start, not a stop of the
    // d-pad), and A on a focused button is that button's press: it never starts the ride.
    [Fact]
    public void On_the_ready_screen_a_on_a_focused_button_presses_it_without_starting_the_ride()
    {
        ButtonSample pad(GameButtons b) => new(GameButtons.None, b, 0f, false);
        using GameLaunch launch = Launch(null, [.. Press(30, pad(GameButtons.Down)), .. Press(40, pad(GameButtons.Confirm))]);
        bool soundBefore = FeverBoard.Game.Audio.CGameSound.SoundOn;

        _host.Run(35);
        Assert.Equal("Sound", UiSystem.Of(E).Focused?.Name);
        _host.Run(30);

        Assert.NotEqual(soundBefore, FeverBoard.Game.Audio.CGameSound.SoundOn);
        Assert.Equal(EState.eReady, Manager.CurState);
    }

    [Fact]
    public void A_scripted_pad_plays_level_one_to_the_result_screen()
    {
        var pilot = new PadPilot(E);
        using GameLaunch launch = new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = _data, Scene = "1", Buttons = pilot }.Start();
        E.Input.Source = GameLaunch.PadPointer(E, null, () => HeadlessHost.SixtiethOfASecond);

        for (int i = 0; i < 5000 && pilot.Autopilot.ResultScreensReached == 0; i++)
        {
            _host.Frame();
        }

        Assert.True(pilot.Autopilot.ResultScreensReached > 0, $"No result screen after {E.Time.FrameCount} frames; the game is in {Manager.CurState}.");
        Assert.True(pilot.Started, "The ride did not start from the pad's A.");
        Assert.Equal(0, pilot.Autopilot.WrongPicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_button_shows_only_when_asked_for(bool shows)
    {
        using var launch = new GameLaunch(E) { ContentDirectory = ContentFolder.Find(), DataDirectory = _data, Scene = "1", ShowsDebugTools = shows }.Start();
        _host.Run(3);
        Assert.Equal(shows, E.FindObjectOfType<CDebugWindow>() is { } debug && debug.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Plays with a pad as a player would copy the autopilot: A where it presses on the ready screen, and the stick
    /// deflected to follow its drag up and down, at the pad's own drag speed.
    /// </summary>
    private sealed class PadPilot(Engine engine) : IButtonSource
    {
        private Vector2 _autoStart;
        private float _padOffset;
        private bool _autoHeld;

        public CAutopilot Autopilot { get; } = new(engine, 1f);

        public bool Started { get; private set; }

        public ButtonSample Poll(long frame)
        {
            PointerSample auto = Autopilot.Poll(frame);
            bool ready = engine.FindObjectOfType<CGameManager>() is { CurState: EState.eReady };
            if (auto.WentDown)
            {
                _autoStart = auto.Position;
                _padOffset = 0f;
                if (ready)
                {
                    Started = true;
                    _autoHeld = true;
                    return new ButtonSample(GameButtons.None, GameButtons.Confirm, 0f, false);
                }
            }
            _autoHeld = auto.Held;
            if (!_autoHeld || ready)
            {
                return ButtonSample.Idle;
            }
            float step = AxisDrag.Speed * engine.Screen.Height * HeadlessHost.SixtiethOfASecond;
            float axis = Math.Clamp((auto.Position.Y - _autoStart.Y - _padOffset) / step, -1f, 1f);
            // A drag needs a deflection to be held at all; the centre it starts from is the pad's grip.
            axis = axis == 0f ? 1e-3f : axis;
            _padOffset += axis * step;
            return new ButtonSample(GameButtons.None, GameButtons.None, axis, false);
        }
    }
}

/// <summary>Reduced flashing over level 1's full-fever stretch, played by the autopilot.</summary>
[Collection(ClassWideRecords.Name)]
public sealed class ReducedFlashingTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("feverboard-flash-").FullName;
    private readonly HeadlessHost _host = new(seed: 1);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    // A change of the maximum-fever bar's colour is counted where its frame-to-frame step turns to a new heading;
    // the most in any one second must stay at 3 or below with reduced flashing (a flash being a change there and
    // back, that is at most one and a half flashes), and the same run without it must show more, or the count
    // catches nothing.
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Reduced_flashing_keeps_the_full_fever_bar_under_three_changes_a_second(int reduced)
    {
        var pilot = new CAutopilot(_host.Engine, 1f);
        using var launch = new GameLaunch(_host.Engine) { ContentDirectory = ContentFolder.Find(), DataDirectory = _data, Scene = "1", Pointer = pilot }.Start();
        CSaveManager.m_config.m_ReducedFlashing = reduced;
        var changes = new List<long>();
        Vector4? last = null, step = null;
        int shownFrames = 0;
        for (int i = 0; i < 5000 && pilot.ResultScreensReached == 0; i++)
        {
            _host.Frame();
            Image? bar = CGameSceneWindow.SharedInstanceIn(_host.Engine)?.m_MaxFeverBar;
            if (bar is null || !bar.SceneObject.ActiveInHierarchy)
            {
                last = step = null;
                continue;
            }
            shownFrames++;
            var c = new Vector4(bar.Color.R, bar.Color.G, bar.Color.B, bar.Color.A);
            if (last is { } l && c != l)
            {
                Vector4 d = Vector4.Normalize(c - l);
                if (step is not { } s || Vector4.Dot(s, d) < 0.99f)
                {
                    changes.Add(_host.Engine.Time.FrameCount);
                }
                step = d;
            }
            last = c;
        }

        Assert.True(shownFrames > 120, $"The bar showed for only {shownFrames} frames: no full-fever stretch to count over.");
        int most = changes.Select(f => changes.Count(g => g >= f && g < f + 60)).DefaultIfEmpty(0).Max();
        if (reduced != 0)
        {
            Assert.True(most <= 3, $"{most} colour changes within one second with reduced flashing.");
        }
        else
        {
            Assert.True(most > 3, $"Only {most} colour changes a second without reduced flashing: the count sees nothing.");
        }
    }
}
