using System.Numerics;
using FeverBoard.Platform.Diagnostics;
using FeverBoard.Platform.Input;
using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Sdk;

namespace FeverBoard.Platform.Replays;

/// <summary>
/// Records a run as it is played: stands between the engine and the real pointer source (a window, a script, an
/// autopilot), writing down the pointer events a <see cref="ScriptedPointer"/> needs to give the engine the very
/// same samples, the real duration of every frame, and the screen's new sizes and the game's hiding and showing
/// (a minimised window) by the frame they came before. Install it before the first frame; take the recording with
/// <see cref="ToRecording"/> at any time.
/// </summary>
public sealed class RunRecorder : IPointerSource, IFrameTicker
{
    private readonly Engine _engine;
    private readonly IPointerSource? _inner;
    private readonly ButtonRecorder _buttons;
    // Room for a long session up front, so a run of ordinary length never grows them inside a frame.
    private readonly List<PointerAction> _actions = new(16384);
    private readonly List<FrameRun> _frames = new(65536);
    private readonly List<RunEvent> _events = new(256);
    private readonly List<HashCheck> _checks = new(4096);
    private int _lastWidth;
    private int _lastHeight;
    private bool _held;
    private bool _down;
    private bool _up;
    private Vector2 _position;

    /// <param name="engine">The engine to record; its pointer source becomes the recorder.</param>
    /// <param name="seed">The seed the engine was made with.</param>
    /// <param name="content">The content hash of the folder the run plays.</param>
    /// <param name="scene">The start scene, or null for build index 0.</param>
    /// <param name="storedRecords">The stored text of the preferences keys the game reads, as the run starts.</param>
    public RunRecorder(Engine engine, int seed, string content, string? scene, IReadOnlyDictionary<string, string> storedRecords)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _inner = engine.Input.Source;
        Seed = seed;
        Content = content;
        Scene = scene;
        StoredRecords = new Dictionary<string, string>(storedRecords, StringComparer.Ordinal);
        ScreenWidth = engine.Screen.Width;
        ScreenHeight = engine.Screen.Height;
        engine.Input.Source = this;
        _buttons = new ButtonRecorder(engine.Buttons.Source);
        engine.Buttons.Source = _buttons;
        engine.AddTicker(this);
        if (engine.Social is LocalSocialSdk social)
        {
            // Raised between frames, so it counts for the frame about to run.
            social.HideRaised += shown => _events.Add(new RunEvent(_engine.Time.FrameCount + 1, shown ? RunEventKind.Shown : RunEventKind.Hidden));
        }
    }

    public int Seed { get; }

    public string Content { get; }

    public string? Scene { get; }

    public IReadOnlyDictionary<string, string> StoredRecords { get; }

    /// <summary>The screen size of the first frame: pointer positions are only meaningful on a screen of that size.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The pointer events recorded so far.</summary>
    internal IReadOnlyList<PointerAction> Actions => _actions;

    public PointerSample Poll(long frame)
    {
        Screen screen = _engine.Screen;
        if (_frames.Count == 0 && frame <= 1)
        {
            // The host sets the screen just before the first frame.
            ScreenWidth = _lastWidth = screen.Width;
            ScreenHeight = _lastHeight = screen.Height;
        }
        else if (screen.Width != _lastWidth || screen.Height != _lastHeight)
        {
            _lastWidth = screen.Width;
            _lastHeight = screen.Height;
            _events.Add(new RunEvent(frame, RunEventKind.Screen, screen.Width, screen.Height));
        }
        PointerSample s = _inner?.Poll(frame) ?? new PointerSample(false, false, false, _position);
        _down = _up = false;
        Note(frame, s);
        // The engine gets what a scripted pointer makes of the events written down, which is the sample itself for
        // any source that keeps to the pointer's rules; one that does not (a button held as the window opens, so
        // held without having gone down) would otherwise give the run an input its replay cannot give.
        return new PointerSample(_down, _held, _up, _position);
    }

    void IFrameTicker.Tick()
    {
        float dt = _engine.Time.UnscaledDeltaTime;
        int last = _frames.Count - 1;
        if (last >= 0 && _frames[last].Seconds.Equals(dt))
        {
            _frames[last] = _frames[last] with { Count = _frames[last].Count + 1 };
        }
        else
        {
            _frames.Add(new FrameRun(dt, 1));
        }
    }

    /// <summary>
    /// Notes the engine's state hash when the frame just run is one of every <see cref="RunRecording.CheckInterval"/>;
    /// the host calls it after each frame, when the frame's loads and destructions are done.
    /// </summary>
    public void AfterFrame()
    {
        // By the host's frames, which a replay counts as it steps them: a catch-up's frames run inside one of them.
        long frame = _engine.HostFrames;
        if (frame > 0 && frame % RunRecording.CheckInterval == 0 && (_checks.Count == 0 || _checks[^1].Frame < frame))
        {
            _checks.Add(new HashCheck(frame, EngineStateHash.Of(_engine)));
        }
    }

    /// <summary>The run so far as a recording; its last check is the engine's state now, after its last frame.</summary>
    public RunRecording ToRecording() => new()
    {
        Seed = Seed,
        Content = Content,
        Scene = Scene,
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
        StoredRecords = StoredRecords,
        Frames = [.. _frames],
        Pointer = [.. _actions],
        Buttons = [.. _buttons.Changes],
        Events = [.. _events],
        Checks = WithEnd(),
    };

    private List<HashCheck> WithEnd()
    {
        long frame = _engine.HostFrames;
        List<HashCheck> checks = [.. _checks.Where(c => c.Frame < frame)];
        checks.Add(new HashCheck(frame, EngineStateHash.Of(_engine)));
        return checks;
    }

    // The actions are chosen against what a scripted pointer makes of them (it keeps the last state between actions),
    // so only changes are written: a held drag that stands still costs nothing.
    private void Note(long frame, PointerSample s)
    {
        if (s.WentDown && s.WentUp)
        {
            if (s.Held)
            {
                // Released and pressed again between two frames: the script shows both in this order.
                Add(frame, PointerActionKind.Release, s.Position);
                Add(frame, PointerActionKind.Press, s.Position);
            }
            else
            {
                Add(frame, PointerActionKind.Tap, s.Position);
            }
        }
        else if ((s.WentDown || s.Held) && !_held)
        {
            Add(frame, PointerActionKind.Press, s.Position);
        }
        else if ((s.WentUp || !s.Held) && _held)
        {
            Add(frame, PointerActionKind.Release, s.Position);
        }
        else if (s.Position != _position)
        {
            Add(frame, PointerActionKind.Move, s.Position);
        }
    }

    /// <summary>Stands in front of the buttons' source, writing down each frame whose buttons differ from the last.</summary>
    private sealed class ButtonRecorder(IButtonSource? inner) : IButtonSource
    {
        private ButtonSample _last;

        public List<ButtonChange> Changes { get; } = new(1024);

        public ButtonSample Poll(long frame)
        {
            ButtonSample s = inner?.Poll(frame) ?? default;
            if (s != _last)
            {
                _last = s;
                Changes.Add(new ButtonChange(frame, s));
            }
            return s;
        }
    }

    // Keeps the state as a scripted pointer does for the same action.
    private void Add(long frame, PointerActionKind kind, Vector2 position)
    {
        _actions.Add(new PointerAction(frame, kind, position));
        _position = position;
        ScriptedPointer.Step(kind, ref _held, ref _down, ref _up);
    }
}
