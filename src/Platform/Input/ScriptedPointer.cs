using System.Numerics;

namespace FeverBoard.Platform.Input;

/// <summary>What a scripted pointer does at a frame.</summary>
public enum PointerActionKind
{
    /// <summary>Press at the position.</summary>
    Press,

    /// <summary>Move while held (or hover) to the position.</summary>
    Move,

    /// <summary>Release at the current (or given) position.</summary>
    Release,

    /// <summary>Press and release between two frames: a quick tap.</summary>
    Tap,
}

/// <summary>One step of a pointer script: at <paramref name="Frame"/> do <paramref name="Kind"/> at <paramref name="Position"/>.</summary>
public readonly record struct PointerAction(long Frame, PointerActionKind Kind, Vector2 Position);

/// <summary>
/// One step of a pointer script keyed by game time: in the first frame that starts at or after
/// <paramref name="Seconds"/> of scaled game time, do <paramref name="Kind"/> at <paramref name="Position"/>.
/// </summary>
public readonly record struct TimedPointerAction(double Seconds, PointerActionKind Kind, Vector2 Position);

/// <summary>
/// A pointer driven by a script of actions by frame number, for tests, benchmarks and replays. Between actions
/// the pointer keeps its last state, so a press followed by a release ten frames later is held for ten frames.
/// Actions may also be keyed by game time (<see cref="TimedPointerAction"/>), read from <see cref="Clock"/>: a
/// replay in a window, whose frames last as long as the machine takes, then still meets the course where the
/// script expects it.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly List<PointerAction> _actions = [];
    private readonly List<TimedPointerAction> _timed = [];
    private bool _held;
    private Vector2 _position;
    private int _next;
    private int _nextTimed;

    public ScriptedPointer()
    {
    }

    public ScriptedPointer(IEnumerable<PointerAction> actions)
    {
        _actions.AddRange(actions);
        Sort();
    }

    public ScriptedPointer(IEnumerable<PointerAction> actions, IEnumerable<TimedPointerAction> timed)
        : this(actions)
    {
        // Stable by time, so actions at one moment keep the order given.
        _timed.AddRange(timed.Select((a, i) => (a, i)).OrderBy(p => p.a.Seconds).ThenBy(p => p.i).Select(p => p.a));
    }

    /// <summary>The actions in frame order.</summary>
    internal IReadOnlyList<PointerAction> Actions => _actions;

    /// <summary>
    /// Seconds of game time at the start of the frame being polled (the end of the one before); the hosts bind it to
    /// their engine. Timed actions wait while it is unset.
    /// </summary>
    public Func<double>? Clock { get; set; }

    public ScriptedPointer Press(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Press, position));

    public ScriptedPointer Move(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Move, position));

    public ScriptedPointer Release(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Release, position));

    internal ScriptedPointer Tap(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Tap, position));

    public ScriptedPointer Add(PointerAction action)
    {
        _actions.Add(action);
        Sort();
        return this;
    }

    public PointerSample Poll(long frame)
    {
        bool down = false, up = false;
        while (_next < _actions.Count && _actions[_next].Frame <= frame)
        {
            PointerAction a = _actions[_next++];
            Apply(a.Kind, a.Position, ref down, ref up);
        }
        if (_nextTimed < _timed.Count && Clock is { } clock)
        {
            double now = clock();
            while (_nextTimed < _timed.Count && _timed[_nextTimed].Seconds <= now)
            {
                TimedPointerAction a = _timed[_nextTimed++];
                Apply(a.Kind, a.Position, ref down, ref up);
            }
        }
        return new PointerSample(down, _held, up, _position);
    }

    private void Apply(PointerActionKind kind, Vector2 position, ref bool down, ref bool up)
    {
        _position = position;
        Step(kind, ref _held, ref down, ref up);
    }

    /// <summary>
    /// What one action does to the held state and to this frame's went-down and went-up flags; the run recorder
    /// keeps its state by the same rule, so what it records plays back as it was.
    /// </summary>
    internal static void Step(PointerActionKind kind, ref bool held, ref bool down, ref bool up)
    {
        switch (kind)
        {
            case PointerActionKind.Press:
                down |= !held;
                held = true;
                break;
            case PointerActionKind.Release:
                up |= held;
                held = false;
                break;
            case PointerActionKind.Tap:
                down = true;
                up = true;
                held = false;
                break;
            case PointerActionKind.Move:
                break;
        }
    }

    private void Sort()
    {
        // Stable by frame so actions of one frame keep the order given.
        PointerAction[] sorted = [.. _actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Frame).ThenBy(p => p.i).Select(p => p.a)];
        _actions.Clear();
        _actions.AddRange(sorted);
    }
}
