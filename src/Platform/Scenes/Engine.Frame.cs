namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time, in this order: input; time; OnFirstFrame;
    /// fixed physics steps with their events, then widget and collider pointer events; OnFrame; the reactive
    /// stream, tickers and routines; animators; tweens; OnLateFrame; widget layout and rendering; end-of-frame routines,
    /// destruction and a requested scene load.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        MakeCurrent();

        // 1. Input; 2. time.
        // The buttons first: a pad's stick becomes the pointer's drag, read as the pointer is polled.
        Buttons.BeginFrame(Time.FrameCount + 1);
        Input.BeginFrame(Time.FrameCount + 1);
        if (Paused)
        {
            PausedFrame(realDeltaSeconds);
            return;
        }
        Time.Advance(realDeltaSeconds);
        FrameProvider.BeginFrame(Time.FrameCount);

        // 3. First frame, in creation order; components made during this pass wait for the next frame.
        RunFirstFrames();

        // 4. Physics at a fixed step of scaled time, then pointer events that need the settled colliders.
        Physics.Advance(Time.DeltaTime);
        Ui?.DispatchPointer(Input);
        PointerEvents.Dispatch();

        // 5. Frame hooks.
        RunHooks(_frameHooks, Hook.Frame);

        // 6. Reactive stream, per-frame services, routines waiting a frame or scaled seconds.
        FrameProvider.Tick(Time.FrameCount);
        for (int i = 0; i < _tickers.Count; i++)
        {
            _tickers[i].Tick();
        }
        Routines.ResumeFrame(Time.DeltaTime);

        // 7. Animators; 8. tweens.
        Animators.Advance(Time.DeltaTime);
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 9. Late frame hooks.
        RunHooks(_lateHooks, Hook.LateFrame);

        // 10. Widget layout, then rendering (desktop host only), which draws that layout.
        Ui?.LayOut();
        Render?.Invoke();

        // 11. End of frame.
        Routines.ResumeEndOfFrame();
        ProcessDestructions(Time.DeltaTime);
        ProcessSceneLoad();
        CompactRegistry(force: false);
        // The frame's sounds are all asked for: the mix catches up with the clock.
        Audio?.Advance();
    }

    // The game stands still: no physics, hooks, stream, routines, animators or tweens run and scaled time does not
    // move, so nothing of the run changes but what the pause card itself does. The tickers still run: a recorder
    // must note the frame, and the content watch and the SDK's callbacks are the outside world's.
    private void PausedFrame(float realDeltaSeconds)
    {
        Time.AdvancePaused(realDeltaSeconds);
        Ui?.DispatchPointer(Input);
        RunHooks(_pausedHooks, Hook.Frame);
        for (int i = 0; i < _tickers.Count; i++)
        {
            _tickers[i].Tick();
        }
        Ui?.LayOut();
        Render?.Invoke();
        ProcessDestructions(0f);
        ProcessSceneLoad();
        CompactRegistry(force: false);
        // The paused time is silence at the clock, so a sound asked for after the pause starts at its own frame.
        Audio?.Advance();
    }

    private void RunFirstFrames()
    {
        // The queue holds only components that have been enabled and wait for their first frame, in creation order,
        // so a scene full of inactive objects costs nothing here. Components made during this pass wait for the next
        // frame; one enabled during the pass runs in it if it comes later in creation order than the hook that
        // enabled it, as it would in a walk over every component.
        long passEnd = _nextCreationOrder;
        List<Component> queue = _pendingFirstFrame;
        int i = 0;
        while (i < queue.Count)
        {
            Component c = queue[i];
            if (c.CreationOrder >= passEnd)
            {
                break;
            }
            if (!c.IsDestroyed && !c.HadFirstFrame && c.State == ComponentState.Created && c.IsActiveAndEnabled)
            {
                c.HadFirstFrame = true;
                int inserted = _firstFrameInsertions;
                Call(c, Hook.FirstFrame);
                if (inserted != _firstFrameInsertions)
                {
                    // The hook enabled others; carry on after this component, wherever it stands now.
                    i = FirstQueuedAfter(c.CreationOrder);
                    continue;
                }
            }
            i++;
        }
        // Keep, in order, those still waiting; one disabled meanwhile joins again when it is enabled.
        int write = 0;
        for (int r = 0; r < queue.Count; r++)
        {
            Component c = queue[r];
            if (!c.IsDestroyed && !c.HadFirstFrame && c.EnabledCalled)
            {
                queue[write++] = c;
            }
            else
            {
                c.QueuedForFirstFrame = false;
            }
        }
        queue.RemoveRange(write, queue.Count - write);
    }

    /// <summary>Puts a newly enabled component that has not had its first frame into the queue, in creation order.</summary>
    private void QueueFirstFrame(Component c)
    {
        if (c.HadFirstFrame || c.QueuedForFirstFrame)
        {
            return;
        }
        c.QueuedForFirstFrame = true;
        _firstFrameInsertions++;
        List<Component> queue = _pendingFirstFrame;
        if (queue.Count == 0 || queue[^1].CreationOrder < c.CreationOrder)
        {
            queue.Add(c);
            return;
        }
        queue.Insert(FirstQueuedAfter(c.CreationOrder), c);
    }

    /// <summary>The index of the first queued component later in creation order than <paramref name="order"/>.</summary>
    private int FirstQueuedAfter(long order)
    {
        List<Component> queue = _pendingFirstFrame;
        int lo = 0, hi = queue.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (queue[mid].CreationOrder <= order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    private void RunHooks(List<Component> list, Hook hook)
    {
        // Components added while the pass runs have not had their first frame, so the count may be taken once.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = list[i];
            if (c.HadFirstFrame && c.IsActiveAndEnabled)
            {
                Call(c, hook);
            }
        }
    }
}
