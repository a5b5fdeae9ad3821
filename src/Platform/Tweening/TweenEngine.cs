using System.Numerics;
using FeverBoard.Platform.Scenes;
using Color = FeverBoard.Platform.Rendering.Color;

namespace FeverBoard.Platform.Tweening;

/// <summary>
/// Makes and runs the tweens and sequences of one engine. Updated at frame step 8: normal tweens by the scaled
/// frame time, time-scale-independent ones by the real frame time, in creation order. A tween made before
/// step 8 of a frame first advances in that frame; one made during the tween update first advances in the next.
/// </summary>
/// <remarks>
/// Updating running tweens allocates nothing. Killed tweens marked recyclable go back to a pool that later
/// tweens are taken from, so a game that makes many short tweens need not allocate either.
/// Everything runs on the engine's thread.
/// </remarks>
public sealed class TweenEngine
{
    private readonly List<Tween> _tweens = new(64);
    private readonly Stack<Tweener> _freeTweeners = new();
    private readonly Stack<Sequence> _freeSequences = new();
    private readonly List<Tween> _released = [];
    private bool _dirty;

    internal TweenEngine(Engine engine) => Engine = engine;

    public Engine Engine { get; }

    /// <summary>The tween engine of <see cref="Scenes.Engine.Current"/>, for code that holds no engine (e.g. material tweens).</summary>
    public static TweenEngine Current =>
        Scenes.Engine.Current?.Tweens ?? throw new InvalidOperationException("No engine is current on this thread.");

    /// <summary>The ease of tweens that set none: out-quad.</summary>
    internal Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete.</summary>
    internal bool DefaultAutoKill { get; set; } = true;

    /// <summary>Whether new tweens go back to the pool once killed. Off by default, so held handles stay safe.</summary>
    internal bool DefaultRecyclable { get; set; }

    /// <summary>Live tweens and sequences that the engine runs directly (nested ones not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in _tweens)
            {
                if (t.IsActive && !t.IsNested)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Killed recyclable tweens and sequences waiting to be reused.</summary>
    internal int PooledCount => _freeTweeners.Count + _freeSequences.Count;

    /// <summary>Tweens a float through <paramref name="getter"/> and <paramref name="setter"/> to <paramref name="endValue"/> in <paramref name="duration"/> seconds.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Accessor(TweenKind.Float, getter, setter, new Vector4(endValue, 0f, 0f, 0f), duration);

    /// <summary>Tweens a 2-vector through a getter and a setter.</summary>
    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Accessor(TweenKind.Vector2, getter, setter, new Vector4(endValue, 0f, 0f), duration);

    /// <summary>Tweens a 3-vector through a getter and a setter.</summary>
    public Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Accessor(TweenKind.Vector3, getter, setter, new Vector4(endValue, 0f), duration);

    /// <summary>Tweens a colour through a getter and a setter.</summary>
    public Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Accessor(TweenKind.Color, getter, setter, endValue.ToVector4(), duration);

    /// <summary>A new, empty sequence; it starts by itself in the next tween update unless paused.</summary>
    public Sequence Sequence()
    {
        Sequence s = _freeSequences.Count > 0 ? _freeSequences.Pop() : new Sequence();
        s.Initialise(this);
        s.Setup();
        _tweens.Add(s);
        return s;
    }

    /// <summary>Pauses every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int PauseByTarget(object target) => ForTarget(target, TargetAction.Pause);

    /// <summary>Plays every tween whose target is <paramref name="target"/>; returns how many.</summary>
    internal int PlayByTarget(object target) => ForTarget(target, TargetAction.Play);

    /// <summary>Kills every tween whose target is <paramref name="target"/>, completing them first if asked; returns how many.</summary>
    internal int KillByTarget(object target, bool complete = false) =>
        ForTarget(target, complete ? TargetAction.CompleteAndKill : TargetAction.Kill);

    /// <summary>Whether a live tween of <paramref name="target"/> is playing.</summary>
    internal bool IsTweening(object target)
    {
        foreach (Tween t in _tweens)
        {
            if (t.IsActive && !t.IsNested && t.IsPlaying && ReferenceEquals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    internal Tweener Create(TweenKind kind, object? target, Vector4 end, float duration)
    {
        if (!float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a finite number of seconds.");
        }
        Tweener t = _freeTweeners.Count > 0 ? _freeTweeners.Pop() : new Tweener();
        t.Initialise(this);
        t.Setup(kind, target, end, duration);
        _tweens.Add(t);
        return t;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Advances normal tweens by <paramref name="deltaTime"/> and time-scale-independent ones by <paramref name="unscaledDeltaTime"/>.</summary>
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens made by callbacks during this pass wait for the next update.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && !t.IsNested)
            {
                t.Advance(t.IsIndependentUpdate ? unscaledDeltaTime : deltaTime);
            }
        }
        if (_dirty)
        {
            Compact();
        }
    }

    private Tweener Accessor(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = Create(kind, null, end, duration);
        t.SetAccessors(getter, setter);
        return t;
    }

    private int ForTarget(object? target, TargetAction action)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsActive || t.IsNested || (target is not null && !ReferenceEquals(t.Target, target)))
            {
                continue;
            }
            n++;
            switch (action)
            {
                case TargetAction.Pause:
                    t.Pause();
                    break;
                case TargetAction.Play:
                    t.Play();
                    break;
                case TargetAction.Kill:
                    t.Kill();
                    break;
                case TargetAction.CompleteAndKill:
                    t.Kill(complete: true);
                    break;
            }
        }
        return n;
    }

    /// <summary>Drops killed and nested tweens from the run list, keeping creation order, and pools the recyclable dead.</summary>
    private void Compact()
    {
        _dirty = false;
        int write = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsActive && !t.IsNested)
            {
                _tweens[write++] = t;
            }
            else if (!t.IsActive && !t.IsNested)
            {
                Release(t);
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    /// <summary>Frees what a killed top-level tween holds and pools it (and its nested tweens) when recyclable.</summary>
    private void Release(Tween root)
    {
        _released.Clear();
        _released.Add(root);
        for (int i = 0; i < _released.Count; i++)
        {
            if (_released[i] is Sequence s)
            {
                s.CollectChildren(_released);
            }
        }
        foreach (Tween t in _released)
        {
            bool recycle = t.IsRecyclable;
            t.ReleaseReferences();
            if (!recycle)
            {
                continue;
            }
            if (t is Tweener tw)
            {
                _freeTweeners.Push(tw);
            }
            else if (t is Sequence sq)
            {
                _freeSequences.Push(sq);
            }
        }
        _released.Clear();
    }

    private enum TargetAction
    {
        Pause,
        Play,
        Kill,
        CompleteAndKill,
    }
}
