using FeverBoard.Platform.Scenes;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// Fluent settings of tweens and sequences; each returns the tween it was given, so they chain:
/// <c>t.TweenMove(end, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(done)</c>.
/// </summary>
public static class TweenOptions
{
    /// <summary>Sets a named ease; <paramref name="overshoot"/> is the Back overshoot or Elastic amplitude, <paramref name="period"/> the Elastic period.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot, float period = 0f)
        where T : Tween
    {
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        tween.Period = period;
        tween.EaseCurve = null;
        tween.EaseFunction = null;
        return tween;
    }

    /// <summary>Eases by a curve: normalised time runs along the curve's keys from first to last, the curve's value is the progress.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.EaseCurve = curve;
        tween.EaseFunction = null;
        return tween;
    }

    /// <summary>Eases by a function from normalised time (0..1) to progress, with 0 and 1 mapped to themselves.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.EaseFunction = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1 forever) of <paramref name="loopType"/>.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        CheckTimingEditable(tween);
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops are a positive count or -1 for forever.");
        }
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (a nested tween is placed that much later).</summary>
    internal static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        CheckTimingEditable(tween);
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds >= 0.");
        }
        tween.Delay = seconds;
        if (!tween.HasStarted)
        {
            tween.RewindCore(includeDelay: true);
        }
        return tween;
    }

    /// <summary>With true, the tween advances by real time, so a time scale of 0.1 or 0 does not slow or stop it.</summary>
    public static T SetUpdate<T>(this T tween, bool independentOfTimeScale)
        where T : Tween
    {
        tween.IsIndependentUpdate = independentOfTimeScale;
        return tween;
    }

    /// <summary>With false, a completed tween stays alive to be played back, rewound or restarted.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true)
        where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Sets the object the by-target controls match (e.g. <see cref="TweenEngine.PauseByTarget"/>).</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Stops the tween without error once <paramref name="owner"/> is destroyed.</summary>
    public static T SetLink<T>(this T tween, EngineObject? owner)
        where T : Tween
    {
        tween.Link = owner;
        return tween;
    }

    /// <summary>Takes the end value as an offset from the start value read when the tween starts.</summary>
    internal static Tweener SetRelative(this Tweener tween, bool relative = true)
    {
        if (tween.HasStarted)
        {
            throw new InvalidOperationException("A tween that has started has read its values already.");
        }
        tween.SetRelative(relative);
        return tween;
    }

    /// <summary>Called once, when the tween starts after its delay (its start values just read).</summary>
    internal static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.OnStartCallback = callback;
        return tween;
    }

    /// <summary>Called after every update that moved the tween.</summary>
    internal static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.OnUpdateCallback = callback;
        return tween;
    }

    /// <summary>Called at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.OnStepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the last loop reaches its end (also when completed or killed with completion).</summary>
    internal static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.OnCompleteCallback = callback;
        return tween;
    }

    /// <summary>Called when the tween is killed, by code, by auto-kill or because its target was destroyed.</summary>
    internal static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.OnKillCallback = callback;
        return tween;
    }

    /// <summary>Pauses the tween and returns it, for building a sequence to be played later.</summary>
    internal static T Paused<T>(this T tween)
        where T : Tween
    {
        tween.Pause();
        return tween;
    }

    private static void CheckTimingEditable(Tween tween)
    {
        if (tween.IsNested)
        {
            throw new InvalidOperationException("A nested tween's timing is fixed by its sequence.");
        }
    }
}
