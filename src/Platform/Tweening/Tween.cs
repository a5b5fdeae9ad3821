using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// What tweens and sequences share: a timeline of <see cref="Duration"/> seconds per loop, played after
/// <see cref="Delay"/>, with loops, an ease, callbacks and playback control. Made by a <see cref="TweenEngine"/>
/// and advanced by it at frame step 8; a tween starts playing by itself in the next tween update.
/// </summary>
/// <remarks>
/// The value of a tween is a function of its position on the timeline, so going to any time (forward, back,
/// restarting) gives the same result as playing there. A tween nested in a <see cref="Sequence"/> is driven
/// by that sequence alone: its own playback controls do nothing.
/// Once killed, a tween does nothing; a recyclable tween (see <see cref="TweenEngine.DefaultRecyclable"/>)
/// may then be reused for a new tween, so its handle must be dropped.
/// </remarks>
public abstract class Tween
{
    private int _loop;
    private double _loopPosition;
    private float _delayLeft;

    private protected Tween()
    {
    }

    /// <summary>The tween engine that runs this tween.</summary>
    public TweenEngine TweenEngine { get; private set; } = null!;

    /// <summary>The object animated (a transform, a material...), or what <c>SetTarget</c> gave; matched by the by-target controls.</summary>
    internal object? Target { get; set; }

    /// <summary>An object whose destruction stops this tween, besides its target.</summary>
    internal EngineObject? Link { get; set; }

    /// <summary>Seconds of one loop.</summary>
    internal float Duration { get; private protected set; }

    /// <summary>Seconds to wait before the first start, and again after a restart that includes it.</summary>
    internal float Delay { get; set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Whether the tween is killed when it completes (on by default); off keeps it to play or restart again.</summary>
    internal bool AutoKill { get; set; } = true;

    /// <summary>Whether the tween advances by unscaled (real) time, unaffected by the engine's time scale.</summary>
    internal bool IsIndependentUpdate { get; set; }

    /// <summary>Whether the engine may reuse this object for a new tween once it has been killed.</summary>
    internal bool IsRecyclable { get; set; }

    /// <summary>Multiplier of this tween's own time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The named ease; <see cref="Ease.Unset"/> means the engine's default.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>An ease curve that overrides <see cref="Ease"/> when set.</summary>
    internal AnimationCurve? EaseCurve { get; set; }

    /// <summary>The sequence that drives this tween, or null for a tween the engine runs directly.</summary>
    public Sequence? Parent { get; internal set; }

    internal bool IsNested => Parent is not null;

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Whether the tween advances in the engine's updates.</summary>
    internal bool IsPlaying { get; private set; }

    /// <summary>Whether playback runs towards the start.</summary>
    internal bool IsBackwards { get; private set; }

    /// <summary>Whether every loop has been played to its end.</summary>
    internal bool IsComplete { get; private set; }

    /// <summary>Whether the tween has started: its delay is over and it has read its start values.</summary>
    internal bool HasStarted { get; private set; }

    /// <summary>Seconds into the current loop.</summary>
    public float Elapsed => (float)_loopPosition;

    /// <summary>Seconds of all loops; infinite for endless loops.</summary>
    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal float Overshoot { get; set; } = Easing.DefaultOvershoot;

    internal float Period { get; set; }

    internal Func<float, float>? EaseFunction { get; set; }

    internal Action? OnStartCallback { get; set; }

    internal Action? OnUpdateCallback { get; set; }

    internal Action? OnStepCompleteCallback { get; set; }

    internal Action? OnCompleteCallback { get; set; }

    internal Action? OnKillCallback { get; set; }

    /// <summary>Playback controls act only on a live tween that no sequence drives.</summary>
    private bool CanControl => IsActive && Parent is null;

    private double Position => (_loop * (double)Duration) + _loopPosition;

    private int LastLoop => Loops < 0 ? int.MaxValue : Math.Max(Loops, 1) - 1;

    /// <summary>Resumes playback in the current direction; nothing when already at that end.</summary>
    public void Play()
    {
        if (!CanControl || (IsBackwards ? HasStarted && Position <= 0d : IsComplete))
        {
            return;
        }
        IsPlaying = true;
    }

    /// <summary>Stops advancing until played again.</summary>
    public void Pause()
    {
        if (CanControl)
        {
            IsPlaying = false;
        }
    }

    /// <summary>Plays towards the end from the current position.</summary>
    public void PlayForward()
    {
        if (CanControl)
        {
            IsBackwards = false;
            Play();
        }
    }

    /// <summary>Plays towards the start from the current position; pauses there.</summary>
    internal void PlayBackwards()
    {
        if (CanControl)
        {
            IsBackwards = true;
            Play();
        }
    }

    /// <summary>Goes back to the start (putting the start values back) and plays forward, waiting its delay again unless told not to.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!CanControl)
        {
            return;
        }
        RewindCore(includeDelay);
        IsBackwards = false;
        IsPlaying = true;
    }

    /// <summary>
    /// Jumps to the end of the last loop, passing every nested callback on the way, and raises the completion
    /// callback; then kills the tween when <see cref="AutoKill"/> is on. Does nothing for endless loops.
    /// </summary>
    internal void Complete()
    {
        if (!CanControl || Loops < 0)
        {
            return;
        }
        CompleteCore();
        if (IsActive && AutoKill)
        {
            KillCore();
        }
    }

    /// <summary>
    /// Stops the tween for good where it stands, with no completion callback; with <paramref name="complete"/>
    /// it first jumps to its end and raises the completion callback.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!CanControl)
        {
            return;
        }
        if (complete && Loops >= 0)
        {
            CompleteCore();
        }
        KillCore();
    }

    /// <summary>Moves to <paramref name="time"/> seconds (across loops, without the delay) raising no callbacks; pauses unless <paramref name="andPlay"/>.</summary>
    internal void Goto(float time, bool andPlay = false)
    {
        if (!CanControl)
        {
            return;
        }
        if (!EnsureStarted())
        {
            return;
        }
        _delayLeft = 0f;
        Seek(time, forward: time > 0f, callbacks: false, force: true);
        IsPlaying = false;
        if (andPlay)
        {
            Play();
        }
    }

    /// <summary>Puts the tween into its first state, for a new one or one taken from the pool.</summary>
    internal void Initialise(TweenEngine engine)
    {
        TweenEngine = engine;
        Target = null;
        Link = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = engine.DefaultAutoKill;
        IsIndependentUpdate = false;
        IsRecyclable = engine.DefaultRecyclable;
        TimeScale = 1f;
        Ease = Ease.Unset;
        EaseCurve = null;
        EaseFunction = null;
        Overshoot = Easing.DefaultOvershoot;
        Period = 0f;
        ClearCallbacks();
        Parent = null;
        IsActive = true;
        IsPlaying = true;
        IsBackwards = false;
        IsComplete = false;
        HasStarted = false;
        _loop = 0;
        _loopPosition = 0d;
        _delayLeft = 0f;
    }

    /// <summary>A tween put into a sequence stops advancing by itself.</summary>
    internal void StopForNesting() => IsPlaying = false;

    /// <summary>Drops every callback and delegate so a killed tween keeps nothing alive.</summary>
    internal virtual void ReleaseReferences() => ClearCallbacks();

    /// <summary>One engine update of a tween the engine runs directly.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || !IsActive)
        {
            return;
        }
        if (IsGone)
        {
            KillCore();
            return;
        }
        float dt = deltaTime * TimeScale;
        if (!IsBackwards && _delayLeft > 0f)
        {
            if (dt < _delayLeft)
            {
                _delayLeft -= dt;
                return;
            }
            dt -= _delayLeft;
            _delayLeft = 0f;
        }
        bool first = !HasStarted;
        if (!EnsureStarted())
        {
            return;
        }
        Seek(IsBackwards ? Position - dt : Position + dt, forward: !IsBackwards, callbacks: true, force: first);
        if (!IsActive)
        {
            return;
        }
        Invoke(OnUpdateCallback);
        if (!IsActive)
        {
            return;
        }
        if (IsBackwards ? Position <= 0d : IsComplete)
        {
            IsPlaying = false;
            if (!IsBackwards && AutoKill)
            {
                KillCore();
            }
        }
    }

    /// <summary>Moves a nested tween to <paramref name="time"/> on its own timeline, as its sequence passes it.</summary>
    internal void GotoFromParent(double time, bool forward, bool callbacks)
    {
        if (!IsActive)
        {
            return;
        }
        bool first = !HasStarted;
        if (EnsureStarted())
        {
            Seek(time, forward, callbacks, force: first);
        }
    }

    /// <summary>Back to the start of the first loop, putting the start values back when the tween has started.</summary>
    internal void RewindCore(bool includeDelay)
    {
        _loop = 0;
        _loopPosition = 0d;
        IsComplete = false;
        _delayLeft = includeDelay ? Delay : 0f;
        if (HasStarted)
        {
            RewindToStart();
        }
    }

    /// <summary>Ends the tween for good: no more updates, the kill callback, and removal from the engine.</summary>
    internal void KillCore()
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        IsPlaying = false;
        OnKilled();
        Invoke(OnKillCallback);
        TweenEngine.MarkDirty();
    }

    /// <summary>Whether the tween's target or link is gone, or its value could not be applied.</summary>
    internal bool IsGone => IsBroken || IsDestroyed(Target) || IsDestroyed(Link);

    /// <summary>Set when applying the value threw: the tween then stops instead of failing every frame.</summary>
    private protected bool IsBroken { get; set; }

    /// <summary>Reads the start values at the moment the tween starts playing.</summary>
    private protected abstract void OnStartup();

    /// <summary>Shows the state at <paramref name="normalized"/> (0..1) of loop <paramref name="loop"/>, yoyo already applied.</summary>
    private protected abstract void Apply(int loop, double normalized, bool callbacks);

    /// <summary>Shows the state at the start of the first loop, raising no callbacks.</summary>
    private protected abstract void RewindToStart();

    /// <summary>Called when the playhead crosses from one loop into the next (or back into the previous).</summary>
    private protected virtual void OnLoopWrapped(bool forward)
    {
    }

    private protected virtual void OnKilled()
    {
    }

    /// <summary>The ease of this tween at normalised time <paramref name="t"/>.</summary>
    private protected float EvaluateEase(float t)
    {
        if (EaseFunction is { } f)
        {
            return t <= 0f ? 0f : t >= 1f ? 1f : f(t);
        }
        if (EaseCurve is { } curve)
        {
            float start = curve.StartTime;
            return curve.Evaluate(start + ((curve.EndTime - start) * t));
        }
        Ease ease = Ease == Ease.Unset ? TweenEngine.DefaultEase : Ease;
        return Easing.Evaluate(ease, t, Overshoot, Period);
    }

    /// <summary>Runs a user callback; a failing one is logged and the playback goes on.</summary>
    private protected void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            TweenEngine.Engine.ReportPlayFault("A tween callback", OwnerObject(Target), e);
        }
    }

    /// <summary>Logs a failure to apply the value and stops the tween.</summary>
    private protected void Fail(Exception e)
    {
        IsBroken = true;
        TweenEngine.Engine.ReportPlayFault($"A tween of {Target?.GetType().Name ?? "a value"}", OwnerObject(Target), e);
    }

    private static SceneObject? OwnerObject(object? target) => target switch
    {
        Transform t => t.SceneObject,
        Component c => c.SceneObject,
        SceneObject o => o,
        _ => null,
    };

    private static bool IsDestroyed(object? o) => o switch
    {
        null => false,
        Transform t => t.SceneObject.IsDestroyed,
        Component c => c.IsDestroyed,
        EngineObject e => e.IsDestroyed,
        _ => false,
    };

    private void Startup()
    {
        HasStarted = true;
        IsBroken = false;
        if (IsGone)
        {
            return;
        }
        OnStartup();
        Invoke(OnStartCallback);
    }

    /// <summary>Starts the tween if it has not started; false when that found it gone or killed it.</summary>
    private bool EnsureStarted()
    {
        if (!HasStarted)
        {
            Startup();
        }
        return IsActive;
    }

    /// <summary>Moves to <paramref name="to"/> seconds; a zero-length timeline has only its start and its end.</summary>
    private void Seek(double to, bool forward, bool callbacks, bool force)
    {
        if (Duration <= 0f)
        {
            MoveInstant(forward, callbacks);
        }
        else
        {
            MoveTo(to, callbacks, force);
        }
    }

    private void CompleteCore()
    {
        if (!EnsureStarted())
        {
            return;
        }
        _delayLeft = 0f;
        Seek(FullDuration, forward: true, callbacks: true, force: false);
        IsPlaying = false;
    }

    /// <summary>Moves a zero-length tween to its end (all loops at once) or back to its start.</summary>
    private void MoveInstant(bool forward, bool callbacks)
    {
        if (forward)
        {
            if (IsComplete)
            {
                return;
            }
            int last = Loops < 0 ? 0 : LastLoop;
            _loop = last;
            _loopPosition = 0d;
            ApplyAt(last, 1d, callbacks);
            if (!IsActive)
            {
                return;
            }
            IsComplete = true;
            if (callbacks)
            {
                Invoke(OnStepCompleteCallback);
                Invoke(OnCompleteCallback);
            }
        }
        else
        {
            _loop = 0;
            _loopPosition = 0d;
            IsComplete = false;
            ApplyAt(0, 0d, callbacks);
        }
    }

    /// <summary>
    /// Moves the playhead to <paramref name="to"/> seconds (clamped to the timeline), crossing loop ends one by
    /// one so step callbacks and nested items run in order. <paramref name="force"/> applies even when not moving.
    /// </summary>
    private void MoveTo(double to, bool callbacks, bool force)
    {
        double d = Duration;
        double full = Loops < 0 ? double.PositiveInfinity : d * Math.Max(Loops, 1);
        to = Math.Clamp(to, 0d, full);
        double from = Position;
        int last = LastLoop;
        if (to > from || (force && to == from))
        {
            while (_loop < last && to >= (_loop + 1) * d)
            {
                _loopPosition = d;
                ApplyAt(_loop, 1d, callbacks);
                if (!IsActive)
                {
                    return;
                }
                if (callbacks)
                {
                    Invoke(OnStepCompleteCallback);
                    if (!IsActive)
                    {
                        return;
                    }
                }
                _loop++;
                _loopPosition = 0d;
                OnLoopWrapped(forward: true);
            }
            double lp = Math.Min(to - (_loop * d), d);
            _loopPosition = lp;
            ApplyAt(_loop, lp / d, callbacks);
            if (!IsActive)
            {
                return;
            }
            if (_loop == last && lp >= d && !IsComplete)
            {
                IsComplete = true;
                if (callbacks)
                {
                    Invoke(OnStepCompleteCallback);
                    Invoke(OnCompleteCallback);
                }
            }
        }
        else if (to < from)
        {
            IsComplete = false;
            while (_loop > 0 && to < _loop * d)
            {
                _loopPosition = 0d;
                ApplyAt(_loop, 0d, callbacks);
                if (!IsActive)
                {
                    return;
                }
                _loop--;
                _loopPosition = d;
                OnLoopWrapped(forward: false);
            }
            double lp = Math.Max(to - (_loop * d), 0d);
            _loopPosition = lp;
            ApplyAt(_loop, lp / d, callbacks);
        }
    }

    private void ApplyAt(int loop, double normalized, bool callbacks)
    {
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            normalized = 1d - normalized;
        }
        Apply(loop, normalized, callbacks);
    }

    private void ClearCallbacks()
    {
        OnStartCallback = null;
        OnUpdateCallback = null;
        OnStepCompleteCallback = null;
        OnCompleteCallback = null;
        OnKillCallback = null;
        EaseFunction = null;
    }
}
