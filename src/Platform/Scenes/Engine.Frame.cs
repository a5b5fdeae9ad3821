namespace FeverBoard.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real time, in this order: input; time; OnFirstFrame;
    /// fixed physics steps with their events, then widget and collider pointer events; OnFrame; the reactive
    /// stream, tickers and routines; animators; tweens; OnLateFrame; rendering; end-of-frame routines,
    /// destruction and a requested scene load.
    /// </summary>
    public void Frame(float realDeltaSeconds)
    {
        MakeCurrent();

        // 1. Input; 2. time.
        Input.BeginFrame(Time.FrameCount + 1);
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

        // 10. Rendering (desktop host only).
        Render?.Invoke();

        // 11. End of frame.
        Routines.ResumeEndOfFrame();
        ProcessDestructions(Time.DeltaTime);
        ProcessSceneLoad();
        CompactRegistry();
    }

    private void RunFirstFrames()
    {
        int count = _pendingFirstFrame.Count;
        for (int i = 0; i < count; i++)
        {
            Component c = _pendingFirstFrame[i];
            if (!c.IsDestroyed && !c.HadFirstFrame && c.State == ComponentState.Created && c.IsActiveAndEnabled)
            {
                c.HadFirstFrame = true;
                Call(c, Hook.FirstFrame);
            }
        }
        // Keep, in order, those still waiting (inactive or disabled) and those added during the pass.
        int write = 0;
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            Component c = _pendingFirstFrame[i];
            if (!c.IsDestroyed && !c.HadFirstFrame)
            {
                _pendingFirstFrame[write++] = c;
            }
        }
        _pendingFirstFrame.RemoveRange(write, _pendingFirstFrame.Count - write);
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
