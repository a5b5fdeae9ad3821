using FeverBoard.Platform.Scenes;
using FeverBoard.Platform.Sdk;

namespace FeverBoard.Platform.Replays;

/// <summary>
/// Plays a recording's frame times and outside events into an engine, frame by frame; the recording's pointer
/// goes in as a <see cref="Input.ScriptedPointer"/> of its own. A host calls <see cref="BeforeFrame"/> just before
/// each frame, after it has set the screen from its window, and steps the engine by the seconds it returns.
/// </summary>
public sealed class RunPlayback
{
    private readonly Engine _engine;
    private readonly IReadOnlyList<RunEvent> _events;
    private readonly IEnumerator<float> _deltas;
    private int _nextEvent;
    private int _screenWidth;
    private int _screenHeight;

    public RunPlayback(Engine engine, RunRecording recording)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(recording);
        _engine = engine;
        _events = [.. recording.Events.OrderBy(e => e.Frame)];
        _deltas = recording.Deltas().GetEnumerator();
        _screenWidth = recording.ScreenWidth;
        _screenHeight = recording.ScreenHeight;
        FrameCount = recording.FrameCount;
    }

    /// <summary>The frames the recording holds.</summary>
    public long FrameCount { get; }

    /// <summary>
    /// Carries out what happened before the coming frame (the recorded screen, a hide or show) and gives the real
    /// seconds it lasted; past the recording's end, <paramref name="otherwise"/>.
    /// </summary>
    public float BeforeFrame(float otherwise)
    {
        long frame = _engine.Time.FrameCount + 1;
        while (_nextEvent < _events.Count && _events[_nextEvent].Frame <= frame)
        {
            RunEvent e = _events[_nextEvent++];
            switch (e.Kind)
            {
                case RunEventKind.Screen:
                    _screenWidth = e.Width;
                    _screenHeight = e.Height;
                    break;
                case RunEventKind.Hidden or RunEventKind.Shown:
                    (_engine.Social as LocalSocialSdk)?.RaiseHide(shown: e.Kind == RunEventKind.Shown);
                    break;
            }
        }
        // Every frame: a window showing the replay sets the screen from its own size just before this.
        _engine.Screen.Width = _screenWidth;
        _engine.Screen.Height = _screenHeight;
        return _deltas.MoveNext() ? _deltas.Current : otherwise;
    }
}
