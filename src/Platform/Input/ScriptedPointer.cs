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
/// A pointer driven by a script of actions by frame number, for tests, benchmarks and replays. Between actions
/// the pointer keeps its last state, so a press followed by a release ten frames later is held for ten frames.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly List<PointerAction> _actions = [];
    private bool _held;
    private Vector2 _position;
    private int _next;

    public ScriptedPointer()
    {
    }

    public ScriptedPointer(IEnumerable<PointerAction> actions)
    {
        _actions.AddRange(actions);
        Sort();
    }

    /// <summary>The actions in frame order.</summary>
    public IReadOnlyList<PointerAction> Actions => _actions;

    public ScriptedPointer Press(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Press, position));

    public ScriptedPointer Move(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Move, position));

    public ScriptedPointer Release(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Release, position));

    public ScriptedPointer Tap(long frame, Vector2 position) => Add(new PointerAction(frame, PointerActionKind.Tap, position));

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
            _position = a.Position;
            switch (a.Kind)
            {
                case PointerActionKind.Press:
                    down |= !_held;
                    _held = true;
                    break;
                case PointerActionKind.Release:
                    up |= _held;
                    _held = false;
                    break;
                case PointerActionKind.Tap:
                    down = true;
                    up = true;
                    _held = false;
                    break;
                case PointerActionKind.Move:
                    break;
            }
        }
        return new PointerSample(down, _held, up, _position);
    }

    private void Sort()
    {
        // Stable by frame so actions of one frame keep the order given.
        PointerAction[] sorted = [.. _actions.Select((a, i) => (a, i)).OrderBy(p => p.a.Frame).ThenBy(p => p.i).Select(p => p.a)];
        _actions.Clear();
        _actions.AddRange(sorted);
    }
}
