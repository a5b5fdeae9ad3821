using System.Collections;

namespace FeverBoard.Platform.Timing;

/// <summary>
/// A resumable routine started by a component. It runs to its first yield at once, then resumes where its
/// yields say: <c>null</c> the next frame, <see cref="WaitEndOfFrame"/> at the end of the frame,
/// <see cref="WaitSeconds"/> after scaled seconds, another <see cref="IEnumerator"/> when that one finishes.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(object owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component that started the routine.</summary>
    public object Owner { get; }

    /// <summary>True once the routine has finished or was stopped.</summary>
    internal bool IsDone { get; private set; }

    internal RoutineWait Wait { get; private set; }

    internal float SecondsLeft { get; set; }

    /// <summary>The frame in which the current wait began; a wait never ends in the frame it began.</summary>
    internal long ArmedFrame { get; set; }

    internal void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    /// <summary>Runs the routine to its next yield and records what it waits for.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                Stop();
                throw;
            }
            if (IsDone)
            {
                return;
            }
            if (!more)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsDone = true;
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Wait = RoutineWait.NextFrame;
                    return;
                case WaitEndOfFrame:
                    Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitSeconds w:
                    Wait = RoutineWait.Seconds;
                    SecondsLeft = w.Seconds;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Anything else (a number, a finished routine) counts as "the next frame".
                    Wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }
}

internal enum RoutineWait
{
    NextFrame,
    EndOfFrame,
    Seconds,
}
