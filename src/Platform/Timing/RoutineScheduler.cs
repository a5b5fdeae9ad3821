using System.Collections;
using FeverBoard.Platform.Diagnostics;

namespace FeverBoard.Platform.Timing;

/// <summary>Steps every running routine at the points of the frame its yields ask for.</summary>
internal sealed class RoutineScheduler(Action<object, Exception> fault, GameTime time)
{
    private readonly List<Routine> _running = [];
    private readonly List<Routine> _resumeNow = [];

    public int Count => _running.Count;

    public Routine Start(object owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _running.Add(routine);
        Run(routine);
        return routine;
    }

    /// <summary>Stops every routine of <paramref name="owner"/>.</summary>
    internal void StopAll(object owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            if (ReferenceEquals(_running[i].Owner, owner))
            {
                _running[i].Stop();
            }
        }
    }

    /// <summary>Frame step 6: routines waiting a frame or scaled seconds resume.</summary>
    internal void ResumeFrame(float deltaTime)
    {
        Collect(deltaTime, endOfFrame: false);
        RunCollected();
    }

    /// <summary>Frame step 11: routines waiting for the end of the frame resume.</summary>
    internal void ResumeEndOfFrame()
    {
        Collect(0f, endOfFrame: true);
        RunCollected();
    }

    private void Collect(float deltaTime, bool endOfFrame)
    {
        // Gather first so a routine started or re-armed while others run waits for the next occasion.
        _resumeNow.Clear();
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.IsDone || (!endOfFrame && r.ArmedFrame >= time.FrameCount))
            {
                continue;
            }
            switch (r.Wait)
            {
                case RoutineWait.NextFrame when !endOfFrame:
                    _resumeNow.Add(r);
                    break;
                case RoutineWait.EndOfFrame when endOfFrame:
                    _resumeNow.Add(r);
                    break;
                case RoutineWait.Seconds when !endOfFrame:
                    r.SecondsLeft -= deltaTime;
                    if (r.SecondsLeft <= 0f)
                    {
                        _resumeNow.Add(r);
                    }
                    break;
            }
        }
    }

    private void RunCollected()
    {
        for (int i = 0; i < _resumeNow.Count; i++)
        {
            if (!_resumeNow[i].IsDone)
            {
                Run(_resumeNow[i]);
            }
        }
        _resumeNow.Clear();
        _running.RemoveAll(static r => r.IsDone);
    }

    private void Run(Routine routine)
    {
        try
        {
            routine.ArmedFrame = time.FrameCount;
            routine.Step();
        }
        catch (Exception e)
        {
            // A failing routine ends alone; the frame and the other routines go on.
            fault(routine.Owner, e);
        }
    }
}
